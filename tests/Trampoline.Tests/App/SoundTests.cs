/*
 * Runs the Jump scene against a recording audio output and checks which clips play, at what volume
 * and pitch, and how loud the mixed samples are. StartScene loads the scene and Run advances it in
 * steps of a sixtieth of a second. Some tests let the jumper bounce by himself; others call
 * GameSounds directly and look only at the plays added after a remembered count. The loudness test
 * notes the sample count before and after a run and passes both to Rms.
 */
using System.Globalization;
using Trampoline.App;
using Trampoline.Game;
using Trampoline.Platform.Audio;
using Trampoline.Platform.Core;
using Trampoline.Scenes;
using Xunit.Abstractions;

namespace Trampoline.Tests.App;

/// <summary>What the Jump scene plays and how loud: heard through the recording output, which mixes what a sound card would.</summary>
public sealed class SoundTests : IDisposable
{
    private readonly ITestOutputHelper output;
    private readonly Engine engine = new();

    public SoundTests(ITestOutputHelper output)
    {
        this.output = output;
        Log.ConsoleEnabled = false;
        SceneCatalog.RegisterAll(engine.Scenes);
    }

    public void Dispose() => engine.Dispose();

    private RecordingAudioOutput Recording => (RecordingAudioOutput)engine.GetSystem<AudioMixer>().Output;

    /// <summary>
    /// A part of a frame counts as a whole one: 4 seconds give 240 ticks, and 0.21 seconds would
    /// give 13.
    /// </summary>
    private void Run(double seconds)
    {
        for (var i = 0; i < seconds * 60d; i++)
        {
            engine.Tick(1d / 60d);
        }
    }

    private void StartScene(bool capture = false)
    {
        // Set before the load so that the samples of the first frame are captured as well.
        Recording.Capturing = capture;
        Assert.True(engine.Scenes.LoadNow(JumpScene.Name));
        Run(1d / 60d);
    }

    [Fact]
    public void TheFirstBedContacts_SoundTheBedAndTheSprings_AndTheMusicLoops()
    {
        StartScene();

        Run(4d);

        var played = Recording.Played;
        Assert.Same(GameSounds.Music, Recording.Looping(AudioChannel.Music));
        var bed = played.Where(p => p.Clip == "BedContact").ToList();
        Assert.NotEmpty(bed);
        Assert.Contains(played, p => p.Clip == "SpringCreak");
        // The looping music is not in the list of plays, so each entry must belong to the effects
        // channel.
        Assert.All(played, p => Assert.Equal(AudioChannel.Effects, p.Channel));

        // Each contact's level and pitch come from its speed: the louder of two is the deeper.
        Assert.True(bed.Count >= 2, $"{bed.Count} bed contacts");
        // The product is negative when volume and pitch move in opposite directions: a volume
        // higher by 0.3 with a pitch lower by 0.2 gives -0.06. Two equal contacts give 0 and pass.
        Assert.All(bed.Zip(bed.Skip(1)), pair => Assert.True((pair.First.Volume - pair.Second.Volume) * (pair.First.Pitch - pair.Second.Pitch) <= 0f, $"{pair.First} then {pair.Second}"));
        // Rules out a constant volume, which would satisfy the pairwise check without showing
        // anything.
        Assert.NotEqual(bed[0].Volume, bed[1].Volume);
    }

    [Theory]
    [InlineData(5f, 25f)]
    [InlineData(10f, 30f)]
    public void AFasterBedContact_IsLouderAndDeeper(float slow, float fast)
    {
        StartScene();
        var sounds = GameObject.Find("EventSystem")!.GetComponent<GameSounds>()!;
        // The count doubles as the index of the next play, so sounds from the scene's first frame
        // are left out.
        var before = Recording.PlayCount;

        sounds.BedContact(slow);
        sounds.BedContact(fast);

        var (quiet, loud) = (Recording.Played[before], Recording.Played[before + 1]);
        Assert.True(loud.Volume > quiet.Volume && loud.Pitch < quiet.Pitch, $"{quiet} then {loud}");
    }

    [Fact]
    public void AFlip_WhooshesEveryHalfTurn_LouderTheFasterItTurns()
    {
        StartScene();
        var sounds = GameObject.Find("EventSystem")!.GetComponent<GameSounds>()!;
        var before = Recording.PlayCount;

        for (var step = 0; step < 60; step++)
        {
            // The steps are degrees turned: 30 of 6 make 180 and 30 of 12 make 360, together 540
            // or three half turns. The first whoosh falls in the slow part and the last in the
            // fast part.
            sounds.Flip(step < 30 ? 6f : 12f);
        }

        var whooshes = Recording.Played.Skip(before).Where(p => p.Clip == "Whoosh").ToList();
        Assert.Equal(3, whooshes.Count);
        Assert.True(whooshes[^1].Volume > whooshes[0].Volume);
    }

    [Fact]
    public void TheMusicSlider_ChangesTheLevelHeard()
    {
        StartScene(capture: true);
        var settings = GameObject.Find("EventSystem")!.GetComponent<Settings>()!;
        var sounds = GameObject.Find("EventSystem")!.GetComponent<GameSounds>()!;

        // Music alone first: effects off, the jumper's bounces silent.
        settings.sfxVolumeSlider!.value = AudioMixer.SilentDecibels;
        // The start mark is taken after the slider moves, so samples mixed at the earlier level
        // stay out of the measurement.
        var start = Recording.Samples.Count;
        Run(2d);
        var atScene = Rms(start, Recording.Samples.Count);
        settings.musicVolumeSlider!.value = -40f;
        start = Recording.Samples.Count;
        Run(2d);
        var lowered = Rms(start, Recording.Samples.Count);
        settings.musicVolumeSlider.value = AudioMixer.SilentDecibels;
        start = Recording.Samples.Count;
        Run(1d);
        var silent = Rms(start, Recording.Samples.Count);

        // The effects slider brings a click back from silence.
        settings.musicVolumeSlider.value = AudioMixer.SilentDecibels;
        settings.sfxVolumeSlider.value = 0f;
        start = Recording.Samples.Count;
        sounds.Click();
        Run(0.2d);
        var click = Rms(start, Recording.Samples.Count);

        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"music RMS at {JumpScene.MusicLevel} dB {atScene:0.00000}, at -40 dB {lowered:0.00000} (ratio {lowered / atScene:0.0000}, expected {AudioMixer.DecibelsToGain(-40f - JumpScene.MusicLevel):0.0000}), at -80 dB {silent}; a click at 0 dB {click:0.00000}"));
        // Dividing the two loudnesses cancels the clip's own level and leaves the gain between the
        // two settings. This needs both stretches of music to be about equally loud in themselves.
        Assert.Equal(AudioMixer.DecibelsToGain(-40f - JumpScene.MusicLevel), lowered / atScene, 0.002f);
        Assert.Equal(0f, silent);
        Assert.True(click > 0.01f);
    }

    /// <summary>
    /// Converts sample positions into the seconds that the recording expects; the cast to double
    /// keeps the fraction in the division.
    /// </summary>
    private float Rms(int from, int to) => Recording.Rms(from / (double)RecordingAudioOutput.SampleRate, to / (double)RecordingAudioOutput.SampleRate);
}
