using Trampoline.Platform.Core;

namespace Trampoline.Platform.Storage;

/// <summary>
/// Random numbers from the engine running on this thread (each engine has its own seedable sequence, so a
/// seeded headless run is reproducible). Game code that also imports <c>System</c> names it through an alias
/// or in full, because <c>System.Random</c> has the same short name.
/// </summary>
public static class Random
{
    private static RandomSource Source => Engine.Require().GetSystem<ApplicationServices>().Random;

    /// <summary>A whole number from <paramref name="min"/> up to but excluding <paramref name="maxExclusive"/>.</summary>
    public static int Range(int min, int maxExclusive) => Source.Range(min, maxExclusive);

    /// <summary>A number from <paramref name="min"/> to <paramref name="max"/>, both included.</summary>
    public static float Range(float min, float max) => Source.Range(min, max);

    /// <summary>A number from 0 to 1, both included.</summary>
    public static float value => Source.Value();

    /// <summary>Restarts this engine's sequence from <paramref name="seed"/>.</summary>
    public static void InitState(int seed) => Source.Seed(seed);
}
