using System.Collections.Concurrent;
using Microsoft.Extensions.Options;
using Trampoline.Server.Catalogue;
using Trampoline.Server.Data;

namespace Trampoline.Server.Hosting;

/// <summary>
/// What every player gets alike, kept in memory: the catalogue in each language, the banners and the newest tuning
/// record. The database's catalogue revision is read at most once per <see cref="GameServerOptions.CatalogueRefreshSeconds"/>
/// (by the first request after that time); when another instance or an admin command raised it, everything is
/// read again. So a change reaches every instance on one database within that time, and steady requests cost no query.
/// </summary>
public sealed class CatalogueCache(CatalogueRepository repository, IOptions<GameServerOptions> options, TimeProvider clock)
{
    private readonly SemaphoreSlim checking = new(1, 1);
    private readonly TimeSpan refresh = TimeSpan.FromSeconds(Math.Max(0, options.Value.CatalogueRefreshSeconds));
    private volatile State state = new(-1);
    private long checkedAt;

    public async Task<CatalogueSnapshot> CatalogueAsync(string lan)
    {
        var current = await CurrentAsync().ConfigureAwait(false);
        var building = current.Catalogues.GetOrAdd(lan, BuildAsync);
        try
        {
            return await building.ConfigureAwait(false);
        }
        catch
        {
            // A failed read is not kept: the next request tries again.
            current.Catalogues.TryRemove(new KeyValuePair<string, Task<CatalogueSnapshot>>(lan, building));
            throw;
        }
    }

    public async Task<IReadOnlyList<BannerRecord>> BannersAsync()
    {
        var current = await CurrentAsync().ConfigureAwait(false);
        return current.Banners ??= await repository.BannersAsync().ConfigureAwait(false);
    }

    /// <summary>The newest tuning record's JSON, or null when there is none.</summary>
    public async Task<string?> TuningAsync()
    {
        var current = await CurrentAsync().ConfigureAwait(false);
        current.Tuning ??= new TuningEntry(await repository.LatestTuningAsync().ConfigureAwait(false));
        return current.Tuning.Json;
    }

    private async Task<State> CurrentAsync()
    {
        var known = state;
        if (known.Revision >= 0 && !IsDue())
        {
            return known;
        }

        // One request looks at the revision; the others meanwhile serve what is cached (unless nothing is yet).
        if (!await checking.WaitAsync(known.Revision < 0 ? Timeout.Infinite : 0).ConfigureAwait(false))
        {
            return known;
        }

        try
        {
            if (state.Revision >= 0 && !IsDue())
            {
                return state;
            }

            var revision = await repository.RevisionAsync().ConfigureAwait(false);
            if (revision != state.Revision)
            {
                state = new State(revision);
            }

            Volatile.Write(ref checkedAt, clock.GetTimestamp());
            return state;
        }
        finally
        {
            checking.Release();
        }
    }

    private bool IsDue() => clock.GetElapsedTime(Volatile.Read(ref checkedAt)) >= refresh;

    private async Task<CatalogueSnapshot> BuildAsync(string lan)
    {
        var garments = await repository.GarmentsAsync(lan).ConfigureAwait(false);
        var brands = await repository.BrandsAsync(lan).ConfigureAwait(false);
        return CatalogueReplyWriter.Snapshot(garments, brands);
    }

    /// <summary>Everything cached for one revision; a new revision starts a new, empty state.</summary>
    private sealed class State(long revision)
    {
        public long Revision { get; } = revision;

        public ConcurrentDictionary<string, Task<CatalogueSnapshot>> Catalogues { get; } = new(StringComparer.Ordinal);

        public IReadOnlyList<BannerRecord>? Banners { get; set; }

        public TuningEntry? Tuning { get; set; }
    }

    private sealed record TuningEntry(string? Json);
}
