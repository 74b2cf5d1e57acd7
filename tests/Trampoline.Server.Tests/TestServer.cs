using Microsoft.AspNetCore.TestHost;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Mvc.Testing;
using Trampoline.Server.Hosting;

namespace Trampoline.Server.Tests;

/// <summary>
/// The game server in memory (the real services and pipeline, an in-memory transport) on a database of its own;
/// <see cref="StartAsync"/> makes one, <see cref="StartSecond"/> another instance on the same database.
/// </summary>
public sealed class TestServer : WebApplicationFactory<GameServerOptions>
{
    private readonly string dataFolder;
    private readonly string? postgres;
    private readonly IAsyncDisposable? dropDatabase;
    private readonly Dictionary<string, string?> settings;
    private readonly Action<IServiceCollection>? services;

    private TestServer(string dataFolder, string? postgres, IAsyncDisposable? dropDatabase, Dictionary<string, string?> settings, Action<IServiceCollection>? services)
    {
        this.services = services;
        this.dataFolder = dataFolder;
        this.postgres = postgres;
        this.dropDatabase = dropDatabase;
        this.settings = settings;
    }

    public string DataFolder => dataFolder;

    /// <summary>
    /// A server on a new database of <paramref name="kind"/> (<see cref="TestDatabases"/>), with extra configuration
    /// settings and service replacements. Unless a setting says otherwise it looks for catalogue changes at every
    /// request, so a test sees an admin command's change at once.
    /// </summary>
    public static async Task<TestServer> StartAsync(string kind, Dictionary<string, string?>? settings = null, Action<IServiceCollection>? services = null)
    {
        string? connection = null;
        IAsyncDisposable? drop = null;
        if (kind == TestDatabases.PostgreSql)
        {
            (connection, drop) = await TestDatabases.CreatePostgresAsync();
        }

        var server = new TestServer(NewFolder(), connection, drop, settings ?? [], services);
        _ = server.Server; // starts the host: the migrations run now
        return server;
    }

    /// <summary>Another instance on the same PostgreSQL database, with its own data folder (as on another machine).</summary>
    public TestServer StartSecond()
    {
        var second = new TestServer(NewFolder(), postgres, null, settings, services);
        _ = second.Server;
        return second;
    }

    public override async ValueTask DisposeAsync()
    {
        await base.DisposeAsync();
        if (dropDatabase is not null)
        {
            await dropDatabase.DisposeAsync();
        }

        try
        {
            Directory.Delete(dataFolder, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    protected override void ConfigureWebHost(IWebHostBuilder builder)
    {
        builder.UseSetting("GameServer:DataFolder", dataFolder);
        builder.UseSetting("ConnectionStrings:PostgreSql", postgres ?? "");
        builder.UseSetting("GameServer:CatalogueRefreshSeconds", "0");
        foreach (var (key, value) in settings)
        {
            builder.UseSetting(key, value);
        }

        if (services is not null)
        {
            builder.ConfigureTestServices(services);
        }
    }

    private static string NewFolder()
    {
        var folder = Path.Combine(Path.GetTempPath(), "trampoline-server-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(folder);
        return folder;
    }
}
