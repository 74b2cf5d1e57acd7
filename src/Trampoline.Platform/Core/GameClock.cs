namespace Trampoline.Platform.Core;

/// <summary>
/// The clocks of one engine. All values are seconds. Inside a fixed step every clock reads that
/// step's own time (<see cref="deltaTime"/> equals <see cref="fixedDeltaTime"/>), so logic counted in
/// fixed steps behaves the same at any frame rate.
/// </summary>
public sealed class GameClock
{
    /// <summary>Length of one physics step in seconds (0.02: 50 steps per second).</summary>
    public float fixedDeltaTime { get; set; } = 0.02f;

    /// <summary>Seconds the current frame covers (or the fixed step length inside a fixed step).</summary>
    public float deltaTime { get; internal set; }

    /// <summary>Frame time before any cap, in seconds.</summary>
    public float unscaledDeltaTime { get; internal set; }

    /// <summary>Game seconds since the engine started; inside a fixed step, the time of that step.</summary>
    public double time { get; internal set; }

    /// <summary>Game seconds at the start of the current fixed step.</summary>
    public double fixedTime { get; internal set; }

    /// <summary>Real seconds since start as the host reports them (the simulated clock in headless runs).</summary>
    public double realtimeSinceStartup { get; internal set; }

    /// <summary>Frames run so far.</summary>
    public int frameCount { get; internal set; }

    /// <summary>Fixed steps run so far.</summary>
    public long fixedStepCount { get; internal set; }

    /// <summary>True while fixed-step callbacks and the physics step run.</summary>
    public bool inFixedTimeStep { get; internal set; }

    /// <summary>Most fixed steps one frame may run; a longer stall drops the rest so it cannot spiral.</summary>
    public int maxStepsPerFrame { get; set; } = 8;

    /// <summary>The frame rate the host should aim for; -1 means the platform default.</summary>
    public int targetFrameRate { get; set; } = -1;

    /// <summary>
    /// While true the game time stands still: frames run no fixed steps, <see cref="deltaTime"/> is 0 and
    /// <see cref="time"/> keeps its value, while updates, routines and <see cref="realtimeSinceStartup"/> go on
    /// (a menu over a paused game). Resuming continues from the paused moment, with no steps to catch up.
    /// </summary>
    public bool paused { get; set; }

    /// <summary>Game seconds the frame's updates see.</summary>
    internal double frameTime;
}
