using Raylib_cs;
using Trampoline.Platform.Rendering;

namespace Trampoline.Desktop.Rendering;

/// <summary>A render target made for a <see cref="RenderTexture"/>.</summary>
internal sealed class GpuTarget
{
    public RenderTexture2D Target;
    public int Width;
    public int Height;
    public int UploadedVersion = -1;
    public int LastUsedFrame;

    /// <summary>The frame (<see cref="GpuResources.Frame"/>) in which a camera last drew into it (0: never).</summary>
    public int LastDrawnFrame;
}
