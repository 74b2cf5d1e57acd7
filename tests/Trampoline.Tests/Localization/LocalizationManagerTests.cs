/*
 * Covers the language table from loading to lookup: which file is chosen, what a missing key
 * gives, and how missing, damaged or repetitive files are handled. A manager reads the stored
 * "lan" preference and loads its table as soon as the component is added, so tests set the
 * preference first and then call Create. The first manager becomes the shared instance of the
 * current engine, which the static Text lookup and the text widgets use. The last test compares
 * the language files themselves.
 */
using System.Text.Json;
using Trampoline.Localization;
using Trampoline.Platform.Core;
using Trampoline.Platform.Storage;
using Trampoline.Platform.UI;

namespace Trampoline.Tests.Localization;

public sealed class LocalizationManagerTests : EngineTest
{
    public LocalizationManagerTests()
    {
        // Both assemblies become sources, so that language files embedded with the tests are found
        // by the same lookup as the game's own.
        Resources.AddSource(typeof(LocalizationManager).Assembly);
        Resources.AddSource(typeof(LocalizationManagerTests).Assembly);
    }

    /// <summary>
    /// The table is ready when this returns; no frame has to run in between.
    /// </summary>
    private static LocalizationManager Create(string name = "Localization") => new GameObject(name).AddComponent<LocalizationManager>();

    private IEnumerable<string> Infos => Logs.Where(l => l.Level == LogLevel.Info).Select(l => l.Text);

    [Fact]
    public void WithoutAStoredLanguage_English_IsLoaded()
    {
        var manager = Create();

        Assert.Equal("en", manager.lan);
        Assert.True(manager.GetIsReady());
        Assert.Equal("Settings", manager.GetLocalizedValue("Settings"));
        Assert.Same(manager, LocalizationManager.instance);
    }

    /// <summary>
    /// The last two rows miss: lookup is case-sensitive, so "help" does not find "Help", and
    /// "Wetsuit" has no entry.
    /// </summary>
    [Theory]
    [InlineData("de", "Help", "Hilfe")]
    [InlineData("fr", "Help", "Aide")]
    [InlineData("es", "Help", "Ayuda")]
    [InlineData("de", "help", "help")]
    [InlineData("de", "Wetsuit", "Wetsuit")]
    public void ALookup_GivesTheStoredLanguagesValue_OrTheKeyItself(string lan, string key, string shown)
    {
        PlayerPrefs.SetString("lan", lan);

        Assert.Equal(shown, Create().GetLocalizedValue(key));
        // No row has a translation equal to its key, so equality here means a miss, and only a
        // miss may be logged.
        Assert.Equal(shown == key, Infos.Contains("Translation error key: " + key));
    }

    [Fact]
    public void AManagerMadeWhileAWorkerHadTheEngine_IsTheTableOfTheEnginesOwnThread_AndNotOfAnotherEngine()
    {
        PlayerPrefs.SetString("lan", "de");
        LocalizationManager? made = null;
        var worker = new Thread(() =>
        {
            // Lends the engine to the worker thread, so the object is created in this engine
            // although another thread runs the code.
            using (Engine.UseOnThisThread(Engine))
            {
                made = Create();
            }
        });
        worker.Start();
        worker.Join();

        // The instance belongs to the engine, not to the thread that made it, so this thread sees
        // it too.
        Assert.Same(made, LocalizationManager.instance);
        Assert.Equal("Hilfe", LocalizationManager.Text("Help"));
        // A new engine becomes the current one, so the lookups below run against an engine without
        // a manager and give back the key.
        using var other = new Engine();
        Assert.Null(LocalizationManager.instance);
        Assert.Equal("Help", LocalizationManager.Text("Help"));
        // Makes the test's own engine current again before the method ends and the second one is
        // disposed.
        Engine.MakeCurrent();
    }

    [Fact]
    public void AWidgetWithoutAKey_IsLookedUpByItsText()
    {
        PlayerPrefs.SetString("lan", "de");
        Create();
        var known = DefaultControls.CreateText(new GameObject("A").transform, "Label", "Settings");
        known.gameObject.AddComponent<localizedText>();
        var unknown = DefaultControls.CreateText(new GameObject("B").transform, "Label", "Wetsuit");
        unknown.gameObject.AddComponent<localizedText>();
        var keyed = DefaultControls.CreateText(new GameObject("C").transform, "Label", "anything");
        // An explicit key wins over the widget's text: "anything" is never looked up, "Close" is.
        keyed.gameObject.AddComponent<localizedText>().key = "Close";

        Frames(1);

        Assert.Equal(("Einstellungen", "Wetsuit", "Schließen"), (known.text, unknown.text, keyed.text));
    }

