/*
 * Checks the banner video from its listing to its bytes, on a SQLite server and only where
 * FfmpegFact lets it run. It polls the banner list until a video appears, then fetches its address
 * whole and in part.
 */
using System.Net;
using System.Net.Http.Headers;
using Trampoline.Online;

namespace Trampoline.Server.Tests;

/// <summary>The looping banner video the server makes with ffmpeg at start, listed once it exists and streamed in ranges.</summary>
public class BannerVideoTests
{
    [FfmpegFact]
    public async Task TheVideoBanner_IsListedOnceMade_AndServedAsAnMp4InRanges()
    {
        await using var server = await TestServer.StartAsync(TestDatabases.Sqlite);
        var client = server.CreateClient();

        RemoteBanner? video = null;
        // Up to 300 tries with 100 ms between them give the server at least 30 seconds to make the
        // video.
        for (var attempt = 0; attempt < 300 && video is null; attempt++)
        {
            // The cast to a nullable makes FirstOrDefault give null, not a default banner, when no
            // video is listed.
            video = RemoteBanner.ParseReply(await client.GetStringAsync("scripts/getAllBanners.php"))!.Where(b => b.IsVideo).Select(b => (RemoteBanner?)b).FirstOrDefault();
            if (video is null)
            {
                await Task.Delay(100);
            }
        }

        Assert.NotNull(video);
        Assert.Equal("BannerScreen", video.Value.BoardName);
        var path = new Uri(video.Value.Address).PathAndQuery.TrimStart('/');
        var whole = await client.GetByteArrayAsync(path);
        Assert.Equal("ftyp"u8.ToArray(), whole[4..8]);

        using var request = new HttpRequestMessage(HttpMethod.Get, path);
        // Both ends of a byte range count, so 0 to 99 asks for 100 bytes.
        request.Headers.Range = new RangeHeaderValue(0, 99);
        using var part = await client.SendAsync(request);
        Assert.Equal(HttpStatusCode.PartialContent, part.StatusCode);
        Assert.Equal("video/mp4", part.Content.Headers.ContentType?.MediaType);
        Assert.Equal(100, (await part.Content.ReadAsByteArrayAsync()).Length);
    }
}
