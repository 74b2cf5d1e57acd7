/*
 * Runs the catalogue's SQL through Dapper, with a connection opened and disposed inside each
 * public method, so calls share no state here but the database. Reads map columns to properties by
 * name. The three Add methods open a transaction, call an internal Insert method, raise the
 * revision and commit; an exception before the commit leaves nothing behind. The Insert methods
 * work on the connection and transaction they are given and neither commit nor raise the revision,
 * which is left to their caller. GrantAsync is the one write that leaves the revision alone, as
 * ownership is not part of what it counts.
 */
using System.Data.Common;
using Dapper;
using Trampoline.Server.Catalogue;

namespace Trampoline.Server.Data;

/// <summary>
/// Every query of the server, parameterised, on either database. Texts come in the asked language where the
/// catalogue has them, in English otherwise.
/// </summary>
public sealed class CatalogueRepository(GameDatabase database)
{
    private const string GarmentColumns =
        """
        g.id, coalesce(t.title, e.title) as title, b.title as brand, g.type, coalesce(t.description, e.description) as description,
        g.price, g.parts_needed, g.parts_hidden, g.ability_value, g.expiration, g.color, g.extra_id, g.starter
        from garments g
        join brands b on b.id = g.brand_id
        join garment_texts e on e.garment_id = g.id and e.lan = 'en'
        left join garment_texts t on t.garment_id = g.id and t.lan = @lan
        """;

    /// <summary>
    /// Lets Dapper fill PartsNeeded from parts_needed; without it such properties would keep their
    /// defaults. The setting is global to the process, and a static constructor runs before the
    /// first instance exists, hence before its first query.
    /// </summary>
    static CatalogueRepository() => DefaultTypeMap.MatchNamesWithUnderscores = true;

    /// <summary>Every garment on offer, in id order.</summary>
    public async Task<IReadOnlyList<GarmentListing>> GarmentsAsync(string lan)
    {
        await using var connection = await database.OpenAsync().ConfigureAwait(false);
        return [.. await connection.QueryAsync<GarmentListing>($"select {GarmentColumns} order by g.id", new { lan }).ConfigureAwait(false)];
    }

    /// <summary>The ids of the garments <paramref name="playerId"/> was given (starter garments not included).</summary>
    public async Task<IReadOnlySet<int>> OwnedGarmentIdsAsync(string playerId)
    {
        await using var connection = await database.OpenAsync().ConfigureAwait(false);
        var ids = await connection.QueryAsync<int>("select garment_id from player_garments where player_id = @playerId", new { playerId }).ConfigureAwait(false);
        return ids.ToHashSet();
    }

    /// <summary>
    /// Follows the same language fallback as the garments, but only the description is translated:
    /// title and link come from the brand itself. A brand without an English description row is
    /// left out.
    /// </summary>
    public async Task<IReadOnlyList<BrandListing>> BrandsAsync(string lan)
    {
        await using var connection = await database.OpenAsync().ConfigureAwait(false);
        return [.. await connection.QueryAsync<BrandListing>(
            """
            select b.title, coalesce(t.description, e.description) as description, b.link
            from brands b
            join brand_texts e on e.brand_id = b.id and e.lan = 'en'
            left join brand_texts t on t.brand_id = b.id and t.lan = @lan
            order by b.id
            """, new { lan }).ConfigureAwait(false)];
    }

    /// <summary>
    /// Null when no garment has the id; as the primary key it can match one row at most, so the
    /// "single" query cannot fail on duplicates.
    /// </summary>
    public async Task<PictureSource?> GarmentPictureAsync(int id)
    {
        await using var connection = await database.OpenAsync().ConfigureAwait(false);
        return await connection.QuerySingleOrDefaultAsync<PictureSource>("select id, color, pattern from garments where id = @id", new { id }).ConfigureAwait(false);
    }

    /// <summary>The brand whose name, with every blank written as "_", is <paramref name="fileName"/>; the name is only ever compared, never used as a path.</summary>
    public async Task<PictureSource?> BrandPictureAsync(string fileName)
    {
        await using var connection = await database.OpenAsync().ConfigureAwait(false);
        // Titles are unique, yet two can give the same file name: "Red Fox" and "Red_Fox" both
        // become "Red_Fox". Taking the first row by id makes the lower id win each time instead of
        // throwing. The emblem is renamed to pattern so that it lands in PictureSource.Pattern.
        return await connection.QueryFirstOrDefaultAsync<PictureSource>(
            "select id, color, emblem as pattern from brands where replace(title, ' ', '_') = @fileName order by id", new { fileName }).ConfigureAwait(false);
    }