    [Fact]
    public void ASecondManager_LeavesTheSharedOneAndItsTable_AndRemovesItself()
    {
        PlayerPrefs.SetString("lan", "de");
        var first = Create("First");
        GameObject.DontDestroyOnLoad(first.gameObject);
        // A different language for the second manager makes a takeover visible: "Help" would turn
        // from "Hilfe" into "Aide".
        PlayerPrefs.SetString("lan", "fr");

        var second = Create("Second");
        Frames(1);

        Assert.Same(first, LocalizationManager.instance);
        Assert.Equal("de", first.lan);
        Assert.Equal("Hilfe", LocalizationManager.Text("Help"));
        Assert.True(second.IsDestroyed);
    }

    [Theory]
    [InlineData("xx", "language file not present")]
    [InlineData("empty", "language file not present")]
    public void ACodeWithoutAFile_StillMakesTheSharedManager_WhoseLookupsGiveTheirKeys(string lan, string logged)
    {
        PlayerPrefs.SetString("lan", lan);

        var manager = Create();

        Assert.Same(manager, LocalizationManager.instance);
        // The requested code is kept even though no table was loaded for it; the failure is logged
        // as information, not as an error.
        Assert.Equal(lan, manager.lan);
        Assert.Equal("Help", manager.GetLocalizedValue("Help"));
        Assert.Contains(logged, Infos);
        Assert.Empty(Errors);
    }

    [Fact]
    public void ADamagedFile_IsLoggedAndLeavesAnEmptyTable()
    {
        PlayerPrefs.SetString("lan", "bad");

        var manager = Create();

        Assert.Same(manager, LocalizationManager.instance);
        // The table exists but is empty, so the lookup falls back to the key instead of failing.
        Assert.Equal("Jump", manager.GetLocalizedValue("Jump"));
        Assert.Contains(Errors, e => e.StartsWith("The language file Lan_bad is not a language file", StringComparison.Ordinal));
    }

    [Fact]
    public void AKeyHeldTwice_KeepsItsFirstValue_AndTheRestOfTheFile()
    {
        PlayerPrefs.SetString("lan", "dup");

        var manager = Create();

        // "Dress" shows that reading goes on past the repeated key and does not drop the rest of
        // the file.
        Assert.Equal(("first", "Kleid"), (manager.GetLocalizedValue("Jump"), manager.GetLocalizedValue("Dress")));
        Assert.Contains("The language file Lan_dup holds the key 'Jump' twice; the first value is kept", Errors);
    }

    [Fact]
    public void ChoosingALanguageWithoutAFile_KeepsTheLanguageAndItsTable()
    {
        PlayerPrefs.SetString("lan", "es");
        var manager = Create();

        // Unlike at start, where an unknown code is kept as the language, a failed switch must
        // leave both the code and the loaded table as they were.
        Assert.False(manager.TrySetLanguage("xx"));
        Assert.Equal("es", manager.lan);
        Assert.Equal("Ayuda", manager.GetLocalizedValue("Help"));

        Assert.True(manager.TrySetLanguage("fr"));
        Assert.Equal(("fr", "Aide"), (manager.lan, manager.GetLocalizedValue("Help")));
    }

    /// <summary>
    /// The second row holds 26 different marks and nothing of it remains. It includes the en dash,
    /// while the third row shows that the plain hyphen stays.
    /// </summary>
    [Theory]
    [InlineData("a+b~c", "abc")]
    [InlineData("{}@()<>&*|=?;[]$\u2013~!.%/:\\+'", "")]
    [InlineData("Jump 2 - \"high\"", "Jump 2 - \"high\"")]
    [InlineData("Ä é ß 9", "Ä é ß 9")]
    [InlineData("x.y/z:w", "xyzw")]
    public void ReplaceCharacters_RemovesTheTwentySixMarks_AndKeepsLettersDigitsSpacesHyphensAndQuotes(string input, string output)
    {
        Assert.Equal(output, LocalizationManager.replaceCharacters(input));
        // With the 26 marks of the second row all removed, this length leaves no room for a
        // further one.
        Assert.Equal(26, LocalizationManager.RemovedCharacters.Length);
    }

    [Fact]
    public void TheLanguageFiles_HoldTheSameKeys_EachOnce()
    {
        var sets = LocalizationManager.Languages.ToDictionary(code => code, code =>
        {
            var text = Resources.LoadText(LocalizationManager.FilePrefix + code);
            Assert.False(string.IsNullOrEmpty(text), $"no file for {code}");
            var keys = JsonSerializer.Deserialize<LocalizationData>(text!)!.items.Select(i => i.key).ToList();
            // Counted on the list, because the set returned below would silently drop a repeated
            // key.
            Assert.Equal(keys.Count, keys.Distinct(StringComparer.Ordinal).Count());
            return keys.ToHashSet(StringComparer.Ordinal);
        });

        foreach (var (code, keys) in sets)
        {
            // The sets are compared with English in both directions, and the message lists keys
            // missing on either side.
            Assert.True(sets["en"].SetEquals(keys), $"{code} differs from en: {string.Join(", ", keys.Except(sets["en"]).Concat(sets["en"].Except(keys)))}");
        }
    }
}
