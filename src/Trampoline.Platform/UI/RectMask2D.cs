using Trampoline.Platform.Core;

namespace Trampoline.Platform.UI;

/// <summary>
/// Clips the graphics below it to its rectangle, for drawing and for pointers (a scroll view's viewport).
/// </summary>
public sealed class RectMask2D : Behaviour
{
    public RectTransform rectTransform => gameObject.GetComponent<RectTransform>() ?? gameObject.AddComponent<RectTransform>();

    protected internal override void Awake() => _ = rectTransform;
}
