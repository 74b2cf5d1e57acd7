namespace Trampoline.Desktop.Rendering;

/// <summary>A GPU texture made from a platform texture, with the version it was made from.</summary>
internal sealed class GpuTexture
{
    public Raylib_cs.Texture2D Texture;
    public int Version = -1;
    public int LastUsedFrame;
}
