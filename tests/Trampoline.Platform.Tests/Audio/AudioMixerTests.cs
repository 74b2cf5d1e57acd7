/*
 * Tests the mixer through a RecordingAudioOutput, which notes what it is told and, while Capturing
 * is set, also collects mixed samples as frames run. Levels are set in decibels by parameter name
 * and checked as linear gains, as the RMS of a stretch of the capture, or as bytes of the written
 * wave file. Constant-level clips keep the expected numbers simple: level times gain, summed over
 * the sounds playing.
 */
using Trampoline.Platform.Audio;
using Trampoline.Platform.Core;

namespace Trampoline.Platform.Tests.Audio;

public sealed class AudioMixerTests : EngineTest
{
    private AudioMixer Mixer => Engine.GetSystem<AudioMixer>();

    /// <summary>
    /// The output is read from the mixer on each use, so after a swap this returns the new one. A
    /// test that still needs the old output must keep its own reference.
    /// </summary>
    private RecordingAudioOutput Output => (RecordingAudioOutput)Mixer.Output;

    /// <summary>A clip of constant level, so the mix's RMS is its level times the gains.</summary>
    private static AudioClip Constant(float level, float seconds = 1f) => new("Constant", Enumerable.Repeat(level, (int)(seconds * 8000)).ToArray(), 8000);

    /// <summary>
    /// The -79.9 and -80 rows mark the cut-off: the formula would give 0.0001 at -80, which five
    /// decimals still tell apart from the 0 expected.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-6.0206f, 0.5f)]
    [InlineData(-20f, 0.1f)]
    [InlineData(-79.9f, 0.0001012f)]
    [InlineData(-80f, 0f)]
    [InlineData(-200f, 0f)]
    [InlineData(float.NaN, 0f)]
    public void ALevelInDecibels_IsTheGain10ToTheLevelOver20_AndSilentFromMinus80(float decibels, float gain)
    {
        Assert.Equal(gain, AudioMixer.DecibelsToGain(decibels), 5);
    }

    [Fact]
    public void OnlyTheTwoExposedParameters_CanBeSet()
    {
        Assert.True(Mixer.SetFloat("musicVolume", -10f));
        Assert.True(Mixer.SetFloat("sfxVolume", -20f));
        // Parameter names are case-sensitive. An unknown one makes SetFloat return false and log
        // an error instead of throwing.
        Assert.False(Mixer.SetFloat("MusicVolume", 0f));

        Assert.True(Mixer.GetFloat("musicVolume", out var music));
        Assert.Equal(-10f, music);
        Assert.Equal(AudioMixer.DecibelsToGain(-20f), Output.Gain(AudioChannel.Effects));
        Assert.Contains("The audio mixer has no exposed parameter 'MusicVolume'", Errors);
    }

    [Fact]
    public void ALevelChange_ReachesTheLoopAlreadyPlaying_AndTheEffectsKeepTheirOwn()
    {
        // Thirty frames of 1/30 s make one second, so the music plays at gain 1 during the first
        // second and at 0.1 during the next. The effect starts at 2 s.
        Output.Capturing = true;
        Mixer.Loop(Constant(0.5f), AudioChannel.Music);
        Frames(30, 1d / 30d);
        Mixer.SetFloat(AudioMixer.MusicParameter, -20f);
        Frames(30, 1d / 30d);
        Mixer.PlayOneShot(Constant(0.25f, 0.5f), AudioChannel.Effects);
        Frames(6, 1d / 30d);

        // The windows stay clear of the moments of change. The expected levels are 0.5, then 0.5 ×
        // 0.1 = 0.05, then 0.05 + 0.25 = 0.3, because the effect is not lowered by the music
        // level.
        Assert.Equal(0.5f, Output.Rms(0.1, 0.9), 4);
        Assert.Equal(0.05f, Output.Rms(1.1, 1.9), 4);
        Assert.Equal(0.3f, Output.Rms(2.02, 2.18), 3);
    }

    [Fact]
    public void ANewOutput_GetsTheLevels_TheClipsMadeReady_AndTheLoops()
    {
        var effect = Constant(0.2f);
        var music = Constant(0.4f);
        Mixer.SetFloat(AudioMixer.MusicParameter, -20f);
        Mixer.Preload(effect);
        // The repeated preload must not add a second entry to the list handed to a new output.
        Mixer.Preload(effect);
        Mixer.Loop(music, AudioChannel.Music);
        var first = Output;

        var second = new RecordingAudioOutput();
        Mixer.Output = second;

        Assert.Equal([effect], second.Prepared);
        Assert.Same(music, second.Looping(AudioChannel.Music));
        Assert.Null(second.Looping(AudioChannel.Effects));
        Assert.Equal(AudioMixer.DecibelsToGain(-20f), second.Gain(AudioChannel.Music));
        Assert.Equal([effect], first.Prepared);

        // A null clip ends the channel's loop, so the next output is given nothing to resume.
        Mixer.Loop(null, AudioChannel.Music);
        var third = new RecordingAudioOutput();
        Mixer.Output = third;
        Assert.Null(third.Looping(AudioChannel.Music));
    }

    [Fact]
    public void NotCapturing_NotesTheSoundsStarted_AndMixesNothing()
    {
        Mixer.SetFloat(AudioMixer.EffectsParameter, -6f);
        Mixer.PlayOneShot(Constant(0.5f), pitch: 1.5f, volume: 0.8f);
        // A sound at volume 0 is not recorded as started, which is why a single entry is expected
        // below. No channel is named in either call, and the entry carries the effects gain.
        Mixer.PlayOneShot(Constant(0.5f), volume: 0f);
        Frames(10);

        var played = Assert.Single(Output.Played);
        Assert.Equal(("Constant", 0.8f, 1.5f), (played.Clip, played.Volume, played.Pitch));
        Assert.Equal(AudioMixer.DecibelsToGain(-6f), played.ChannelGain);
        Assert.Empty(Output.Samples);
    }

    [Fact]
    public void TheCapture_IsWrittenAsASixteenBitMonoWaveFile()
    {
        Output.Capturing = true;
        Mixer.Loop(Constant(0.5f), AudioChannel.Music);
        Frames(10, 0.1d);
        var path = Path.Combine(Engine.GetSystem<Platform.Storage.ApplicationServices>().PersistentDataPath, "capture.wav");

        Output.WriteWav(path);

        var bytes = File.ReadAllBytes(path);
        // In this 44-byte header the sample rate sits at byte 24 and the data size at byte 40,
        // with two bytes per sample. Byte 244 is therefore sample 100, expected as 0.5 × 32767 =
        // 16383.5, rounded to 16384.
        Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
        Assert.Equal(RecordingAudioOutput.SampleRate, BitConverter.ToInt32(bytes, 24));
        Assert.Equal(Output.Samples.Count * 2, BitConverter.ToInt32(bytes, 40));
        Assert.Equal(44 + (Output.Samples.Count * 2), bytes.Length);
        Assert.Equal((short)Math.Round(0.5 * short.MaxValue), BitConverter.ToInt16(bytes, 44 + 200));
    }
}
