namespace Trampoline.Localization;

/// <summary>One entry of a language file: a key and the text shown for it.</summary>
public sealed class LocalizationItem
{
    public string key { get; set; } = string.Empty;

    public string value { get; set; } = string.Empty;
}
