using Trampoline.Platform.Core;
using Trampoline.Platform.UI;

namespace Trampoline.Controls;

/// <summary>
/// The pointer events of the jump button: a tap pushes it, a drag chooses the bounce height. A press that turned
/// into a drag is not also a push, so opening the height slider never jumps or toggles stop-bounce.
/// </summary>
public class JumpButton : Behaviour, IPointerDownHandler, IPointerClickHandler, IBeginDragHandler, IDragHandler
{
    public TouchControl? TC;

    private bool draggedThisPress;

    public void OnPointerDown(PointerEventData eventData) => draggedThisPress = false;

    public void OnBeginDrag(PointerEventData eventData) => draggedThisPress = true;

    public void OnDrag(PointerEventData eventData) => TC?.draggingHeight(eventData);

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!draggedThisPress)
        {
            TC?.jumpButtonPush();
        }
    }
}
