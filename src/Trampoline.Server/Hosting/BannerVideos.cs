using System.Collections.Concurrent;
using Trampoline.Server.Catalogue;
using Trampoline.Server.Pictures;

namespace Trampoline.Server.Hosting;

/// <summary>The banner videos made so far; a video banner is listed only once its file exists.</summary>
public sealed class BannerVideos(string folder, ILogger<BannerVideos> logger)
{
    private readonly ConcurrentDictionary<int, string> ready = new();

    public string Folder { get; } = Path.GetFullPath(folder);

    public bool TryGet(int bannerId, out string path) => ready.TryGetValue(bannerId, out path!);

    /// <summary>Makes the missing videos of <paramref name="banners"/>, one after the other.</summary>
    public async Task PrepareAsync(IEnumerable<BannerRecord> banners, CancellationToken cancellation)
    {
        foreach (var banner in banners.Where(b => b.Kind == BannerRecord.Video))
        {
            var path = Path.Combine(Folder, PictureCache.Key("video", banner.Id, banner.Color, banner.Pattern) + ".mp4");
            if (await BannerVideo.EnsureAsync(path, banner.Color, banner.Pattern, logger, cancellation).ConfigureAwait(false))
            {
                ready[banner.Id] = path;
            }
        }
    }
}
