namespace Trampoline.Server.Catalogue;

/// <summary>The languages the catalogue has texts in; "en" is the one every record has and the fallback for the others.</summary>
public static class Languages
{
    public const string Fallback = "en";

    public static IReadOnlyList<string> Known { get; } = ["en", "de", "fr", "es"];

    public static bool IsKnown(string? code) => code is not null && Known.Contains(code, StringComparer.Ordinal);
}
