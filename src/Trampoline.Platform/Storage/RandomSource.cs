namespace Trampoline.Platform.Storage;

/// <summary>
/// A seedable source of uniform random numbers. The same seed gives the same sequence on every machine
/// (xoshiro128** seeded through splitmix64, not the runtime's generator, whose algorithm may change).
/// </summary>
public sealed class RandomSource
{
    private uint s0;
    private uint s1;
    private uint s2;
    private uint s3;

    public RandomSource(int seed) => Seed(seed);

    /// <summary>Restarts the sequence from <paramref name="seed"/>.</summary>
    public void Seed(int seed)
    {
        var state = (ulong)(uint)seed;
        var a = SplitMix(ref state);
        var b = SplitMix(ref state);
        s0 = (uint)a;
        s1 = (uint)(a >> 32);
        s2 = (uint)b;
        s3 = (uint)(b >> 32);
    }

    /// <summary>A whole number from <paramref name="min"/> up to but excluding <paramref name="maxExclusive"/>; <paramref name="min"/> when the range is empty.</summary>
    public int Range(int min, int maxExclusive)
    {
        if (maxExclusive <= min)
        {
            return min;
        }

        var span = (ulong)((long)maxExclusive - min);

        // Multiply-shift maps 32 random bits onto the span; the rejection removes the bias of a span that does not divide 2^32.
        var threshold = (uint)((0x1_0000_0000UL - span) % span);
        while (true)
        {
            var product = (ulong)NextUInt() * span;
            if ((uint)product >= threshold)
            {
                return (int)(min + (long)(product >> 32));
            }
        }
    }

    /// <summary>A number from <paramref name="min"/> to <paramref name="max"/>, both included.</summary>
    public float Range(float min, float max) => min + ((max - min) * Value());

    /// <summary>A number from 0 to 1, both included.</summary>
    public float Value() => (NextUInt() >> 8) / (float)((1 << 24) - 1);

    private uint NextUInt()
    {
        var result = uint.RotateLeft(s1 * 5, 7) * 9;
        var t = s1 << 9;
        s2 ^= s0;
        s3 ^= s1;
        s1 ^= s2;
        s0 ^= s3;
        s2 ^= t;
        s3 = uint.RotateLeft(s3, 11);
        return result;
    }

    private static ulong SplitMix(ref ulong state)
    {
        var z = state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }
}
