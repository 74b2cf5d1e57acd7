namespace Trampoline.Platform.Core;

/// <summary>Static view of the clocks of the engine running on this thread, for game code.</summary>
public static class Time
{
    private static GameClock Clock => Engine.Current?.Time ?? throw new InvalidOperationException("No engine is running on this thread.");

    public static float deltaTime => Clock.deltaTime;

    public static float fixedDeltaTime => Clock.fixedDeltaTime;

    public static float time => (float)Clock.time;

    public static double timeAsDouble => Clock.time;

    public static float fixedTime => (float)Clock.fixedTime;

    public static float realtimeSinceStartup => (float)Clock.realtimeSinceStartup;

    public static int frameCount => Clock.frameCount;

    /// <summary>Seconds of the current frame before any cap or pause: what a menu over a paused game animates by.</summary>
    public static float unscaledDeltaTime => Clock.unscaledDeltaTime;
}
