/*
 * Opens the start scene with or without a stored language and checks when, how often and in which
 * language the Jump scene follows. The engine, the frame stepping and the log come from
 * EngineTest. RunUntilGameScene steps frames and notes the loading bar until the Jump scene is
 * active. Loads are counted in the log, because a second load would leave the same scene active
 * and could not be told from the active scene's name.
 */
using Trampoline.App;
using Trampoline.Localization;
using Trampoline.Platform.Core;
using Trampoline.Platform.Storage;
using Trampoline.Platform.UI;
using Trampoline.Scenes;

namespace Trampoline.Tests.App;

/// <summary>The start scene: the intro, the language choice and the one background load of the game scene.</summary>
public sealed class StartSceneTests : EngineTest
{
    private readonly List<float> barValues = [];

    public StartSceneTests() => SceneCatalog.RegisterAll(Engine.Scenes);

    /// <summary>
    /// Matches the whole log text, so a change in the wording of that message would make the count
    /// 0.
    /// </summary>
    private int JumpLoads => Logs.Count(l => l.Text == "Scene 'Jump' loaded");

    private StartUp StartUp => GameObject.Find("StartUp")!.GetComponent<StartUp>()!;

    private void Open()
    {
        Assert.True(Engine.Scenes.LoadNow(StartScene.Name));
        Frames(1);
    }

    /// <summary>Runs frames until the game scene is active, noting the loading bar; the seconds it took.</summary>
    private double RunUntilGameScene(double limit = 10d)
    {
        // Fetched once, before the loop: the lookup goes through the start scene's objects, which
        // may be gone once the scene changes.
        var bar = StartUp.loadprogress!;
        var start = Engine.Time.time;
        // Reaching the limit ends the loop without a failure, so the caller has to check which
        // scene is active.
        while (Engine.Scenes.Active.name != JumpScene.Name && Engine.Time.time - start < limit)
        {
            // A destroyed bar is noted as NaN, which the range check later leaves out.
            barValues.Add(bar.IsDestroyed ? float.NaN : bar.value);
            Frames(1);
        }

        return Engine.Time.time - start;
    }

    private Button LanguageButton(string code) =>
        GameObject.Find("Canvas")!.transform.Find("LanguageArea")!.Find("Lan " + code)!.GetComponent<Button>()!;

    [Fact]
    public void WithAStoredLanguage_TheGameLoadsWhenTheIntroStops_InThatLanguage_WithTheBarAtMost90()
    {
        PlayerPrefs.SetString("lan", "fr");
        Open();
        Assert.False(StartUp.LanguageArea!.activeSelf);

        var seconds = RunUntilGameScene();

        Assert.Equal(JumpScene.Name, Engine.Scenes.Active.name);
        // The load may add at most half a second to the length of the intro.
        Assert.InRange(seconds, StartScene.IntroSeconds, StartScene.IntroSeconds + 0.5);
        Assert.Equal(1, JumpLoads);
        Assert.Equal("fr", LocalizationManager.instance!.lan);
        // Shows that the bar moved at all; bar values of 0 alone would pass the range check below.
        Assert.Contains(barValues, v => v > 0f);
        Assert.All(barValues.Where(v => !float.IsNaN(v)), v => Assert.InRange(v, 0f, 90f));
        Assert.Contains(Logs, l => l.Text.StartsWith("Pro :", StringComparison.Ordinal));
    }

    [Fact]
    public void OnAFirstStart_TheLanguageAreaOpens_AndTheIntroWaitsForAChoice()
    {
        Open();
        Assert.True(StartUp.LanguageArea!.activeSelf);

        // 360 frames pass without a choice, and still no load may have begun.
        Frames(6 * 60);

        Assert.Equal(StartScene.Name, Engine.Scenes.Active.name);
        Assert.Null(StartUp.Load);
    }

    [Fact]
    public void ChoosingALanguageTwice_LoadsTheGameOnce_InTheLastChosenLanguage()
    {
        Open();

        StartUp.settingLanguage("de");
        StartUp.settingLanguage("es");
        Frames(2);
        Assert.False(StartUp.LanguageArea!.activeSelf);
        Assert.True(StartUp.LoadingArea!.activeSelf);
        RunUntilGameScene();
        // Further frames give a second load, if one had been started, time to appear in the log.
        Frames(10);

        Assert.Equal(1, JumpLoads);
        Assert.Equal("es", PlayerPrefs.GetString("lan"));
        Assert.Equal("es", LocalizationManager.instance!.lan);
        Assert.Equal("Ayuda", LocalizationManager.Text("Help"));
    }

    [Fact]
    public void ALanguageButtonPressedDuringTheIntro_StartsTheLoad_AndTheIntrosEndStartsNoSecond()
    {
        PlayerPrefs.SetString("lan", "en");
        Open();
        StartUp.setLanguage();
        LanguageButton("de").onClick.Invoke();

        RunUntilGameScene();
        // Runs for the length of the whole intro and 30 frames more, so that the moment of its end
        // is passed for certain after the button's load.
        Frames((int)(StartScene.IntroSeconds * 60) + 30);

        Assert.Equal(1, JumpLoads);
        Assert.Equal("de", LocalizationManager.instance!.lan);
    }

    [Fact]
    public void ALanguageWithoutAFile_IsStored_ButTheTableKeepsItsLanguage()
    {
        PlayerPrefs.SetString("lan", "de");
        Open();

        StartUp.settingLanguage("xx");

        // The preference and the loaded table part here: the store takes the unknown code while
        // the texts stay German.
        Assert.Equal("xx", PlayerPrefs.GetString("lan"));
        Assert.Equal("de", LocalizationManager.instance!.lan);
        Assert.Equal("Hilfe", LocalizationManager.Text("Help"));
    }
}
