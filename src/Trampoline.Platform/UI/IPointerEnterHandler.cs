/*
 * Receives the enter event after the previous hover target's exit.
 */
namespace Trampoline.Platform.UI;

public interface IPointerEnterHandler : IEventSystemHandler
{
    void OnPointerEnter(PointerEventData eventData);
}
