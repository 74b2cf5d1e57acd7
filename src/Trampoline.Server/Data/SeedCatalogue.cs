/*
 * Builds the rows a new database is filled with from small tables, with nothing random, so the
 * same ids, prices and texts come out each time. The public record lists are computed once, when
 * the type is initialised, and InsertAsync writes them and the first tuning record inside the
 * caller's transaction. BuildGarments goes through Models twice, picks brand, line, pattern and
 * the other values by remainders, and takes names and colours from Text and ColorFor. Static
 * initialisers run in textual order, so the tables must stay above the lists computed from them.
 */
using System.Data.Common;
using System.Globalization;
using Trampoline.Server.Catalogue;

namespace Trampoline.Server.Data;

/// <summary>
/// The catalogue a new database starts with: six brands, two garments of every model below (so every garment type
/// and every part name the wardrobe knows is used), four banners and the first tuning record.
/// </summary>
public static class SeedCatalogue
{
    /// <summary>The game's default outfit puts garment texture 16 on its pants, so garment 16 is a pair of trousers.</summary>
    public const int DefaultPantsId = 16;

    /// <summary>
    /// The first tuning record holds the tuning the game scene is built with (its flip and twist speeds, steering and
    /// standing jump, and the jumper's own values for the rest), so applying it changes nothing.
    /// </summary>
    public const string FirstTuning =
        """{"version":1,"twistStrength":300,"twistStartDelay":2,"twistEndDelay":3,"jumpPower":0.5,"maxRealisticHeight":15,"maxUnrealisticHeight":30,"minHeight":10,"rotationStrength":220,"maxAdjustments":12,"runJumpHeight":50,"maxRunSpeed":10,"slowTwistMultiplier":3}""";

    /// <summary>
    /// What databases made before <see cref="FirstTuning"/> held the scene's tuning were seeded with: the jumper's
    /// component defaults, under which he flips and twists at a few percent of the scene's speed. Migration 4
    /// replaces it where it was never changed.
    /// </summary>
    public const string ComponentDefaultsTuning =
        """{"version":1,"twistStrength":5,"twistStartDelay":2,"twistEndDelay":3,"jumpPower":0.5,"maxRealisticHeight":15,"maxUnrealisticHeight":30,"minHeight":10,"rotationStrength":10,"maxAdjustments":0.5,"runJumpHeight":2,"maxRunSpeed":10,"slowTwistMultiplier":3}""";

    /// <summary>
    /// Each name here needs an entry in PatternWords, because Text looks it up by key and a missing
    /// one throws while the type is being initialised.
    /// </summary>
    private static readonly string[] Patterns = ["plain", "stripes", "checks", "dots", "waves"];

    /// <summary>
    /// The four words follow the order en, de, fr, es, the same order as the nouns in Models,
    /// because Text picks one by the language's position.
    /// </summary>
    private static readonly Dictionary<string, string[]> PatternWords = new()
    {
        ["plain"] = ["plain", "uni", "uni", "liso"],
        ["stripes"] = ["stripes", "Streifen", "rayures", "rayas"],
        ["checks"] = ["checks", "Karos", "carreaux", "cuadros"],
        ["dots"] = ["dots", "Punkte", "pois", "lunares"],
        ["waves"] = ["waves", "Wellen", "vagues", "ondas"],
    };

    /// <summary>
    /// Position matters twice: BrandRecords numbers the brands from 1 in this order, and
    /// BuildGarments picks a garment's brand by index. Moving an entry therefore changes brand ids
    /// and which garments carry which brand. Garments refer to a brand by its title, not its id.
    /// </summary>
    private static readonly (string Title, string Link, string Color, string Emblem, string[] Descriptions)[] Brands =
    [
        ("Bounce Lab", "https://example.org/brands/bounce-lab", "230,80,40,255", "circle",
            ["Engineered for height.", "Für die Höhe gebaut.", "Conçu pour la hauteur.", "Diseñado para la altura."]),
        ("Skyline", "https://example.org/brands/skyline", "40,120,220,255", "diamond",
            ["Clothes for the sky.", "Kleidung für den Himmel.", "Des vêtements pour le ciel.", "Ropa para el cielo."]),
        ("Air Pirates", "https://example.org/brands/air-pirates", "30,30,30,255", "cross",
            ["Take the air by storm.", "Erobere die Luft.", "Prends l'air d'assaut.", "Conquista el aire."]),
        ("Nordwand", "https://example.org/brands/nordwand", "60,150,90,255", "triangle",
            ["Made in the mountains.", "In den Bergen gemacht.", "Fait dans les montagnes.", "Hecho en las montañas."]),
        ("Kangaroo Co", "https://example.org/brands/kangaroo-co", "200,160,60,255", "ring",
            ["Born to bounce.", "Zum Springen geboren.", "Né pour rebondir.", "Nacido para saltar."]),
        ("Zenith Sport", "https://example.org/brands/zenith-sport", "140,60,180,255", "square",
            ["At the top of every flight.", "Am Gipfel jedes Flugs.", "Au sommet de chaque vol.", "En la cima de cada vuelo."]),
    ];

