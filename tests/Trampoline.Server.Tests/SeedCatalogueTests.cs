/*
 * Checks the seed records in memory, with no server or database. Coverage is tested by set
 * difference: the wardrobe's names minus those the seed uses must be empty. The records then go
 * through the same CatalogueRules checks, where an empty result means no complaint. A new garment
 * type, part, ability or language therefore needs seed data before these tests pass again.
 */
using Trampoline.Server.Catalogue;
using Trampoline.Server.Data;

namespace Trampoline.Server.Tests;

/// <summary>The catalogue a new server starts with can dress every part of the wardrobe and passes the rules the admin commands apply.</summary>
public class SeedCatalogueTests
{
    [Fact]
    public void Seed_UsesEveryGarmentTypeAndEveryPartName()
    {
        var garments = SeedCatalogue.GarmentRecords;
        // PartsNeeded is a comma-separated list, split without trimming, so a blank after a comma
        // would make a name that matches no part.
        var parts = garments.SelectMany(g => g.PartsNeeded.Split(',')).ToHashSet(StringComparer.Ordinal);

        Assert.True(garments.Count >= 40, $"{garments.Count} garments");
        Assert.True(SeedCatalogue.BrandRecords.Count >= 6);
        Assert.Empty(Catalogue.Wardrobe.GarmentTypes.Except(garments.Select(g => g.Type)));
        Assert.Empty(Catalogue.Wardrobe.PartNames.Except(parts));
        // Ids must be unique; a repeated one makes the distinct count smaller than the total.
        Assert.Equal(garments.Count, garments.Select(g => g.Id).Distinct().Count());
    }

    [Fact]
    public void Seed_PassesTheCatalogueRules_WithTextsInEveryLanguage()
    {
        Assert.All(SeedCatalogue.GarmentRecords, g =>
        {
            Assert.Empty(CatalogueRules.CheckGarment(g));
            // Both sides are sorted, so key order is free, but a missing or an extra language
            // fails.
            Assert.Equal(Languages.Known.Order(), g.Texts.Keys.Order());
        });
        Assert.All(SeedCatalogue.BannerRecords, b => Assert.Empty(CatalogueRules.CheckBanner(b)));
        Assert.All(SeedCatalogue.BrandRecords, b => Assert.Equal(Languages.Known.Order(), b.Descriptions.Keys.Order()));
        // The 0 passed in goes with a seed whose version must come out as 1.
        Assert.Empty(CatalogueRules.CheckTuning(SeedCatalogue.FirstTuning, 0, out var version));
        Assert.Equal(1, version);
    }

    [Fact]
    public void Seed_GivesTheDefaultOutfitsPantsTexture_ToTrousers()
    {
        // Single throws when the id is absent or used twice, so this also guards the constant.
        var pants = SeedCatalogue.GarmentRecords.Single(g => g.Id == SeedCatalogue.DefaultPantsId);

        Assert.Equal("Pants", pants.Type);
        Assert.Contains("Pants_Base", pants.PartsNeeded.Split(','));
    }

    [Fact]
    public void Seed_HasAbilitiesPricesExpirationsAndStarterGarments()
    {
        var garments = SeedCatalogue.GarmentRecords;

        Assert.Contains(garments, g => g.Expiration > 0);
        Assert.Contains(garments, g => g.Expiration < 1);
        Assert.True(garments.Select(g => g.Price).Distinct().Count() > 10);
        // AbilityValue holds name:value pairs split by commas: "A:1,B:2" yields A and B. Each
        // wardrobe ability must occur on some garment.
        Assert.Empty(Catalogue.Wardrobe.AbilityNames.Except(garments.SelectMany(g => g.AbilityValue.Split(',', StringSplitOptions.RemoveEmptyEntries)).Select(e => e.Split(':')[0])));
        Assert.Contains(garments, g => g.Starter && g.Type == "Pants");
        Assert.Contains(garments, g => g.Starter && g.Type == "TShirt");
    }
}
