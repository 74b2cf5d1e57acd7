/*
 * Runs only where PostgreSQL is configured, since instances here share one database. The first
 * test starts two servers and checks that a change written to the database reaches the one that
 * did not make it. The second races four migrators on an empty database.
 */
using Microsoft.Extensions.DependencyInjection;
using Trampoline.Online;
using Trampoline.Server.Data;

namespace Trampoline.Server.Tests;

/// <summary>Several server instances on one PostgreSQL database, the way the server outgrows one machine.</summary>
public class SharedPostgresTests
{
    [PostgresFact]
    public async Task TwoInstances_ServeTheSameCatalogue_AndSeeEachOthersChanges()
    {
        await using var first = await TestServer.StartAsync(TestDatabases.PostgreSql, new() { ["GameServer:MakeBannerVideos"] = "false" });
        await using var second = first.StartSecond();
        var a = first.CreateClient();
        var b = second.CreateClient();

        var fromFirst = await EndpointReplyTests.PostCatalogueAsync(a, "es");
        Assert.Equal(fromFirst, await EndpointReplyTests.PostCatalogueAsync(b, "es"));
        Assert.True(CatalogueReply.Parse(fromFirst).Complete);

        var player = Guid.NewGuid().ToString("D");
        var connection = first.Services.GetRequiredService<GameDatabase>().ConnectionStringForTests;
        // The admin command gets the test database's connection string as an argument and runs in
        // this process; 0 is its success code.
        Assert.Equal(0, await AdminCommands.RunAsync(["grant", player, "30", "--ConnectionStrings:PostgreSql", connection], TextWriter.Null, TextWriter.Null));
        // The second server sees the grant at once because TestServer sets the catalogue refresh
        // to 0 seconds.
        Assert.Contains(CatalogueReply.Parse(await EndpointReplyTests.PostCatalogueAsync(b, "en", player)).MyClothes, c => c.id == 30);
    }

    [PostgresFact]
    public async Task InstancesStartingTogether_MigrateTheDatabaseOnce()
    {
        var (connection, drop) = await TestDatabases.CreatePostgresAsync();
        // Drops the database when the method ends, after the handles below are disposed.
        await using var _ = drop;
        var databases = Enumerable.Range(0, 4).Select(_ => GameDatabase.PostgreSql(connection)).ToList();

        var applied = await Task.WhenAll(databases.Select(d => Migrator.MigrateAsync(d, Schema.Migrations)));

        // The four result lists are joined and sorted. For versions 1 and 2, a step applied twice
        // would give 1, 1, 2 and fail, whichever migrator did the work. Schema.Migrations must be
        // in ascending order for this to match.
        Assert.Equal(Schema.Migrations.Select(m => m.Version), applied.SelectMany(versions => versions).Order());
        Assert.Equal(Schema.Migrations.Select(m => m.Version), await Migrator.AppliedVersionsAsync(databases[0]));
        databases.ForEach(d => d.Dispose());
    }
}