    public async Task<IReadOnlyList<BannerRecord>> BannersAsync()
    {
        await using var connection = await database.OpenAsync().ConfigureAwait(false);
        return [.. await connection.QueryAsync<BannerRecord>("select id, material_index, board_name, kind, color, pattern from banners order by id").ConfigureAwait(false)];
    }

    /// <summary>
    /// Null when there is no banner with this id.
    /// </summary>
    public async Task<BannerRecord?> BannerAsync(int id)
    {
        await using var connection = await database.OpenAsync().ConfigureAwait(false);
        return await connection.QuerySingleOrDefaultAsync<BannerRecord>(
            "select id, material_index, board_name, kind, color, pattern from banners where id = @id", new { id }).ConfigureAwait(false);
    }

    /// <summary>The JSON text of the tuning record with the highest version, or null when there is none.</summary>
    public async Task<string?> LatestTuningAsync()
    {
        await using var connection = await database.OpenAsync().ConfigureAwait(false);
        return await connection.QueryFirstOrDefaultAsync<string>("select json from tuning order by version desc limit 1").ConfigureAwait(false);
    }

    public async Task<int> LatestTuningVersionAsync()
    {
        await using var connection = await database.OpenAsync().ConfigureAwait(false);
        // The maximum over an empty table is null, which becomes 0 here; CheckTuning given that 0
        // accepts any version from 1 up.
        return await connection.ExecuteScalarAsync<int?>("select max(version) from tuning").ConfigureAwait(false) ?? 0;
    }

    /// <summary>The number every change to the garments, brands, banners or tuning raises; a server's cache is good while it stands.</summary>
    public async Task<long> RevisionAsync()
    {
        await using var connection = await database.OpenAsync().ConfigureAwait(false);
        // The table holds one row, id 1, which migration 3 creates with revision 1.
        return await connection.ExecuteScalarAsync<long>("select revision from catalogue_revision where id = 1").ConfigureAwait(false);
    }

    /// <summary>Whether the database answers a query (the health check).</summary>
    public async Task<bool> IsReachableAsync(CancellationToken cancellation)
    {
        await using var connection = await database.OpenAsync(cancellation).ConfigureAwait(false);
        // Dapper takes the token through CommandDefinition. A failed open or a cancelled query
        // ends in an exception rather than false.
        return await connection.ExecuteScalarAsync<int>(new CommandDefinition("select 1", cancellationToken: cancellation)).ConfigureAwait(false) == 1;
    }

    /// <summary>
    /// The garment brings its own id, so an id already in use breaks the primary key; the exception
    /// then skips the commit and the texts and revision are undone with the garment.
    /// </summary>
    public async Task AddGarmentAsync(GarmentRecord garment)
    {
        await using var connection = await database.OpenAsync().ConfigureAwait(false);
        await using var transaction = await connection.BeginTransactionAsync().ConfigureAwait(false);
        await InsertGarmentAsync(connection, transaction, garment).ConfigureAwait(false);
        // Raised in the same transaction as the insert, so other servers see the new revision and
        // the new rows together, never one without the other.
        await RaiseRevisionAsync(connection, transaction).ConfigureAwait(false);
        await transaction.CommitAsync().ConfigureAwait(false);
    }

    /// <summary>Adds a banner under the next free id and returns that id.</summary>
    public async Task<int> AddBannerAsync(BannerRecord banner)
    {
        await using var connection = await database.OpenAsync().ConfigureAwait(false);
        await using var transaction = await connection.BeginTransactionAsync().ConfigureAwait(false);
        // An empty table gives 0 + 1 = 1; ids 1, 2 and 5 give 6, so gaps are not filled.
        var id = await connection.ExecuteScalarAsync<int>("select coalesce(max(id), 0) + 1 from banners", transaction: transaction).ConfigureAwait(false);
        // Copied because the properties are set at creation: the id the caller put in the record
        // is replaced by the new one.
        await InsertBannerAsync(connection, transaction, new BannerRecord
        {
            Id = id, MaterialIndex = banner.MaterialIndex, BoardName = banner.BoardName, Kind = banner.Kind, Color = banner.Color, Pattern = banner.Pattern,
        }).ConfigureAwait(false);
        await RaiseRevisionAsync(connection, transaction).ConfigureAwait(false);
        await transaction.CommitAsync().ConfigureAwait(false);
        return id;
    }

    /// <summary>
    /// LatestTuningAsync picks a record by this version column and does not look into the JSON, so
    /// pass the version that CheckTuning read from the same text.
    /// </summary>
    public async Task AddTuningAsync(int version, string json)
    {
        await using var connection = await database.OpenAsync().ConfigureAwait(false);
        await using var transaction = await connection.BeginTransactionAsync().ConfigureAwait(false);
        await InsertTuningAsync(connection, transaction, version, json).ConfigureAwait(false);
        await RaiseRevisionAsync(connection, transaction).ConfigureAwait(false);
        await transaction.CommitAsync().ConfigureAwait(false);
    }

