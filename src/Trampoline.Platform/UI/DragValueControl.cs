using Trampoline.Platform.Core;

namespace Trampoline.Platform.UI;

/// <summary>
/// What a <see cref="Slider"/> and a <see cref="Scrollbar"/> share: a value that the pointer drags along a
/// direction, set with or without calling the <see cref="onValueChanged"/> listeners, and shown again after
/// every change. A drag follows the pointer from the first moved pixel (no drag threshold).
/// </summary>
public abstract class DragValueControl : Selectable, IInitializePotentialDragHandler, IDragHandler
{
    /// <summary>The value as last set, after <see cref="Clamp"/>.</summary>
    private protected float current;

    private protected DragValueControl(Slider.Direction initialDirection) => direction = initialDirection;

    public Slider.Direction direction { get; set; }

    public UIEvent<float> onValueChanged { get; private set; } = new();

    private protected bool Vertical => direction is Slider.Direction.BottomToTop or Slider.Direction.TopToBottom;

    private protected bool Reversed => direction is Slider.Direction.RightToLeft or Slider.Direction.TopToBottom;

    /// <summary>Sets the value (clamped) without calling the listeners.</summary>
    public void SetValueWithoutNotify(float input) => Set(input, notify: false);

    public void OnInitializePotentialDrag(PointerEventData eventData) => eventData.useDragThreshold = false;

    public void OnDrag(PointerEventData eventData)
    {
        if (IsInteractable())
        {
            FollowPointer(eventData);
        }
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        UpdateVisuals();
    }

    protected internal override void OnCloned(CloneMap map) => onValueChanged = onValueChanged.Copy();

    /// <summary>Takes the value <paramref name="input"/> stands for; the listeners hear of it only if it changed.</summary>
    private protected void Set(float input, bool notify)
    {
        var clamped = Clamp(input);
        if (clamped == current)
        {
            return;
        }

        current = clamped;
        UpdateVisuals();
        if (notify)
        {
            onValueChanged.Invoke(current);
        }
    }

    /// <summary>The value this control takes for <paramref name="input"/> (any number, not a number included).</summary>
    private protected abstract float Clamp(float input);

    private protected abstract void FollowPointer(PointerEventData eventData);

    private protected abstract void UpdateVisuals();
}
