using Trampoline.Platform.Core;

namespace Trampoline.Platform.Storage;

/// <summary>
/// The preference store of the engine running on this thread (see <see cref="PreferenceStore"/>). Values are
/// kept in memory until <see cref="Save"/> writes them to the store's file.
/// </summary>
public static class PlayerPrefs
{
    private static PreferenceStore Store => Engine.Require().GetSystem<ApplicationServices>().Preferences;

    public static bool HasKey(string key) => Store.HasKey(key);

    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);

    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);

    public static float GetFloat(string key, float defaultValue = 0f) => Store.GetFloat(key, defaultValue);

    public static void SetString(string key, string value) => Store.SetString(key, value);

    public static void SetInt(string key, int value) => Store.SetInt(key, value);

    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);

    public static void DeleteKey(string key) => Store.DeleteKey(key);

    public static void DeleteAll() => Store.DeleteAll();

    /// <summary>Flushes the store to its file (atomically); a failure is logged, never thrown.</summary>
    public static void Save() => Store.Save();
}
