namespace Trampoline.Online;

/// <summary>
/// The parsed reply of "scripts/getOnlineBrands.php": the player's garments, all garments on offer and the brands.
/// <see cref="Complete"/> is false when the reply did not start with "success" or a record did not parse; the
/// lists then hold what was parsed before the fault, and the shop lists are not to be built from them.
/// </summary>
public sealed class CatalogueReply
{
    public const int GarmentPieces = 12;

    public const int BrandPieces = 3;

    public List<Cloth> MyClothes { get; } = [];

    public List<Cloth> Clothes { get; } = [];

    public List<Brand> Brands { get; } = [];

    public bool Complete { get; private set; }

    public static CatalogueReply Parse(string text)
    {
        var reply = new CatalogueReply();
        var sections = text.Split(ServerReply.SectionMarker);
        var mine = ServerReply.Pieces(sections[0]);
        if (mine[0] != ServerReply.Success || sections.Length < 2)
        {
            return reply;
        }

        try
        {
            reply.MyClothes.AddRange(mine.Skip(1).Select(ParseCloth));
            if (sections[1].Length > 0)
            {
                reply.Clothes.AddRange(ServerReply.Pieces(sections[1]).Skip(1).Select(ParseCloth));
            }

            if (sections.Length > 2 && sections[2].Length > 0)
            {
                reply.Brands.AddRange(ServerReply.Pieces(sections[2]).Skip(1).Select(ParseBrand));
            }
        }
        catch (Exception e) when (e is FormatException or OverflowException)
        {
            return reply;
        }

        reply.Complete = true;
        return reply;
    }

    private static Cloth ParseCloth(string record)
    {
        var p = record.Split(ServerReply.FieldSeparator);
        if (p.Length < GarmentPieces)
        {
            throw new FormatException($"a garment record needs {GarmentPieces} pieces, this one has {p.Length}");
        }

        return new Cloth(p[0], p[1], p[2], p[3], p[4], p[5], p[6], p[7], p[8], p[9], p[10], p[11]);
    }

    private static Brand ParseBrand(string record)
    {
        var p = record.Split(ServerReply.FieldSeparator);
        return p.Length < BrandPieces
            ? throw new FormatException($"a brand record needs {BrandPieces} pieces, this one has {p.Length}")
            : new Brand(p[0], p[1], p[2]);
    }
}
