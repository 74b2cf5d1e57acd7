namespace Trampoline.Localization;

/// <summary>A parsed language file: <c>{"items":[{"key":"...","value":"..."}, ...]}</c>.</summary>
public sealed class LocalizationData
{
    public LocalizationItem[] items { get; set; } = [];
}
