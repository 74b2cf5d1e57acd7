using Dapper;
using Microsoft.Data.Sqlite;

namespace Trampoline.Server.Data;

/// <summary>
/// Brings a database up to the newest schema at start: the applied versions are kept in <c>schema_version</c>, and
/// each missing migration runs in its own transaction. Several instances starting at once on one PostgreSQL
/// database take turns through an advisory lock; on SQLite the write lock of an immediate transaction does the same.
/// </summary>
public static class Migrator
{
    // Any fixed number; it only has to be the same for every instance of this server.
    private const long PostgresLockKey = 0x7472616d70;

    /// <summary>Applies the migrations the database lacks and returns their versions.</summary>
    public static async Task<IReadOnlyList<int>> MigrateAsync(GameDatabase database, IReadOnlyList<Migration> migrations, CancellationToken cancellation = default)
    {
        var applied = new List<int>();
        await using var connection = await database.OpenAsync(cancellation).ConfigureAwait(false);
        if (database.Kind == DatabaseKind.Sqlite)
        {
            // Readers do not wait for the one writer (the admin commands, a migration) and vice versa.
            await connection.ExecuteAsync("pragma journal_mode = wal").ConfigureAwait(false);
        }

        foreach (var migration in migrations.OrderBy(m => m.Version))
        {
            await using var transaction = database.Kind == DatabaseKind.Sqlite
                ? ((SqliteConnection)connection).BeginTransaction(deferred: false)
                : await connection.BeginTransactionAsync(cancellation).ConfigureAwait(false);
            if (database.Kind == DatabaseKind.PostgreSql)
            {
                await connection.ExecuteAsync("select pg_advisory_xact_lock(@key)", new { key = PostgresLockKey }, transaction).ConfigureAwait(false);
            }

            await connection.ExecuteAsync(
                "create table if not exists schema_version (version integer primary key, name text not null)", transaction: transaction).ConfigureAwait(false);
            var done = await connection.ExecuteScalarAsync<int>(
                "select count(*) from schema_version where version = @version", new { version = migration.Version }, transaction).ConfigureAwait(false);
            if (done == 0)
            {
                await migration.Apply(connection, transaction, database.Kind).ConfigureAwait(false);
                await connection.ExecuteAsync(
                    "insert into schema_version (version, name) values (@version, @name)", new { version = migration.Version, name = migration.Name }, transaction).ConfigureAwait(false);
                applied.Add(migration.Version);
            }

            await transaction.CommitAsync(cancellation).ConfigureAwait(false);
        }

        return applied;
    }

    /// <summary>The versions the database holds, in order.</summary>
    public static async Task<IReadOnlyList<int>> AppliedVersionsAsync(GameDatabase database)
    {
        await using var connection = await database.OpenAsync().ConfigureAwait(false);
        return [.. await connection.QueryAsync<int>("select version from schema_version order by version").ConfigureAwait(false)];
    }
}