    /// <summary>One garment model: type, parts shown and hidden, and its noun in en, de, fr, es.</summary>
    private static readonly (string Type, string Needed, string Hidden, string[] Noun)[] Models =
    [
        ("TShirt", "TShirt_Base,TShirt_Armpits,Diver_Forearms", "Diver_Armpits", ["T-shirt", "T-Shirt", "T-shirt", "Camiseta"]),
        ("TShirt", "TShirt_Base,TShirt_Armpits,TShirt_Forearms", "Diver_Armpits,Diver_Forearms", ["Long-sleeve shirt", "Langarmshirt", "T-shirt à manches longues", "Camiseta de manga larga"]),
        ("TShirt", "Female_Diver_TShirt_Base,Female_Diver_TShirt_Armpits,Female_Diver_Forearms", "Female_Diver_Armpits", ["Women's T-shirt", "Damen-T-Shirt", "T-shirt femme", "Camiseta de mujer"]),
        ("TShirt", "Female_Diver_TShirt_Base,Female_Diver_TShirt_Armpits,Female_Diver_TShirt_Forearms", "Female_Diver_Armpits,Female_Diver_Forearms", ["Women's long-sleeve", "Damen-Langarmshirt", "Manches longues femme", "Manga larga de mujer"]),
        ("Pants", "Pants_Base,Diver_Calves", "Speedo", ["Shorts", "Shorts", "Short", "Pantalón corto"]),
        ("Pants", "Pants_Base,Pants_Calves", "Speedo,Diver_Calves", ["Trousers", "Hose", "Pantalon", "Pantalón largo"]),
        ("Pants", "Female_Diver_Pants_Base,Female_Diver_Pants_Calves", "Female_Diver_Calves", ["Women's trousers", "Damenhose", "Pantalon femme", "Pantalón de mujer"]),
        ("Wetsuit", "Wetsuit_Base,Wetsuit_Thighs,Diver_Calves", "Diver_Base,Diver_Thighs,Speedo", ["Shorty wetsuit", "Shorty-Neoprenanzug", "Combinaison shorty", "Neopreno corto"]),
        ("Wetsuit", "Wetsuit_Base,Wetsuit_Forearms,Wetsuit_Thighs,Wetsuit_Calves,Diver_Head_Hands_Feet", "Diver_Base,Diver_Armpits,Diver_Forearms,Diver_Thighs,Diver_Calves,Speedo", ["Full wetsuit", "Neoprenanzug", "Combinaison intégrale", "Neopreno completo"]),
        ("Speedo", "Speedo,Diver_Base,Diver_Thighs,Diver_Armpits", "", ["Swim briefs", "Badehose", "Slip de bain", "Bañador"]),
        ("Speedo", "Female_Diver_Base,Female_Diver_Thighs,Female_Diver_Armpits,Female_Diver_Calves,Female_Diver_Head_Hands_Feet", "", ["Swimsuit", "Badeanzug", "Maillot de bain", "Traje de baño"]),
        ("Sweater", "Sweater", "TShirt_Base,TShirt_Armpits,TShirt_Forearms,Diver_Armpits,Diver_Forearms", ["Sweater", "Pullover", "Pull", "Jersey"]),
        ("Sweater", "Sweater,Hood", "Diver_Hair,TShirt_Base,TShirt_Armpits,TShirt_Forearms,Diver_Armpits,Diver_Forearms", ["Hoodie", "Kapuzenpulli", "Sweat à capuche", "Sudadera con capucha"]),
        ("Sweater", "Sweater,Hooddown", "TShirt_Base,TShirt_Armpits,TShirt_Forearms,Diver_Armpits,Diver_Forearms", ["Hoodie, hood down", "Kapuzenpulli offen", "Sweat capuche baissée", "Sudadera sin capucha"]),
        ("Sweater", "Female_Diver_Sweater,Hooddown", "Female_Diver_TShirt_Base,Female_Diver_TShirt_Armpits,Female_Diver_TShirt_Forearms,Female_Diver_Armpits,Female_Diver_Forearms", ["Women's hoodie", "Damen-Kapuzenpulli", "Sweat à capuche femme", "Sudadera de mujer"]),
        ("Hair", "Diver_Hair", "", ["Short hair", "Kurzhaarschnitt", "Cheveux courts", "Pelo corto"]),
        ("Hair", "Hair", "", ["Hairstyle", "Frisur", "Coiffure", "Peinado"]),
        ("Ponytail", "Ponytail", "", ["Ponytail", "Pferdeschwanz", "Queue de cheval", "Coleta"]),
        ("Hat", "Hat", "Diver_Hair", ["Hat", "Hut", "Chapeau", "Sombrero"]),
        ("Snapback", "Snapback", "", ["Snapback cap", "Snapback-Kappe", "Casquette snapback", "Gorra snapback"]),
        ("Helmet", "Helmet", "Diver_Hair,Ponytail", ["Helmet", "Helm", "Casque", "Casco"]),
        ("Shoes", "Shoes", "", ["Shoes", "Schuhe", "Chaussures", "Zapatillas"]),
    ];

