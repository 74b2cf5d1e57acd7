namespace Trampoline.Server.Catalogue;

/// <summary>One brand as the catalogue reply lists it.</summary>
public sealed class BrandListing
{
    public string Title { get; init; } = "";

    public string Description { get; init; } = "";

    public string Link { get; init; } = "";
}
