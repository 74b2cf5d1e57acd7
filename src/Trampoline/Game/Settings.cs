using Trampoline.App;
using Trampoline.Cameras;
using Trampoline.Platform.Core;
using Trampoline.Platform.Rendering;
using Trampoline.Platform.Storage;
using Trampoline.Platform.UI;

namespace Trampoline.Game;

/// <summary>
/// The player's preferences: applies every stored one when the game scene starts (each only if its key is
/// there, widgets set without firing their events) and stores, applies and flushes a value when the player
/// changes a widget of the settings page. Lives on "EventSystem" beside the game manager and reaches the tuned
/// components through it. Keeps no copy of its own: the store and the tuned fields are the values.
/// </summary>
public class Settings : Behaviour
{
    public const string CameraFollowKey = "CameraFollow";
    public const string MusicVolumeKey = "musicVolume";
    public const string SfxVolumeKey = "sfxVolume";
    public const string ViewInvertedKey = "viewInverted";
    public const string LandingSensitivityKey = "landingSensitivity";
    public const string FlickTwistKey = "flickTwist";
    public const string JumpHeightRealismKey = "jumpHeightRealism";

    /// <summary>The graphics level by name (<see cref="QualitySettings.names"/>), read by the window at start.</summary>
    public const string GraphicsQualityKey = "graphicsQuality";

    /// <summary>The window's multisampling, samples per pixel (0 or 4), read when the window opens.</summary>
    public const string GraphicsMsaaKey = "graphicsMsaa";

    /// <summary>The samples per pixel of the multisampling dropdown's entries: off, 4x.</summary>
    public static readonly int[] MultisamplingSamples = [0, 4];

    /// <summary>The camera-follow codes in the order of the dropdown's entries: nothing, twists, twists and flips.</summary>
    public static readonly string[] CameraFollowCodes = ["00", "01", "11"];

    /// <summary>Subtracted from by the landing sensitivity to give the contact analysis's landing threshold, degrees.</summary>
    public const float LandingThresholdAtZeroSensitivity = 60f;

    public GameManagement? GM;
    public Slider? musicVolumeSlider;
    public Slider? sfxVolumeSlider;
    public Dropdown? cameraFollowDropdown;
    public Toggle? inverViewToggle;
    public Slider? landingSensitivitySlider;
    public Dropdown? flickTwistDropdown;
    public Dropdown? jumpHeightRealismDropdown;
    public Dropdown? graphicsQualityDropdown;
    public Dropdown? multisamplingDropdown;

    private Orbit? Camera => GM?.TC?.view ?? Orbit.Find();

    private SoundManager? Sound => GM?.soundManager;

    private bool applied;

    protected override void Start() => GM ??= GetComponent<GameManagement>();

    /// <summary>
    /// Applies the stored preferences once, at the end of the scene's first frame, when every component has
    /// started: the jumper sets his own height at his start, which would otherwise undo a stored one.
    /// </summary>
    protected override void LateUpdate()
    {
        if (!applied)
        {
            applied = true;
            ApplyStored();
        }
    }

    private void ApplyStored()
    {
        ShowTunedValues();
        if (PlayerPrefs.HasKey(CameraFollowKey))
        {
            var code = PlayerPrefs.GetString(CameraFollowKey);
            setCameraToFollow(code);
            cameraFollowDropdown?.SetValueWithoutNotify(getCameraFollowCode(code));
        }

        if (PlayerPrefs.HasKey(MusicVolumeKey))
        {
            var level = PlayerPrefs.GetFloat(MusicVolumeKey);
            Sound?.setMusicVolume(level);
            musicVolumeSlider?.SetValueWithoutNotify(level);
        }

        if (PlayerPrefs.HasKey(SfxVolumeKey))
        {
            var level = PlayerPrefs.GetFloat(SfxVolumeKey);
            Sound?.setSFXVolume(level);
            sfxVolumeSlider?.SetValueWithoutNotify(level);
        }

        if (PlayerPrefs.HasKey(ViewInvertedKey))
        {
            setInvertView(PlayerPrefs.GetInt(ViewInvertedKey) == 1);
        }

        if (PlayerPrefs.HasKey(LandingSensitivityKey))
        {
            setLandingSensitivity(PlayerPrefs.GetFloat(LandingSensitivityKey));
        }

        if (PlayerPrefs.HasKey(FlickTwistKey))
        {
            setFlickTwist(PlayerPrefs.GetInt(FlickTwistKey));
        }

        if (PlayerPrefs.HasKey(JumpHeightRealismKey))
        {
            setJumpHeightRealism(PlayerPrefs.GetInt(JumpHeightRealismKey));
        }
    }

