using Trampoline.Platform.Audio;
using Trampoline.Platform.Core;

namespace Trampoline.App;

/// <summary>
/// Passes the music and effects levels to the engine's audio mixer (its exposed "musicVolume" and "sfxVolume",
/// decibels, 0 full, -80 silent) and keeps the music loop playing. Lives on "EventSystem" beside the game manager.
/// </summary>
public class SoundManager : Behaviour
{
    /// <summary>The scene's music level, decibels; the level to return to after a pause of the music.</summary>
    public float musicVolume;

    /// <summary>The scene's effects level, decibels.</summary>
    public float sfxVolume;

    /// <summary>The mixer the levels go to; the engine's own unless the scene sets another.</summary>
    public AudioMixer? mixer;

    /// <summary>The loop played on the music channel from the scene's start; none when null.</summary>
    public AudioClip? music;

    /// <summary>The mixer, found when first needed: the game manager may set a level before this component's Awake.</summary>
    private AudioMixer? Mixer => mixer ??= Platform.Core.Engine.Current?.GetSystem<AudioMixer>();

    protected override void Start()
    {
        if (music is not null)
        {
            Mixer?.Loop(music, AudioChannel.Music);
        }
    }

    /// <summary>The mixer's music level now, decibels.</summary>
    public float MusicLevel => Mixer?.Level(AudioChannel.Music) ?? musicVolume;

    /// <summary>The mixer's effects level now, decibels.</summary>
    public float EffectsLevel => Mixer?.Level(AudioChannel.Effects) ?? sfxVolume;

    /// <summary>The music level, decibels, as given.</summary>
    public void setMusicVolume(float volume) => Mixer?.SetFloat(AudioMixer.MusicParameter, volume);

    /// <summary>The effects level, decibels, as given.</summary>
    public void setSFXVolume(float volume) => Mixer?.SetFloat(AudioMixer.EffectsParameter, volume);

    protected override void OnDestroy()
    {
        if (music is not null)
        {
            Mixer?.Loop(null, AudioChannel.Music);
        }
    }
}
