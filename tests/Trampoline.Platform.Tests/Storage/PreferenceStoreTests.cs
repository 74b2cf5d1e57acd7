/*
 * Checks how preferences reach the disk and come back: a test fills a store, saves it and opens a
 * second store on the same path, which reads the file and not the first store's memory. Other
 * tests first put something damaged or unreadable at that path and check that Open logs one error
 * and returns an empty store. Crashes are played through the BeforeReplace hook, which runs
 * between writing the temporary file and replacing the saved one. The last tests go through
 * PlayerPrefs, which uses the current engine's store, so a test that makes a second engine must
 * make the fixture's engine current again.
 */
using Trampoline.Platform.Core;
using Trampoline.Platform.Storage;

namespace Trampoline.Platform.Tests.Storage;

public sealed class PreferenceStoreTests : EngineTest, IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test case, so each case gets a folder of its own and
    /// leaves nothing for the next.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("prefs-test-").FullName;

    /// <summary>
    /// The "config" folder does not exist at first: Save has to create it, and tests that put
    /// something at this path by hand create it themselves.
    /// </summary>
    private string FilePath => Path.Combine(folder, "config", "prefs.json");

    /// <summary>
    /// Being private to these tests, this type cannot come from the store itself, so Assert.Throws
    /// passes only if Save let the hook's exception through instead of logging it and returning
    /// false.
    /// </summary>
    private sealed class SimulatedCrash() : Exception("the process died here");

    /// <summary>
    /// The values are ones a careless format would change: "01" would lose its zero as a number,
    /// quotes and backslashes need escaping, and NaN and infinity have no JSON number literal.
    /// </summary>
    [Fact]
    public void Values_SurviveSaveAndReopen_WithTheirTypes()
    {
        var store = PreferenceStore.Open(FilePath);
        store.SetString("lan", "en");
        store.SetString("CameraFollow", "01");
        store.SetString("empty", "");
        store.SetString("quotes", "a \"b\" \\ c\n");
        store.SetInt("viewInverted", 1);
        store.SetInt("min", int.MinValue);
        store.SetFloat("musicVolume", -12.345678f);
        store.SetFloat("nan", float.NaN);
        store.SetFloat("inf", float.NegativeInfinity);
        Assert.True(store.Save());

        var reopened = PreferenceStore.Open(FilePath);
        Assert.Equal("en", reopened.GetString("lan"));
        Assert.Equal("01", reopened.GetString("CameraFollow"));
        // An empty string is a stored value: the key exists, and the default passed on the next
        // line must not come back.
        Assert.True(reopened.HasKey("empty"));
        Assert.Equal("", reopened.GetString("empty", "default"));
        Assert.Equal("a \"b\" \\ c\n", reopened.GetString("quotes"));
        Assert.Equal(1, reopened.GetInt("viewInverted"));
        Assert.Equal(int.MinValue, reopened.GetInt("min"));
        Assert.Equal(-12.345678f, reopened.GetFloat("musicVolume"));
        Assert.True(float.IsNaN(reopened.GetFloat("nan")));
        Assert.Equal(float.NegativeInfinity, reopened.GetFloat("inf"));
        Assert.Equal(9, reopened.Count);
        Assert.Empty(Errors);
    }

    [Fact]
    public void AbsentKeyOrOtherType_GivesTheDefault()
    {
        var store = PreferenceStore.InMemory();
        store.SetInt("build", 7);

        Assert.False(store.HasKey("missing"));
        Assert.Equal("fallback", store.GetString("missing", "fallback"));
        // The key exists but holds an int, so the float getter gives its default and does not
        // convert 7 to 7.0.
        Assert.Equal(3.5f, store.GetFloat("build", 3.5f));
        Assert.Equal("x", store.GetString("build", "x"));
        Assert.Equal(7, store.GetInt("build", -1));
    }

    /// <summary>
    /// Both "12" and 12f could be turned into the int 12; getting -1 shows that the stored type
    /// decides, not whether a conversion is possible.
    /// </summary>
    [Theory]
    [InlineData("text")]
    [InlineData("float")]
    public void GetInt_OnAKeyOfAnotherType_GivesTheDefault(string type)
    {
        var store = PreferenceStore.InMemory();
        if (type == "text")
        {
            store.SetString("key", "12");
        }
        else
        {
            store.SetFloat("key", 12f);
        }

        Assert.Equal(-1, store.GetInt("key", -1));
    }

    [Fact]
    public void ASave_LeavesNoUnsavedChanges_AndAnotherSaveWritesNothing()
    {
        var store = PreferenceStore.Open(FilePath);
        store.SetInt("build", 1);
        Assert.True(store.HasUnsavedChanges);

        Assert.True(store.Save());
        Assert.False(store.HasUnsavedChanges);

        // Nothing changed since: the second save does not bring back a file removed meanwhile.
        File.Delete(FilePath);
        // True here means that nothing is left unsaved, not that a file was written.
        Assert.True(store.Save());
        Assert.False(File.Exists(FilePath));
    }

    /// <summary>
    /// A file that cannot be read is treated differently from a damaged one: its content is
    /// unknown, so it stays where it is and no ".damaged-" copy appears.
    /// </summary>
    [Fact]
    public void AFileThatCannotBeRead_IsLoggedAndLeftAlone_AndTheStoreStartsEmpty()
    {
        // A link to nothing: it is there, but opening it fails.
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        File.CreateSymbolicLink(FilePath, Path.Combine(folder, "gone.json"));

        var store = PreferenceStore.Open(FilePath);

        Assert.Equal(0, store.Count);
        var error = Assert.Single(Errors);
        Assert.Contains("Reading the preferences", error, StringComparison.Ordinal);
        // LinkTarget is null for anything that is not a link, so this shows that the link itself
        // is still in place and was not replaced by a new file.
        Assert.NotNull(new FileInfo(FilePath).LinkTarget);
        Assert.Empty(Directory.GetFileSystemEntries(Path.GetDirectoryName(FilePath)!, "prefs.json.damaged-*"));
    }

    [Fact]
    public void ADamagedFileThatCannotBeMovedAside_IsLogged_AndTheStoreStartsEmpty()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        File.WriteAllText(FilePath, "{\"good\": {\"int\": 1}, \"bad\": {\"colour\": \"red\"}}");

        // Folders under every name the file could be moved to in the next seconds: a file cannot replace a folder.