    /// <summary>Gives <paramref name="garmentId"/> to <paramref name="playerId"/>; false when he had it already.</summary>
    public async Task<bool> GrantAsync(string playerId, int garmentId)
    {
        await using var connection = await database.OpenAsync().ConfigureAwait(false);
        // The primary key over player and garment turns a repeated grant into a conflict, which is
        // skipped and counts 0 rows; a first grant counts 1. This single statement needs no
        // explicit transaction.
        var rows = await connection.ExecuteAsync(
            "insert into player_garments (player_id, garment_id) values (@playerId, @garmentId) on conflict do nothing", new { playerId, garmentId }).ConfigureAwait(false);
        return rows > 0;
    }

    /// <summary>
    /// The database does the addition, so two writers raising it from 7 end at 9 rather than both
    /// writing 8. The table exists only from migration 3 on, so earlier migrations cannot call
    /// this.
    /// </summary>
    private static Task RaiseRevisionAsync(DbConnection connection, DbTransaction transaction) =>
        connection.ExecuteAsync("update catalogue_revision set revision = revision + 1 where id = 1", transaction: transaction);

    /// <summary>
    /// The brand row goes in before its descriptions, which refer to it by foreign key.
    /// Descriptions should include "en", since BrandsAsync drops a brand without it.
    /// </summary>
    internal static async Task InsertBrandAsync(DbConnection connection, DbTransaction? transaction, BrandRecord brand)
    {
        await connection.ExecuteAsync(
            "insert into brands (id, title, link, color, emblem) values (@Id, @Title, @Link, @Color, @Emblem)", brand, transaction).ConfigureAwait(false);
        foreach (var (lan, description) in brand.Descriptions)
        {
            await connection.ExecuteAsync(
                "insert into brand_texts (brand_id, lan, description) values (@id, @lan, @description)", new { id = brand.Id, lan, description }, transaction).ConfigureAwait(false);
        }
    }

    internal static async Task InsertGarmentAsync(DbConnection connection, DbTransaction? transaction, GarmentRecord garment)
    {
        // The record names its brand by title, which is unique, while the table wants the id. The
        // lookup comes first, so an unknown brand throws before anything is inserted.
        var brandId = await connection.ExecuteScalarAsync<int?>("select id from brands where title = @Brand", new { garment.Brand }, transaction).ConfigureAwait(false)
            ?? throw new ArgumentException($"there is no brand '{garment.Brand}'", nameof(garment));
        // The starter flag is written as 1 or 0 because its column is an integer on both engines,
        // and PostgreSQL does not accept a boolean there.
        await connection.ExecuteAsync(
            """
            insert into garments (id, brand_id, type, price, parts_needed, parts_hidden, ability_value, expiration, color, pattern, extra_id, starter)
            values (@Id, @brandId, @Type, @Price, @PartsNeeded, @PartsHidden, @AbilityValue, @Expiration, @Color, @Pattern, @ExtraId, @starter)
            """,
            new
            {
                garment.Id, brandId, garment.Type, garment.Price, garment.PartsNeeded, garment.PartsHidden, garment.AbilityValue,
                garment.Expiration, garment.Color, garment.Pattern, garment.ExtraId, starter = garment.Starter ? 1 : 0,
            }, transaction).ConfigureAwait(false);
        foreach (var (lan, text) in garment.Texts)
        {
            await connection.ExecuteAsync(
                "insert into garment_texts (garment_id, lan, title, description) values (@id, @lan, @title, @description)",
                new { id = garment.Id, lan, title = text.Title, description = text.Description }, transaction).ConfigureAwait(false);
        }
    }

    /// <summary>
    /// Uses the record's Id as it stands, unlike AddBannerAsync, which picks a free one before
    /// calling this.
    /// </summary>
    internal static Task InsertBannerAsync(DbConnection connection, DbTransaction? transaction, BannerRecord banner) =>
        connection.ExecuteAsync(
            "insert into banners (id, material_index, board_name, kind, color, pattern) values (@Id, @MaterialIndex, @BoardName, @Kind, @Color, @Pattern)",
            banner, transaction);

    /// <summary>
    /// A version already stored breaks the primary key, so an existing record is never overwritten.
    /// </summary>
    internal static Task InsertTuningAsync(DbConnection connection, DbTransaction? transaction, int version, string json) =>
        connection.ExecuteAsync("insert into tuning (version, json) values (@version, @json)", new { version, json }, transaction);
}
