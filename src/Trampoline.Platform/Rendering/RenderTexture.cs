namespace Trampoline.Platform.Rendering;

/// <summary>
/// A picture the GPU draws into: a camera with this as its <see cref="Camera.targetTexture"/> renders into it
/// before the cameras that draw to the screen, and materials or UI images can show it. The pixels live only on
/// the GPU.
/// </summary>
public sealed class RenderTexture : Texture
{
    private int w;
    private int h;

    public RenderTexture(int width, int height, int depth = 24)
    {
        w = Math.Max(1, width);
        h = Math.Max(1, height);
        this.depth = depth;
        wrapMode = TextureWrapMode.Clamp;
    }

    public override int width => w;

    public override int height => h;

    /// <summary>Bits of the depth buffer (0 for none).</summary>
    public int depth { get; }

    /// <summary>Changes the size; the backend recreates the GPU target.</summary>
    public void Resize(int newWidth, int newHeight)
    {
        w = Math.Max(1, newWidth);
        h = Math.Max(1, newHeight);
        Version++;
    }

    /// <summary>Marks the contents as written by something other than a camera (a video frame).</summary>
    public void MarkUpdated() => Version++;

    /// <summary>
    /// Pixels a CPU producer (the video player) wants shown, bottom row first; the backend uploads them into the
    /// render target when <see cref="Version"/> changes. Empty when only cameras draw into it.
    /// </summary>
    public Color32[] CpuPixels { get; private set; } = [];

    /// <summary>Hands a frame of width x height pixels (bottom row first) to the backend.</summary>
    public void WritePixels(Color32[] frame)
    {
        ArgumentNullException.ThrowIfNull(frame);
        if (frame.Length != w * h)
        {
            throw new ArgumentException($"Expected {w * h} pixels for {w}x{h}, got {frame.Length}.", nameof(frame));
        }

        CpuPixels = frame;
        Version++;
    }
}
