using Microsoft.AspNetCore.Http.Features;
using Microsoft.Extensions.Options;
using Trampoline.Server.Data;
using Trampoline.Server.Pictures;

namespace Trampoline.Server.Hosting;

/// <summary>
/// Builds the game server: configuration, the database (SQLite in the data folder unless a PostgreSQL connection
/// string is configured), the migrations (run at start, before the server listens), the endpoints under the base
/// path and <c>/health</c>. Everything is registered as services, so the stand-alone program, the game hosting the
/// server itself and the tests' factory all get the same server from <see cref="AddServices"/>.
/// </summary>
public static class GameServer
{
    /// <summary>A builder with the server's services; <paramref name="args"/> are configuration switches (<c>--urls</c>, <c>--GameServer:DataFolder</c>...).</summary>
    public static WebApplicationBuilder CreateBuilder(string[] args)
    {
        var builder = WebApplication.CreateBuilder(new WebApplicationOptions { Args = args, ContentRootPath = AppContext.BaseDirectory });
        AddServices(builder.Services, builder.Configuration);
        builder.WebHost.ConfigureKestrel((context, kestrel) =>
        {
            kestrel.AddServerHeader = false;
            kestrel.Limits.MaxRequestBodySize = context.Configuration.GetSection(GameServerOptions.Section).Get<GameServerOptions>()?.MaxRequestBodyBytes
                ?? new GameServerOptions().MaxRequestBodyBytes;
        });
        builder.Services.Configure<HostOptions>(o => o.ShutdownTimeout = TimeSpan.FromSeconds(10));
        return builder;
    }

    /// <summary>The server's services on any host (the tests' factory calls this through <see cref="CreateBuilder"/> too).</summary>
    public static void AddServices(IServiceCollection services, IConfiguration configuration)
    {
        services.Configure<GameServerOptions>(configuration.GetSection(GameServerOptions.Section));
        services.AddSingleton(provider =>
        {
            var options = provider.GetRequiredService<IOptions<GameServerOptions>>().Value;
            var postgres = configuration.GetConnectionString(GameServerOptions.PostgreSqlConnection);
            return string.IsNullOrWhiteSpace(postgres) ? GameDatabase.Sqlite(options.DataFolder) : GameDatabase.PostgreSql(postgres);
        });
        services.AddSingleton<CatalogueRepository>();
        services.AddSingleton<CatalogueCache>();
        services.AddSingleton<Leaderboard.LeaderboardRepository>();
        services.AddSingleton(TimeProvider.System);
        services.AddSingleton(provider => new PictureCache(Path.Combine(provider.GetRequiredService<IOptions<GameServerOptions>>().Value.DataFolder, "pictures")));
        services.AddSingleton(provider => new BannerVideos(
            Path.Combine(provider.GetRequiredService<IOptions<GameServerOptions>>().Value.DataFolder, "videos"),
            provider.GetRequiredService<ILogger<BannerVideos>>()));
        services.AddHealthChecks().AddCheck<DatabaseHealthCheck>("database");
        services.AddHostedService<ServerPreparation>();
        services.AddTransient<IStartupFilter, GamePipeline>();
        services.AddRouting();
        services.Configure<FormOptions>(form =>
        {
            form.ValueCountLimit = 16;
            form.KeyLengthLimit = 64;
            form.ValueLengthLimit = 256;
            form.MultipartBodyLengthLimit = 4096;
        });
    }

    /// <summary>The stand-alone server: builds and runs until it is told to stop (Ctrl+C, SIGTERM), finishing requests in flight.</summary>
    public static async Task RunAsync(string[] args)
    {
        await using var app = CreateBuilder(args).Build();
        await app.RunAsync().ConfigureAwait(false);
    }
}
