namespace Trampoline.Platform.UI;

public enum RenderMode
{
    /// <summary>Drawn over the 3D view; its elements' world coordinates are screen pixels.</summary>
    ScreenSpaceOverlay,

    /// <summary>Treated like <see cref="ScreenSpaceOverlay"/> (drawn over the 3D view).</summary>
    ScreenSpaceCamera,

    /// <summary>A panel placed in the 3D scene by its transform; drawn after the 3D pass as seen by the camera.</summary>
    WorldSpace,
}
