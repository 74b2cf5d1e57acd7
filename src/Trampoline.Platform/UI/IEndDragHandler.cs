/*
 * Receives the end of a drag, unless its object was destroyed or hidden meanwhile.
 */
namespace Trampoline.Platform.UI;

public interface IEndDragHandler : IEventSystemHandler
{
    void OnEndDrag(PointerEventData eventData);
}
