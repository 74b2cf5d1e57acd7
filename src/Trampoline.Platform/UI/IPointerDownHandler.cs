namespace Trampoline.Platform.UI;

/// <summary>A pointer went down on this object (or a child that does not handle it).</summary>
public interface IPointerDownHandler : IEventSystemHandler
{
    void OnPointerDown(PointerEventData eventData);
}