    /// <summary>
    /// There are as many lines as brands, so in the first pass both indexes are m % 6 and a brand
    /// keeps one line: Bounce Lab gets Aero, Skyline gets Loop. The second pass shifts brands by 3
    /// and lines by 1, which pairs them differently.
    /// </summary>
    private static readonly string[] Lines = ["Aero", "Loop", "Orbit", "Flip", "Vario", "Peak"];

    /// <summary>
    /// Picked by id % 6, so id 6 takes the first entry and id 5 the empty last one. An entry may
    /// leave out some of the names.
    /// </summary>
    private static readonly string[] Abilities =
    [
        "JumpPower:5,TwistPower:2,RotationPower:1,TwistSight:1,RotationSight:1",
        "JumpPower:2,TwistPower:-1,RotationPower:4,TwistSight:1.1,RotationSight:0.9",
        "JumpPower:0,TwistPower:5,RotationPower:-2,TwistSight:0.8,RotationSight:1.2",
        "JumpPower:8,TwistPower:0,RotationPower:0",
        "TwistPower:3,RotationPower:3,RotationSight:1.5",
        "",
    ];

    /// <summary>Models every player owns one of: the default outfit's shirt, trousers, swim briefs and hair, and the women's shirt and swimsuit.</summary>
    private static readonly int[] StarterModels = [0, 2, 5, 9, 10, 15];

    /// <summary>
    /// Picked by id % 7: ids 2, 4 and 6 get 3, 10 and 5, while ids 1, 3, 5 and 7 get 0. The length
    /// differs from that of Abilities, so the two cycles drift apart instead of repeating together
    /// every six garments.
    /// </summary>
    private static readonly int[] Expirations = [0, 0, 3, 0, 10, 0, 5];

    /// <summary>
    /// Ids are the position plus one. Descriptions are matched to Languages.Known by position, so a
    /// known language without a fourth-or-later description of its own would fail here with an
    /// index out of range.
    /// </summary>
    public static IReadOnlyList<BrandRecord> BrandRecords { get; } = [.. Brands.Select((b, i) => new BrandRecord
    {
        Id = i + 1,
        Title = b.Title,
        Link = b.Link,
        Color = b.Color,
        Emblem = b.Emblem,
        Descriptions = Languages.Known.Select((lan, l) => (lan, b.Descriptions[l])).ToDictionary(p => p.lan, p => p.Item2),
    })];

