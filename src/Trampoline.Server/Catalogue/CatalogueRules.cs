/*
 * Tests a garment, banner or tuning record against fixed lists and formats before it is stored.
 * The three public checks are independent of one another and touch no database: each collects
 * messages in a list, mostly through the private helpers, which add to the list they are handed. A
 * check goes on after a fault, so one call can report several, except where tuning text is not a
 * JSON object. Name comparisons are ordinal, so case and stray blanks count. The caller must store
 * a record only when the list comes back empty.
 */
using System.Globalization;
using System.Text.Json;

namespace Trampoline.Server.Catalogue;

/// <summary>
/// What a record must be for the game to read it: no text may hold the reply's separators ("~", "+"), part
/// names must be ones the wardrobe knows, colours four bytes, the tuning record all thirteen numbers. Each check
/// returns the faults found (none: the record may be stored).
/// </summary>
public static class CatalogueRules
{
    /// <summary>
    /// CheckTuning demands each of these names as a JSON number; names are matched by exact case,
    /// and members not listed here pass without a fault.
    /// </summary>
    public static IReadOnlyList<string> TuningMembers { get; } =
    [
        "version", "twistStrength", "twistStartDelay", "twistEndDelay", "jumpPower", "maxRealisticHeight", "maxUnrealisticHeight",
        "minHeight", "rotationStrength", "maxAdjustments", "runJumpHeight", "maxRunSpeed", "slowTwistMultiplier",
    ];

    /// <summary>
    /// The brand is not looked up here, since that takes the database:
    /// CatalogueRepository.InsertGarmentAsync throws when no brand has that title.
    /// </summary>
    public static List<string> CheckGarment(GarmentRecord garment)
    {
        var faults = new List<string>();
        if (garment.Id <= 0)
        {
            faults.Add("the id must be a positive integer");
        }

        if (!Wardrobe.GarmentTypes.Contains(garment.Type, StringComparer.Ordinal))
        {
            faults.Add($"the type '{garment.Type}' is not one of {string.Join(", ", Wardrobe.GarmentTypes)}");
        }

        CheckParts(faults, "parts needed", garment.PartsNeeded, allowEmpty: false);
        CheckParts(faults, "parts hidden", garment.PartsHidden, allowEmpty: true);
        foreach (var entry in garment.AbilityValue.Split(',', StringSplitOptions.RemoveEmptyEntries))
        {
            var pair = entry.Split(':');
            // The length is tested first so that pair[1] exists when it is parsed. "JumpPower:1.5"
            // passes, while "JumpPower:1,5" has already been split at the comma, and its second
            // entry "5" fails for want of a name.
            if (pair.Length != 2 || !Wardrobe.AbilityNames.Contains(pair[0], StringComparer.Ordinal) ||
                !float.TryParse(pair[1], NumberStyles.Float, CultureInfo.InvariantCulture, out _))
            {
                faults.Add($"the ability '{entry}' is not NAME:NUMBER with a name of {string.Join(", ", Wardrobe.AbilityNames)}");
            }
        }

        CheckColor(faults, garment.Color);
        if (garment.Price < 0)
        {
            faults.Add("the price cannot be negative");
        }

        // The garment query joins the English row with an inner join, so a garment without one
        // would vanish from the listing in every language.
        if (!garment.Texts.ContainsKey(Languages.Fallback))
        {
            faults.Add("an English title and description are required");
        }

        foreach (var (lan, text) in garment.Texts)
        {
            if (!Languages.IsKnown(lan))
            {
                faults.Add($"the language '{lan}' is not one of {string.Join(", ", Languages.Known)}");
            }

            CheckText(faults, $"the {lan} title", text.Title);
            CheckText(faults, $"the {lan} description", text.Description);
        }

        CheckText(faults, "the pattern", garment.Pattern);
        return faults;
    }

    /// <summary>
    /// The record's Id is not checked, because AddBannerAsync ignores it and assigns its own.
    /// </summary>
    public static List<string> CheckBanner(BannerRecord banner)
    {
        var faults = new List<string>();
        if (banner.MaterialIndex < 0)
        {
            faults.Add("the material index cannot be negative");
        }

        if (banner.BoardName.Length == 0 || banner.BoardName.Any(c => c is '-' or '~' or '+' || char.IsWhiteSpace(c)))
        {
            faults.Add("the board name must be a scene object's name without '-', '~', '+' or blanks");
        }

        if (banner.Kind is not (BannerRecord.Picture or BannerRecord.Video))
        {
            faults.Add($"the kind must be '{BannerRecord.Picture}' or '{BannerRecord.Video}'");
        }

        CheckColor(faults, banner.Color);
        CheckText(faults, "the pattern", banner.Pattern);
        return faults;
    }

    /// <summary>The record's version, or the faults that keep it out (a version must be above <paramref name="latestVersion"/>).</summary>
    public static List<string> CheckTuning(string json, int latestVersion, out int version)
    {
        version = 0;
        var faults = new List<string>();
        try
        {
            using var document = JsonDocument.Parse(json);
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                return ["the tuning record must be one JSON object"];
            }

            foreach (var name in TuningMembers)
            {
                if (!root.TryGetProperty(name, out var member) || member.ValueKind != JsonValueKind.Number)
                {
                    faults.Add($"the member '{name}' must be a number");
                }
            }

            // GetProperty and TryGetInt32 throw on a missing or non-numeric member, so they run
            // only once the loop found no fault. With latestVersion 3, 4 passes, while 3 and 4.5
            // are refused. A refused 3 still stays in the out parameter, so read it only when the
            // list is empty.
            if (faults.Count == 0 && (!root.GetProperty("version").TryGetInt32(out version) || version <= latestVersion))
            {
                faults.Add($"the version must be a whole number above the latest one, {latestVersion}");
            }
        }
        catch (JsonException e)
        {
            faults.Add($"the tuning record is not JSON: {e.Message}");
        }

        return faults;
    }

    private static void CheckParts(List<string> faults, string what, string parts, bool allowEmpty)
    {
        // Empty entries are dropped first, so "," counts as no parts at all; names are not
        // trimmed, so "Hair, Hat" is refused for " Hat".
        var names = parts.Split(',', StringSplitOptions.RemoveEmptyEntries);
        if (names.Length == 0 && !allowEmpty)
        {
            faults.Add($"{what} cannot be empty");
        }

        foreach (var name in names.Where(n => !Wardrobe.PartNames.Contains(n, StringComparer.Ordinal)))
        {
            faults.Add($"{what}: '{name}' is not a part name of the wardrobe");
        }
    }

    private static void CheckColor(List<string> faults, string color)
    {
        var parts = color.Split(',');
        // NumberStyles.None admits digits only, so "-1" and " 5" fail, and 256 fails because it
        // overflows a byte. Empty entries are kept here, which makes "1,2,3," four parts with a
        // bad last one.
        if (parts.Length != 4 || parts.Any(p => !byte.TryParse(p, NumberStyles.None, CultureInfo.InvariantCulture, out _)))
        {
            faults.Add($"the colour '{color}' is not four numbers 0 to 255 separated by ','");
        }
    }

    private static void CheckText(List<string> faults, string what, string text)
    {
        // Control characters include tabs and line breaks, so a text stays on one line.
        if (text.Contains('~') || text.Contains('+') || text.Any(char.IsControl))
        {
            faults.Add($"{what} cannot hold '~', '+' or control characters");
        }
    }
}
