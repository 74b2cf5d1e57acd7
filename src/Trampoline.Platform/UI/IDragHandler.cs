namespace Trampoline.Platform.UI;

/// <summary>Every frame the dragging pointer moves; <see cref="PointerEventData.delta"/> is the movement since the previous event, in pixels.</summary>
public interface IDragHandler : IEventSystemHandler
{
    void OnDrag(PointerEventData eventData);
}
