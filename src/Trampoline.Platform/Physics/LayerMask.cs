namespace Trampoline.Platform.Physics;

/// <summary>Names of the 32 layers and masks built from them.</summary>
public static class LayerMask
{
    private static readonly string[] Names = BuildNames();

    /// <summary>The mask with the bit of every named layer set; unknown names are skipped with an error log.</summary>
    public static int GetMask(params string[] layerNames)
    {
        var mask = 0;
        foreach (var layerName in layerNames)
        {
            var layer = NameToLayer(layerName);
            if (layer < 0)
            {
                Core.Log.Error($"LayerMask.GetMask: no layer is named '{layerName}'");
                continue;
            }

            mask |= 1 << layer;
        }

        return mask;
    }

    /// <summary>The index 0..31 of the named layer, or -1 when no layer has that name.</summary>
    public static int NameToLayer(string layerName)
    {
        if (string.IsNullOrEmpty(layerName))
        {
            return -1;
        }

        return Array.IndexOf(Names, layerName);
    }

    /// <summary>The name of layer 0..31; empty for an unnamed or out-of-range layer.</summary>
    public static string LayerToName(int layer) => layer is >= 0 and < 32 ? Names[layer] : string.Empty;

    private static string[] BuildNames()
    {
        var names = new string[32];
        Array.Fill(names, string.Empty);
        names[0] = "Default";
        names[1] = "TransparentFX";
        names[2] = "Ignore Raycast";
        names[4] = "Water";
        names[5] = "UI";
        names[8] = "Jumper";
        names[9] = "Bed";
        return names;
    }
}
