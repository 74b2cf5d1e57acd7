using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;

namespace Trampoline.Server.Hosting;

/// <summary>
/// The game server hosted inside another program (the game on a machine with no server of its own): SQLite in
/// <c>dataFolder</c>, listening on 127.0.0.1 on a port the system picks, under "/". Its log lines at warning level
/// go to the given sink (the host's own log) with their levels, so the host decides what reaches the player's terminal.
/// </summary>
public sealed class EmbeddedGameServer : IAsyncDisposable
{
    private readonly WebApplication app;

    private EmbeddedGameServer(WebApplication app, Uri baseAddress)
    {
        this.app = app;
        BaseAddress = baseAddress;
    }

    /// <summary>The base URL the game sends its requests to, ending in "/".</summary>
    public Uri BaseAddress { get; }

    /// <param name="dataFolder">Where the database, the pictures and the video are kept.</param>
    /// <param name="log">Receives each line with its level.</param>
    /// <param name="cancellation">Stops a start that takes too long.</param>
    public static async Task<EmbeddedGameServer> StartAsync(string dataFolder, Action<LogLevel, string> log, CancellationToken cancellation = default)
    {
        var builder = GameServer.CreateBuilder([]);
        builder.Configuration.AddInMemoryCollection(new Dictionary<string, string?>
        {
            ["GameServer:DataFolder"] = dataFolder,
            ["GameServer:BasePath"] = "/",
            ["GameServer:PublicUrl"] = "",
            // An operator's PostgreSQL settings in the environment are for a stand-alone server, not for this one.
            [$"ConnectionStrings:{GameServerOptions.PostgreSqlConnection}"] = "",
        });
        builder.WebHost.UseUrls("http://127.0.0.1:0");
        builder.Logging.ClearProviders();
        builder.Logging.AddProvider(new SinkLoggerProvider(log));
        // A provider's own filter outranks the configuration's levels: the request lines are diagnostics here.
        builder.Logging.AddFilter<SinkLoggerProvider>(null, LogLevel.Information);
        builder.Logging.AddFilter<SinkLoggerProvider>("Microsoft.AspNetCore", LogLevel.Warning);
        var app = builder.Build();
        await app.StartAsync(cancellation).ConfigureAwait(false);
        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()?.Addresses.FirstOrDefault()
            ?? throw new InvalidOperationException("the embedded server reports no address");
        return new EmbeddedGameServer(app, new Uri(address.TrimEnd('/') + "/"));
    }

    /// <summary>Stops taking requests, lets those in flight finish (a few seconds at most) and frees the port.</summary>
    public async ValueTask DisposeAsync()
    {
        using var limit = new CancellationTokenSource(TimeSpan.FromSeconds(5));
        await app.StopAsync(limit.Token).ConfigureAwait(false);
        await app.DisposeAsync().ConfigureAwait(false);
    }
}
