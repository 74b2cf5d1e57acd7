using Trampoline.Platform.Core;

namespace Trampoline.Platform.UI;

/// <summary>A push button: a click (press and release on it) calls the <see cref="onClick"/> listeners.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    public UIEvent onClick { get; private set; } = new();

    public void OnPointerClick(PointerEventData eventData) => Press();

    protected internal override void OnCloned(CloneMap map) => onClick = onClick.Copy();

    private void Press()
    {
        if (isActiveAndEnabled && IsInteractable())
        {
            onClick.Invoke();
        }
    }
}
