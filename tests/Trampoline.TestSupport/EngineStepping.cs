using Trampoline.Platform.Core;
using Trampoline.Platform.Input;

namespace Trampoline.TestSupport;

/// <summary>Whole frames and key taps for tests that own their engine (one that a restart replaces, say).</summary>
public static class EngineStepping
{
    /// <summary>Runs <paramref name="count"/> frames of 1/60 s.</summary>
    public static void Frames(this Engine engine, int count)
    {
        ArgumentNullException.ThrowIfNull(engine);
        for (var i = 0; i < count; i++)
        {
            engine.Tick(1d / 60d);
        }
    }

    /// <summary>Presses <paramref name="key"/>, holds it <paramref name="frames"/> frames, lets it go and runs as many again.</summary>
    public static void Tap(this Engine engine, KeyCode key, int frames = 3)
    {
        ArgumentNullException.ThrowIfNull(engine);
        engine.Input.KeyDown(key);
        engine.Frames(frames);
        engine.Input.KeyUp(key);
        engine.Frames(frames);
    }
}