    /// <summary>
    /// Must stay below Patterns, PatternWords, Brands, Models, Lines, Abilities, StarterModels and
    /// Expirations: a table declared after it would still be null when BuildGarments runs.
    /// </summary>
    public static IReadOnlyList<GarmentRecord> GarmentRecords { get; } = BuildGarments();

    /// <summary>
    /// MaterialIndex and BoardName together name the spot a banner fills, which is why BannerBoard1
    /// can appear twice, with 0 and 1. Banner 4 is a video, so the banner list leaves it out until
    /// BannerVideos has its file.
    /// </summary>
    public static IReadOnlyList<BannerRecord> BannerRecords { get; } =
    [
        new() { Id = 1, MaterialIndex = 0, BoardName = "BannerBoard1", Kind = BannerRecord.Picture, Color = "230,80,40,255", Pattern = "stripes" },
        new() { Id = 2, MaterialIndex = 1, BoardName = "BannerBoard1", Kind = BannerRecord.Picture, Color = "40,120,220,255", Pattern = "checks" },
        new() { Id = 3, MaterialIndex = 0, BoardName = "BannerBoard2", Kind = BannerRecord.Picture, Color = "60,150,90,255", Pattern = "dots" },
        new() { Id = 4, MaterialIndex = 0, BoardName = "BannerScreen", Kind = BannerRecord.Video, Color = "140,60,180,255", Pattern = "waves" },
    ];

    /// <summary>
    /// Writes one row after another on the given connection and neither commits nor rolls back. An
    /// exception from any insert leaves this method at once, and the caller, who owns the
    /// transaction, decides what happens to the rows already written.
    /// </summary>
    internal static async Task InsertAsync(DbConnection connection, DbTransaction transaction)
    {
        foreach (var brand in BrandRecords)
        {
            await CatalogueRepository.InsertBrandAsync(connection, transaction, brand).ConfigureAwait(false);
        }

        // Garments follow the brands whose titles they carry.
        foreach (var garment in GarmentRecords)
        {
            await CatalogueRepository.InsertGarmentAsync(connection, transaction, garment).ConfigureAwait(false);
        }

        foreach (var banner in BannerRecords)
        {
            await CatalogueRepository.InsertBannerAsync(connection, transaction, banner).ConfigureAwait(false);
        }

        // The number passed equals the "version" inside the FirstTuning text; keep the two in
        // step.
        await CatalogueRepository.InsertTuningAsync(connection, transaction, 1, FirstTuning).ConfigureAwait(false);
    }

    /// <summary>
    /// Makes two garments of each model, 44 in all for the 22 models, then swaps two ids so that
    /// the default trousers get DefaultPantsId.
    /// </summary>
    private static List<GarmentRecord> BuildGarments()
    {
        var garments = new List<GarmentRecord>();
        // The first pass yields ids 1 to 22 and the second 23 to 44. Only the first pass makes
        // free garments and starters.
        for (var variant = 0; variant < 2; variant++)
        {
            for (var m = 0; m < Models.Length; m++)
            {
                // Taken before the garment is added, so ids start at 1 without gaps. Price,
                // ability, expiration and colour below all derive from this number.
                var id = garments.Count + 1;
                var (type, needed, hidden, noun) = Models[m];
                // The factors 3 and 2 shift brand and pattern in the second pass, so a model's two
                // garments differ. Model 0 is first a plain Aero T-shirt by Bounce Lab (id 1),
                // then a checked Loop T-shirt by Nordwand (id 23).
                var brand = Brands[(m + variant * 3) % Brands.Length].Title;
                var line = Lines[(m + variant) % Lines.Length];
                var pattern = Patterns[(m + variant * 2) % Patterns.Length];
                // In the first pass every fourth model, from model 0 on, is free. Other prices run
                // from 50 to 499: the trousers, model 5 with id 6 at this point, cost 50 + 222 =
                // 272. Starter goes by model index and not by id, so it stays right through the
                // swap below.
                garments.Add(new GarmentRecord
                {
                    Id = id,
                    Brand = brand,
                    Type = type,
                    Price = variant == 0 && m % 4 == 0 ? 0 : 50 + (id * 37 % 450),
                    PartsNeeded = needed,
                    PartsHidden = hidden,
                    AbilityValue = Abilities[id % Abilities.Length],
                    Expiration = Expirations[id % Expirations.Length],
                    Color = ColorFor(id),
                    Pattern = pattern,
                    ExtraId = 1000 + id,
                    Starter = variant == 0 && StarterModels.Contains(m),
                    Texts = Languages.Known.Select((lan, l) => (lan, Text(l, line, noun[l], pattern, brand))).ToDictionary(p => p.lan, p => p.Item2),
                });
            }
        }

        // Garment ids are texture ids: give the default outfit's texture number to the first pair of trousers.
        var trousers = garments.FindIndex(g => g.PartsNeeded == "Pants_Base,Pants_Calves");
        // Id 16 belongs to the first "Diver_Hair" garment at this point and the trousers have id
        // 6. The right side of the swap is evaluated in full before either slot is written, so
        // garments[trousers].Id still reads 6 there and the hair receives it. FindIndex gives -1
        // when nothing matches, and the indexing then throws.
        var holder = garments.FindIndex(g => g.Id == DefaultPantsId);
        (garments[trousers], garments[holder]) = (WithId(garments[trousers], DefaultPantsId), WithId(garments[holder], garments[trousers].Id));
        // The swap left id 16 in the sixth slot and id 6 in the sixteenth, so sorting restores id
        // order.
        return [.. garments.OrderBy(g => g.Id)];
    }

