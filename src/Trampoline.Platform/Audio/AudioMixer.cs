using Trampoline.Platform.Core;

namespace Trampoline.Platform.Audio;

/// <summary>
/// The engine's audio mixer: two groups, music and effects, each with an exposed level parameter in decibels
/// ("musicVolume", "sfxVolume"; 0 is full level, -80 and below silence), and the output the sounds go to. A
/// bare engine (a test, a headless run) plays into a <see cref="RecordingAudioOutput"/>, so everything the game
/// plays can be checked and nothing needs a sound card; the windowed game sets a device output.
/// </summary>
public sealed class AudioMixer : EngineSystem
{
    public const string MusicParameter = "musicVolume";
    public const string EffectsParameter = "sfxVolume";

    /// <summary>The level that counts as silence, decibels.</summary>
    public const float SilentDecibels = -80f;

    private readonly float[] decibels = [0f, 0f];
    private IAudioOutput output = new RecordingAudioOutput();
    private readonly List<AudioClip> prepared = [];
    private readonly AudioClip?[] loops = new AudioClip?[2];

    /// <summary>
    /// Where the sounds go. Setting it hands the new output the current levels, the clips made ready and the
    /// loops (from their start), and disposes the previous output: a window opens its sound device while the
    /// scene is built, and the scene's sounds reach the device whichever came first.
    /// </summary>
    public IAudioOutput Output
    {
        get => output;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (ReferenceEquals(value, output))
            {
                return;
            }

            output.Dispose();
            output = value;
            output.SetChannelGain(AudioChannel.Music, DecibelsToGain(decibels[(int)AudioChannel.Music]));
            output.SetChannelGain(AudioChannel.Effects, DecibelsToGain(decibels[(int)AudioChannel.Effects]));
            foreach (var clip in prepared)
            {
                output.Prepare(clip);
            }

            for (var channel = 0; channel < loops.Length; channel++)
            {
                if (loops[channel] is { } loop)
                {
                    output.Loop(loop, (AudioChannel)channel);
                }
            }
        }
    }

    /// <summary>Linear gain of a level in decibels: 10^(dB / 20), and 0 at <see cref="SilentDecibels"/> and below.</summary>
    public static float DecibelsToGain(float level) =>
        float.IsNaN(level) || level <= SilentDecibels ? 0f : MathF.Pow(10f, MathF.Min(level, 20f) / 20f);

    /// <summary>Sets an exposed parameter; false (logged) for a name the mixer does not expose.</summary>
    public bool SetFloat(string name, float value)
    {
        if (!TryChannel(name, out var channel))
        {
            Log.Error($"The audio mixer has no exposed parameter '{name}'");
            return false;
        }

        decibels[(int)channel] = value;
        output.SetChannelGain(channel, DecibelsToGain(value));
        return true;
    }

    /// <summary>Reads an exposed parameter, decibels.</summary>
    public bool GetFloat(string name, out float value)
    {
        if (TryChannel(name, out var channel))
        {
            value = decibels[(int)channel];
            return true;
        }

        value = 0f;
        return false;
    }

    /// <summary>Level of a channel, decibels.</summary>
    public float Level(AudioChannel channel) => decibels[(int)channel];

    /// <summary>Plays <paramref name="clip"/> once on <paramref name="channel"/>; a null clip or a silent volume plays nothing.</summary>
    public void PlayOneShot(AudioClip? clip, AudioChannel channel = AudioChannel.Effects, float volume = 1f, float pitch = 1f)
    {
        if (clip is null || !(volume > 0f))
        {
            return;
        }

        output.Play(clip, channel, MathF.Min(volume, 1f), Math.Clamp(pitch, 0.25f, 4f));
    }

    /// <summary>Gets the output ready to play <paramref name="clip"/> (a device output uploads it), so a sound played from a fixed step allocates nothing.</summary>
    public void Preload(AudioClip clip)
    {
        if (!prepared.Contains(clip))
        {
            prepared.Add(clip);
        }

        output.Prepare(clip);
    }

    /// <summary>Loops <paramref name="clip"/> on <paramref name="channel"/> (music), replacing what looped there.</summary>
    public void Loop(AudioClip? clip, AudioChannel channel = AudioChannel.Music)
    {
        loops[(int)channel] = clip;
        output.Loop(clip, channel);
    }

    public override void EndFrame() => output.Advance(Engine.Time.deltaTime);

    public override void Dispose()
    {
        output.Dispose();
        base.Dispose();
    }

    private static bool TryChannel(string name, out AudioChannel channel)
    {
        switch (name)
        {
            case MusicParameter:
                channel = AudioChannel.Music;
                return true;
            case EffectsParameter:
                channel = AudioChannel.Effects;
                return true;
            default:
                channel = default;
                return false;
        }
    }
}
