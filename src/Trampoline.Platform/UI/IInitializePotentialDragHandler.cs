namespace Trampoline.Platform.UI;

/// <summary>Called when a pointer goes down on a drag handler, before any drag.</summary>
public interface IInitializePotentialDragHandler : IEventSystemHandler
{
    void OnInitializePotentialDrag(PointerEventData eventData);
}
