using System.Numerics;

namespace Trampoline.Platform.UI;

/// <summary>
/// A value between <see cref="minValue"/> and <see cref="maxValue"/> picked by dragging a handle. Every way of
/// setting the value clamps it to the range (and rounds it with <see cref="wholeNumbers"/>); a change calls the
/// <see cref="DragValueControl.onValueChanged"/> listeners once, except through <see cref="DragValueControl.SetValueWithoutNotify"/>. Changing the
/// range re-clamps the value, which counts as a change. <see cref="fillRect"/> stretches from the start to the
/// value and <see cref="handleRect"/> sits at the value; the pointer is measured against the handle's parent.
/// </summary>
public sealed class Slider : DragValueControl
{
    private float min;
    private float max = 1f;
    private bool whole;
    private Vector2 grabOffset;

    public enum Direction
    {
        LeftToRight,
        RightToLeft,
        BottomToTop,
        TopToBottom,
    }

    public Slider()
        : base(Direction.LeftToRight)
    {
    }

    public RectTransform? fillRect { get; set; }

    public RectTransform? handleRect { get; set; }

    public float minValue
    {
        get => min;
        set
        {
            if (!float.IsFinite(value))
            {
                return;
            }

            min = value;
            Set(current, notify: true);
            UpdateVisuals();
        }
    }

    public float maxValue
    {
        get => max;
        set
        {
            if (!float.IsFinite(value))
            {
                return;
            }

            max = value;
            Set(current, notify: true);
            UpdateVisuals();
        }
    }

    public bool wholeNumbers
    {
        get => whole;
        set
        {
            whole = value;
            Set(current, notify: true);
            UpdateVisuals();
        }
    }

    public float value
    {
        get => whole ? MathF.Round(current) : current;
        set => Set(value, notify: true);
    }

    /// <summary>The value as a fraction of the range, 0..1.</summary>
    public float normalizedValue
    {
        get => MathF.Abs(max - min) < 1e-9f ? 0f : Math.Clamp((value - min) / (max - min), 0f, 1f);
        set => this.value = min + (max - min) * Math.Clamp(value, 0f, 1f);
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (!IsInteractable())
        {
            return;
        }

        grabOffset = Vector2.Zero;
        if (handleRect is not null && RectTransformUtility.RectangleContainsScreenPoint(handleRect, eventData.position) &&
            RectTransformUtility.ScreenPointToLocalPointInRectangle(handleRect, eventData.position, null, out var inHandle))
        {
            // Grabbing the handle keeps it under the finger instead of jumping its centre there.
            grabOffset = inHandle - handleRect.rect.center;
        }
        else
        {
            FollowPointer(eventData);
        }
    }

    private protected override float Clamp(float input)
    {
        var low = MathF.Min(min, max);
        var high = MathF.Max(min, max);
        var result = Math.Clamp(float.IsFinite(input) ? input : low, low, high);
        return whole ? MathF.Round(result) : result;
    }

    private protected override void FollowPointer(PointerEventData eventData)
    {
        var area = (handleRect ?? fillRect)?.parentRectTransform ?? rectTransform;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(area, eventData.position, null, out var local))
        {
            return;
        }

        local -= grabOffset;
        var r = area.rect;
        var fraction = Vertical
            ? (r.height > 0f ? (local.Y - r.yMin) / r.height : 0f)
            : (r.width > 0f ? (local.X - r.xMin) / r.width : 0f);
        fraction = Math.Clamp(fraction, 0f, 1f);
        normalizedValue = Reversed ? 1f - fraction : fraction;
    }

    private protected override void UpdateVisuals()
    {
        if (!IsAttached)
        {
            return;
        }

        var n = normalizedValue;
        var axis = Vertical ? 1 : 0;
        if (fillRect is not null && !fillRect.IsDestroyed)
        {
            var fillMin = Vector2.Zero;
            var fillMax = Vector2.One;
            if (Reversed)
            {
                Set(ref fillMin, axis, 1f - n);
            }
            else
            {
                Set(ref fillMax, axis, n);
            }

            fillRect.anchorMin = fillMin;
            fillRect.anchorMax = fillMax;
        }

        if (handleRect is not null && !handleRect.IsDestroyed)
        {
            var handleMin = Vector2.Zero;
            var handleMax = Vector2.One;
            var at = Reversed ? 1f - n : n;
            Set(ref handleMin, axis, at);
            Set(ref handleMax, axis, at);
            handleRect.anchorMin = handleMin;
            handleRect.anchorMax = handleMax;
        }
    }

    private static void Set(ref Vector2 v, int axis, float value)
    {
        if (axis == 0)
        {
            v.X = value;
        }
        else
        {
            v.Y = value;
        }
    }
}
