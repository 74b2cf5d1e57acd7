namespace Trampoline.Desktop.Rendering;

/// <summary>How much the renderer draws: everything every frame, or less detail and fewer view updates for a slow machine.</summary>
internal enum GraphicsQuality
{
    Low,
    Medium,
    High,
}
