using Npgsql;

namespace Trampoline.Server.Tests;

/// <summary>
/// The databases the server tests run against: SQLite always, PostgreSQL when <see cref="Variable"/> holds a
/// connection string (.ci/run starts a throwaway cluster and sets it). Each server under test gets a database of
/// its own: a new SQLite folder, or a new PostgreSQL database dropped when the test ends.
/// </summary>
public static class TestDatabases
{
    public const string Variable = "TRAMPOLINE_TEST_POSTGRES";

    public const string Sqlite = "sqlite";

    public const string PostgreSql = "postgresql";

    public static string? PostgresConnection => Environment.GetEnvironmentVariable(Variable) is { Length: > 0 } text ? text : null;

    /// <summary>The kinds for theories: SQLite, and PostgreSQL when one is configured.</summary>
    public static TheoryData<string> Kinds
    {
        get
        {
            var kinds = new TheoryData<string> { Sqlite };
            if (PostgresConnection is not null)
            {
                kinds.Add(PostgreSql);
            }

            return kinds;
        }
    }

    /// <summary>A fresh PostgreSQL database; its connection string and a disposer that drops it.</summary>
    public static async Task<(string Connection, IAsyncDisposable Drop)> CreatePostgresAsync()
    {
        var admin = PostgresConnection ?? throw new InvalidOperationException($"{Variable} is not set");
        var name = "trampoline_test_" + Guid.NewGuid().ToString("N");
        await using (var connection = new NpgsqlConnection(admin))
        {
            await connection.OpenAsync();
            await using var create = new NpgsqlCommand($"create database {name}", connection);
            await create.ExecuteNonQueryAsync();
        }

        var builder = new NpgsqlConnectionStringBuilder(admin) { Database = name };
        return (builder.ConnectionString, new DropDatabase(admin, name));
    }

    private sealed class DropDatabase(string admin, string name) : IAsyncDisposable
    {
        public async ValueTask DisposeAsync()
        {
            NpgsqlConnection.ClearAllPools();
            await using var connection = new NpgsqlConnection(admin);
            await connection.OpenAsync();
            await using var drop = new NpgsqlCommand($"drop database if exists {name} with (force)", connection);
            await drop.ExecuteNonQueryAsync();
        }
    }
}
