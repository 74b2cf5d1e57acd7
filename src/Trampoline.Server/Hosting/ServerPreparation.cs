using Microsoft.Extensions.Options;
using Trampoline.Server.Data;

namespace Trampoline.Server.Hosting;

/// <summary>
/// Runs when the host starts, before the server takes requests: brings the database up to date, then makes the
/// banner videos in the background (a video banner is listed once its file exists).
/// </summary>
public sealed class ServerPreparation(
    GameDatabase database, CatalogueRepository repository, BannerVideos videos, IOptions<GameServerOptions> options, ILogger<ServerPreparation> logger)
    : IHostedService, IDisposable
{
    private readonly CancellationTokenSource stopping = new();
    private Task videoWork = Task.CompletedTask;
    private int stopped;

    public async Task StartAsync(CancellationToken cancellationToken)
    {
        var applied = await Migrator.MigrateAsync(database, Schema.Migrations, cancellationToken).ConfigureAwait(false);
        logger.LogInformation("Database {Database}: migrations applied now {Applied}", database.Description, applied.Count == 0 ? "none" : string.Join(", ", applied));
        if (!options.Value.MakeBannerVideos)
        {
            return;
        }

        var banners = await repository.BannersAsync().ConfigureAwait(false);
        videoWork = Task.Run(() => videos.PrepareAsync(banners, stopping.Token), CancellationToken.None);
    }

    public async Task StopAsync(CancellationToken cancellationToken)
    {
        // The host may stop the service more than once, or dispose it first, while it shuts down.
        if (Interlocked.Exchange(ref stopped, 1) == 0)
        {
            await stopping.CancelAsync().ConfigureAwait(false);
            await videoWork.WaitAsync(cancellationToken).ConfigureAwait(false);
        }
    }

    public void Dispose()
    {
        if (Interlocked.Exchange(ref stopped, 1) == 0)
        {
            stopping.Cancel();
        }

        stopping.Dispose();
    }
}
