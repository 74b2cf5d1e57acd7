using Trampoline.Platform.Core;

namespace Trampoline.Platform.UI;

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
