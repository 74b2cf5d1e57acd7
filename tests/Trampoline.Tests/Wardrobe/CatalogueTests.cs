/*
 * Feeds catalogue replies to the dressing room and counts what ends up in its lists of own
 * garments, offered garments and brands. Most tests pass a reply string straight to TakeCatalogue;
 * the last two go through getOnlineBrands, one against the fixture's server and one against a dead
 * address. OM.connected is the shared list of labels that decides when a request may start, and a
 * finished or failed request has to remove its own label.
 */
using Trampoline.Platform.Rendering;

namespace Trampoline.Tests.Wardrobe;

/// <summary>The catalogue reply fills the dressing room's lists, or leaves them as the reply allows; the request goes behind one other.</summary>
public sealed class CatalogueTests : WardrobeFixture
{
    private static readonly string Hat = Record(1, "Hat", "Hat");
    private static readonly string Shoes = Record(2, "Shoes", "Shoes", colour: "255,0,0,128");
    private const string Brand = "Acme~Hats since 1900~https://example.org/acme";

    /// <summary>
    /// ENDMYCLOTHES splits a reply into own garments, offered garments and brands, and "+~+" leads
    /// in a record. Reading stops at a bad record but keeps what came before: in the fifth row
    /// "1~short" ends the second section, which leaves 1 own, 1 offered, no brands and no built
    /// lists. The last row has empty sections but is whole, so its lists are built.
    /// </summary>
    public static TheoryData<string, int, int, int, bool> Replies => new()
    {
        { "success", 0, 0, 0, false },
        { $"success+ENDMYCLOTHES++~+{Hat}+~+{Shoes}+ENDMYCLOTHES++~+{Brand}", 0, 2, 1, true },
        { $"success+~+{Hat}+ENDMYCLOTHES++~+{Hat}+~+{Shoes}+ENDMYCLOTHES++~+{Brand}", 1, 2, 1, true },
        { $"failure+~+{Hat}+ENDMYCLOTHES++~+{Hat}+ENDMYCLOTHES++~+{Brand}", 0, 0, 0, false },
        { $"success+~+{Hat}+ENDMYCLOTHES++~+{Shoes}+~+1~short+ENDMYCLOTHES++~+{Brand}", 1, 1, 0, false },
        { $"success+~+{Hat}+ENDMYCLOTHES++ENDMYCLOTHES+", 1, 0, 0, true },
    };

    [Theory]
    [MemberData(nameof(Replies))]
    public void AReply_FillsWhatItHolds_AndBuildsTheListsOnlyWhenWhole(string reply, int mine, int offered, int brands, bool listed)
    {
        // Set by the event, which tells a reply that was read to its end from one that just filled
        // some lists.
        var built = false;
        Room.CatalogueLoaded += () => built = true;

        Room.TakeCatalogue(reply, string.Empty);

        Assert.Equal((mine, offered, brands, listed), (Room.OnlineMyClothes.Count, Room.OnlineClothes.Count, Room.OnlineBrands.Count, built));
    }

    [Fact]
    public void AColourCode_WithAlpha_IsKept()
    {
        Room.TakeCatalogue($"success+ENDMYCLOTHES++~+{Shoes}+ENDMYCLOTHES+", string.Empty);

        Assert.Equal(new Color32(255, 0, 0, 128), Room.OnlineClothes[0].color);
    }

    [Fact]
    public void TwoRuns_KeepOneCopyOfTheGarments_AndTheBrandsTwice()
    {
        var reply = $"success+~+{Hat}+ENDMYCLOTHES++~+{Shoes}+ENDMYCLOTHES++~+{Brand}";
        Room.TakeCatalogue(reply, string.Empty);
        Room.TakeCatalogue(reply, string.Empty);

        // Garments are kept once however often the reply is taken, while brands are added on each
        // run: 1 + 1 = 2.
        Assert.Equal((1, 1, 2), (Room.OnlineMyClothes.Count, Room.OnlineClothes.Count, Room.OnlineBrands.Count));
    }

    [Fact]
    public void ASectionCode_ReopensThatListing()
    {
        Room.TakeCatalogue($"success+~+{Hat}+ENDMYCLOTHES++~+{Hat}+ENDMYCLOTHES+", "Acme~Hat~1");

        Assert.Equal("Acme~Hat~1", Room.openedClothesSection);
    }

    [Fact]
    public void TheRequest_SendsTheLanguage_WaitsBehindTwoLabels_AndFillsTheLists()
    {
        Server.Answer("scripts/getOnlineBrands.php", $"success+~+{Hat}+ENDMYCLOTHES++~+{Shoes}+ENDMYCLOTHES++~+{Brand}");
        Room.requestCatalogueAtStart = true;
        Online();
        // Two labels in the list hold the request back, even with a connection.
        OM.connected.AddRange(["one", "two"]);
        Assert.True(Await(() => OM.hasConnection));
        Frames(30);
        // Thirty frames pass with no request sent, so it is waiting and not merely slow.
        Assert.Equal(0, Server.Requests("scripts/getOnlineBrands.php"));

        // One other label may remain, so removing one of the two lets the request go.
        OM.connected.Remove("two");
        Assert.True(Await(() => Room.OnlineBrands.Count == 1));
        Assert.Equal(1, Server.Requests("scripts/getOnlineBrands.php"));
        // The request has removed its own label and left the foreign one alone.
        Assert.Equal(["one"], OM.connected);
        Assert.Contains("lan=en", Server.LastBody("scripts/getOnlineBrands.php"), StringComparison.Ordinal);
    }

    [Fact]
    public void ANetworkError_MarksTheConnectionLost_AndKeepsTheLists()
    {
        Room.TakeCatalogue($"success+~+{Hat}+ENDMYCLOTHES+", string.Empty);
        // Points at a free local port, where nothing answers, so the request fails as a network
        // error.
        OM.rootPath = $"http://127.0.0.1:{Trampoline.Tests.Online.FakeGameServer.FreePort()}/";
        // Set by hand, so that its change to false can come from the failed request.
        OM.hasConnection = true;
        Room.StartCoroutine(Room.getOnlineBrands(string.Empty));

        // The label has to go after a failure too, or it would count against later requests.
        Assert.True(Await(() => !OM.hasConnection && OM.connected.Count == 0));
        Assert.Single(Room.OnlineMyClothes);
        Assert.Contains(Errors, e => e.StartsWith("URL:", StringComparison.Ordinal));
    }
}
