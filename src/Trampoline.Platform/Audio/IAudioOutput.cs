namespace Trampoline.Platform.Audio;

/// <summary>
/// Where the mixer's sounds go: a sound device (the desktop backend), or <see cref="RecordingAudioOutput"/> for
/// runs without one. Gains are linear (0 silent, 1 full). Called on the main thread only.
/// </summary>
public interface IAudioOutput : IDisposable
{
    /// <summary>Starts one playing of <paramref name="clip"/> at <paramref name="volume"/> × its channel's gain; <paramref name="pitch"/> 1 plays it as recorded, 2 an octave up (and twice as fast).</summary>
    void Play(AudioClip clip, AudioChannel channel, float volume, float pitch);

    /// <summary>Makes <paramref name="clip"/> ready to play, so its first playing costs no more than the next ones.</summary>
    void Prepare(AudioClip clip);

    /// <summary>Plays <paramref name="clip"/> over and over on <paramref name="channel"/>, replacing that channel's previous loop (null stops it).</summary>
    void Loop(AudioClip? clip, AudioChannel channel);

    /// <summary>The linear gain of <paramref name="channel"/>: for the sounds started from now on, and at once for its loop (a one-shot already started may keep its own; they are short).</summary>
    void SetChannelGain(AudioChannel channel, float gain);

    /// <summary>Moves the output on by <paramref name="seconds"/> of the frame (a device streams on its own; a recording mixes here).</summary>
    void Advance(float seconds);
}
