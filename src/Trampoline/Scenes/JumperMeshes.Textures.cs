using System.Numerics;
using Trampoline.Platform.Rendering;

namespace Trampoline.Scenes;

/// <summary>The jumper's default textures: a painted skin atlas for head, hands and feet, plain white elsewhere.</summary>
public static class JumperTextures
{
    private const int AtlasSize = 512;

    // Every jumper carries both bodies, so both atlases are wanted together; they are painted side by side.
    private static readonly Lazy<(Texture2D Male, Texture2D Female)> Atlases = new(PaintAtlases);

    /// <summary>Paints both atlases now unless they are painted already.</summary>
    public static void Prepare() => _ = Atlases.Value;

    /// <summary>The texture a mesh object starts with.</summary>
    public static Texture2D DefaultTexture(string meshObjectName) => meshObjectName switch
    {
        "Diver_Head_Hands_Feet" => Atlases.Value.Male,
        "Female_Diver_Head_Hands_Feet" => Atlases.Value.Female,
        _ => Texture2D.whiteTexture,
    };

    private static (Texture2D Male, Texture2D Female) PaintAtlases()
    {
        Texture2D? male = null;
        Texture2D? female = null;
        Parallel.Invoke(() => male = Atlas("Diver_Skin", female: false), () => female = Atlas("Female_Diver_Skin", female: true));
        return (male!, female!);
    }

    private static Texture2D Atlas(string name, bool female)
    {
        var skin = new Vector3(215f / 255f, 163f / 255f, 132f / 255f);
        var bytes = JumperHead.PaintSkinAtlas(AtlasSize, skin, female);
        var pixels = new Color32[AtlasSize * AtlasSize];
        for (var i = 0; i < pixels.Length; i++)
        {
            pixels[i] = new Color32(bytes[i * 4], bytes[i * 4 + 1], bytes[i * 4 + 2], bytes[i * 4 + 3]);
        }

        var texture = new Texture2D(AtlasSize, AtlasSize) { name = name };
        texture.SetPixels(pixels);
        texture.Apply();
        return texture;
    }
}
