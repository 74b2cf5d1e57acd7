/*
 * Tests what the database keeps, by way of a running server and of admin commands that open the
 * same database themselves. Each test starts its own server, runs commands or migrations against
 * its store, and reads the outcome back through the HTTP replies or the repository. The commands
 * report by exit code: 0 for done, 2 for refused. AdminSwitches points them at the right store for
 * each kind of database, and the catalogue cache tests use it as well.
 */
using Microsoft.Extensions.DependencyInjection;
using Trampoline.Online;
using Trampoline.Server.Data;

namespace Trampoline.Server.Tests;

/// <summary>The migrations, the ownership of garments and the admin commands, on each database.</summary>
public class DatabaseTests
{
    public static TheoryData<string> Kinds => TestDatabases.Kinds;

    [Theory]
    [MemberData(nameof(Kinds))]
    public async Task Migrations_RunOnce_AndAgainApplyNothing(string kind)
    {
        await using var server = await TestServer.StartAsync(kind);
        var database = server.Services.GetRequiredService<GameDatabase>();

        // Starting the server has already applied the migrations, so every version must be on
        // record, in the order of the schema.
        Assert.Equal(Schema.Migrations.Select(m => m.Version), await Migrator.AppliedVersionsAsync(database));
        Assert.Empty(await Migrator.MigrateAsync(database, Schema.Migrations));
        // The exact count shows that the second run did not seed the garments again.
        Assert.Equal(SeedCatalogue.GarmentRecords.Count, (await server.Services.GetRequiredService<CatalogueRepository>().GarmentsAsync("en")).Count);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public async Task GrantedGarment_IsListedAsThePlayersOwn_ForThatPlayerOnly(string kind)
    {
        await using var server = await TestServer.StartAsync(kind);
        var client = server.CreateClient();
        var player = Guid.NewGuid().ToString("D");
        var other = Guid.NewGuid().ToString("D");
        // It must not be a starter garment: those are listed as every player's own, so the other
        // player would have it too.
        var garment = SeedCatalogue.GarmentRecords.First(g => !g.Starter).Id;

        Assert.Equal(0, await Admin("grant", player, garment.ToString(System.Globalization.CultureInfo.InvariantCulture)));
        // The same id in capitals must count as the same player, and a repeated grant still
        // reports success.
        Assert.Equal(0, await Admin("grant", player.ToUpperInvariant(), garment.ToString(System.Globalization.CultureInfo.InvariantCulture))); // had it already

        var mine = CatalogueReply.Parse(await EndpointReplyTests.PostCatalogueAsync(client, "en", player)).MyClothes.Select(c => c.id).ToList();
        var theirs = CatalogueReply.Parse(await EndpointReplyTests.PostCatalogueAsync(client, "en", other)).MyClothes.Select(c => c.id).ToList();
        Assert.Contains(garment, mine);
        // Contains would also pass with the garment listed twice; Single shows that the second
        // grant added no second entry.
        Assert.Single(mine, garment);
        Assert.DoesNotContain(garment, theirs);
        // No garment has the id 9999, so the grant is refused.
        Assert.Equal(2, await Admin("grant", player, "9999"));

        // Adds the switches for this server's database to the words and throws the output away;
        // the tests judge by the exit code alone.
        Task<int> Admin(params string[] words) => AdminCommands.RunAsync([.. words, .. AdminSwitches(server, kind)], TextWriter.Null, TextWriter.Null);
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public async Task AdminCommands_AddAGarmentABannerAndANewerTuning_AndRefuseAnOlderOne(string kind)
    {
        await using var server = await TestServer.StartAsync(kind, new() { ["GameServer:MakeBannerVideos"] = "false" });
        var client = server.CreateClient();
        var folder = server.DataFolder;
        var garmentFile = Path.Combine(folder, "garment.json");
        // The texts are in English and German only, so that the French reading below has to fall
        // back.
        await File.WriteAllTextAsync(garmentFile,
            """
            {"id": 500, "brand": "Skyline", "type": "Hat", "price": 70, "partsNeeded": "Hat", "partsHidden": "Diver_Hair",
             "abilityValue": "JumpPower:1", "expiration": 2, "color": "10,20,30,255", "pattern": "dots", "extraId": 7,
             "texts": {"en": {"title": "Cloud Hat", "description": "Light."}, "de": {"title": "Wolkenhut", "description": "Leicht."}}}
            """);
        var tuningFile = Path.Combine(folder, "tuning.json");
        var newer = new Stat(2, 6, 2, 3, 0.6f, 16, 31, 10, 11, 0.5f, 2, 10, 3);
        await File.WriteAllTextAsync(tuningFile, newer.ToJson());
        // This record also has version 2. It is refused only because the newer one is stored
        // first, so the order of the two add-tuning calls matters.
        var olderFile = Path.Combine(folder, "older.json");
        await File.WriteAllTextAsync(olderFile, new Stat(2, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1, 1).ToJson());

        Assert.Equal(0, await Admin("add-garment", garmentFile));
        Assert.Equal(0, await Admin("add-banner", "BannerBoard3", "2", "picture", "1,2,3,255", "checks"));
        Assert.Equal(0, await Admin("add-tuning", tuningFile));
        Assert.Equal(2, await Admin("add-tuning", olderFile));
        Assert.Equal(2, await Admin("add-banner", "Board-3", "0", "picture", "1,2,3,255", "checks"));

        // This is the first request to the server in this test. Replies are cached, so a read
        // before the commands could hide the additions until the refresh time.
        var garments = CatalogueReply.Parse(await EndpointReplyTests.PostCatalogueAsync(client, "fr")).Clothes;
        var hat = Assert.Single(garments, c => c.id == 500);
        Assert.Equal("Cloud Hat", hat.title); // no French text: the English one
        Assert.Equal("Wolkenhut", CatalogueReply.Parse(await EndpointReplyTests.PostCatalogueAsync(client, "de")).Clothes.Single(c => c.id == 500).title);
        var banners = RemoteBanner.ParseReply(await client.GetStringAsync("scripts/getAllBanners.php"))!;
        Assert.Contains(banners, b => b.BoardName == "BannerBoard3" && b.MaterialIndex == 2);
        var served = Stat.FromJson(await client.GetStringAsync("stats/stats.json"));
        // Comparing the JSON texts covers all the members of the record in one step.
        Assert.Equal(newer.ToJson(), served!.ToJson());

        Task<int> Admin(params string[] words) => AdminCommands.RunAsync([.. words, .. AdminSwitches(server, kind)], TextWriter.Null, TextWriter.Null);
    }

    /// <summary>The admin commands reach the same database as the server under test.</summary>
    internal static string[] AdminSwitches(TestServer server, string kind) =>
        kind == TestDatabases.PostgreSql
            ? ["--ConnectionStrings:PostgreSql", server.Services.GetRequiredService<GameDatabase>().ConnectionStringForTests]
            : ["--GameServer:DataFolder", server.DataFolder, "--ConnectionStrings:PostgreSql", ""];
}
