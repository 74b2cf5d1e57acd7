namespace Trampoline.Platform.Audio;

/// <summary>
/// A sound held in memory: mono samples from -1 to 1 at <see cref="frequency"/> samples per second. Clips are
/// made once (loaded or synthesised) and played many times; the output keeps its own copy for the device.
/// </summary>
public sealed class AudioClip
{
    public AudioClip(string name, float[] samples, int frequency)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(samples);
        ArgumentOutOfRangeException.ThrowIfLessThan(frequency, 1);
        this.name = name;
        this.samples = samples;
        this.frequency = frequency;
    }

    public string name { get; }

    /// <summary>The samples, mono, -1 to 1.</summary>
    public float[] samples { get; }

    /// <summary>Samples per second.</summary>
    public int frequency { get; }

    /// <summary>Length in seconds.</summary>
    public float length => samples.Length / (float)frequency;
}
