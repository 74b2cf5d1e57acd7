using System.Numerics;
using Trampoline.Platform.Core;
using Trampoline.Platform.Rendering;

namespace Trampoline.Platform.UI;

/// <summary>
/// Something a canvas draws inside its <see cref="RectTransform"/>, tinted by <see cref="color"/>. A graphic with
/// <see cref="raycastTarget"/> receives the pointer: the topmost one under a pointer is where its events go (then
/// up its parents to the first component that handles them).
/// </summary>
public abstract class Graphic : Behaviour
{
    private bool raycastTargetValue = true;

    /// <summary>Whether pointers hit this graphic (and so stop at it).</summary>
    public bool raycastTarget
    {
        get => raycastTargetValue;
        set => UiChanges.Set(this, ref raycastTargetValue, value);
    }

    /// <summary>The graphic's own tint (components 0..1).</summary>
    public Color color { get; set; } = Color.white;

    /// <summary>A second tint a widget applies over <see cref="color"/> to show its state (pressed, disabled).</summary>
    public Color stateTint { get; private set; } = Color.white;

    /// <summary>The colour it is drawn with: its own tint times the state tint.</summary>
    public Color drawColor => color * stateTint;

    public RectTransform rectTransform => gameObject.GetComponent<RectTransform>() ?? gameObject.AddComponent<RectTransform>();

    /// <summary>The nearest canvas above (or on) this graphic's object.</summary>
    public Canvas? canvas => GetComponentInParent<Canvas>();

    /// <summary>Whether the screen point lies inside this graphic's rectangle.</summary>
    public virtual bool Raycast(Vector2 screenPoint, Camera? eventCamera) =>
        RectTransformUtility.RectangleContainsScreenPoint(rectTransform, screenPoint, eventCamera);

    /// <summary>Sets the state tint (at once; fades are not animated).</summary>
    public void CrossFadeColor(Color targetColor, float duration, bool ignoreTimeScale, bool useAlpha)
    {
        _ = duration;
        _ = ignoreTimeScale;
        stateTint = useAlpha ? targetColor : new Color(targetColor.r, targetColor.g, targetColor.b, stateTint.a);
    }

    protected internal override void Awake() => _ = rectTransform;
}
