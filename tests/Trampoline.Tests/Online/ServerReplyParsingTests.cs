/*
 * Feeds literal replies to the parsers for the clothes catalogue, the banners and the tuning
 * record, with no engine or server involved. The three treat faults differently, and the tests pin
 * that down. The catalogue stops at the first fault and keeps what came before, the banner list
 * skips a bad record and goes on, and a tuning record is read whole or not at all.
 */
using Trampoline.Online;
using Trampoline.Platform.Rendering;

namespace Trampoline.Tests.Online;

/// <summary>The game's reading of the catalogue, banner and tuning replies, at the edges the replies can take.</summary>
public class ServerReplyParsingTests
{
    /// <summary>
    /// Twelve pieces split by "~", in the order id, title, brand, type, description, price, parts
    /// needed, parts hidden, ability, expiration, colour as four numbers, extra id.
    /// </summary>
    private const string Hat = "7~Aero Hat~Acme~Hat~Light~120~Hat~Diver_Hair~JumpPower:5~0~255,0,0,128~99";
    /// <summary>
    /// The two empty pieces after the second "Shoes" are the hidden parts and the ability, which
    /// may be blank.
    /// </summary>
    private const string Shoes = "8~Loop Shoes~Brio~Shoes~Soft~60~Shoes~~~3~1,2,3,255~0";
    private const string AcmeBrand = "Acme~Made for height~https://example.org/acme";

    /// <summary>
    /// Sections come in a fixed order: own clothes, end mark, all clothes, end mark, brands. In the
    /// row with "8~Short~Brio" one own garment and one of the list are kept, then the short record
    /// ends the reading, so the valid brand behind it is not counted. Both end marks are needed:
    /// "success" alone is incomplete, while two empty sections are complete.
    /// </summary>
    public static TheoryData<string, bool, int, int, int> Catalogues => new()
    {
        // reply, complete, mine, all, brands
        { $"success+~+{Hat}+ENDMYCLOTHES++~+{Hat}+~+{Shoes}+ENDMYCLOTHES++~+{AcmeBrand}", true, 1, 2, 1 },
        { "success", false, 0, 0, 0 },
        { $"success+ENDMYCLOTHES++~+{Hat}+~+{Shoes}+ENDMYCLOTHES++~+{AcmeBrand}", true, 0, 2, 1 },
        { "success+ENDMYCLOTHES++ENDMYCLOTHES+", true, 0, 0, 0 },
        { $"failure+~+{Hat}+ENDMYCLOTHES++~+{Hat}+ENDMYCLOTHES+", false, 0, 0, 0 },
        { $"success+~+{Hat}+ENDMYCLOTHES++~+{Hat}+~+8~Short~Brio+ENDMYCLOTHES++~+{AcmeBrand}", false, 1, 1, 0 },
        { $"success+~+{Hat}+ENDMYCLOTHES++~+{Hat.Replace("~120~", "~12x~", StringComparison.Ordinal)}+ENDMYCLOTHES+", false, 1, 0, 0 },
        { $"success+~+{Hat.Replace("255,0,0,128", "255,0,0", StringComparison.Ordinal)}+ENDMYCLOTHES+", false, 0, 0, 0 },
        { $"success+ENDMYCLOTHES++ENDMYCLOTHES++~+Acme~only two", false, 0, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(Catalogues))]
    public void Catalogue_KeepsWhatParsedBeforeAFault_AndIsCompleteOnlyWithoutOne(string reply, bool complete, int mine, int all, int brands)
    {
        var catalogue = CatalogueReply.Parse(reply);

        Assert.Equal((complete, mine, all, brands), (catalogue.Complete, catalogue.MyClothes.Count, catalogue.Clothes.Count, catalogue.Brands.Count));
    }

