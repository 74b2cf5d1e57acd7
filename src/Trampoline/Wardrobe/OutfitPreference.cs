using Trampoline.Platform.Core;
using Trampoline.Platform.Storage;

namespace Trampoline.Wardrobe;

/// <summary>The outfit the player composed in the dressing room, kept in the preference store and worn in every scene.</summary>
public static class OutfitPreference
{
    public const string Key = "outfit";

    /// <summary>The stored outfit code, or the default outfit when none is stored.</summary>
    public static string Load() =>
        PlayerPrefs.HasKey(Key) && PlayerPrefs.GetString(Key) is { Length: > 0 } code ? code : Clothes.DefaultOutfit;

    /// <summary>Stores an outfit code and flushes the store at once.</summary>
    public static void Save(string code)
    {
        ArgumentException.ThrowIfNullOrEmpty(code);
        PlayerPrefs.SetString(Key, code);
        PlayerPrefs.Save();
        Log.Debug("Wardrobe: outfit stored " + code);
    }
}
