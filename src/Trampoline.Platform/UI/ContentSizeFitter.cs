/*
 * Sets its element's width, height or both to the size LayoutUtility reports as preferred, on the
 * axes whose mode is PreferredSize. Fit does the work and leaves an Unconstrained axis at its
 * present size. Without a RectTransform on the object it does nothing.
 */
using Trampoline.Platform.Core;

namespace Trampoline.Platform.UI;

/// <summary>
/// Resizes its element to the size its content prefers (a list under a scroll view's content grows with its
/// entries).
/// </summary>
public sealed class ContentSizeFitter : Behaviour
{
    public enum FitMode
    {
        Unconstrained,
        PreferredSize,
    }

    private FitMode horizontal = FitMode.Unconstrained;
    private FitMode vertical = FitMode.Unconstrained;

    public FitMode horizontalFit
    {
        get => horizontal;
        set => UiChanges.Set(this, ref horizontal, value);
    }

    public FitMode verticalFit
    {
        get => vertical;
        set => UiChanges.Set(this, ref vertical, value);
    }

    internal void Fit()
    {
        var rt = GetComponent<RectTransform>();
        if (rt is null)
        {
            return;
        }

        if (horizontalFit == FitMode.PreferredSize)
        {
            rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Horizontal, PreferredOfOthers(rt, horizontal: true));
        }

        if (verticalFit == FitMode.PreferredSize)
        {
            // Comes after the width, because the preferred height is asked for at the rectangle's
            // current width.
            rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, PreferredOfOthers(rt, horizontal: false));
        }
    }

    private static float PreferredOfOthers(RectTransform rt, bool horizontal)
    {
        var value = horizontal ? LayoutUtility.GetPreferredWidth(rt) : LayoutUtility.GetPreferredHeight(rt, rt.rect.width);
        // A negative preferred size counts as zero.
        return MathF.Max(0f, value);
    }
}
