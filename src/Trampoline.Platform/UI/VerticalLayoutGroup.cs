/*
 * Measures and positions a column of child rectangles. SetChildren writes anchors, size and
 * position into the children, while preferredWidth and GetPreferredHeight only measure.
 * GetPreferredHeight and SetChildren share ChildWidth and ChildHeight, so the total height used
 * for alignment matches the sizes written. The property setters move nothing themselves: they
 * store a value and, when it differs, record a change through UiChanges.
 */
using System.Numerics;
using Trampoline.Platform.Core;

namespace Trampoline.Platform.UI;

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

    /// <summary>
    /// The first RectOffset gets its owner here because a field initializer cannot refer to this.
    /// </summary>
    public VerticalLayoutGroup() => paddingValue.Owner = this;

    public RectOffset padding
    {
        get => paddingValue;
        set
        {
            UiChanges.Set(this, ref paddingValue, value);
            paddingValue.Owner = this;
        }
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
            // Width comes first, since a controlled height is the preferred height at that width.
            total += ChildHeight(child, ChildWidth(child, inner));
            count++;
        }

        // Gaps lie only between children: three children at spacing 5 add 10, one or none adds 0.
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
        // Relies on TextAnchor being numbered row by row in threes: the value 5 gives column 2 and
        // row 1.
        var column = (int)childAlignment % 3;
        var row = (int)childAlignment / 3;
        // Distance from the top edge down to the next child. With height 200 and 120 needed, row 1
        // starts 40 lower and row 2 starts 80 lower; content taller than the area starts at the
        // top padding.
        var y = padding.top + (row switch
        {
            1 => MathF.Max(0f, area.height - needed) / 2f,
            2 => MathF.Max(0f, area.height - needed),
            _ => 0f,
        });

        foreach (var child in LaidOutChildren())
        {
            // Both sizes are read before the anchors and sizeDelta below are written, because an
            // uncontrolled size comes from the child's current rect.
            var width = ChildWidth(child, inner);
            var height = ChildHeight(child, width);
            var x = padding.left + column * (inner - width) / 2f;
            var pivot = child.pivot;
            child.anchorMin = new Vector2(0f, 1f);
            child.anchorMax = new Vector2(0f, 1f);
            child.sizeDelta = new Vector2(width, height);
            // The anchor is the top-left corner and y grows upwards, hence the minus sign. The
            // pivot is measured from the bottom: y 10, height 20 and pivot 0.5 give -20.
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

    /// <summary>
    /// Checks only the child's own active flag, and skips children without a RectTransform or that
    /// LayoutUtility ignores.
    /// </summary>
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
