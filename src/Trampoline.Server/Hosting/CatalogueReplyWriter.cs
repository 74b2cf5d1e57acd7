using System.Globalization;
using System.Text;
using Trampoline.Server.Catalogue;

namespace Trampoline.Server.Hosting;

/// <summary>
/// Writes the catalogue reply: "success" and the player's garments, "+ENDMYCLOTHES+", all garments,
/// "+ENDMYCLOTHES+", the brands; each record after "+~+", its fields joined by "~". The parts every reply shares
/// are made once per language (<see cref="Snapshot"/>), so a request only joins byte arrays.
/// </summary>
public static class CatalogueReplyWriter
{
    public const string SectionMarker = "+ENDMYCLOTHES+";

    public const string PieceSeparator = "+~+";

    private static readonly byte[] Success = "success"u8.ToArray();

    public static CatalogueSnapshot Snapshot(IReadOnlyList<GarmentListing> garments, IReadOnlyList<BrandListing> brands)
    {
        var records = garments.ToDictionary(g => g.Id, g => PieceSeparator + GarmentRecord(g));
        var tail = new StringBuilder(SectionMarker);
        foreach (var garment in garments)
        {
            tail.Append(records[garment.Id]);
        }

        tail.Append(SectionMarker);
        foreach (var brand in brands)
        {
            tail.Append(PieceSeparator).Append(brand.Title).Append('~').Append(brand.Description).Append('~').Append(brand.Link);
        }

        var starters = garments.Where(g => g.Starter).Select(g => g.Id).ToHashSet();
        var tailBytes = Encoding.UTF8.GetBytes(tail.ToString());
        var recordBytes = records.ToDictionary(r => r.Key, r => Encoding.UTF8.GetBytes(r.Value));
        var order = garments.Select(g => g.Id).ToList();
        return new CatalogueSnapshot
        {
            StarterReply = [.. Join(order, starters, recordBytes, tailBytes, owned: null).SelectMany(piece => piece)],
            Records = recordBytes,
            Order = order,
            Starters = starters,
            Tail = tailBytes,
        };
    }

    /// <summary>The reply's pieces for a player who owns <paramref name="owned"/> besides the starter garments, in catalogue order.</summary>
    public static IEnumerable<byte[]> Pieces(CatalogueSnapshot catalogue, IReadOnlySet<int> owned) =>
        owned.Count == 0 ? [catalogue.StarterReply] : Join(catalogue.Order, catalogue.Starters, catalogue.Records, catalogue.Tail, owned);

    /// <summary>The twelve "~"-separated pieces of one garment.</summary>
    public static string GarmentRecord(GarmentListing g) => string.Create(CultureInfo.InvariantCulture,
        $"{g.Id}~{g.Title}~{g.Brand}~{g.Type}~{g.Description}~{g.Price}~{g.PartsNeeded}~{g.PartsHidden}~{g.AbilityValue}~{g.Expiration}~{g.Color}~{g.ExtraId}");

    private static IEnumerable<byte[]> Join(IReadOnlyList<int> order, IReadOnlySet<int> starters, IReadOnlyDictionary<int, byte[]> records, byte[] tail, IReadOnlySet<int>? owned)
    {
        yield return Success;
        foreach (var id in order)
        {
            if (starters.Contains(id) || owned?.Contains(id) == true)
            {
                yield return records[id];
            }
        }

        yield return tail;
    }
}
