/*
 * Shows when a database change becomes visible through a running server's replies. The test reads
 * the tuning, garments and banners, changes the database with admin commands, then reads again
 * just before and just after the refresh time. A hand-moved clock replaces the real one, so no
 * test time is spent waiting.
 */
using Microsoft.Extensions.DependencyInjection;
using Trampoline.Online;

namespace Trampoline.Server.Tests;

/// <summary>A server serves its cached catalogue until its refresh time has passed, then what the database holds now.</summary>
public class CatalogueCacheTests
{
    public static TheoryData<string> Kinds => TestDatabases.Kinds;

    [Theory]
    [MemberData(nameof(Kinds))]
    public async Task AChange_ReachesTheReplies_OnlyAfterTheRefreshTime(string kind)
    {
        var clock = new ManualTimeProvider();
        await using var server = await TestServer.StartAsync(kind,
            new() { ["GameServer:CatalogueRefreshSeconds"] = "60", ["GameServer:MakeBannerVideos"] = "false" },
            services => services.AddSingleton<TimeProvider>(clock));
        var client = server.CreateClient();
        // These first reads come before the change, so that the old values are what the server has
        // cached.
        Assert.Equal(1, Stat.FromJson(await client.GetStringAsync("stats/stats.json"))!.version);
        var before = await EndpointReplyTests.PostCatalogueAsync(client, "en");
        Assert.DoesNotContain(RemoteBanner.ParseReply(await client.GetStringAsync("scripts/getAllBanners.php"))!, b => b.BoardName == "LateBoard");

        var file = Path.Combine(server.DataFolder, "tuning.json");
        await File.WriteAllTextAsync(file, new Stat(5, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1).ToJson());
        Assert.Equal(0, await AdminCommands.RunAsync(["add-tuning", file, .. DatabaseTests.AdminSwitches(server, kind)], TextWriter.Null, TextWriter.Null));
        Assert.Equal(0, await AdminCommands.RunAsync(["add-banner", "LateBoard", "0", "picture", "9,9,9,255", "dots", .. DatabaseTests.AdminSwitches(server, kind)], TextWriter.Null, TextWriter.Null));

        // At 59 of 60 seconds the old tuning and banner list must still be served, although the
        // database already holds the new ones.
        clock.Advance(TimeSpan.FromSeconds(59));
        Assert.Equal(1, Stat.FromJson(await client.GetStringAsync("stats/stats.json"))!.version);
        Assert.DoesNotContain(RemoteBanner.ParseReply(await client.GetStringAsync("scripts/getAllBanners.php"))!, b => b.BoardName == "LateBoard");

        // The clock now stands at 61 seconds, past the limit, so the next reads must show the
        // change.
        clock.Advance(TimeSpan.FromSeconds(2));
        Assert.Equal(5, Stat.FromJson(await client.GetStringAsync("stats/stats.json"))!.version);
        Assert.Contains(RemoteBanner.ParseReply(await client.GetStringAsync("scripts/getAllBanners.php"))!, b => b.BoardName == "LateBoard");
        // Only tuning and banners were changed, so the reloaded garment reply must match the first
        // one character for character.
        Assert.Equal(before, await EndpointReplyTests.PostCatalogueAsync(client, "en"));
    }
}
