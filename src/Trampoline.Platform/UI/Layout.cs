using System.Numerics;
using Trampoline.Platform.Core;

namespace Trampoline.Platform.UI;

/// <summary>Where content sits inside a rectangle.</summary>
public enum TextAnchor
{
    UpperLeft,
    UpperCenter,
    UpperRight,
    MiddleLeft,
    MiddleCenter,
    MiddleRight,
    LowerLeft,
    LowerCenter,
    LowerRight,
}

/// <summary>Space kept free inside a rectangle's edges, in canvas units.</summary>
public sealed class RectOffset
{
    private int leftValue;
    private int rightValue;
    private int topValue;
    private int bottomValue;

    public RectOffset()
    {
    }

    public RectOffset(int left, int right, int top, int bottom)
    {
        this.left = left;
        this.right = right;
        this.top = top;
        this.bottom = bottom;
    }

    public int left
    {
        get => leftValue;
        set => UiChanges.SetShared(ref leftValue, value);
    }

    public int right
    {
        get => rightValue;
        set => UiChanges.SetShared(ref rightValue, value);
    }

    public int top
    {
        get => topValue;
        set => UiChanges.SetShared(ref topValue, value);
    }

    public int bottom
    {
        get => bottomValue;
        set => UiChanges.SetShared(ref bottomValue, value);
    }

    public int horizontal => left + right;

    public int vertical => top + bottom;
}

/// <summary>Something that states the size it would like in a layout (texts, layout groups, layout elements).</summary>
public interface ILayoutElement
{
    /// <summary>Preferred width in canvas units, or a negative number for none.</summary>
    float preferredWidth { get; }

    /// <summary>Preferred height when the element is <paramref name="width"/> wide, or a negative number for none.</summary>
    float GetPreferredHeight(float width);
}

/// <summary>Something that adjusts itself after every layout pass (a scroll view keeping its content in bounds).</summary>
internal interface ILayoutFollower
{
    void UpdateAfterLayout();
}

/// <summary>Overrides the size a layout group gives this element, or keeps it out of the layout.</summary>
public sealed class LayoutElement : Behaviour, ILayoutElement
{
    private bool ignore;
    private float width = -1f;
    private float height = -1f;

    /// <summary>Skip this element in its parent's layout group.</summary>
    public bool ignoreLayout
    {
        get => ignore;
        set => UiChanges.Set(this, ref ignore, value);
    }

    /// <summary>Negative for none.</summary>
    public float preferredWidth
    {
        get => width;
        set => UiChanges.Set(this, ref width, value);
    }

    /// <summary>Negative for none.</summary>
    public float preferredHeight
    {
        get => height;
        set => UiChanges.Set(this, ref height, value);
    }

    public float GetPreferredHeight(float width) => preferredHeight;
}

/// <summary>Helpers that ask elements for the size they would like.</summary>
public static class LayoutUtility
{
    /// <summary>The preferred width of an element: a layout element's, else a layout group's or text's, else its current width.</summary>
    public static float GetPreferredWidth(RectTransform rect)
    {
        ArgumentNullException.ThrowIfNull(rect);
        foreach (var source in Sources(rect))
        {
            var width = source.preferredWidth;
            if (width >= 0f)
            {
                return width;
            }
        }

        return rect.rect.width;
    }

    /// <summary>The preferred height of an element when it is <paramref name="width"/> wide.</summary>
    public static float GetPreferredHeight(RectTransform rect, float width)
    {
        ArgumentNullException.ThrowIfNull(rect);
        foreach (var source in Sources(rect))
        {
            var height = source.GetPreferredHeight(width);
            if (height >= 0f)
            {
                return height;
            }
        }

        return rect.rect.height;
    }

    public static float GetPreferredHeight(RectTransform rect) => GetPreferredHeight(rect, rect.rect.width);

    private static IEnumerable<ILayoutElement> Sources(RectTransform rect)
    {
        // A layout element overrides what the other components would ask for.
        foreach (var element in rect.GetComponents<LayoutElement>())
        {
            if (element.enabled)
            {
                yield return element;
            }
        }

        foreach (var component in rect.GetComponents<ILayoutElement>())
        {
            if (component is not LayoutElement && component is not Behaviour { enabled: false })
            {
                yield return component;
            }
        }
    }

    internal static bool Ignores(RectTransform rect) => rect.GetComponent<LayoutElement>() is { enabled: true, ignoreLayout: true };
}

/// <summary>
/// Stacks the active children top to bottom inside the padding, <see cref="spacing"/> apart, in sibling order.
/// Children are anchored to the top-left. With <see cref="childControlWidth"/> the group sets their widths
/// (the full inner width with <see cref="childForceExpandWidth"/>, else their preferred width); with
/// <see cref="childControlHeight"/> their heights become their preferred heights, otherwise they keep their own.
/// </summary>
public sealed class VerticalLayoutGroup : Behaviour, ILayoutElement
{
    private RectOffset paddingValue = new();
    private float spacingValue;
    private TextAnchor alignment = TextAnchor.UpperLeft;
    private bool controlWidth = true;
    private bool controlHeight;
    private bool expandWidth = true;

    public RectOffset padding
    {
        get => paddingValue;
        set => UiChanges.Set(this, ref paddingValue, value);
    }

