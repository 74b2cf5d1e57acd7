/*
 * Gathers the text keys used by a loaded scene and by the code, and looks each up in the table of
 * the running localization manager. Scene keys come from the label and dropdown components, code
 * keys from the control, verdict, skill and score card lists. Two further tests store German
 * first, load the jump scene and read the texts that really appear, including those put together
 * at run time. Scenes are registered in the constructor because they are loaded by name.
 */
using Trampoline.Controls;
using Trampoline.Localization;
using Trampoline.Platform.Core;
using Trampoline.Platform.Input;
using Trampoline.Scenes;
using Trampoline.Tricks;

namespace Trampoline.Tests.Localization;

/// <summary>Every text the game screens show has an entry in the language files, and German shows on the screen.</summary>
public sealed class GameTextsTests : EngineTest
{
    public GameTextsTests() => SceneCatalog.RegisterAll(Engine.Scenes);

    /// <summary>
    /// Inactive objects are searched too, so that the texts of panels that start closed are checked
    /// as well.
    /// </summary>
    private IEnumerable<T> All<T>() where T : Component =>
        Engine.Scenes.Active.GetRootGameObjects().SelectMany(root => root.GetComponentsInChildren<T>(includeInactive: true));

    private IEnumerable<string> SceneKeys()
    {
        foreach (var label in All<LocalizedLabel>())
        {
            yield return label.key;
        }

        foreach (var dropdown in All<LocalizedDropdown>())
        {
            foreach (var key in dropdown.keys)
            {
                yield return key;
            }
        }
    }

    /// <summary>
    /// Keys that no scene component holds. They are read from the lists the game itself uses, so a
    /// new action, verdict, skill or heading is checked without a change here.
    /// </summary>
    private static IEnumerable<string> CodeKeys()
    {
        foreach (var row in ControlBindings.All())
        {
            yield return row.Action;
            // An empty gamepad or mouse entry is not a text and would be reported as a missing
            // key.
            if (row.Gamepad.Length > 0)
            {
                yield return row.Gamepad;
            }

            if (row.Mouse.Length > 0)
            {
                yield return row.Mouse;
            }
        }

        foreach (var (action, _) in KeyBindings.Defaults)
        {
            yield return action;
        }

        foreach (var verdict in Enum.GetValues<LandingVerdict>())
        {
            yield return FlightReadout.Word(verdict);
        }

        foreach (var name in SkillNames.Packaged.AllNames)
        {
            yield return name;
        }

        foreach (var heading in ScoreCard.Headings)
        {
            yield return heading;
        }

        yield return ControlBindings.KeyName(KeyCode.Space);
        yield return ControlBindings.KeyName(KeyCode.PageUp);
        yield return ControlBindings.KeyName(KeyCode.PageDown);
    }

    [Theory]
    [InlineData(StartScene.Name)]
    [InlineData(JumpScene.Name)]
    public void EveryKeyTheSceneAndTheGameScreenUse_HasAnEntry(string scene)
    {
        Assert.True(Engine.Scenes.LoadNow(scene));
        Frames(1);
        // The manager comes with the loaded scene, so the table can be read only after the load.
        var table = LocalizationManager.instance!;

        // Collected into a list rather than tested one by one, so that a failure names all the
        // missing keys together.
        var missing = SceneKeys().Concat(CodeKeys()).Distinct().Where(key => !table.HasKey(key)).ToList();

        Assert.Empty(missing);
        Assert.Empty(Errors);
    }

    [Fact]
    public void InGerman_TheGameScreenAndItsHelp_ShowGermanTexts()
    {
        // The stored language is read when the manager is made, so it has to be set before the
        // scene loads.
        Platform.Storage.PlayerPrefs.SetString("lan", "de");
        Assert.True(Engine.Scenes.LoadNow(JumpScene.Name));
        Frames(1);
        var screen = GameObject.Find("Canvas")!;

        var texts = screen.GetComponentsInChildren<Platform.UI.Text>(includeInactive: true).Select(t => t.text).ToList();
        Assert.Contains("LENKEN", texts);
        // Only the word is translated; the key name and its colour markup stay as they are.
        Assert.Contains("Zurück  <color=#ffd466>R</color>", texts);
        Assert.DoesNotContain("STEER", texts);

        Engine.Input.KeyDown(KeyCode.H);
        Frames(3);
        Engine.Input.KeyUp(KeyCode.H);
        Frames(3);
        var help = screen.transform.Find("HelpOverlay")!.gameObject;
        Assert.True(help.activeSelf);
        // The help body is found as the one text with bold markup and more than 200 characters;
        // Single fails if none or several match.
        Assert.Contains("Springer zurücksetzen", help.GetComponentsInChildren<Platform.UI.Text>().Select(t => t.text).Single(t => t.Contains("<b>", StringComparison.Ordinal) && t.Length > 200), StringComparison.Ordinal);
    }
    [Fact]
    public void InGerman_TheReplayScreenAndItsStatusLines_ShowGermanTexts()
    {
        Platform.Storage.PlayerPrefs.SetString("lan", "de");
        Assert.True(Engine.Scenes.LoadNow(JumpScene.Name));
        Frames(60);
        var ui = GameObject.Find("EventSystem")!.GetComponent<Trampoline.Replay.ReplayUI>()!;

        ui.openReplay();
        Frames(2);
        // The speed is shown as a fraction, so 0.25 must come out as "1/4x" behind the German
        // word.
        ui.SetSpeed(0.25f);
        Frames(1);

        var texts = GameObject.Find("ReplayCanvas")!.GetComponentsInChildren<Platform.UI.Text>().Select(t => t.text).ToList();
        Assert.Contains("\u25B6 Abspielen  Space", texts);
        Assert.Contains("<b>Flüge</b>", texts);
        Assert.Contains("Folgen", texts);
        Assert.Contains("Tempo 1/4x", texts);
        // Searches inside each text, so an English word left in a composed line is found too.
        Assert.DoesNotContain(texts, t => t.Contains("Play", StringComparison.Ordinal) || t.Contains("Speed", StringComparison.Ordinal));
        Assert.Empty(Errors);
    }
}