    [Fact]
    public void Catalogue_ReadsEveryPieceOfAGarmentRecord()
    {
        var hat = CatalogueReply.Parse($"success+~+{Hat}+ENDMYCLOTHES+").MyClothes.Single();

        Assert.Equal((7, "Aero Hat", "Acme", "Hat", "Light", 120), (hat.id, hat.title, hat.brand, hat.type, hat.description, hat.price));
        Assert.Equal(("Hat", "Diver_Hair", "JumpPower:5", 0, 99), (hat.parts_needed, hat.parts_hidden, hat.ability_value, hat.expiration, hat.extraid));
        Assert.Equal(new Color32(255, 0, 0, 128), hat.color);
    }

    [Fact]
    public void Banners_SkipRecordsWithoutAnAddressOrNumber_AndTellVideosByTheirEndingWithCase()
    {
        // Five records give three banners. "x-Board" has no number and "0-Board" no address, so
        // both drop out. "1-Screen-Extra" keeps only "Screen" as its name, and ".MP4" in capitals
        // is not taken for a video.
        var banners = RemoteBanner.ParseReply(
            "success+~+2-Board~http://h/a.png+~+x-Board~http://h/b.png+~+0-Board+~+0-Screen~http://h/c.mp4+~+1-Screen-Extra~http://h/d.MP4");

        Assert.NotNull(banners);
        Assert.Equal(
            [(2, "Board", false), (0, "Screen", true), (1, "Screen", false)],
            banners.Select(b => (b.MaterialIndex, b.BoardName, b.IsVideo)));
        // Null means the server did not report success; success without records gives an empty
        // list, so callers can tell the two apart.
        Assert.Null(RemoteBanner.ParseReply("error+~+0-Board~http://h/a.png"));
        Assert.Empty(RemoteBanner.ParseReply("success")!);
    }

    /// <summary>
    /// Only the first row has every member as a number. One lacks members, one has its version in
    /// quotes, and the rest are not a JSON object; each gives null, not an exception.
    /// </summary>
    [Theory]
    [InlineData("""{"version":3,"twistStrength":5,"twistStartDelay":2,"twistEndDelay":3,"jumpPower":0.5,"maxRealisticHeight":15,"maxUnrealisticHeight":30,"minHeight":10,"rotationStrength":10,"maxAdjustments":0.5,"runJumpHeight":2,"maxRunSpeed":10,"slowTwistMultiplier":3}""", true)]
    [InlineData("""{"version":3,"twistStrength":5}""", false)]
    [InlineData("""{"version":"3","twistStrength":5,"twistStartDelay":2,"twistEndDelay":3,"jumpPower":0.5,"maxRealisticHeight":15,"maxUnrealisticHeight":30,"minHeight":10,"rotationStrength":10,"maxAdjustments":0.5,"runJumpHeight":2,"maxRunSpeed":10,"slowTwistMultiplier":3}""", false)]
    [InlineData("[1,2]", false)]
    [InlineData("{", false)]
    [InlineData("", false)]
    public void Stat_IsReadOnlyWithAllThirteenNumbers(string json, bool readable)
    {
        Assert.Equal(readable, Stat.FromJson(json) is not null);
    }

    [Fact]
    public void Stat_WritesTheThirteenMembersItReads()
    {
        var stat = new Stat(4, 1.5f, 2, 3, 0.25f, 15, 30, 10, 9, 0.5f, 2, 11, 3);

        var again = Stat.FromJson(stat.ToJson());

        Assert.NotNull(again);
        Assert.Equal(stat.ToJson(), again.ToJson());
        // The run speed is the twelfth constructor argument and the only 11, so a mix-up with a
        // neighbouring member would show.
        Assert.Equal(11f, again.maxRunSpeed);
        // The comparison is by sequence, so the written names must also keep the order of
        // MemberNames.
        Assert.Equal(Stat.MemberNames, System.Text.Json.JsonDocument.Parse(stat.ToJson()).RootElement.EnumerateObject().Select(p => p.Name));
    }
}
