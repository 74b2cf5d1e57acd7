using Trampoline.Platform.Audio;

namespace Trampoline.App;

/// <summary>
/// The game's sounds, made from sine waves, noise and envelopes at start instead of read from files: the bed's
/// boing, the springs' creak, a thud, a crash, a whoosh, a click, a tick and a short music loop. The same clips
/// come out on every run (the noise has a fixed seed).
/// </summary>
public static class SoundSynth
{
    public const int Rate = 22050;

    public static AudioClip BedContact() => Make("BedContact", 0.42f, (t, noise) =>
    {
        // A falling sine (the bed stretching) over a short soft thump.
        var pitch = 170f * MathF.Exp(-t * 2.2f) + 70f;
        var phase = 2f * MathF.PI * pitch * t;
        return (0.8f * MathF.Sin(phase) * MathF.Exp(-t * 7f)) + (0.25f * noise * MathF.Exp(-t * 60f));
    });

    public static AudioClip SpringCreak() => Make("SpringCreak", 0.3f, (t, noise) =>
    {
        // Many springs ringing at slightly different high pitches, fading fast.
        var ring = MathF.Sin(2f * MathF.PI * 1850f * t) + (0.7f * MathF.Sin(2f * MathF.PI * 2330f * t)) + (0.5f * MathF.Sin(2f * MathF.PI * 2910f * t));
        var rattle = 0.5f + (0.5f * MathF.Sin(2f * MathF.PI * 38f * t));
        return 0.22f * ring * rattle * MathF.Exp(-t * 14f) + (0.05f * noise * MathF.Exp(-t * 30f));
    });

    public static AudioClip LandingThud() => Make("LandingThud", 0.3f, (t, noise) =>
    {
        var pitch = 60f + (50f * MathF.Exp(-t * 25f));
        return (0.9f * MathF.Sin(2f * MathF.PI * pitch * t) * MathF.Exp(-t * 14f)) + (0.3f * noise * MathF.Exp(-t * 45f));
    });

    public static AudioClip Crash() => Make("Crash", 0.7f, (t, noise) =>
    {
        var body = 0.8f * MathF.Sin(2f * MathF.PI * (45f + (40f * MathF.Exp(-t * 12f))) * t) * MathF.Exp(-t * 6f);
        return body + (0.55f * noise * MathF.Exp(-t * 8f));
    });

    public static AudioClip Whoosh()
    {
        // Noise smoothed by a one-pole filter whose opening rises and falls with the swell.
        var low = 0f;
        return Make("Whoosh", 0.45f, (t, noise) =>
        {
            var swell = MathF.Sin(MathF.PI * t / 0.45f);
            var open = 0.04f + (0.25f * swell);
            low += open * (noise - low);
            return 1.6f * low * swell * swell;
        });
    }

    public static AudioClip Click() => Make("Click", 0.05f, (t, _) => 0.6f * MathF.Sin(2f * MathF.PI * 1600f * t) * MathF.Exp(-t * 120f));

    public static AudioClip Tick() => Make("Tick", 0.025f, (t, _) => 0.35f * MathF.Sin(2f * MathF.PI * 3200f * t) * MathF.Exp(-t * 260f));

    /// <summary>
    /// Eight seconds of a calm loop in A minor: four chords of two seconds (Am, F, C, G) as soft pads, a plucked
    /// bass on the beats and a light arpeggio on the eighths, with the last note fading into the first.
    /// </summary>
    public static AudioClip MusicLoop()
    {
        const float beat = 0.5f;
        float[][] chords =
        [
            [220.00f, 261.63f, 329.63f],
            [174.61f, 220.00f, 261.63f],
            [196.00f, 261.63f, 329.63f],
            [196.00f, 246.94f, 293.66f],
        ];
        float[] bass = [110.00f, 87.31f, 130.81f, 98.00f];
        return Make("MusicLoop", 8f, (t, _) =>
        {
            var bar = Math.Min((int)(t / 2f), 3);
            var chord = chords[bar];
            var inBar = t - (bar * 2f);
            var pad = 0f;
            foreach (var f in chord)
            {
                pad += MathF.Sin(2f * MathF.PI * f * t) + (0.3f * MathF.Sin(2f * MathF.PI * 2f * f * t));
            }

            // The pad breathes in and out over each bar, so the chord changes are smooth and the loop joins.
            pad *= 0.05f * MathF.Sin(MathF.PI * inBar / 2f);
            var sinceBeat = inBar % beat;
            var low = 0.22f * MathF.Sin(2f * MathF.PI * bass[bar] * t) * MathF.Exp(-sinceBeat * 6f);
            var eighth = (int)(inBar / (beat / 2f)) % 4;
            var sinceEighth = inBar % (beat / 2f);
            var note = chord[eighth % 3] * 2f;
            var arp = 0.07f * MathF.Sin(2f * MathF.PI * note * t) * MathF.Exp(-sinceEighth * 14f);
            return pad + low + arp;
        });
    }

    private static AudioClip Make(string name, float seconds, Func<float, float, float> sample)
    {
        var samples = new float[(int)(seconds * Rate)];
        var seed = 0x2545F491u;
        for (var i = 0; i < samples.Length; i++)
        {
            seed ^= seed << 13;
            seed ^= seed >> 17;
            seed ^= seed << 5;
            var noise = (seed / (float)uint.MaxValue * 2f) - 1f;
            samples[i] = Math.Clamp(sample(i / (float)Rate, noise), -1f, 1f);
        }

        // A few milliseconds of fade at both ends: no clicks where a sound starts or stops.
        var fade = Math.Min(samples.Length / 4, Rate / 400);
        for (var i = 0; i < fade; i++)
        {
            var g = i / (float)fade;
            samples[i] *= g;
            samples[samples.Length - 1 - i] *= g;
        }

        return new AudioClip(name, samples, Rate);
    }
}
