using Trampoline.Platform.Core;
using Trampoline.Platform.Rendering;

namespace Trampoline.Platform.UI;

/// <summary>The tints a widget gives its target graphic in each state, multiplied by <see cref="colorMultiplier"/>.</summary>
public struct ColorBlock
{
    public Color normalColor;
    public Color highlightedColor;
    public Color pressedColor;
    public Color selectedColor;
    public Color disabledColor;
    public float colorMultiplier;
    public float fadeDuration;

    public static ColorBlock defaultColorBlock => new()
    {
        normalColor = Color.white,
        highlightedColor = new Color(0.96f, 0.96f, 0.96f, 1f),
        pressedColor = new Color(0.78f, 0.78f, 0.78f, 1f),
        selectedColor = new Color(0.96f, 0.96f, 0.96f, 1f),
        disabledColor = new Color(0.78f, 0.78f, 0.78f, 0.5f),
        colorMultiplier = 1f,
        fadeDuration = 0.1f,
    };
}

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

/// <summary>An on/off switch; a click flips <see cref="isOn"/>. <see cref="graphic"/> (the check mark) shows while on.</summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    private bool on = true;

    public Graphic? graphic { get; set; }

    public UIEvent<bool> onValueChanged { get; private set; } = new();

    public bool isOn
    {
        get => on;
        set => Set(value, notify: true);
    }

    /// <summary>Changes the state without calling the listeners (applying a stored preference).</summary>
    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    public void OnPointerClick(PointerEventData eventData)
    {
        if (isActiveAndEnabled && IsInteractable())
        {
            isOn = !isOn;
        }
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        ShowMark();
    }

    protected internal override void OnCloned(CloneMap map) => onValueChanged = onValueChanged.Copy();

    private void Set(bool value, bool notify)
    {
        if (on == value)
        {
            return;
        }

        on = value;
        ShowMark();
        if (notify)
        {
            onValueChanged.Invoke(on);
        }
    }

    private void ShowMark()
    {
        if (graphic is not null && !graphic.IsDestroyed)
        {
            graphic.enabled = on;
        }
    }
}
