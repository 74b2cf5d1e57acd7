/*
 * Checks key rebinding against a real preferences file in a temporary folder. A restart disposes
 * the engine and builds a new one over the same file, so what is asserted afterwards comes from
 * what was stored, not from memory. The last test loads the Jump scene and rebinds through the
 * controls page instead, then presses the old and new keys in the game.
 */
using Trampoline.Controls;
using Trampoline.Platform.Core;
using Trampoline.Platform.Input;
using Trampoline.Platform.Storage;
using Trampoline.Platform.UI;
using Trampoline.Scenes;

namespace Trampoline.Tests.Controls;

/// <summary>Rebinding the game screen's keys: stored, refused when taken, read by the keyboard's fingers, and the controls page.</summary>
public sealed class KeyBindingsTests : IDisposable
{
    private readonly string folder = Directory.CreateTempSubdirectory("bindings-").FullName;
    private Engine engine;

    public KeyBindingsTests()
    {
        Log.ConsoleEnabled = false;
        engine = NewEngine();
    }

    private string PrefsFile => Path.Combine(folder, "prefs.json");

    /// <summary>
    /// Looked up on every use, because a restart replaces the engine and a kept reference would
    /// belong to the disposed one.
    /// </summary>
    private KeyBindings Bindings => engine.GetSystem<KeyBindings>();

    public void Dispose()
    {
        engine.Dispose();
        Directory.Delete(folder, recursive: true);
    }

    private Engine NewEngine()
    {
        var next = new Engine();
        // The store is swapped in before any test asks for the bindings, so they read this
        // folder's file.
        next.GetSystem<ApplicationServices>().Preferences = PreferenceStore.Open(PrefsFile);
        return next;
    }

    private void Restart()
    {
        engine.Dispose();
        engine = NewEngine();
    }

    private void Frames(int count) => engine.Frames(count);

    private void Tap(KeyCode key) => engine.Tap(key);

    [Fact]
    public void ARebinding_SurvivesARestart()
    {
        Assert.True(Bindings.TryBind("Jump", KeyCode.J, out _));

        Restart();

        Assert.Equal([KeyCode.J], Bindings.KeysOf("Jump"));
        Assert.Equal([KeyCode.J], ControlBindings.JumpKeys);
        Assert.Equal([KeyCode.PageUp, KeyCode.Equals], Bindings.KeysOf("Higher"));
    }

    /// <summary>
    /// W belongs to another action, and Equals is only the second key of Higher, yet it counts as
    /// taken too. The last three keys are refused without an action to name as holder.
    /// </summary>
    [Theory]
    [InlineData("Jump", KeyCode.W, "Steer up")]
    [InlineData("Reset", KeyCode.Equals, "Higher")]
    [InlineData("Pin", KeyCode.Alpha3, "")]
    [InlineData("Help", KeyCode.F11, "")]
    [InlineData("Help", KeyCode.LeftShift, "")]
    public void AKeyThatIsTaken_IsRefused_WithItsHolder(string action, KeyCode key, string holder)
    {
        var before = Bindings.KeysOf(action);

        Assert.False(Bindings.TryBind(action, key, out var conflict));

        Assert.Equal(holder, conflict);
        // The same list instance must come back: a refusal leaves the binding untouched, and the
        // restart below shows that the refused key was not stored either.
        Assert.Same(before, Bindings.KeysOf(action));
        Restart();
        Assert.NotEqual([key], Bindings.KeysOf(action));
    }

    [Fact]
    public void TwoKeysSwappedInThreeSteps_LoadBothAfterARestart()
    {
        // X parks Steer down so that S becomes free, and W is free once Steer up has moved to S.
        // Each stored key is then the other action's default, so loading must not refuse one for
        // clashing with a default that is itself replaced.
        Assert.True(Bindings.TryBind("Steer down", KeyCode.X, out _));
        Assert.True(Bindings.TryBind("Steer up", KeyCode.S, out _));
        Assert.True(Bindings.TryBind("Steer down", KeyCode.W, out _));

        Restart();

        Assert.Equal([KeyCode.S], Bindings.KeysOf("Steer up"));
        Assert.Equal([KeyCode.W], Bindings.KeysOf("Steer down"));
    }

    [Fact]
    public void ResetToDefaults_BringsBackEveryKey_AlsoAfterARestart()
    {
        Assert.True(Bindings.TryBind("Jump", KeyCode.J, out _));
        Assert.True(Bindings.TryBind("Higher", KeyCode.U, out _));

        Bindings.ResetToDefaults();
        Restart();

        Assert.Equal([KeyCode.Space], Bindings.KeysOf("Jump"));
        // Higher was cut to the single key U, so the reset has to restore both of its defaults.
        Assert.Equal([KeyCode.PageUp, KeyCode.Equals], Bindings.KeysOf("Higher"));
    }

    /// <summary>
    /// Q is already in use, Keypad12 names no key, and 7 is a bare number, which .NET enum parsing
    /// would accept as a raw value.
    /// </summary>
    [Theory]
    [InlineData("Jump", "Q")]
    [InlineData("Jump", "Keypad12")]
    [InlineData("Jump", "7")]
    public void AStoredKeyThatIsTakenOrUnknown_KeepsTheDefault(string action, string stored)
    {
        engine.GetSystem<ApplicationServices>().Preferences.SetString(KeyBindings.PreferencePrefix + action, stored);

        Assert.Equal([KeyCode.Space], Bindings.KeysOf(action));
    }

    [Fact]
    public void OnTheControlsPage_AClickedActionTakesTheNextKey_ATakenKeyIsRefusedOnScreen_AndTheGameUsesTheNewKey()
    {
        SceneCatalog.RegisterAll(engine.Scenes);
        Assert.True(engine.Scenes.LoadNow(JumpScene.Name));
        Frames(1);
        var canvas = GameObject.Find("Canvas")!.transform;
        var keysPage = canvas.Find("KeysPage")!;
        var rebinder = keysPage.GetComponent<KeyRebinder>()!;
        keysPage.gameObject.SetActive(true);
        Frames(1);

        keysPage.Find("Key Help")!.GetComponent<Button>()!.onClick.Invoke();
        Tap(KeyCode.W);
        // A refused key leaves the page listening, so K below goes to Help without another click.
        Assert.Equal("Help", rebinder.ListeningFor);
        Assert.Contains("Steer up", rebinder.Status!.text, StringComparison.Ordinal);

        Tap(KeyCode.K);
        Assert.Null(rebinder.ListeningFor);
        Assert.Equal("K", rebinder.KeyLabels["Help"].text);
        keysPage.gameObject.SetActive(false);

        var help = canvas.Find("HelpOverlay")!.gameObject;
        // The old key is tried while the overlay is closed, so it would show here if H still
        // worked.
        Tap(KeyCode.H);
        Assert.False(help.activeSelf);
        Tap(KeyCode.K);
        Assert.True(help.activeSelf);
    }
}
