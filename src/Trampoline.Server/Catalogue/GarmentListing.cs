namespace Trampoline.Server.Catalogue;

/// <summary>One garment as the catalogue reply lists it, texts already in the asked language.</summary>
public sealed class GarmentListing
{
    public int Id { get; init; }

    public string Title { get; init; } = "";

    public string Brand { get; init; } = "";

    public string Type { get; init; } = "";

    public string Description { get; init; } = "";

    public int Price { get; init; }

    public string PartsNeeded { get; init; } = "";

    public string PartsHidden { get; init; } = "";

    public string AbilityValue { get; init; } = "";

    public int Expiration { get; init; }

    public string Color { get; init; } = "";

    public int ExtraId { get; init; }

    public bool Starter { get; init; }
}