    /// <summary>Gap between children in canvas units.</summary>
    public float spacing
    {
        get => spacingValue;
        set => UiChanges.Set(this, ref spacingValue, value);
    }

    public TextAnchor childAlignment
    {
        get => alignment;
        set => UiChanges.Set(this, ref alignment, value);
    }

    public bool childControlWidth
    {
        get => controlWidth;
        set => UiChanges.Set(this, ref controlWidth, value);
    }

    public bool childControlHeight
    {
        get => controlHeight;
        set => UiChanges.Set(this, ref controlHeight, value);
    }

    public bool childForceExpandWidth
    {
        get => expandWidth;
        set => UiChanges.Set(this, ref expandWidth, value);
    }

    public float preferredWidth
    {
        get
        {
            var widest = 0f;
            foreach (var child in LaidOutChildren())
            {
                widest = MathF.Max(widest, LayoutUtility.GetPreferredWidth(child));
            }

            return widest + padding.horizontal;
        }
    }

    public float GetPreferredHeight(float width)
    {
        var inner = MathF.Max(0f, width - padding.horizontal);
        var total = 0f;
        var count = 0;
        foreach (var child in LaidOutChildren())
        {
            total += ChildHeight(child, ChildWidth(child, inner));
            count++;
        }

        return padding.vertical + total + (count > 1 ? spacing * (count - 1) : 0f);
    }

    /// <summary>Sizes and places the children in this element's current rectangle.</summary>
    internal void SetChildren()
    {
        var rt = GetComponent<RectTransform>();
        if (rt is null)
        {
            return;
        }

        var area = rt.rect;
        var inner = MathF.Max(0f, area.width - padding.horizontal);
        var needed = GetPreferredHeight(area.width);
        var column = (int)childAlignment % 3;
        var row = (int)childAlignment / 3;
        var y = padding.top + (row switch
        {
            1 => MathF.Max(0f, area.height - needed) / 2f,
            2 => MathF.Max(0f, area.height - needed),
            _ => 0f,
        });

        foreach (var child in LaidOutChildren())
        {
            var width = ChildWidth(child, inner);
            var height = ChildHeight(child, width);
            var x = padding.left + column * (inner - width) / 2f;
            var pivot = child.pivot;
            child.anchorMin = new Vector2(0f, 1f);
            child.anchorMax = new Vector2(0f, 1f);
            child.sizeDelta = new Vector2(width, height);
            child.anchoredPosition = new Vector2(x + pivot.X * width, -(y + (1f - pivot.Y) * height));
            y += height + spacing;
        }
    }

    private float ChildWidth(RectTransform child, float inner)
    {
        if (!childControlWidth)
        {
            return child.rect.width;
        }

        return childForceExpandWidth ? inner : MathF.Min(inner, LayoutUtility.GetPreferredWidth(child));
    }

    private float ChildHeight(RectTransform child, float width) =>
        childControlHeight ? LayoutUtility.GetPreferredHeight(child, width) : child.rect.height;

    private IEnumerable<RectTransform> LaidOutChildren()
    {
        foreach (var child in transform.Children)
        {
            if (!child.gameObject.activeSelf)
            {
                continue;
            }

            var rect = child.gameObject.GetComponent<RectTransform>();
            if (rect is not null && !LayoutUtility.Ignores(rect))
            {
                yield return rect;
            }
        }
    }
}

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
            rt.SetSizeWithCurrentAnchors(RectTransform.Axis.Vertical, PreferredOfOthers(rt, horizontal: false));
        }
    }

    private static float PreferredOfOthers(RectTransform rt, bool horizontal)
    {
        var value = horizontal ? LayoutUtility.GetPreferredWidth(rt) : LayoutUtility.GetPreferredHeight(rt, rt.rect.width);
        return MathF.Max(0f, value);
    }
}

/// <summary>Brings layouts up to date at once instead of waiting for the frame's layout pass.</summary>
public static class LayoutRebuilder
{
    /// <summary>Lays out <paramref name="layoutRoot"/> and everything below it now.</summary>
    public static void ForceRebuildLayoutImmediate(RectTransform layoutRoot)
    {
        ArgumentNullException.ThrowIfNull(layoutRoot);
        RebuildTree(layoutRoot);
    }

    /// <summary>Marks a layout for rebuilding; layouts are rebuilt every frame, so this rebuilds it now.</summary>
    public static void MarkLayoutForRebuild(RectTransform rect) => ForceRebuildLayoutImmediate(rect);

    internal static void RebuildTree(RectTransform rect)
    {
        rect.ApplyOwn();
        var target = rect.gameObject;
        if (target.GetComponent<ContentSizeFitter>() is { enabled: true } fitter)
        {
            fitter.Fit();
        }

        if (target.GetComponent<VerticalLayoutGroup>() is { enabled: true } group && target.activeInHierarchy)
        {
            group.SetChildren();
        }

        foreach (var child in rect.transform.Children)
        {
            var childRect = child.gameObject.GetComponent<RectTransform>();
            if (childRect is null)
            {
                continue;
            }

            if (child.gameObject.activeInHierarchy)
            {
                RebuildTree(childRect);
            }
            else
            {
                childRect.ApplyTree();
            }
        }
    }
}
