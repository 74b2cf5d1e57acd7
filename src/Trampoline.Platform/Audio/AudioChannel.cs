namespace Trampoline.Platform.Audio;

/// <summary>The mixer's two groups; each has its exposed level parameter (<see cref="AudioMixer.MusicParameter"/>, <see cref="AudioMixer.EffectsParameter"/>).</summary>
public enum AudioChannel
{
    Music,
    Effects,
}
