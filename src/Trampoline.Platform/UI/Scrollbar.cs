/*
 * Maps a pointer's place along a track to a number from 0 to 1 and shows that number through the
 * handle's anchors. A press on the handle records where it was grabbed; a press elsewhere goes
 * straight to FollowPointer, which sets the value. HandleCentre and UpdateVisuals place the
 * handle's near edge at value * (1 - size) of the track, and FollowPointer inverts that mapping,
 * so the three must change together.
 */
using System.Numerics;

namespace Trampoline.Platform.UI;

/// <summary>
/// A scroll bar: <see cref="value"/> 0..1 is the handle's place along the track (1 at the top for
/// <see cref="Slider.Direction.BottomToTop"/>), <see cref="size"/> 0..1 its length as a fraction of the track.
/// Dragging the handle moves it; pressing the track jumps the handle there.
/// </summary>
public sealed class Scrollbar : DragValueControl
{
    private float handleSize = 0.2f;
    /// <summary>
    /// Distance from the handle's centre to the pointer at the press, in the track's units.
    /// </summary>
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
            // NaN or infinity keeps the old size; the value stays as it is while the handle is
            // redrawn.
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

        // Cleared before the branch because FollowPointer subtracts it: an offset left from an
        // earlier grab would put the handle beside the pointer.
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

    /// <summary>
    /// A non-finite input yields the present value, so it changes nothing.
    /// </summary>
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
        // A handle as long as its track, or a track without length, has no travel to divide by.
        if (free <= 0f)
        {
            return;
        }

        // With length 200, size 0.2, a pointer at 130 and a grab offset of 10: (130 - 10 - 20) /
        // 160 = 0.625.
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
        // The other axis keeps anchors 0 to 1, spanning the track's thickness; value 0.5 with size
        // 0.2 gives 0.4 to 0.6 along it.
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
