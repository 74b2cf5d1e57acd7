using Trampoline.Platform.Core;
using Trampoline.Server.Hosting;

namespace Trampoline.Desktop;

/// <summary>
/// Chooses the game server for the windowed game: --server, else TRAMPOLINE_SERVER, else a server of its own
/// started in this process (SQLite in the user's data folder, 127.0.0.1, a free port), so every online feature
/// works on a fresh machine. The address is logged once at start; the game's online manager pings it.
/// </summary>
internal sealed class GameServerHosting : IAsyncDisposable
{
    private static readonly TimeSpan StartLimit = TimeSpan.FromSeconds(30);

    private readonly Task<EmbeddedGameServer?>? starting;

    private GameServerHosting(Uri? outside, Task<EmbeddedGameServer?>? starting)
    {
        Outside = outside;
        this.starting = starting;
    }

    /// <summary>No server at all: the online features stay offline (the renderer benchmark, which nothing may disturb).</summary>
    public static GameServerHosting Offline => new(null, null);

    /// <summary>The outside server named on the command line or in the environment; null when the game hosts its own.</summary>
    public Uri? Outside { get; }

    /// <summary>
    /// Starts the embedded server in the background unless an outside one is named. Null with
    /// <paramref name="error"/> set when TRAMPOLINE_SERVER holds no usable address.
    /// </summary>
    public static GameServerHosting? Begin(Uri? commandLine, string? environment, string dataFolder, out string error)
    {
        error = "";
        var outside = commandLine;
        if (outside is null && !string.IsNullOrWhiteSpace(environment))
        {
            outside = ServerAddress.Parse(environment);
            if (outside is null)
            {
                error = $"{ServerAddress.Variable} needs an absolute http or https address, not '{environment}'";
                return null;
            }
        }

        return outside is not null
            ? new GameServerHosting(outside, null)
            : new GameServerHosting(null, Task.Run(() => StartEmbeddedAsync(Path.Combine(dataFolder, "server"))));
    }

    /// <summary>The server's base URL once it is up (waiting for the embedded one to start); null if it could not start.</summary>
    public Uri? Address()
    {
        if (Outside is not null)
        {
            Log.Info($"Game server: {Outside} (named by --server or {ServerAddress.Variable})");
            return Outside;
        }

        if (starting is null)
        {
            return null;
        }

        var server = starting.GetAwaiter().GetResult();
        if (server is null)
        {
            return null;
        }

        Log.Info($"Game server: embedded at {server.BaseAddress}");
        return server.BaseAddress;
    }

    public async ValueTask DisposeAsync()
    {
        if (starting is not null && await starting.ConfigureAwait(false) is { } server)
        {
            await server.DisposeAsync().ConfigureAwait(false);
        }
    }

    private static async Task<EmbeddedGameServer?> StartEmbeddedAsync(string folder)
    {
        try
        {
            using var limit = new CancellationTokenSource(StartLimit);
            return await EmbeddedGameServer.StartAsync(folder, Write, limit.Token).ConfigureAwait(false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or OperationCanceledException or InvalidOperationException or System.Data.Common.DbException)
        {
            Log.Error($"The embedded game server could not start ({e.GetType().Name}: {e.Message}); the online features stay offline");
            return null;
        }
    }

    /// <summary>The server's warnings and errors are the player's to see; its other lines are diagnostics.</summary>
    private static void Write(Microsoft.Extensions.Logging.LogLevel level, string line)
    {
        switch (level)
        {
            case Microsoft.Extensions.Logging.LogLevel.Error or Microsoft.Extensions.Logging.LogLevel.Critical:
                Log.Error(line);
                break;
            case Microsoft.Extensions.Logging.LogLevel.Warning:
                Log.Warning(line);
                break;
            default:
                Log.Debug(line);
                break;
        }
    }
}
