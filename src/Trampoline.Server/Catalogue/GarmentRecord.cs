namespace Trampoline.Server.Catalogue;

/// <summary>A garment as it is stored: catalogue values, the picture's colour and pattern, and its texts by language.</summary>
public sealed class GarmentRecord
{
    public required int Id { get; init; }

    public required string Brand { get; init; }

    public required string Type { get; init; }

    public required int Price { get; init; }

    /// <summary>Part names separated by ",".</summary>
    public required string PartsNeeded { get; init; }

    public string PartsHidden { get; init; } = "";

    /// <summary>Entries "Name:value" separated by ",".</summary>
    public string AbilityValue { get; init; } = "";

    /// <summary>Contest rounds the garment lasts; below 1 it never expires.</summary>
    public int Expiration { get; init; }

    /// <summary>Four decimal bytes separated by ",".</summary>
    public required string Color { get; init; }

    public required string Pattern { get; init; }

    public int ExtraId { get; init; }

    /// <summary>Every player owns a starter garment from the first request on.</summary>
    public bool Starter { get; init; }

    /// <summary>Title and description by language code; "en" is required.</summary>
    public required IReadOnlyDictionary<string, LocalizedText> Texts { get; init; }
}
