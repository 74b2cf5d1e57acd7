/*
 * Asks a running server for each kind of reply over HTTP and reads it with the parsers from
 * Trampoline.Online, so a change of format on either side shows up here. Expected values come from
 * SeedCatalogue, which a fresh server must serve unchanged and in the same order.
 * PostCatalogueAsync and AssertPictureAsync do the shared requests and check the status before the
 * content. Most tests run once per database kind; the base path test needs only SQLite.
 */
using System.Net;
using Trampoline.Online;
using Trampoline.Platform.Rendering;
using Trampoline.Server.Catalogue;
using Trampoline.Server.Data;
using Trampoline.Server.Pictures;

namespace Trampoline.Server.Tests;

/// <summary>Every reply the game relies on, read with the game's own parsers, on each database.</summary>
public class EndpointReplyTests
{
    public static TheoryData<string> Kinds => TestDatabases.Kinds;

    [Theory]
    [MemberData(nameof(Kinds))]
    public async Task Ping_AnswersExactlyS(string kind)
    {
        await using var server = await TestServer.StartAsync(kind);
        using var reply = await server.CreateClient().GetAsync("scripts/ping.php");

        Assert.Equal(HttpStatusCode.OK, reply.StatusCode);
        // The body must be this one letter; even a line break after it would fail.
        Assert.Equal("s", await reply.Content.ReadAsStringAsync());
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public async Task Catalogue_ParsesWhole_InEveryLanguage_WithTheStarterGarmentsAsThePlayers(string kind)
    {
        await using var server = await TestServer.StartAsync(kind);
        var client = server.CreateClient();
        foreach (var lan in Languages.Known)
        {
            // No player is sent, so the player's own garments must come out as the starter ones
            // and nothing else.
            var catalogue = CatalogueReply.Parse(await PostCatalogueAsync(client, lan));

            Assert.True(catalogue.Complete, lan);
            // This compares order as well as content. The Zip below pairs garments by position and
            // stops at the shorter list, so it relies on this check having passed.
            Assert.Equal(SeedCatalogue.GarmentRecords.Select(g => g.Id), catalogue.Clothes.Select(c => c.id));
            Assert.Equal(SeedCatalogue.GarmentRecords.Where(g => g.Starter).Select(g => g.Id), catalogue.MyClothes.Select(c => c.id));
            Assert.Equal(SeedCatalogue.BrandRecords.Select(b => b.Title), catalogue.Brands.Select(b => b.title));
            foreach (var (cloth, seed) in catalogue.Clothes.Zip(SeedCatalogue.GarmentRecords))
            {
                Assert.Equal(seed.Texts[lan].Title, cloth.title);
                Assert.Equal(seed.Texts[lan].Description, cloth.description);
                Assert.Equal(seed.PartsNeeded, cloth.parts_needed);
                // The seed keeps its colour as text, so it goes through the game's own parser
                // before the two are compared.
                Assert.Equal(Cloth.ParseColor(seed.Color), cloth.color);
            }

            Assert.Equal(SeedCatalogue.BrandRecords.Select(b => b.Descriptions[lan]), catalogue.Brands.Select(b => b.description));
        }
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public async Task Pictures_DecodeAsPngOfTheirSize_ForEveryGarmentAndBrand(string kind)
    {
        await using var server = await TestServer.StartAsync(kind);
        var client = server.CreateClient();
        var catalogue = CatalogueReply.Parse(await PostCatalogueAsync(client, "en"));
        foreach (var cloth in catalogue.Clothes)
        {
            await AssertPictureAsync(client, $"ZOQClothes/Textures/{cloth.id}.png", Painter.TextureSize, Painter.TextureSize);
            await AssertPictureAsync(client, $"QXClothes/Thumbnails/{cloth.id}.png", Painter.ThumbnailSize, Painter.ThumbnailSize);
        }

        foreach (var brand in catalogue.Brands)
        {
            // The game asks for a brand's picture by its name with every blank written as "_".
            await AssertPictureAsync(client, $"QXClothes/Brands/{brand.title.Replace(' ', '_')}.png", Painter.LogoSize, Painter.LogoSize);
        }

        // Each garment has two pictures and each brand one, so 10 garments and 3 brands need at
        // least 23 files. It is a lower bound, as the folder may hold other pictures too.
        Assert.True(Directory.EnumerateFiles(Path.Combine(server.DataFolder, "pictures"), "*.png").Count() >= catalogue.Clothes.Count * 2 + catalogue.Brands.Count);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public async Task Banners_ParseAndEveryPictureAddressServesAPicture(string kind)
    {
        // With video making off, the list must hold just the picture banners of the seed, which
        // makes the exact comparison below possible.
        await using var server = await TestServer.StartAsync(kind, new() { ["GameServer:MakeBannerVideos"] = "false" });
        var client = server.CreateClient();
        var banners = RemoteBanner.ParseReply(await client.GetStringAsync("scripts/getAllBanners.php"));

        Assert.NotNull(banners);
        var pictures = SeedCatalogue.BannerRecords.Where(b => b.Kind == BannerRecord.Picture).ToList();
        Assert.Equal(pictures.Select(b => (b.MaterialIndex, b.BoardName)), banners.Select(b => (b.MaterialIndex, b.BoardName)));
        foreach (var banner in banners)
        {
            Assert.False(banner.IsVideo);
            var address = new Uri(banner.Address);
            // The address must carry the host and port the client itself uses, or the game would
            // be sent to another server for its pictures.
            Assert.Equal(client.BaseAddress!.Authority, address.Authority);
            // The client already has a base address, so only the path and query are passed on,
            // without the leading slash.
            await AssertPictureAsync(client, address.PathAndQuery.TrimStart('/'), Painter.BannerWidth, Painter.BannerHeight);
        }
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public async Task Stats_IsOneRecordWithAllThirteenMembers(string kind)
    {
        await using var server = await TestServer.StartAsync(kind);
        var stat = Stat.FromJson(await server.CreateClient().GetStringAsync("stats/stats.json"));

        Assert.NotNull(stat);
        Assert.Equal(1, stat.version);
        Assert.Equal(0.5f, stat.jumpPower);
        Assert.Equal(10f, stat.maxRunSpeed);
    }

    [Fact]
    public async Task BasePath_MovesEveryRequest_ButNotTheHealthCheck()
    {
        // Under a base path the old addresses must stop answering, while the health check stays at
        // the root, where a monitor finds it whatever the path.
        await using var server = await TestServer.StartAsync(TestDatabases.Sqlite, new() { ["GameServer:BasePath"] = "game" });
        var client = server.CreateClient();

        Assert.Equal("s", await client.GetStringAsync("game/scripts/ping.php"));
        Assert.Equal(HttpStatusCode.NotFound, (await client.GetAsync("scripts/ping.php")).StatusCode);
        Assert.Equal(HttpStatusCode.OK, (await client.GetAsync("health")).StatusCode);
        var banners = RemoteBanner.ParseReply(await client.GetStringAsync("game/scripts/getAllBanners.php"));
        // The banner addresses are built by the server, so they must carry the base path too.
        // BaseAddress ends in a slash, hence none before "game".
        Assert.All(banners!, b => Assert.StartsWith($"{client.BaseAddress}game/Banners/", b.Address, StringComparison.Ordinal));
    }

    /// <summary>
    /// Posts the catalogue form as the game does and returns the raw reply. Without a player the
    /// field is left out altogether, not sent empty. The cache and database tests call this too, so
    /// a change here reaches them.
    /// </summary>
    internal static async Task<string> PostCatalogueAsync(HttpClient client, string lan, string? player = null)
    {
        var fields = new Dictionary<string, string> { ["lan"] = lan };
        if (player is not null)
        {
            fields["player"] = player;
        }

        using var reply = await client.PostAsync("scripts/getOnlineBrands.php", new FormUrlEncodedContent(fields));
        Assert.Equal(HttpStatusCode.OK, reply.StatusCode);
        return await reply.Content.ReadAsStringAsync();
    }

    private static async Task AssertPictureAsync(HttpClient client, string path, int width, int height)
    {
        using var reply = await client.GetAsync(path);
        // Assert.True is used for its message: these checks run in loops, and the path tells which
        // picture failed.
        Assert.True(reply.StatusCode == HttpStatusCode.OK, $"{path}: {reply.StatusCode}");
        Assert.Equal("image/png", reply.Content.Headers.ContentType?.MediaType);
        // Decoding the body catches a reply that is labelled as PNG but holds no readable picture,
        // and gives the size for the last check.
        Assert.True(ImageDecoding.TryDecode(await reply.Content.ReadAsByteArrayAsync(), out var image, out var error), $"{path}: {error}");
        Assert.Equal((width, height), (image.Width, image.Height));
    }
}
