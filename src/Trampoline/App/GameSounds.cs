using Trampoline.Platform.Audio;
using Trampoline.Platform.Core;

namespace Trampoline.App;

/// <summary>
/// Plays the game's effect sounds on the mixer's effects channel. The scene calls it from the jumper's and the
/// UI's events (a bed contact, a take-off, a landing on the floor, a crash, each step of a flip, a button, a
/// slider); it plays from clips made once, so no event allocates.
/// </summary>
public class GameSounds : Behaviour
{
    /// <summary>Degrees of flip between two whooshes.</summary>
    public const float WhooshEvery = 180f;

    /// <summary>The quickest repeat of the slider tick, real seconds.</summary>
    public const float TickGap = 0.06f;

    private static readonly Lazy<AudioClip> BedClip = new(SoundSynth.BedContact);
    private static readonly Lazy<AudioClip> CreakClip = new(SoundSynth.SpringCreak);
    private static readonly Lazy<AudioClip> ThudClip = new(SoundSynth.LandingThud);
    private static readonly Lazy<AudioClip> CrashClip = new(SoundSynth.Crash);
    private static readonly Lazy<AudioClip> WhooshClip = new(SoundSynth.Whoosh);
    private static readonly Lazy<AudioClip> ClickClip = new(SoundSynth.Click);
    private static readonly Lazy<AudioClip> TickClip = new(SoundSynth.Tick);
    private static readonly Lazy<AudioClip> MusicClip = new(SoundSynth.MusicLoop);

    private AudioMixer? mixer;
    private float flipped;
    private float lastTick = float.NegativeInfinity;

    /// <summary>The game's music loop.</summary>
    public static AudioClip Music => MusicClip.Value;

    /// <summary>Makes every clip now (they are made once per process), so a scene that plays them does not wait for it.</summary>
    public static void Prepare()
    {
        foreach (var clip in new[] { BedClip, CreakClip, ThudClip, CrashClip, WhooshClip, ClickClip, TickClip, MusicClip })
        {
            _ = clip.Value;
        }
    }

    protected override void Awake()
    {
        mixer = Engine.Current?.GetSystem<AudioMixer>();

        // Made and handed to the output before the first contact, not in the middle of play.
        foreach (var clip in new[] { BedClip, CreakClip, ThudClip, CrashClip, WhooshClip, ClickClip, TickClip })
        {
            mixer?.Preload(clip.Value);
        }
    }

    /// <summary>The jumper met a bed at <paramref name="speed"/> units per second: a deeper, louder boing the faster he comes.</summary>
    public void BedContact(float speed) =>
        Play(BedClip.Value, Math.Clamp(speed / 30f, 0.15f, 1f), Math.Clamp(1.3f - (speed / 60f), 0.75f, 1.3f));

    /// <summary>The bed let him go at <paramref name="speed"/> units per second: the springs sound.</summary>
    public void SpringCreak(float speed) => Play(CreakClip.Value, Math.Clamp(speed / 40f, 0.1f, 0.7f), 1f);

    /// <summary>He landed on his feet on the floor at <paramref name="speed"/> units per second downward.</summary>
    public void LandingThud(float speed) => Play(ThudClip.Value, Math.Clamp(speed / 20f, 0.2f, 1f), 1f);

    /// <summary>A fatal contact.</summary>
    public void Crash() => Play(CrashClip.Value, 1f, 1f);

    /// <summary>One fixed step of a flip turned him <paramref name="degrees"/>: every half turn a whoosh, louder and higher the faster he turns.</summary>
    public void Flip(float degrees)
    {
        if (!(degrees > 0f))
        {
            return;
        }

        flipped += degrees;
        if (flipped < WhooshEvery)
        {
            return;
        }

        flipped -= WhooshEvery;
        var degreesPerSecond = degrees / MathF.Max(Time.fixedDeltaTime, 1e-3f);
        Play(WhooshClip.Value, Math.Clamp(degreesPerSecond / 900f, 0.1f, 0.8f), Math.Clamp(0.7f + (degreesPerSecond / 1500f), 0.7f, 1.6f));
    }

    /// <summary>A flight ended: the next one counts its half turns from zero.</summary>
    public void FlightEnded() => flipped = 0f;

    /// <summary>A button was pressed.</summary>
    public void Click() => Play(ClickClip.Value, 0.7f, 1f);

    /// <summary>A slider or dropdown moved; a quick run of moves ticks at most every <see cref="TickGap"/> seconds.</summary>
    public void Tick()
    {
        var now = Time.realtimeSinceStartup;
        if (now - lastTick < TickGap)
        {
            return;
        }

        lastTick = now;
        Play(TickClip.Value, 0.5f, 1f);
    }

    private void Play(AudioClip clip, float volume, float pitch) => mixer?.PlayOneShot(clip, AudioChannel.Effects, volume, pitch);
}