    /// <summary>Sets every widget, without its event, to the value its component has now (the scene's until a stored one is applied).</summary>
    public void ShowTunedValues()
    {
        if (Camera is { } camera)
        {
            cameraFollowDropdown?.SetValueWithoutNotify(getCameraFollowCode((camera.followFlips ? "1" : "0") + (camera.followTwists ? "1" : "0")));
            inverViewToggle?.SetIsOnWithoutNotify(camera.invertView);
        }

        if (GM?.BounceProperties is { } bounce)
        {
            jumpHeightRealismDropdown?.SetValueWithoutNotify(bounce.maxHeight == bounce.maxRealisticHeight ? 0 : 1);
            if (bounce.rayCasts is { } contacts)
            {
                landingSensitivitySlider?.SetValueWithoutNotify(LandingThresholdAtZeroSensitivity - contacts.landingThreshold);
            }
        }

        if (GM?.TC is { } touch)
        {
            flickTwistDropdown?.SetValueWithoutNotify(touch.flickTwist ? 0 : 1);
        }

        if (Sound is { } sound)
        {
            musicVolumeSlider?.SetValueWithoutNotify(sound.MusicLevel);
            sfxVolumeSlider?.SetValueWithoutNotify(sound.EffectsLevel);
        }

        graphicsQualityDropdown?.SetValueWithoutNotify(QualitySettings.GetQualityLevel());
        // The stored multisampling is what the next start opens with; until one is stored, the window's own.
        var samples = PlayerPrefs.HasKey(GraphicsMsaaKey) ? PlayerPrefs.GetInt(GraphicsMsaaKey) : QualitySettings.antiAliasing;
        multisamplingDropdown?.SetValueWithoutNotify(Math.Max(0, Array.IndexOf(MultisamplingSamples, samples)));
    }

    /// <summary>Draws at the chosen level from the next frame and stores it with the multisampling beside it.</summary>
    public void saveGraphicsQuality(int value)
    {
        QualitySettings.SetQualityLevel(value);
        StoreGraphics(QualitySettings.GetQualityLevel(), multisamplingDropdown?.value ?? 0);
    }

    /// <summary>Stores the multisampling, with the level beside it; the window takes it when it next opens.</summary>
    public void saveMultisampling(int value) => StoreGraphics(QualitySettings.GetQualityLevel(), value);

    // Both keys together: the window reads the multisampling only beside a stored level (it measures a first start).
    private static void StoreGraphics(int level, int multisampling)
    {
        PlayerPrefs.SetString(GraphicsQualityKey, QualitySettings.names[level]);
        PlayerPrefs.SetInt(GraphicsMsaaKey, MultisamplingSamples[Math.Clamp(multisampling, 0, MultisamplingSamples.Length - 1)]);
        PlayerPrefs.Save();
    }

    public void saveMusicVolume(float volume)
    {
        PlayerPrefs.SetFloat(MusicVolumeKey, volume);
        Sound?.setMusicVolume(volume);
        PlayerPrefs.Save();
    }

    public void saveSFXVolume(float volume)
    {
        PlayerPrefs.SetFloat(SfxVolumeKey, volume);
        Sound?.setSFXVolume(volume);
        PlayerPrefs.Save();
    }

    public void saveCameraToFollow(int value)
    {
        Log.Info("vaule" + value);
        var code = value switch
        {
            2 => "11",
            1 => "01",
            _ => "00",
        };
        PlayerPrefs.SetString(CameraFollowKey, code);
        PlayerPrefs.Save();
        setCameraToFollow(code);
    }

    public void saveLandingSensitivity(float sensitivity)
    {
        PlayerPrefs.SetFloat(LandingSensitivityKey, sensitivity);
        setLandingSensitivity(sensitivity);
        PlayerPrefs.Save();
    }

    public void saveInvertView(bool state)
    {
        PlayerPrefs.SetInt(ViewInvertedKey, state ? 1 : 0);
        setInvertView(state);
        PlayerPrefs.Save();
    }

    public void saveFlickTwist(int value)
    {
        PlayerPrefs.SetInt(FlickTwistKey, value);
        setFlickTwist(value);
        PlayerPrefs.Save();
    }

    public void saveJumpHeightRealism(int value)
    {
        PlayerPrefs.SetInt(JumpHeightRealismKey, value);
        setJumpHeightRealism(value);
        PlayerPrefs.Save();
    }

    /// <summary>The dropdown index of a camera-follow code; -1 for a code that is none of them.</summary>
    public static int getCameraFollowCode(string indexString) => Array.IndexOf(CameraFollowCodes, indexString);

    private void setCameraToFollow(string followCode)
    {
        var camera = Camera;
        if (camera is null)
        {
            return;
        }

        switch (followCode)
        {
            case "00":
                camera.followTwists = false;
                camera.followFlips = false;
                break;
            case "01":
                camera.followTwists = true;
                camera.followFlips = false;
                break;
            case "11":
                camera.followTwists = true;
                camera.followFlips = true;
                break;
        }

        camera.resetCamera();
    }

    private void setInvertView(bool state)
    {
        if (Camera is { } camera)
        {
            camera.invertView = state;
        }

        inverViewToggle?.SetIsOnWithoutNotify(state);
    }

    private void setLandingSensitivity(float sensitivity)
    {
        if (GM?.BounceProperties?.rayCasts is { } contacts)
        {
            contacts.landingThreshold = LandingThresholdAtZeroSensitivity - sensitivity;
        }

        landingSensitivitySlider?.SetValueWithoutNotify(sensitivity);
    }

    private void setFlickTwist(int state)
    {
        if (GM?.TC is { } touch)
        {
            touch.flickTwist = state != 1;
        }

        flickTwistDropdown?.SetValueWithoutNotify(state);
    }

    private void setJumpHeightRealism(int state)
    {
        if (GM?.BounceProperties is { } bounce)
        {
            bounce.maxHeight = state != 0 ? bounce.maxUnrealisticHeight : bounce.maxRealisticHeight;
        }

        jumpHeightRealismDropdown?.SetValueWithoutNotify(state);
    }
}
