/*
 * Receives the exit event before the new hover target's enter.
 */
namespace Trampoline.Platform.UI;

public interface IPointerExitHandler : IEventSystemHandler
{
    void OnPointerExit(PointerEventData eventData);
}
