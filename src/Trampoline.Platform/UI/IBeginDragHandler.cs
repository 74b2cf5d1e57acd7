/*
 * Receives the start of a drag, after a pressed pointer has moved pixelDragThreshold pixels.
 */
namespace Trampoline.Platform.UI;

public interface IBeginDragHandler : IEventSystemHandler
{
    void OnBeginDrag(PointerEventData eventData);
}