    /// <summary>
    /// Copies a garment under another id. Only ExtraId is derived again; price, ability, expiration
    /// and colour keep the values worked out from the old id, so the trousers with id 16 still have
    /// the colour of id 6. A property added to GarmentRecord has to be copied here too, or the two
    /// swapped garments lose it.
    /// </summary>
    private static GarmentRecord WithId(GarmentRecord g, int id) => new()
    {
        Id = id, Brand = g.Brand, Type = g.Type, Price = g.Price, PartsNeeded = g.PartsNeeded, PartsHidden = g.PartsHidden,
        AbilityValue = g.AbilityValue, Expiration = g.Expiration, Color = g.Color, Pattern = g.Pattern, ExtraId = 1000 + id,
        Starter = g.Starter, Texts = g.Texts,
    };

    /// <summary>
    /// Builds the title and description in one language, given as its position in Languages.Known.
    /// English and German put the line first ("Aero T-shirt"), French and Spanish the noun
    /// ("Camiseta Aero").
    /// </summary>
    private static LocalizedText Text(int language, string line, string noun, string pattern, string brand)
    {
        var word = PatternWords[pattern][language];
        // The last arm is Spanish and takes any index above 2.
        return language switch
        {
            0 => new($"{line} {noun}", $"Pattern: {word}. Made by {brand}."),
            1 => new($"{line} {noun}", $"Muster: {word}. Von {brand}."),
            2 => new($"{noun} {line}", $"Motif : {word}. Par {brand}."),
            _ => new($"{noun} {line}", $"Estampado: {word}. De {brand}."),
        };
    }

    /// <summary>A spread of bright and dark colours, fully opaque.</summary>
    private static string ColorFor(int id)
    {
        // The product and remainder are whole-number steps and only the division is fractional,
        // giving a hue from 0 to just under 6. Id 1 gives 47 / 60, about 0.78.
        var hue = id * 47 % 360 / 60f;
        // Rises from 0 at even hues to 255 at odd ones and falls again, so neighbouring sectors
        // meet without a jump. Hue 0.78 gives 199, hue 1.57 (id 2) gives 110.
        var x = (byte)(255 * (1 - Math.Abs(hue % 2 - 1)));
        // The whole part of the hue selects the sector; one channel is 255, one is 40 and the
        // third is x. Id 1 becomes "255,199,40,255" and id 2 "110,255,40,255". The last arm is
        // sector 5.
        var (r, g, b) = (int)hue switch
        {
            0 => ((byte)255, x, (byte)40),
            1 => (x, (byte)255, (byte)40),
            2 => ((byte)40, (byte)255, x),
            3 => ((byte)40, x, (byte)255),
            4 => (x, (byte)40, (byte)255),
            _ => ((byte)255, (byte)40, x),
        };
        return string.Create(CultureInfo.InvariantCulture, $"{r},{g},{b},255");
    }
}
