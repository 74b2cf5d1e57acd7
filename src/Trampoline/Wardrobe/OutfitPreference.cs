using System.Globalization;
using Trampoline.Online;
using Trampoline.Platform.Core;
using Trampoline.Platform.Rendering;
using Trampoline.Platform.Storage;

namespace Trampoline.Wardrobe;

/// <summary>The outfit the player composed in the dressing room, kept in the preference store and worn in every scene.</summary>
public static class OutfitPreference
{
    public const string Key = "outfit";

    /// <summary>The worn garments behind the stored outfit: "id:r,g,b,a" entries separated by ";", in the order put on.</summary>
    public const string GarmentsKey = "outfitGarments";

    /// <summary>The stored outfit code, or the default outfit when none is stored.</summary>
    public static string Load() =>
        PlayerPrefs.HasKey(Key) && PlayerPrefs.GetString(Key) is { Length: > 0 } code ? code : Clothes.DefaultOutfit;

    /// <summary>The stored worn garments as ids with their tints, in the order put on; empty when none are stored.</summary>
    public static List<(int Id, Color32 Color)> LoadGarments()
    {
        var worn = new List<(int, Color32)>();
        foreach (var entry in PlayerPrefs.GetString(GarmentsKey).Split(';', StringSplitOptions.RemoveEmptyEntries))
        {
            var pair = entry.Split(':');
            if (pair.Length == 2 && int.TryParse(pair[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var id)
                && Clothes.TryParseColor(pair[1], out var color))
            {
                worn.Add((id, color));
            }
        }

        return worn;
    }

    /// <summary>Stores the outfit code and the garments worn to make it, and flushes the store at once.</summary>
    public static void Save(string code, IEnumerable<Cloth> worn)
    {
        ArgumentNullException.ThrowIfNull(worn);
        PlayerPrefs.SetString(GarmentsKey, string.Join(";", worn.Select(c =>
            string.Create(CultureInfo.InvariantCulture, $"{c.id}:{c.color.r},{c.color.g},{c.color.b},{c.color.a}"))));
        Save(code);
    }

    /// <summary>Stores an outfit code and flushes the store at once.</summary>
    public static void Save(string code)
    {
        ArgumentException.ThrowIfNullOrEmpty(code);
        PlayerPrefs.SetString(Key, code);
        PlayerPrefs.Save();
        Log.Debug("Wardrobe: outfit stored " + code);
    }
}
