using Trampoline.Platform.Core;
using Trampoline.Platform.UI;

namespace Trampoline.Localization;

/// <summary>Localizes the entries of the dropdown on its object when its scene starts: entry i shows the value under <see cref="keys"/>[i].</summary>
public class LocalizedDropdown : Behaviour
{
    public string[] keys = [];

    protected override void Start()
    {
        if (GetComponent<Dropdown>() is not { } dropdown)
        {
            return;
        }

        for (var i = 0; i < keys.Length && i < dropdown.options.Count; i++)
        {
            dropdown.options[i].text = LocalizationManager.Text(keys[i]);
        }

        dropdown.RefreshShownValue();
    }
}
