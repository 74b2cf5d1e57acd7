using System.Data.Common;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace Trampoline.Server.Data;

/// <summary>
/// Where the server's data lives: an SQLite file in the data folder by default, or a PostgreSQL database when a
/// connection string names one (then several server instances share it). Opens pooled connections; <see cref="Description"/>
/// names the database for the log without its password.
/// </summary>
public sealed class GameDatabase : IDisposable
{
    private readonly string connectionString;
    private readonly NpgsqlDataSource? postgres;

    private GameDatabase(DatabaseKind kind, string connectionString, string description)
    {
        Kind = kind;
        this.connectionString = connectionString;
        Description = description;
        if (kind == DatabaseKind.PostgreSql)
        {
            postgres = NpgsqlDataSource.Create(connectionString);
        }
    }

    public DatabaseKind Kind { get; }

    /// <summary>Engine and location, never credentials.</summary>
    public string Description { get; }

    /// <summary>The file <c>trampoline.db</c> inside <paramref name="dataFolder"/> (created when missing).</summary>
    public static GameDatabase Sqlite(string dataFolder)
    {
        Directory.CreateDirectory(dataFolder);
        var path = Path.Combine(Path.GetFullPath(dataFolder), "trampoline.db");
        var builder = new SqliteConnectionStringBuilder { DataSource = path, Mode = SqliteOpenMode.ReadWriteCreate, Pooling = true, DefaultTimeout = 30 };
        return new GameDatabase(DatabaseKind.Sqlite, builder.ToString(), $"SQLite {path}");
    }

    public static GameDatabase PostgreSql(string connectionString)
    {
        var builder = new NpgsqlConnectionStringBuilder(connectionString);
        if (builder.MaxAutoPrepare == 0)
        {
            // The server sends the same few statements all the time: let Npgsql prepare them once per connection.
            builder.MaxAutoPrepare = 16;
        }

        return new GameDatabase(DatabaseKind.PostgreSql, builder.ConnectionString,
            $"PostgreSQL {builder.Host}:{builder.Port}/{builder.Database ?? builder.Username} as {builder.Username}");
    }

    /// <summary>The connection string itself, password included: for the tests' admin commands only, never for a log.</summary>
    internal string ConnectionStringForTests => connectionString;

    /// <summary>An open connection; dispose it to give it back to the pool.</summary>
    public async Task<DbConnection> OpenAsync(CancellationToken cancellation = default)
    {
        if (postgres is not null)
        {
            return await postgres.OpenConnectionAsync(cancellation).ConfigureAwait(false);
        }

        var connection = new SqliteConnection(connectionString);
        await connection.OpenAsync(cancellation).ConfigureAwait(false);
        return connection;
    }

    public void Dispose() => postgres?.Dispose();
}
