namespace Trampoline.Server.Catalogue;

/// <summary>A brand as it is stored: its name (also its picture's name), profile link, logo colour and emblem, descriptions by language.</summary>
public sealed class BrandRecord
{
    public required int Id { get; init; }

    public required string Title { get; init; }

    public required string Link { get; init; }

    public required string Color { get; init; }

    public required string Emblem { get; init; }

    /// <summary>Description by language code; "en" is required.</summary>
    public required IReadOnlyDictionary<string, string> Descriptions { get; init; }
}
