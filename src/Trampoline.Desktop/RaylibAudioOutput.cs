using Raylib_cs;
using Trampoline.Platform.Audio;

namespace Trampoline.Desktop;

/// <summary>
/// The mixer's output on the sound device through raylib: each clip becomes a raylib sound on its first playing
/// (16-bit mono), with a few aliases so that it can overlap itself; the music loop is restarted whenever it ends.
/// Only used when the audio device opened; the game runs silent otherwise.
/// </summary>
internal sealed class RaylibAudioOutput : IAudioOutput
{
    private const int VoicesPerClip = 4;

    private readonly Dictionary<AudioClip, ClipVoices> sounds = new(ReferenceEqualityComparer.Instance);
    private readonly float[] gains = [1f, 1f];
    private readonly Sound?[] loops = new Sound?[2];

    public void Play(AudioClip clip, AudioChannel channel, float volume, float pitch)
    {
        var voices = Voices(clip);
        var sound = voices.Next();
        Raylib.SetSoundVolume(sound, volume * gains[(int)channel]);
        Raylib.SetSoundPitch(sound, pitch);
        Raylib.PlaySound(sound);
    }

    public void Prepare(AudioClip clip) => Voices(clip);

    public void Loop(AudioClip? clip, AudioChannel channel)
    {
        if (loops[(int)channel] is { } playing)
        {
            Raylib.StopSound(playing);
        }

        loops[(int)channel] = null;
        if (clip is null)
        {
            return;
        }

        // A voice of its own, so a one-shot of the same clip never cuts the loop short.
        var sound = Load(clip);
        Raylib.SetSoundVolume(sound, gains[(int)channel]);
        Raylib.PlaySound(sound);
        loops[(int)channel] = sound;
    }

    public void SetChannelGain(AudioChannel channel, float gain)
    {
        gains[(int)channel] = gain;
        if (loops[(int)channel] is { } loop)
        {
            Raylib.SetSoundVolume(loop, gain);
        }
    }

    public void Advance(float seconds)
    {
        foreach (var loop in loops)
        {
            if (loop is { } sound && !Raylib.IsSoundPlaying(sound))
            {
                Raylib.PlaySound(sound);
            }
        }
    }

    public void Dispose()
    {
        foreach (var loop in loops)
        {
            if (loop is { } sound)
            {
                Raylib.StopSound(sound);
                Raylib.UnloadSound(sound);
            }
        }

        foreach (var voices in sounds.Values)
        {
            voices.Unload();
        }

        sounds.Clear();
    }

    private ClipVoices Voices(AudioClip clip)
    {
        if (!sounds.TryGetValue(clip, out var voices))
        {
            voices = new ClipVoices(Load(clip));
            sounds[clip] = voices;
        }

        return voices;
    }

    private static unsafe Sound Load(AudioClip clip)
    {
        var pcm = new short[clip.samples.Length];
        for (var i = 0; i < pcm.Length; i++)
        {
            pcm[i] = (short)Math.Round(Math.Clamp(clip.samples[i], -1f, 1f) * short.MaxValue);
        }

        fixed (short* data = pcm)
        {
            var wave = new Wave
            {
                SampleCount = (uint)pcm.Length,
                SampleRate = (uint)clip.frequency,
                SampleSize = 16,
                Channels = 1,
                Data = data,
            };

            // raylib copies the samples into its own buffer.
            return Raylib.LoadSoundFromWave(wave);
        }
    }

    /// <summary>A clip's sound and its aliases, used in turn.</summary>
    private sealed class ClipVoices
    {
        private readonly Sound[] voices = new Sound[VoicesPerClip];
        private int next;

        public ClipVoices(Sound sound)
        {
            voices[0] = sound;
            for (var i = 1; i < voices.Length; i++)
            {
                voices[i] = Raylib.LoadSoundAlias(sound);
            }
        }

        public Sound Next()
        {
            var sound = voices[next];
            next = (next + 1) % voices.Length;
            return sound;
        }

        public void Unload()
        {
            for (var i = voices.Length - 1; i >= 1; i--)
            {
                Raylib.UnloadSoundAlias(voices[i]);
            }

            Raylib.UnloadSound(voices[0]);
        }
    }
}
