using Trampoline.Platform.Core;
using Trampoline.Platform.UI;

namespace Trampoline.Localization;

/// <summary>
/// Like <see cref="localizedText"/>, for a label whose text frames the localized words: when its scene starts
/// the text becomes <see cref="format"/> with "{0}" replaced by the value under <see cref="key"/> (a key hint
/// or styling that stays the same in every language).
/// </summary>
public class LocalizedLabel : Behaviour
{
    public string key = string.Empty;

    /// <summary>The text around the localized words; "{0}" marks where they go.</summary>
    public string format = "{0}";

    /// <summary>Sets <paramref name="label"/>'s text in the default language now and localizes it when its scene starts.</summary>
    public static LocalizedLabel Attach(Text label, string key, string format = "{0}")
    {
        ArgumentNullException.ThrowIfNull(label);
        label.text = format.Replace("{0}", key, StringComparison.Ordinal);
        var localized = label.gameObject.AddComponent<LocalizedLabel>();
        localized.key = key;
        localized.format = format;
        return localized;
    }

    protected override void Start()
    {
        if (GetComponent<Text>() is { } widget)
        {
            widget.text = format.Replace("{0}", LocalizationManager.Text(key), StringComparison.Ordinal);
        }
    }
}
