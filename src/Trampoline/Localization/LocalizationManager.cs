using System.Text;
using System.Text.Json;
using Trampoline.Platform.Core;
using Trampoline.Platform.Storage;

namespace Trampoline.Localization;

/// <summary>
/// The table of the chosen language's texts, loaded from a packaged language file ("Lan_" + code, JSON), and
/// the language code. The first manager of a run becomes <see cref="instance"/> and survives scene changes; a
/// later one (the game scene's own) removes itself and leaves the shared table alone. A code without a file, a
/// file that is empty or not a language file, still makes a manager: its lookups give back their keys.
/// </summary>
public class LocalizationManager : Behaviour
{
    /// <summary>The prefix of every language file's name.</summary>
    public const string FilePrefix = "Lan_";

    /// <summary>The language used when none was chosen.</summary>
    public const string DefaultLanguage = "en";

    /// <summary>The languages that have a file, in the order the start scene offers them.</summary>
    public static readonly string[] Languages = ["en", "de", "fr", "es"];

    private static readonly JsonSerializerOptions JsonOptions = new() { AllowTrailingCommas = true, ReadCommentHandling = JsonCommentHandling.Skip };

    private Dictionary<string, string> localizedText = new(StringComparer.Ordinal);
    private bool isReady;
#pragma warning disable IDE0052, CS0414 // kept as the table's "missing" text; lookups give back the key instead
    private readonly string missingTextString = "Localized Text not found";
#pragma warning restore IDE0052, CS0414

    /// <summary>The current language code.</summary>
    public string lan = DefaultLanguage;

    /// <summary>Not used by the game.</summary>
    public int coins;

    /// <summary>The shared manager of the running engine; null until the first manager is created.</summary>
    public static LocalizationManager? instance =>
        Engine.Current?.FindSystem<SharedLocalization>()?.Manager is { IsDestroyed: false } manager ? manager : null;

    /// <summary>The value under <paramref name="key"/> in the shared table, or the key itself when there is no shared manager or no entry.</summary>
    public static string Text(string key) => instance is { } manager ? manager.GetLocalizedValue(key) : key;

    protected override void Awake()
    {
        lan = PlayerPrefs.HasKey("lan") ? PlayerPrefs.GetString("lan") : DefaultLanguage;
        LoadLocalizedText(FilePrefix + lan);
        if (instance is null)
        {
            gameObject.scene.Engine.GetSystem<SharedLocalization>().Manager = this;
        }
        else if (!ReferenceEquals(instance, this))
        {
            Destroy(gameObject);
            return;
        }

        if (transform.parent is null)
        {
            GameObject.DontDestroyOnLoad(gameObject);
        }
    }

    /// <summary>
    /// Replaces the table with the packaged language file <paramref name="fileName"/>. True when the file was
    /// there and read; otherwise the table is empty (logged) and every lookup gives back its key. A key that a
    /// file holds twice keeps its first value (logged).
    /// </summary>
    public bool LoadLocalizedText(string fileName)
    {
        localizedText = new Dictionary<string, string>(StringComparer.Ordinal);
        var text = Resources.LoadText(fileName);
        var loaded = false;
        if (string.IsNullOrEmpty(text))
        {
            Log.Info("language file not present");
        }
        else
        {
            loaded = Fill(fileName, text);
        }

        isReady = true;
        return loaded;
    }

    /// <summary>The value stored under <paramref name="key"/> (compared exactly); the key itself, logged, when there is none.</summary>
    public string GetLocalizedValue(string key)
    {
        if (localizedText.TryGetValue(key, out var value))
        {
            return value;
        }

        Log.Info("Translation error key: " + key);
        return key;
    }

    /// <summary>Whether <paramref name="key"/> has an entry.</summary>
    public bool HasKey(string key) => localizedText.ContainsKey(key);

    public bool GetIsReady() => isReady;

    /// <summary>Chooses the language <paramref name="code"/>: loads its file and, when that works, takes the code.</summary>
    public bool TrySetLanguage(string code)
    {
        if (!LoadLocalizedText(FilePrefix + code))
        {
            // The previous language's table comes back, so the screen does not turn into keys.
            LoadLocalizedText(FilePrefix + lan);
            return false;
        }

        lan = code;
        return true;
    }

    /// <summary>The characters <see cref="replaceCharacters"/> removes.</summary>
    public const string RemovedCharacters = "{}@()<>&*|=?;[]$\u2013~!.%/:\\+'";

    /// <summary><paramref name="input"/> without any of the <see cref="RemovedCharacters"/>.</summary>
    public static string replaceCharacters(string input)
    {
        ArgumentNullException.ThrowIfNull(input);
        var result = new StringBuilder(input.Length);
        foreach (var c in input)
        {
            if (!RemovedCharacters.Contains(c, StringComparison.Ordinal))
            {
                result.Append(c);
            }
        }

        return result.ToString();
    }

    protected override void OnDestroy()
    {
        if (gameObject.scene.Engine.FindSystem<SharedLocalization>() is { } table && ReferenceEquals(table.Manager, this))
        {
            table.Manager = null;
        }
    }

    private bool Fill(string fileName, string text)
    {
        LocalizationData? data;
        try
        {
            data = JsonSerializer.Deserialize<LocalizationData>(text, JsonOptions);
        }
        catch (JsonException e)
        {
            Log.Error($"The language file {fileName} is not a language file: {e.Message}");
            return false;
        }

        if (data?.items is not { } items)
        {
            Log.Error($"The language file {fileName} has no items");
            return false;
        }

        foreach (var item in items)
        {
            if (item?.key is null || item.value is null)
            {
                continue;
            }

            if (!localizedText.TryAdd(item.key, item.value))
            {
                Log.Error($"The language file {fileName} holds the key '{item.key}' twice; the first value is kept");
            }
        }

        return true;
    }
}
