/*
 * Feeds faulty garments, banners and tuning records straight to CatalogueRules, with no server or
 * database. Each check returns its list of faults, and a test passes when that list is not empty.
 * Garment cases start from a seed record known to pass and spoil one thing in it through With,
 * while banner and tuning cases are written out in full.
 */
using Trampoline.Server.Catalogue;
using Trampoline.Server.Data;

namespace Trampoline.Server.Tests;

/// <summary>A record the game could not read (a separator in a text, a part it cannot dress, a half tuning record) is refused before it is stored.</summary>
public class CatalogueRulesTests
{
    /// <summary>
    /// Each row pairs a label with a function that returns a spoiled copy, so one good record
    /// serves all the cases. A new row should change one thing only, or it won't show which rule
    /// refused it.
    /// </summary>
    public static TheoryData<string, Func<GarmentRecord, GarmentRecord>> BadGarments => new()
    {
        { "tilde in a title", g => With(g, texts: new Dictionary<string, LocalizedText> { ["en"] = new("Aero~Tee", "d") }) },
        { "plus in a description", g => With(g, texts: new Dictionary<string, LocalizedText> { ["en"] = new("Aero", "a+b") }) },
        { "no English text", g => With(g, texts: new Dictionary<string, LocalizedText> { ["de"] = new("Aero", "d") }) },
        { "unknown language", g => With(g, texts: new Dictionary<string, LocalizedText> { ["en"] = new("A", "d"), ["xx"] = new("A", "d") }) },
        { "unknown part", g => With(g, parts: "TShirt_Base,Cape") },
        { "part with dash", g => With(g, parts: "TShirt-Base") },
        { "no part", g => With(g, parts: "") },
        { "unknown type", g => With(g, type: "Cape") },
        { "three-part colour", g => With(g, color: "1,2,3") },
        { "colour above 255", g => With(g, color: "1,2,3,256") },
        { "ability without value", g => With(g, ability: "JumpPower") },
        { "unknown ability", g => With(g, ability: "Luck:5") },
        { "id zero", g => With(g, id: 0) },
    };

    [Theory]
    [MemberData(nameof(BadGarments))]
    public void Garment_WithAFault_IsRefused(string fault, Func<GarmentRecord, GarmentRecord> spoil)
    {
        // The unspoiled record must pass first; otherwise a refusal below could come from the seed
        // and not from the fault under test.
        var good = SeedCatalogue.GarmentRecords[0];
        Assert.Empty(CatalogueRules.CheckGarment(good));

        // The label is passed as the message, since a bare count would not say which fault slipped
        // through.
        Assert.True(CatalogueRules.CheckGarment(spoil(good)).Count > 0, fault);
    }

    [Theory]
    [InlineData("Board-1", 0, "picture", "1,2,3,255")]
    [InlineData("Board 1", 0, "picture", "1,2,3,255")]
    [InlineData("Board~1", 0, "picture", "1,2,3,255")]
    [InlineData("", 0, "picture", "1,2,3,255")]
    [InlineData("Board1", -1, "picture", "1,2,3,255")]
    [InlineData("Board1", 0, "gif", "1,2,3,255")]
    [InlineData("Board1", 0, "video", "red")]
    public void Banner_WithAFault_IsRefused(string board, int material, string kind, string color)
    {
        // The pattern stays the same in all rows, so a refusal comes from one of the four values
        // the row gives.
        var banner = new BannerRecord { BoardName = board, MaterialIndex = material, Kind = kind, Color = color, Pattern = "dots" };

        Assert.NotEmpty(CatalogueRules.CheckBanner(banner));
    }

    [Theory]
    [InlineData("""{"version":2}""")]
    [InlineData("[]")]
    [InlineData("not json")]
    [InlineData("""{"version":1,"twistStrength":5,"twistStartDelay":2,"twistEndDelay":3,"jumpPower":0.5,"maxRealisticHeight":15,"maxUnrealisticHeight":30,"minHeight":10,"rotationStrength":10,"maxAdjustments":0.5,"runJumpHeight":2,"maxRunSpeed":10,"slowTwistMultiplier":3}""")]
    [InlineData("""{"version":2.5,"twistStrength":5,"twistStartDelay":2,"twistEndDelay":3,"jumpPower":0.5,"maxRealisticHeight":15,"maxUnrealisticHeight":30,"minHeight":10,"rotationStrength":10,"maxAdjustments":0.5,"runJumpHeight":2,"maxRunSpeed":10,"slowTwistMultiplier":3}""")]
    [InlineData("""{"version":2,"twistStrength":"5","twistStartDelay":2,"twistEndDelay":3,"jumpPower":0.5,"maxRealisticHeight":15,"maxUnrealisticHeight":30,"minHeight":10,"rotationStrength":10,"maxAdjustments":0.5,"runJumpHeight":2,"maxRunSpeed":10,"slowTwistMultiplier":3}""")]
    public void Tuning_ThatIsIncompleteOrNotNewer_IsRefused(string json)
    {
        // With 1 as the latest version, the full record at version 1 is refused as not newer. The
        // other full records fail on their form: a version of 2.5, and a twistStrength given as
        // the text "5".
        Assert.NotEmpty(CatalogueRules.CheckTuning(json, latestVersion: 1, out _));
    }

    /// <summary>
    /// Copies a garment field by field, where null means keep the source's value, so this method
    /// cannot set a field to null. A property added to GarmentRecord must be copied here too, or
    /// the copy loses it and may be refused for the wrong reason.
    /// </summary>
    private static GarmentRecord With(GarmentRecord g, int? id = null, string? type = null, string? parts = null, string? color = null,
        string? ability = null, IReadOnlyDictionary<string, LocalizedText>? texts = null) => new()
    {
        Id = id ?? g.Id, Brand = g.Brand, Type = type ?? g.Type, Price = g.Price, PartsNeeded = parts ?? g.PartsNeeded,
        PartsHidden = g.PartsHidden, AbilityValue = ability ?? g.AbilityValue, Expiration = g.Expiration, Color = color ?? g.Color,
        Pattern = g.Pattern, ExtraId = g.ExtraId, Starter = g.Starter, Texts = texts ?? g.Texts,
    };
}
