using System.Numerics;
using Trampoline.Platform.Core;

namespace Trampoline.Platform.UI;

/// <summary>
/// A value between <see cref="minValue"/> and <see cref="maxValue"/> picked by dragging a handle. Every way of
/// setting the value clamps it to the range (and rounds it with <see cref="wholeNumbers"/>); a change calls the
/// <see cref="onValueChanged"/> listeners once, except through <see cref="SetValueWithoutNotify"/>. Changing the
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

/// <summary>
/// A scroll bar: <see cref="value"/> 0..1 is the handle's place along the track (1 at the top for
/// <see cref="Slider.Direction.BottomToTop"/>), <see cref="size"/> 0..1 its length as a fraction of the track.
/// Dragging the handle moves it; pressing the track jumps the handle there.
/// </summary>
public sealed class Scrollbar : DragValueControl
{
    private float handleSize = 0.2f;
    private float grabOffset;

    public Scrollbar()
        : base(Slider.Direction.BottomToTop)
    {
    }

    public RectTransform? handleRect { get; set; }

    public float value
    {
        get => current;
        set => Set(value, notify: true);
    }

    public float size
    {
        get => handleSize;
        set
        {
            handleSize = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : handleSize;
            UpdateVisuals();
        }
    }

    public override void OnPointerDown(PointerEventData eventData)
    {
        base.OnPointerDown(eventData);
        if (!IsInteractable())
        {
            return;
        }

        grabOffset = 0f;
        if (handleRect is not null && RectTransformUtility.RectangleContainsScreenPoint(handleRect, eventData.position) &&
            Along(handleRect.parentRectTransform ?? rectTransform, eventData.position, out var at) &&
            HandleCentre(handleRect.parentRectTransform ?? rectTransform) is { } centre)
        {
            grabOffset = at - centre;
        }
        else
        {
            FollowPointer(eventData);
        }
    }

    private protected override float Clamp(float input) => float.IsFinite(input) ? Math.Clamp(input, 0f, 1f) : current;

    /// <summary>The pointer's place along the track in the track's local units.</summary>
    private bool Along(RectTransform track, Vector2 screen, out float at)
    {
        at = 0f;
        if (!RectTransformUtility.ScreenPointToLocalPointInRectangle(track, screen, null, out var local))
        {
            return false;
        }

        var r = track.rect;
        at = Vertical ? local.Y - r.yMin : local.X - r.xMin;
        return true;
    }

    private float? HandleCentre(RectTransform track)
    {
        var r = track.rect;
        var length = Vertical ? r.height : r.width;
        var start = (Reversed ? 1f - current : current) * (1f - handleSize) * length;
        return start + handleSize * length / 2f;
    }

    private protected override void FollowPointer(PointerEventData eventData)
    {
        var track = handleRect?.parentRectTransform ?? rectTransform;
        if (!Along(track, eventData.position, out var at))
        {
            return;
        }

        var r = track.rect;
        var length = Vertical ? r.height : r.width;
        var free = length * (1f - handleSize);
        if (free <= 0f)
        {
            return;
        }

        var fraction = Math.Clamp((at - grabOffset - handleSize * length / 2f) / free, 0f, 1f);
        value = Reversed ? 1f - fraction : fraction;
    }

    private protected override void UpdateVisuals()
    {
        if (handleRect is null || handleRect.IsDestroyed)
        {
            return;
        }

        var start = (Reversed ? 1f - current : current) * (1f - handleSize);
        var min = Vector2.Zero;
        var max = Vector2.One;
        if (Vertical)
        {
            min.Y = start;
            max.Y = start + handleSize;
        }
        else
        {
            min.X = start;
            max.X = start + handleSize;
        }

        handleRect.anchorMin = min;
        handleRect.anchorMax = max;
    }
}
