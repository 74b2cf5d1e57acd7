using System.Numerics;
using Trampoline.Platform.Core;

namespace Trampoline.Platform.UI;

/// <summary>
/// Something a canvas draws inside its <see cref="RectTransform"/>. A graphic with <see cref="raycastTarget"/>
/// receives the pointer: the topmost one under a pointer is where its events go (then up its parents to the first
/// component that handles them).
/// </summary>
public abstract class Graphic : Behaviour
{
    /// <summary>Whether pointers hit this graphic (and so stop at it).</summary>
    public bool raycastTarget { get; set; } = true;

    public RectTransform rectTransform => gameObject.GetComponent<RectTransform>() ?? gameObject.AddComponent<RectTransform>();

    /// <summary>The nearest canvas above (or on) this graphic's object.</summary>
    public Canvas? canvas => GetComponentInParent<Canvas>();

    /// <summary>Whether the screen point lies inside this graphic's rectangle.</summary>
    public virtual bool Raycast(Vector2 screenPoint, object? eventCamera) =>
        RectTransformUtility.RectangleContainsScreenPoint(rectTransform, screenPoint, eventCamera);

    protected internal override void Awake() => _ = rectTransform;
}

/// <summary>
/// Clips the graphics below it to its rectangle, for drawing and for pointers (a scroll view's viewport).
/// </summary>
public sealed class RectMask2D : Behaviour
{
    public RectTransform rectTransform => gameObject.GetComponent<RectTransform>() ?? gameObject.AddComponent<RectTransform>();

    protected internal override void Awake() => _ = rectTransform;
}
