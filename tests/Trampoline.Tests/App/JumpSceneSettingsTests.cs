/*
 * Starts the Jump scene in an engine and checks how stored preferences reach the camera, the
 * bounce, the touch control, the mixer and the settings widgets, and how a changed widget is
 * stored. A test of loading writes its preference first and then calls StartScene, because the
 * scene takes the values over as it starts. Errors logged on the way collect in a list that
 * StartScene requires to be empty. The tests of storing swap in a file-backed store before the
 * start and reopen the file to see what was written.
 */
using Trampoline.Cameras;
using Trampoline.Controls;
using Trampoline.Game;
using Trampoline.Jumper;
using Trampoline.Platform.Audio;
using Trampoline.Platform.Core;
using Trampoline.Platform.Input;
using Trampoline.Platform.Rendering;
using Trampoline.Platform.Storage;
using Trampoline.Scenes;

namespace Trampoline.Tests.App;

/// <summary>The settings of the Jump scene: what a stored preference does at scene start, and what a widget of the settings page stores.</summary>
public sealed class JumpSceneSettingsTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so no case sees the engine,
    /// preferences or errors of another.
    /// </summary>
    private readonly Engine engine = new();
    private readonly List<string> errors = [];

    public JumpSceneSettingsTests()
    {
        Log.ConsoleEnabled = false;
        // Subscribed before the scenes are registered and loaded, so errors from those steps are
        // caught too.
        engine.LogWritten += entry =>
        {
            if (entry.Level == LogLevel.Error)
            {
                errors.Add(entry.Text);
            }
        };
        SceneCatalog.RegisterAll(engine.Scenes);
    }

    public void Dispose() => engine.Dispose();

    /// <summary>
    /// Read afresh on each access because two tests replace the store; a copy kept from the
    /// constructor would be the old one.
    /// </summary>
    private PreferenceStore Prefs => engine.GetSystem<ApplicationServices>().Preferences;

    private AudioMixer Mixer => engine.GetSystem<AudioMixer>();

    /// <summary>
    /// The cast relies on the engine's mixer having a recording output here; with another output it
    /// would throw.
    /// </summary>
    private RecordingAudioOutput Recording => (RecordingAudioOutput)Mixer.Output;

    /// <summary>
    /// One frame runs after the load, and the error check comes last so that it covers both.
    /// Preferences meant to act at scene start must be set before this call.
    /// </summary>
    private void StartScene()
    {
        Assert.True(engine.Scenes.LoadNow(JumpScene.Name));
        engine.Tick(1d / 60d);
        Assert.Empty(errors);
    }

    /// <summary>
    /// This and the next three properties search the live scene at each use, so they are of use
    /// only after StartScene.
    /// </summary>
    private Orbit Camera => GameObject.FindObjectOfType<Orbit>()!;

    private Bounce Bounce => GameObject.Find("Diver")!.GetComponent<Bounce>()!;

    private TouchControl Touch => GameObject.FindObjectOfType<TouchControl>()!;

    private Settings Settings => GameObject.Find("EventSystem")!.GetComponent<Settings>()!;

    private void Frames(int count) => engine.Frames(count);

    private void Tap(KeyCode key) => engine.Tap(key);

    [Fact]
    public void AnEmptyStore_LeavesEveryTunedValueAtTheScenes()
    {
        StartScene();

        Assert.True(Camera.followTwists);
        Assert.False(Camera.followFlips);
        Assert.False(Camera.invertView);
        Assert.Equal(60f, Bounce.rayCasts!.landingThreshold);
        Assert.False(Touch.flickTwist);
        Assert.Equal(Bounce.maxRealisticHeight, Bounce.maxHeight);
        Assert.Equal(JumpScene.MusicLevel, Mixer.Level(AudioChannel.Music));
        Assert.Equal(JumpScene.EffectsLevel, Mixer.Level(AudioChannel.Effects));
        // A start may write the key "firstTime" and nothing else: a count of 1 with that key
        // present gives 0, and any further key makes the test fail.
        Assert.Equal(0, Prefs.Count - (Prefs.HasKey("firstTime") ? 1 : 0));
    }

    [Fact]
    public void AStoredCameraCode10_LeavesTheFollowFlags_AndShowsNoEntry()
    {
        Prefs.SetString("CameraFollow", "10");

        StartScene();

        Assert.True(Camera.followTwists);
        Assert.False(Camera.followFlips);
        // "10" is not among the dropdown's codes, so its lookup gives -1; the flags keep the
        // scene's values and the dropdown stays at entry 0.
        Assert.Equal(-1, Settings.getCameraFollowCode("10"));
        Assert.Equal(0, Settings.cameraFollowDropdown!.value);
    }

    [Theory]
    [InlineData("11", true, true, 2)]
    [InlineData("01", true, false, 1)]
    [InlineData("00", false, false, 0)]
    public void AStoredCameraCode_SetsBothFlags_AndTheDropdown(string code, bool twists, bool flips, int entry)
    {
        // The second digit stands for twists and the first for flips: "01" follows twists alone,
        // which is entry 1.
        Prefs.SetString("CameraFollow", code);

        StartScene();

        Assert.Equal((twists, flips), (Camera.followTwists, Camera.followFlips));
        Assert.Equal(entry, Settings.cameraFollowDropdown!.value);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    [InlineData(2, true)]
    public void AStoredFlickTwistIndex_SwitchesFlickTwistOffOnlyForEntry1(int index, bool on)
    {
        Prefs.SetInt("flickTwist", index);

        StartScene();

        // Entry 0 stored is not the same as nothing stored: the stored 0 switches flick twist on,
        // while an empty store leaves it off.
        Assert.Equal(on, Touch.flickTwist);
    }

    [Theory]
    [InlineData(0f, 60f)]
    [InlineData(20f, 40f)]
    public void AStoredLandingSensitivity_LowersTheLandingThreshold(float sensitivity, float threshold)
    {
        Prefs.SetFloat("landingSensitivity", sensitivity);

        StartScene();

        // The sensitivity is taken off the scene's 60: a stored 20 gives 60 - 20 = 40, and 0
        // changes nothing.
        Assert.Equal(threshold, Bounce.rayCasts!.landingThreshold);
        Assert.Equal(sensitivity, Settings.landingSensitivitySlider!.value);
    }

    [Fact]
    public void AStoredJumpHeightRealismOf1_GivesTheUnrealisticHeight_AndShowsEntry1()
    {
        Prefs.SetInt("jumpHeightRealism", 1);

        StartScene();

        Assert.Equal(Bounce.maxUnrealisticHeight, Bounce.maxHeight);
        // Without this check the test would also pass if the two heights were equal and the
        // preference had no effect.
        Assert.NotEqual(Bounce.maxRealisticHeight, Bounce.maxHeight);
        Assert.Equal(1, Settings.jumpHeightRealismDropdown!.value);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(2, false)]
    [InlineData(0, false)]
    public void AStoredViewInverted_CountsOnlyTheValue1(int stored, bool inverted)
    {
        Prefs.SetInt("viewInverted", stored);

        StartScene();

        Assert.Equal(inverted, Camera.invertView);
        Assert.Equal(inverted, Settings.inverViewToggle!.isOn);
    }

    [Fact]
    public void StoredVolumes_GoToTheMixerAndTheSliders()
    {
        Prefs.SetFloat("musicVolume", -30f);
        Prefs.SetFloat("sfxVolume", -6f);

        StartScene();

        Assert.Equal(-30f, Mixer.Level(AudioChannel.Music));
        Assert.Equal(-6f, Mixer.Level(AudioChannel.Effects));
        Assert.Equal(-30f, Settings.musicVolumeSlider!.value);
        // The mixer's level is in decibels but the output works with a gain, so this shows that
        // the stored level got through to the output.
        Assert.Equal(AudioMixer.DecibelsToGain(-6f), Recording.Gain(AudioChannel.Effects));
    }

    [Fact]
    public void TheSettingsKey_OpensThePage_AndMovingTheMusicSlider_StoresTheLevelOnce_AndSetsTheMixer()
    {
        var file = Path.Combine(engine.GetSystem<ApplicationServices>().PersistentDataPath, "prefs.json");
        // The file-backed store has to be in place before the scene starts, so that the page
        // writes to the file that is reopened at the end.
        engine.GetSystem<ApplicationServices>().Preferences = PreferenceStore.Open(file);
        StartScene();
        var page = GameObject.Find("Canvas")!.transform.Find("SettingsPage");
        Assert.NotNull(page);
        Assert.False(page!.gameObject.activeSelf);

        Tap(KeyCode.O);
        Assert.True(page.gameObject.activeSelf);

        var writes = 0;
        // Counts change events: one assignment must raise one, so a handler that set the slider
        // again to a different value would show up here.
        Settings.musicVolumeSlider!.onValueChanged.AddListener(_ => writes++);
        Settings.musicVolumeSlider.value = -40f;

        Assert.Equal(1, writes);
        Assert.Equal(-40f, Prefs.GetFloat("musicVolume"));
        Assert.Equal(-40f, Mixer.Level(AudioChannel.Music));
        Assert.Equal(AudioMixer.DecibelsToGain(-40f), Recording.Gain(AudioChannel.Music));
        // Opening the file again reads what is on disk, not the values held by the store in use.
        Assert.Equal(-40f, PreferenceStore.Open(file).GetFloat("musicVolume"));
    }

    [Theory]
    [InlineData(0, 0, "low", 0)]
    [InlineData(1, 1, "medium", 4)]
    [InlineData(2, 0, "high", 0)]
    public void TheGraphicsDropdowns_SetTheLevelAtOnce_AndStoreBothChoicesForTheNextStart(int level, int multisampling, string name, int samples)
    {
        var file = Path.Combine(engine.GetSystem<ApplicationServices>().PersistentDataPath, "prefs.json");
        engine.GetSystem<ApplicationServices>().Preferences = PreferenceStore.Open(file);
        // Stands for a window running with 4 samples, which the page must show as entry 1 of the
        // multisampling dropdown.
        engine.GetSystem<RenderRegistry>().AntiAliasing = 4;
        StartScene();
        Frames(1);
        // Nothing stored: the page shows the window's level and multisampling.
        Assert.Equal(2, Settings.graphicsQualityDropdown!.value);
        Assert.Equal(1, Settings.multisamplingDropdown!.value);

        // In the case (2, 0) the level is set to the entry already shown, and in (1, 1) the
        // multisampling is. Both keys are expected in the file all the same.
        Settings.multisamplingDropdown.value = multisampling;
        Settings.graphicsQualityDropdown.value = level;

        Assert.Equal(level, QualitySettings.GetQualityLevel());
        // Multisampling stays at the running 4 samples even when entry 0 was chosen; only the
        // stored number changes, for the next start.
        Assert.Equal(4, QualitySettings.antiAliasing);
        var stored = PreferenceStore.Open(file);
        Assert.Equal(name, stored.GetString(Settings.GraphicsQualityKey));
        Assert.Equal(samples, stored.GetInt(Settings.GraphicsMsaaKey));
        Assert.Empty(errors);
    }
}
