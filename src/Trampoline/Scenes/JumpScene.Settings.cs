using Trampoline.App;
using Trampoline.Game;
using Trampoline.Jumper;
using Trampoline.Localization;
using Trampoline.Platform.Audio;
using Trampoline.Platform.Core;

namespace Trampoline.Scenes;

public static partial class JumpScene
{
    /// <summary>The scene's music level, decibels: under the effects, which play at full level.</summary>
    public const float MusicLevel = -12f;

    /// <summary>The scene's effects level, decibels.</summary>
    public const float EffectsLevel = 0f;

    static partial void AddSettingsAndSound(JumpSceneParts parts)
    {
        // The game scene's own manager: it is the shared one when the game starts here, and removes itself when
        // the start scene's manager came along.
        new GameObject("LocalizationManager", parts.Scene).AddComponent<LocalizationManager>();

        // The mixer's levels as the scene sets them; the stored preferences and the one-time reset come after.
        if (Engine.Current is { } engine)
        {
            var mixer = engine.GetSystem<AudioMixer>();
            mixer.SetFloat(AudioMixer.MusicParameter, MusicLevel);
            mixer.SetFloat(AudioMixer.EffectsParameter, EffectsLevel);
        }

        var eventSystem = parts.EventSystem;
        var sound = eventSystem.AddComponent<SoundManager>();
        sound.musicVolume = MusicLevel;
        sound.sfxVolume = EffectsLevel;
        sound.music = GameSounds.Music;
        var settings = eventSystem.AddComponent<Settings>();
        var sounds = eventSystem.AddComponent<GameSounds>();
        if (eventSystem.GetComponent<GameManagement>() is { } gm)
        {
            settings.GM = gm;
            gm.settings = settings;
            gm.soundManager = sound;
        }

        GameWiring.ConnectSounds(parts.Rig.Diver.GetComponent<Bounce>()!, sounds);
        if (parts.Screen is { } screen)
        {
            var daylight = parts.Scene.GetRootGameObjects().FirstOrDefault(o => o.name == "Sun")?.GetComponent<Lighting.DayAndNight>();
            SettingsPage.Build(screen.Canvas, settings, sound, sounds, screen.Settings, daylight);
        }
    }
}
