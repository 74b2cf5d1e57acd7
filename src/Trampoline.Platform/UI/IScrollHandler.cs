namespace Trampoline.Platform.UI;

/// <summary>The mouse wheel turned over this object; <see cref="PointerEventData.scrollDelta"/> is in notches, positive away from the user.</summary>
public interface IScrollHandler : IEventSystemHandler
{
    void OnScroll(PointerEventData eventData);
}
