namespace Trampoline.Platform.UI;

/// <summary>Pressed and released on this object without a drag taking the pointer away.</summary>
public interface IPointerClickHandler : IEventSystemHandler
{
    void OnPointerClick(PointerEventData eventData);
}
