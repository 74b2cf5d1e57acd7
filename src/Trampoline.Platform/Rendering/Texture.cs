namespace Trampoline.Platform.Rendering;

/// <summary>Base of every picture the renderer can sample: size, sampling state and an identity the drawing
/// backend keys its GPU copy by.</summary>
public abstract class Texture
{
    private static long nextId;
    private TextureWrapMode wrap = TextureWrapMode.Repeat;
    private FilterMode filter = FilterMode.Bilinear;

    protected Texture()
    {
        Id = Interlocked.Increment(ref nextId);
    }

    public string name { get; set; } = string.Empty;

    /// <summary>Process-wide identity.</summary>
    public long Id { get; }

    /// <summary>Width in pixels.</summary>
    public abstract int width { get; }

    /// <summary>Height in pixels.</summary>
    public abstract int height { get; }

    /// <summary>Increases whenever the pixels or the sampling state change (the backend uploads again).</summary>
    public int Version { get; protected set; }

    public TextureWrapMode wrapMode
    {
        get => wrap;
        set
        {
            if (wrap != value)
            {
                wrap = value;
                Version++;
            }
        }
    }

    public FilterMode filterMode
    {
        get => filter;
        set
        {
            if (filter != value)
            {
                filter = value;
                Version++;
            }
        }
    }

    public override string ToString() => string.IsNullOrEmpty(name) ? $"{GetType().Name} {Id} ({width}x{height})" : name;
}
