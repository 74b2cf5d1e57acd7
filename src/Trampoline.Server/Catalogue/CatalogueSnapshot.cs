namespace Trampoline.Server.Catalogue;

/// <summary>
/// The catalogue reply in one language, written once as UTF-8: the reply of a player who owns only the starter
/// garments, and the pieces to put together the reply of one who owns more (each garment's record after its "+~+",
/// and everything from the first section marker on).
/// </summary>
public sealed class CatalogueSnapshot
{
    /// <summary>"success" and the starter garments, the two other sections: the whole reply for a player without garments of his own.</summary>
    public required byte[] StarterReply { get; init; }

    /// <summary>Each garment's "+~+" and record, by id.</summary>
    public required IReadOnlyDictionary<int, byte[]> Records { get; init; }

    /// <summary>The garment ids in catalogue order.</summary>
    public required IReadOnlyList<int> Order { get; init; }

    public required IReadOnlySet<int> Starters { get; init; }

    /// <summary>"+ENDMYCLOTHES+", all garments, "+ENDMYCLOTHES+", the brands.</summary>
    public required byte[] Tail { get; init; }
}