#pragma warning disable RS0030 // the store names the damaged file by the wall clock; the test blocks those names
        var now = DateTime.UtcNow;
#pragma warning restore RS0030
        // The names have a resolution of one second and the store reads the clock a little later
        // than this test, so five names are blocked, from one second before now to three after.
        for (var s = -1; s <= 3; s++)
        {
            Directory.CreateDirectory($"{FilePath}.damaged-{now.AddSeconds(s):yyyyMMdd-HHmmss}");
        }

        var store = PreferenceStore.Open(FilePath);

        Assert.Equal(0, store.Count);
        // "good" is a valid entry, but one bad entry rejects the whole file, so the getter falls
        // back to 0.
        Assert.Equal(0, store.GetInt("good"));
        var error = Assert.Single(Errors);
        Assert.Contains("could not be moved aside", error, StringComparison.Ordinal);
    }

    [Fact]
    public void DeleteKeyAndDeleteAll_AreSavedToo()
    {
        var store = PreferenceStore.Open(FilePath);
        store.SetFloat("musicVolume", -3f);
        store.SetInt("firstTime", 1);
        store.SetString("lan", "de");
        store.Save();

        store.DeleteKey("musicVolume");
        store.Save();
        // A newly opened store sees just what is in the file, so this proves that the deletion was
        // written and not merely applied in memory.
        var afterDelete = PreferenceStore.Open(FilePath);
        Assert.False(afterDelete.HasKey("musicVolume"));
        Assert.True(afterDelete.HasKey("firstTime"));

        store.DeleteAll();
        store.Save();
        Assert.Equal(0, PreferenceStore.Open(FilePath).Count);
    }

    [Fact]
    public void UnsavedChanges_AreNotInTheFile()
    {
        var store = PreferenceStore.Open(FilePath);
        store.SetInt("build", 1);
        store.Save();
        store.SetInt("build", 2);

        Assert.True(store.HasUnsavedChanges);
        Assert.Equal(1, PreferenceStore.Open(FilePath).GetInt("build"));
    }

    /// <summary>
    /// Save writes a temporary file and then puts it in place of the old one. Dying between the two
    /// steps must lose the new changes as a whole: "lan" is still "en" and the deleted "sfxVolume"
    /// is back at -6.
    /// </summary>
    [Fact]
    public void ProcessDyingBetweenTempWriteAndRename_KeepsTheLastSavedState()
    {
        var store = PreferenceStore.Open(FilePath);
        store.SetString("lan", "en");
        store.SetFloat("sfxVolume", -6f);
        store.Save();

        store.SetString("lan", "fr");
        store.DeleteKey("sfxVolume");
        // The hook throws when the temporary file is already complete, so the saved file has not
        // been touched yet.
        store.BeforeReplace = _ => throw new SimulatedCrash();
        Assert.Throws<SimulatedCrash>(() => store.Save());

        // What the next start of the game reads.
        var restarted = PreferenceStore.Open(FilePath);
        Assert.Equal("en", restarted.GetString("lan"));
        Assert.Equal(-6f, restarted.GetFloat("sfxVolume"));
        Assert.Empty(Errors);

        // The left-over temporary file does not stop the next save.
        restarted.SetString("lan", "es");
        Assert.True(restarted.Save());
        Assert.Equal("es", PreferenceStore.Open(FilePath).GetString("lan"));
    }

    /// <summary>
    /// The texts are cut off at the very start, inside the first entry, and after one complete
    /// entry. None of them may reach the real path.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("{\"lan\":{\"te")]
    [InlineData("{\"lan\":{\"text\":\"en\"},\"build\":{\"int\":")]
    public void PartiallyWrittenTempFile_DoesNotReplaceTheSavedFile(string partial)
    {
        var store = PreferenceStore.Open(FilePath);
        store.SetString("lan", "en");
        store.Save();

        // A save cut off half way through writing the temporary file.
        store.SetString("lan", "it");
        // The hook receives the path of the temporary file, which lets the test swap its complete
        // content for a partial one before it stops the save.
        store.BeforeReplace = temporary =>
        {
            File.WriteAllText(temporary, partial);
            throw new SimulatedCrash();
        };
        Assert.Throws<SimulatedCrash>(() => store.Save());

        Assert.Equal("en", PreferenceStore.Open(FilePath).GetString("lan"));
        Assert.Empty(Errors);
    }

    /// <summary>
    /// An entry has to be an object with exactly one known type name and a value that fits it. The
    /// cases break this one by one: no JSON, no object at the root, a bare value, a wrong value
    /// type, two types, none, an unknown one, and a missing brace. In the last case "build" is
    /// fine, yet it is dropped with the rest.
    /// </summary>
    [Theory]
    [InlineData("not json at all")]
    [InlineData("")]
    [InlineData("[1, 2, 3]")]
    [InlineData("{\"lan\": \"en\"}")]
    [InlineData("{\"build\": {\"int\": \"seven\"}}")]
    [InlineData("{\"build\": {\"int\": 1.5}}")]
    [InlineData("{\"musicVolume\": {\"float\": true}}")]
    [InlineData("{\"lan\": {\"text\": \"en\", \"int\": 1}}")]
    [InlineData("{\"lan\": {}}")]
    [InlineData("{\"lan\": {\"colour\": \"red\"}}")]
    [InlineData("{\"lan\": {\"text\": \"en\"}")]
    [InlineData("{\"build\": {\"int\": 3}, \"lan\": {\"colour\": \"red\"}}")]
    public void DamagedFile_IsMovedAside_LoggedAndTheStoreStartsEmpty(string content)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        File.WriteAllText(FilePath, content);

        var store = PreferenceStore.Open(FilePath);

        Assert.Equal(0, store.Count);
        Assert.Equal(-1, store.GetInt("build", -1));
        Assert.False(File.Exists(FilePath));
        var aside = Assert.Single(Directory.GetFiles(Path.GetDirectoryName(FilePath)!, "prefs.json.damaged-*"));
        // The damaged content is kept unchanged under the new name, and the log names that path,
        // so the values can still be recovered by hand.
        Assert.Equal(content, File.ReadAllText(aside));
        var error = Assert.Single(Errors);
        Assert.Contains("damaged", error);
        Assert.Contains(aside, error);

        // After the damaged file has been moved, the path is free and the same store can save to
        // it.
        store.SetInt("firstTime", 1);
        Assert.True(store.Save());
        Assert.Equal(1, PreferenceStore.Open(FilePath).GetInt("firstTime"));
    }

    [Fact]
    public void AByteOrderMark_AsAnotherEditorSavesIt_IsNotDamage()
    {
        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        // The three bytes are the UTF-8 byte order mark, which a strict JSON parser rejects unless
        // it is skipped first.
        File.WriteAllBytes(FilePath, [0xEF, 0xBB, 0xBF, .. "{\"lan\": {\"text\": \"de\"}}"u8]);

        var store = PreferenceStore.Open(FilePath);

        Assert.Equal("de", store.GetString("lan"));
        Assert.Empty(Errors);
    }

    /// <summary>
    /// The size case is 1,048,577 bytes, one more than 1 MB. Reading /dev/zero never ends, and
    /// opening a pipe that has no writer blocks, so a store that simply read whatever it found
    /// would hang here.
    /// </summary>
    public static TheoryData<string, Action<string>> ThingsInThePlaceOfTheFile => new()
    {
        { "a file over 1 MB", path => File.WriteAllBytes(path, new byte[(1 << 20) + 1]) },
        { "a folder", path => Directory.CreateDirectory(Path.Combine(path, "inside")) },
        { "a link to an endless device", path => File.CreateSymbolicLink(path, "/dev/zero") },
        { "a named pipe", MakeFifo },
    };

    [Theory]
    [MemberData(nameof(ThingsInThePlaceOfTheFile))]
    public void WhatIsNoPreferenceFile_IsMovedAsideOnce_AndTheNextStartKeepsTheNewValues(string what, Action<string> make)
    {
        // The "or" belongs to the pattern, so both names fall under the Linux check; the other two
        // cases run on any system.
        if (!OperatingSystem.IsLinux() && what is "a link to an endless device" or "a named pipe")
        {
            return;
        }

        Directory.CreateDirectory(Path.GetDirectoryName(FilePath)!);
        make(FilePath);

        var store = PreferenceStore.Open(FilePath);
        Assert.Equal(0, store.Count);
        Assert.Contains("damaged", Assert.Single(Errors));
        Assert.Single(Directory.GetFileSystemEntries(Path.GetDirectoryName(FilePath)!, "prefs.json.damaged-*"));

        store.SetInt("firstTime", 1);
        Assert.True(store.Save());
        // Drops the error of the first opening, so that the check below covers the second one
        // alone.
        Logs.Clear();
        Assert.Equal(1, PreferenceStore.Open(FilePath).GetInt("firstTime"));
        Assert.Empty(Errors);
    }

    /// <summary>
    /// Runs the mkfifo program and checks its exit code; if it failed silently, the test would go
    /// on with nothing at the path.
    /// </summary>
    private static void MakeFifo(string path)
    {
        using var mkfifo = System.Diagnostics.Process.Start("mkfifo", path);
        mkfifo.WaitForExit();
        Assert.Equal(0, mkfifo.ExitCode);
    }

    [Fact]
    public void SaveIntoAnUnwritablePlace_LogsAndKeepsTheValues()
    {
        // A file where the folder should be makes the folder impossible to create.
        var blocker = Path.Combine(folder, "blocked");
        File.WriteAllText(blocker, "");
        var store = PreferenceStore.Open(Path.Combine(blocker, "prefs.json"));
        store.SetInt("build", 3);

        Assert.False(store.Save());
        Assert.Contains(Errors, e => e.Contains("Saving the preferences"));
        Assert.Equal(3, store.GetInt("build"));
        // The failed save leaves the change marked as unsaved, so a later Save tries again instead
        // of returning early.
        Assert.True(store.HasUnsavedChanges);
    }

    [Fact]
    public void PlayerPrefs_UseTheEnginesStore()
    {
        var services = Engine.GetSystem<ApplicationServices>();
        services.Preferences = PreferenceStore.Open(FilePath);

        PlayerPrefs.SetString("lan", "en");
        PlayerPrefs.SetInt("firstTime", 1);
        PlayerPrefs.SetFloat("landingSensitivity", 20f);
        PlayerPrefs.DeleteKey("firstTime");
        PlayerPrefs.Save();

        var saved = PreferenceStore.Open(FilePath);
        Assert.Equal("en", saved.GetString("lan"));
        Assert.False(saved.HasKey("firstTime"));
        Assert.Equal(20f, saved.GetFloat("landingSensitivity"));
        Assert.True(PlayerPrefs.HasKey("lan"));
        Assert.Equal(20f, PlayerPrefs.GetFloat("landingSensitivity"));

        PlayerPrefs.DeleteAll();
        Assert.False(PlayerPrefs.HasKey("lan"));
    }

    /// <summary>
    /// PlayerPrefs.Save is not called here: disposing the engine at the end of the using block has
    /// to write the value.
    /// </summary>
    [Fact]
    public void UnsavedValues_AreSavedWhenTheEngineStops()
    {
        using (var game = new Engine())
        {
            game.GetSystem<ApplicationServices>().Preferences = PreferenceStore.Open(FilePath);
            PlayerPrefs.SetInt("firstTime", 1);
        }

        // The disposed engine was the current one, so the fixture's engine is put back.
        Engine.MakeCurrent();
        Assert.Equal(1, PreferenceStore.Open(FilePath).GetInt("firstTime"));
    }

    [Fact]
    public void AFreshEngine_HasAnEmptyInMemoryStore()
    {
        PlayerPrefs.SetInt("build", 5);
        PlayerPrefs.Save();

        // Creating an engine makes it current, so PlayerPrefs now asks its store, which knows
        // nothing of the value set above.
        using var other = new Engine();
        Assert.False(PlayerPrefs.HasKey("build"));
        Assert.Null(other.GetSystem<ApplicationServices>().Preferences.FilePath);
        Engine.MakeCurrent();
    }

    /// <summary>
    /// The class names IDisposable again so that a call through the interface lands here and not in
    /// the base method that this one hides. The folder goes last, because a stopping engine writes
    /// its unsaved preferences, and in PlayerPrefs_UseTheEnginesStore they belong in this folder.
    /// </summary>
    public new void Dispose()
    {
        base.Dispose();
        Directory.Delete(folder, recursive: true);
    }
}
