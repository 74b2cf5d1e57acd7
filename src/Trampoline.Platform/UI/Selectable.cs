using Trampoline.Platform.Core;

namespace Trampoline.Platform.UI;

/// <summary>
/// Base of the interactive widgets: tracks whether a pointer is over or pressing it and tints
/// <see cref="targetGraphic"/> with the matching colour of <see cref="colors"/> (the graphic's own colour stays
/// as set; the state tint multiplies it). A widget that is not <see cref="interactable"/> ignores pointers and
/// shows the disabled tint.
/// </summary>
public abstract class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler
{
    private bool interactableValue = true;
    private ColorBlock colorBlock = ColorBlock.defaultColorBlock;

    public enum SelectionState
    {
        Normal,
        Highlighted,
        Pressed,
        Selected,
        Disabled,
    }

    public Graphic? targetGraphic { get; set; }

    public bool interactable
    {
        get => interactableValue;
        set
        {
            interactableValue = value;
            ApplyTint();
        }
    }

    public ColorBlock colors
    {
        get => colorBlock;
        set
        {
            colorBlock = value;
            ApplyTint();
        }
    }

    public RectTransform rectTransform => gameObject.GetComponent<RectTransform>() ?? gameObject.AddComponent<RectTransform>();

    /// <summary>Whether a pointer is pressing this widget now.</summary>
    public bool isPointerDown { get; private set; }

    public bool isPointerInside { get; private set; }

    public SelectionState currentSelectionState =>
        !IsInteractable() ? SelectionState.Disabled :
        isPointerDown ? SelectionState.Pressed :
        isPointerInside ? SelectionState.Highlighted :
        SelectionState.Normal;

    /// <summary>Interactable itself and not inside a non-interactable <see cref="CanvasGroup"/>.</summary>
    public bool IsInteractable() => interactableValue && IsAttached && CanvasGroup.Allows(gameObject, static g => g.interactable);

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (IsInteractable())
        {
            isPointerDown = true;
            ApplyTint();
        }
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        isPointerDown = false;
        ApplyTint();
    }

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        isPointerInside = true;
        ApplyTint();
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        isPointerInside = false;
        ApplyTint();
    }

    protected internal override void Awake()
    {
        _ = rectTransform;
        targetGraphic ??= GetComponent<Graphic>();
    }

    protected internal override void OnEnable() => ApplyTint();

    protected internal override void OnDisable()
    {
        isPointerDown = false;
        isPointerInside = false;
        ApplyTint();
    }

    /// <summary>Gives the target graphic the tint of the current state.</summary>
    protected void ApplyTint()
    {
        if (targetGraphic is null || targetGraphic.IsDestroyed)
        {
            return;
        }

        var block = colorBlock;
        var tint = currentSelectionState switch
        {
            SelectionState.Disabled => block.disabledColor,
            SelectionState.Pressed => block.pressedColor,
            SelectionState.Highlighted => block.highlightedColor,
            SelectionState.Selected => block.selectedColor,
            _ => block.normalColor,
        };
        targetGraphic.CrossFadeColor(tint * block.colorMultiplier, block.fadeDuration, true, true);
    }
}
