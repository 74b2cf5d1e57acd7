namespace Trampoline.Platform.Physics;

/// <summary>
/// Names of the 32 layers and masks built from them. The platform names its built-in layers (0 "Default",
/// 1 "TransparentFX", 2 "Ignore Raycast", 4 "Water", 5 "UI"); a game names its own with <see cref="Register"/>
/// once at start-up, before any of its objects asks for a layer by name. The names belong to the game rather than
/// to one running engine, so the table is shared by every engine in the process.
/// </summary>
public static class LayerMask
{
    private static readonly object RegistrationLock = new();

    // Replaced, never changed, so lookups on any thread read a complete table without a lock.
    private static string[] names = BuiltInNames();

    /// <summary>
    /// Names layer <paramref name="layer"/> (0..31). Naming a layer again with the name it has is allowed, so a
    /// game may register from each host it starts in; giving a named layer another name, or a name another layer
    /// has, is a mistake in the game's set-up and throws.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException">The layer is outside 0..31.</exception>
    /// <exception cref="ArgumentException">The name is empty, or the layer or the name is already taken otherwise.</exception>
    public static void Register(int layer, string layerName)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(layer);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(layer, 31);
        ArgumentException.ThrowIfNullOrEmpty(layerName);
        lock (RegistrationLock)
        {
            var current = names;
            if (current[layer] == layerName)
            {
                return;
            }

            if (current[layer].Length > 0)
            {
                throw new ArgumentException($"Layer {layer} is already named '{current[layer]}'; it cannot become '{layerName}'.", nameof(layer));
            }

            var existing = Array.IndexOf(current, layerName);
            if (existing >= 0)
            {
                throw new ArgumentException($"The name '{layerName}' already belongs to layer {existing}.", nameof(layerName));
            }

            var next = (string[])current.Clone();
            next[layer] = layerName;
            names = next;
        }
    }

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

        return Array.IndexOf(names, layerName);
    }

    /// <summary>The name of layer 0..31; empty for an unnamed or out-of-range layer.</summary>
    public static string LayerToName(int layer) => layer is >= 0 and < 32 ? names[layer] : string.Empty;

    private static string[] BuiltInNames()
    {
        var builtIn = new string[32];
        Array.Fill(builtIn, string.Empty);
        builtIn[0] = "Default";
        builtIn[1] = "TransparentFX";
        builtIn[2] = "Ignore Raycast";
        builtIn[4] = "Water";
        builtIn[5] = "UI";
        return builtIn;
    }
}
