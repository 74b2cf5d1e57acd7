using Trampoline.Platform.Core;
using Trampoline.Platform.UI;

namespace Trampoline.Localization;

/// <summary>
/// Localizes the text widget on its object when its scene starts: the lookup key is <see cref="key"/>, or the
/// widget's own text when the key is empty, so a text may carry its key and show it when the table has none.
/// </summary>
public class localizedText : Behaviour
{
    /// <summary>The key to look up; empty to use the widget's text.</summary>
    public string key = string.Empty;

    protected override void Start()
    {
        if (GetComponent<Text>() is not { } widget)
        {
            return;
        }

        var lookup = string.IsNullOrEmpty(key) ? widget.text : key;
        widget.text = LocalizationManager.Text(lookup);
    }
}
