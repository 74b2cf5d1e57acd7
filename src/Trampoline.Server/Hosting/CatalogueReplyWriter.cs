using System.Globalization;
using System.Text;
using Trampoline.Server.Catalogue;

namespace Trampoline.Server.Hosting;

/// <summary>
/// Writes the catalogue reply: "success" and the player's garments, "+ENDMYCLOTHES+", all garments,
/// "+ENDMYCLOTHES+", the brands; each record after "+~+", its fields joined by "~".
/// </summary>
public static class CatalogueReplyWriter
{
    public const string SectionMarker = "+ENDMYCLOTHES+";

    public const string PieceSeparator = "+~+";

    public static string Write(IEnumerable<GarmentListing> owned, IEnumerable<GarmentListing> all, IEnumerable<BrandListing> brands)
    {
        var text = new StringBuilder("success", 16 * 1024);
        foreach (var garment in owned)
        {
            Garment(text.Append(PieceSeparator), garment);
        }

        text.Append(SectionMarker);
        foreach (var garment in all)
        {
            Garment(text.Append(PieceSeparator), garment);
        }

        text.Append(SectionMarker);
        foreach (var brand in brands)
        {
            text.Append(PieceSeparator).Append(brand.Title).Append('~').Append(brand.Description).Append('~').Append(brand.Link);
        }

        return text.ToString();
    }

    private static void Garment(StringBuilder text, GarmentListing g) =>
        text.Append(CultureInfo.InvariantCulture, $"{g.Id}~{g.Title}~{g.Brand}~{g.Type}~{g.Description}~{g.Price}~")
            .Append(CultureInfo.InvariantCulture, $"{g.PartsNeeded}~{g.PartsHidden}~{g.AbilityValue}~{g.Expiration}~{g.Color}~{g.ExtraId}");
}
