namespace Trampoline.Desktop.Rendering;

/// <summary>
/// Something drawn over the 3D picture each frame, in raylib's 2D mode (origin top-left, y down: convert the
/// engine's bottom-left screen positions with <see cref="OverlayContext.ToRaylibY"/>). The UI is one.
/// </summary>
internal interface IOverlayPass
{
    /// <summary>Lower draws first.</summary>
    int Order { get; }

    void Draw(OverlayContext context);
}
