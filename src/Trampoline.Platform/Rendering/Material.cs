using System.Numerics;

namespace Trampoline.Platform.Rendering;

/// <summary>
/// A shader kind plus named properties: colours, floats and textures, and an offset and scale per texture.
/// A property that was never set reads as the shader's default ("_Color" and "_Tint" white, the sky's gradient
/// colours, textures none, offsets zero, scales one; any other colour clear, any other float 0). Renderers hand out their own copies (<see cref="Renderer.material"/>), so changing
/// one object's material never changes another's.
/// </summary>
public sealed class Material
{
    public const int GeometryQueue = 2000;
    public const int TransparentQueue = 3000;
    public const int BackgroundQueue = 1000;

    private readonly Dictionary<string, Color> colors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Texture?> textures = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Vector2> offsets = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Vector2> scales = new(StringComparer.Ordinal);
    private int? queue;

    public Material(ShaderKind kind)
    {
        shaderKind = kind;
    }

    /// <summary>A copy with every property of <paramref name="source"/> (textures are shared, not copied).</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        shaderKind = source.shaderKind;
        name = source.name;
        queue = source.queue;
        foreach (var pair in source.colors)
        {
            colors[pair.Key] = pair.Value;
        }

        foreach (var pair in source.floats)
        {
            floats[pair.Key] = pair.Value;
        }

        foreach (var pair in source.textures)
        {
            textures[pair.Key] = pair.Value;
        }

        foreach (var pair in source.offsets)
        {
            offsets[pair.Key] = pair.Value;
        }

        foreach (var pair in source.scales)
        {
            scales[pair.Key] = pair.Value;
        }
    }

    public string name { get; set; } = string.Empty;

    public ShaderKind shaderKind { get; set; }

    /// <summary>"_Color".</summary>
    public Color color
    {
        get => GetColor("_Color");
        set => SetColor("_Color", value);
    }

    /// <summary>"_MainTex".</summary>
    public Texture? mainTexture
    {
        get => GetTexture("_MainTex");
        set => SetTexture("_MainTex", value);
    }

    public Vector2 mainTextureOffset
    {
        get => GetTextureOffset("_MainTex");
        set => SetTextureOffset("_MainTex", value);
    }

    public Vector2 mainTextureScale
    {
        get => GetTextureScale("_MainTex");
        set => SetTextureScale("_MainTex", value);
    }

    /// <summary>Draw order: below 2500 opaque, from 2500 on blended after the opaque objects. Defaults by kind:
    /// sky 1000, lit and unlit 2000, transparent 3000.</summary>
    public int renderQueue
    {
        get => queue ?? shaderKind switch
        {
            ShaderKind.Transparent => TransparentQueue,
            ShaderKind.Sky => BackgroundQueue,
            _ => GeometryQueue,
        };
        set => queue = value;
    }

    /// <summary>Whether the renderer blends this material (transparent kind or a queue of 2500 and above).</summary>
    public bool IsTransparent => shaderKind == ShaderKind.Transparent || renderQueue >= 2500;

    /// <summary>Increases on every change, so caches can tell.</summary>
    public int Version { get; private set; }

    public bool HasProperty(string propertyName) =>
        colors.ContainsKey(propertyName) || floats.ContainsKey(propertyName) || textures.ContainsKey(propertyName) ||
        IsBuiltIn(propertyName);

    public void SetColor(string propertyName, Color value)
    {
        colors[propertyName] = value;
        Version++;
    }

    public Color GetColor(string propertyName) =>
        colors.TryGetValue(propertyName, out var value) ? value : DefaultColor(propertyName);

    public void SetFloat(string propertyName, float value)
    {
        floats[propertyName] = value;
        Version++;
    }

    public float GetFloat(string propertyName) =>
        floats.TryGetValue(propertyName, out var value) ? value : DefaultFloat(propertyName);

    public void SetInt(string propertyName, int value) => SetFloat(propertyName, value);

    public int GetInt(string propertyName) => (int)GetFloat(propertyName);

    public void SetVector(string propertyName, Vector4 value) => SetColor(propertyName, value);

    public Vector4 GetVector(string propertyName) => GetColor(propertyName);

    public void SetTexture(string propertyName, Texture? value)
    {
        textures[propertyName] = value;
        Version++;
    }

    public Texture? GetTexture(string propertyName) => textures.GetValueOrDefault(propertyName);

    public void SetTextureOffset(string propertyName, Vector2 value)
    {
        offsets[propertyName] = value;
        Version++;
    }

    public Vector2 GetTextureOffset(string propertyName) => offsets.GetValueOrDefault(propertyName, Vector2.Zero);

    public void SetTextureScale(string propertyName, Vector2 value)
    {
        scales[propertyName] = value;
        Version++;
    }

    public Vector2 GetTextureScale(string propertyName) => scales.GetValueOrDefault(propertyName, Vector2.One);

    /// <summary>Names of every texture property set on this material.</summary>
    public string[] GetTexturePropertyNames() => [.. textures.Keys];

    /// <summary>
    /// The texture the shader samples as its base picture, with its offset and scale: "_BannerTex" when one is set
    /// (a board showing a banner), else "_MainTex".
    /// </summary>
    public (Texture? Texture, Vector2 Offset, Vector2 Scale) BaseMap()
    {
        var property = textures.GetValueOrDefault("_BannerTex") is not null ? "_BannerTex" : "_MainTex";
        return (GetTexture(property), GetTextureOffset(property), GetTextureScale(property));
    }

    public override string ToString() => string.IsNullOrEmpty(name) ? $"Material ({shaderKind})" : name;

    private static bool IsBuiltIn(string propertyName) => propertyName is "_Color" or "_MainTex" or "_Tint";

    private static Color DefaultColor(string propertyName) => propertyName switch
    {
        "_SkyColor" => new Color(0.32f, 0.52f, 0.86f),
        "_HorizonColor" => new Color(0.78f, 0.86f, 0.95f),
        "_GroundColor" => new Color(0.42f, 0.42f, 0.40f),
        "_Color" or "_Tint" => Color.white,
        _ => Color.clear,
    };

    private static float DefaultFloat(string propertyName) => propertyName switch
    {
        "_Glossiness" => 0.2f,
        _ => 0f,
    };
}
