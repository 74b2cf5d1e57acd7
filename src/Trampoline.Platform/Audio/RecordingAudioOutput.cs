namespace Trampoline.Platform.Audio;

/// <summary>
/// An output without a device: it notes every sound started (<see cref="Played"/>, the first
/// <see cref="MaxNoted"/>) and, while <see cref="Capturing"/>, mixes what would be heard into mono samples at
/// <see cref="SampleRate"/> as the frames advance, so a run can be listened to (<see cref="WriteWav"/>) or its
/// level measured (<see cref="Rms"/>). Not capturing, it mixes nothing and costs nothing per frame.
/// </summary>
public sealed class RecordingAudioOutput : IAudioOutput
{
    public const int SampleRate = 22050;

    /// <summary>How many started sounds are noted; later ones are counted only.</summary>
    public const int MaxNoted = 1024;

    private const int MaxVoices = 32;

    private readonly float[] gains = [1f, 1f];
    private readonly Voice[] voices = new Voice[MaxVoices];
    private readonly Voice?[] loops = new Voice?[2];
    // Room for every noted sound from the start: a sound started in a fixed step allocates nothing.
    private readonly List<PlayedSound> played = new(MaxNoted);
    private readonly List<float> recorded = [];
    private readonly List<AudioClip> prepared = [];
    private double pendingSamples;

    /// <summary>The sounds started so far, in order.</summary>
    public IReadOnlyList<PlayedSound> Played => played;

    /// <summary>Every sound started so far, noted or not.</summary>
    public int PlayCount { get; private set; }

    /// <summary>While true, <see cref="Advance"/> mixes into <see cref="Samples"/>.</summary>
    public bool Capturing { get; set; }

    /// <summary>The mixed samples captured so far, mono at <see cref="SampleRate"/>.</summary>
    public IReadOnlyList<float> Samples => recorded;

    /// <summary>The linear gain of a channel.</summary>
    public float Gain(AudioChannel channel) => gains[(int)channel];

    /// <summary>The clips made ready to play, each once, in the order asked.</summary>
    public IReadOnlyList<AudioClip> Prepared => prepared;

    /// <summary>The clip looping on a channel, or null.</summary>
    public AudioClip? Looping(AudioChannel channel) => loops[(int)channel]?.Clip;

    public void Play(AudioClip clip, AudioChannel channel, float volume, float pitch)
    {
        PlayCount++;
        if (played.Count < MaxNoted)
        {
            played.Add(new PlayedSound(clip.name, channel, volume, pitch, gains[(int)channel]));
        }

        if (!Capturing)
        {
            return;
        }

        for (var i = 0; i < voices.Length; i++)
        {
            if (voices[i].Clip is null)
            {
                voices[i] = new Voice(clip, channel, volume, pitch * clip.frequency / SampleRate);
                return;
            }
        }
    }

    public void Prepare(AudioClip clip)
    {
        if (!prepared.Contains(clip))
        {
            prepared.Add(clip);
        }
    }

    public void Loop(AudioClip? clip, AudioChannel channel) =>
        loops[(int)channel] = clip is null ? null : new Voice(clip, channel, 1f, (double)clip.frequency / SampleRate);

    public void SetChannelGain(AudioChannel channel, float gain) => gains[(int)channel] = gain;

    public void Advance(float seconds)
    {
        if (!Capturing || !(seconds > 0f))
        {
            return;
        }

        pendingSamples += seconds * SampleRate;
        var count = (int)pendingSamples;
        pendingSamples -= count;
        for (var n = 0; n < count; n++)
        {
            var sample = 0f;
            for (var i = 0; i < voices.Length; i++)
            {
                if (voices[i].Clip is not null)
                {
                    sample += voices[i].Next(gains, loop: false);
                }
            }

            for (var c = 0; c < loops.Length; c++)
            {
                if (loops[c] is { } loop)
                {
                    sample += loop.Next(gains, loop: true);
                    loops[c] = loop;
                }
            }

            recorded.Add(Math.Clamp(sample, -1f, 1f));
        }
    }

    /// <summary>Root mean square of the captured samples from <paramref name="fromSeconds"/> to <paramref name="toSeconds"/> after capturing began.</summary>
    public float Rms(double fromSeconds, double toSeconds)
    {
        var from = Math.Clamp((int)(fromSeconds * SampleRate), 0, recorded.Count);
        var to = Math.Clamp((int)(toSeconds * SampleRate), from, recorded.Count);
        if (to == from)
        {
            return 0f;
        }

        var sum = 0d;
        for (var i = from; i < to; i++)
        {
            sum += recorded[i] * (double)recorded[i];
        }

        return (float)Math.Sqrt(sum / (to - from));
    }

    /// <summary>Writes the captured samples as a 16-bit mono WAV file.</summary>
    public void WriteWav(string path)
    {
        using var stream = File.Create(path);
        using var writer = new BinaryWriter(stream);
        var dataBytes = recorded.Count * 2;
        writer.Write("RIFF"u8);
        writer.Write(36 + dataBytes);
        writer.Write("WAVEfmt "u8);
        writer.Write(16);
        writer.Write((short)1);
        writer.Write((short)1);
        writer.Write(SampleRate);
        writer.Write(SampleRate * 2);
        writer.Write((short)2);
        writer.Write((short)16);
        writer.Write("data"u8);
        writer.Write(dataBytes);
        foreach (var sample in recorded)
        {
            writer.Write((short)Math.Round(sample * short.MaxValue));
        }
    }

    public void Dispose()
    {
    }

    /// <summary>One sound being mixed: where it is in its clip and how fast it moves through it.</summary>
    private struct Voice(AudioClip clip, AudioChannel channel, float volume, double step)
    {
        private double position;

        public AudioClip? Clip { get; private set; } = clip;

        public float Next(float[] gains, bool loop)
        {
            var samples = Clip!.samples;
            var index = (int)position;
            if (index >= samples.Length)
            {
                if (!loop || samples.Length == 0)
                {
                    Clip = null;
                    return 0f;
                }

                position -= samples.Length;
                index = (int)position;
            }

            position += step;
            return samples[index] * volume * gains[(int)channel];
        }
    }
}
