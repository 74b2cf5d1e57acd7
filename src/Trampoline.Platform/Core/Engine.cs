
namespace Trampoline.Platform.Core;

/// <summary>
/// One running game: its clock, scenes, behaviours, routines, systems and input, stepped frame by frame by a
/// host (the desktop window, the headless runner or a test). Creating an engine makes it current on the
/// creating thread; game code reaches it through the static facades (<see cref="Time"/>, <see cref="GameObject.Find"/>).
/// </summary>
public sealed class Engine : IDisposable
{
    [ThreadStatic]
    private static Engine? current;

    private readonly List<EngineSystem> systems = [];

    // What the frame phases loop over: replaced (not changed) when a system is added, so a system created while
    // the systems are being called (a button click that sends the first trace event) joins from the next phase on.
    private EngineSystem[] systemPhaseOrder = [];
    private readonly List<PendingDestroy> destroyQueue = [];
    private readonly List<PendingDestroy> destroyBatch = [];
    private double fixedAccumulatedUntil;
    private long changeStamp;

    public Engine()
    {
        Time = new GameClock();
        Lifecycle = new Lifecycle(this);
        Coroutines = new CoroutineScheduler(this);
        Scenes = new SceneDirector(this);
        current = this;
    }

    /// <summary>The engine running on this thread, if any.</summary>
    public static Engine? Current => current;

    public GameClock Time { get; }

    public SceneDirector Scenes { get; }

    /// <summary>Every log line written while this engine is current.</summary>
    public event Action<LogEntry>? LogWritten;

    /// <summary>Raised after each fixed step (after physics and its callbacks).</summary>
    public event Action? FixedStepped;

    /// <summary>Raised at the end of each frame, after every update.</summary>
    public event Action? FrameEnded;

    internal Lifecycle Lifecycle { get; }

    internal CoroutineScheduler Coroutines { get; }

    /// <summary>Whether the frame loop is inside <see cref="Tick"/>.</summary>
    public bool InFrame { get; private set; }

    /// <summary>
    /// Moves on every change of this engine's scene graph that a cache built from it may depend on: an object
    /// activated or deactivated, reparented or reordered, a component added, removed, enabled or disabled, and a
    /// move of a transform whose components asked for it (<see cref="Component.StampsTransformMoves"/>). Layers
    /// above the core add their own settings through <see cref="NoteChange"/>. A cache keeps the stamp it was
    /// built at and is current while the stamp has not moved.
    /// </summary>
    internal long ChangeStamp => Interlocked.Read(ref changeStamp);

    /// <summary>Moves <see cref="ChangeStamp"/>: something a cache of this engine's scene graph may depend on changed.</summary>
    internal void NoteChange() => Interlocked.Increment(ref changeStamp);

    internal static Engine Require() => current ?? throw new InvalidOperationException("No engine is running on this thread.");

    /// <summary>Makes this engine the one the static facades use on this thread.</summary>
    public void MakeCurrent() => current = this;

    /// <summary>
    /// Makes <paramref name="engine"/> (or none) the one the static facades use on this thread until the returned
    /// scope ends, when the thread's previous engine is current again. A host hands its engine to a worker this
    /// way, to build a scene while its own thread opens the window, and lets go of it on its own thread meanwhile.
    /// An engine is not thread-safe: one thread uses it at a time, and the host waits for the worker before it
    /// takes the engine back.
    /// </summary>
    public static IDisposable UseOnThisThread(Engine? engine)
    {
        var scope = new ThreadScope(current);
        current = engine;
        return scope;
    }

    /// <summary>The system of type T, created and added on first use.</summary>
    public T GetSystem<T>() where T : EngineSystem, new()
    {
        var found = FindSystem<T>();
        if (found is not null)
        {
            return found;
        }

        var system = new T { Engine = this };
        systems.Add(system);
        systems.Sort(static (a, b) => a.Order.CompareTo(b.Order));
        systemPhaseOrder = [.. systems];
        return system;
    }

    public T? FindSystem<T>() where T : EngineSystem
    {
        foreach (var system in systems)
        {
            if (system is T match)
            {
                return match;
            }
        }

        return null;
    }

    /// <summary>
    /// Runs one frame covering <paramref name="frameSeconds"/> of game time: the fixed steps the time asks for
    /// (at most <see cref="GameClock.maxStepsPerFrame"/>; a longer stall is dropped), input, Update, routines,
    /// LateUpdate, then destruction and scene changes. <paramref name="realSeconds"/> advances the real-time
    /// clock (the game time when omitted). While <see cref="GameClock.paused"/> the frame covers no game time.
    /// </summary>
    public void Tick(double frameSeconds, double? realSeconds = null)
    {
        current = this;
        InFrame = true;
        var clock = Time;
        var cap = clock.fixedDeltaTime * clock.maxStepsPerFrame;
        var delta = clock.paused ? 0d : Math.Clamp(frameSeconds, 0d, cap);

        clock.frameCount++;
        clock.realtimeSinceStartup += realSeconds ?? frameSeconds;
        clock.unscaledDeltaTime = (float)frameSeconds;
        clock.frameTime += delta;

        Lifecycle.RunPendingStarts();
        RunFixedSteps();

        clock.time = clock.frameTime;
        clock.deltaTime = (float)delta;

        foreach (var system in systemPhaseOrder)
        {
            system.FrameInput();
        }

        Lifecycle.RunPendingStarts();
        Lifecycle.RunUpdate();
        Coroutines.RunFramePhase();
        foreach (var system in systemPhaseOrder)
        {
            system.AfterUpdate();
        }

        Lifecycle.RunLateUpdate();
        foreach (var system in systemPhaseOrder)
        {
            system.AfterLateUpdate();
        }

        Coroutines.RunEndOfFrame();
        ProcessDestroyQueue();
        Scenes.EndFrame();
        foreach (var system in systemPhaseOrder)
        {
            system.EndFrame();
        }

        FrameEnded?.Invoke();
        InFrame = false;
    }

    private void RunFixedSteps()
    {
        var clock = Time;
        var step = (double)clock.fixedDeltaTime;
        var frameRealTime = clock.realtimeSinceStartup;

        // Steps run while a whole step fits before the frame's time; the half-microsecond slack keeps float
        // sums of 1/60 s frames from missing a step that is due.
        while (fixedAccumulatedUntil + step <= clock.frameTime + 5e-7)
        {
            fixedAccumulatedUntil += step;
            clock.inFixedTimeStep = true;
            clock.fixedStepCount++;
            clock.fixedTime = fixedAccumulatedUntil;
            clock.time = fixedAccumulatedUntil;
            clock.deltaTime = clock.fixedDeltaTime;

            // The real-time clock too reads the step's own moment: as far before the frame's real time as the
            // step lies before the frame's game time.
            clock.realtimeSinceStartup = frameRealTime - (clock.frameTime - fixedAccumulatedUntil);

            foreach (var system in systemPhaseOrder)
            {
                system.BeginFixedStep(fixedAccumulatedUntil);
            }

            Lifecycle.RunPendingStarts();
            Lifecycle.RunFixedUpdate();
            foreach (var system in systemPhaseOrder)
            {
                system.FixedStep(clock.fixedDeltaTime);
            }

            clock.inFixedTimeStep = false;
            Coroutines.RunAfterFixedStep();
            FixedStepped?.Invoke();
        }

        clock.realtimeSinceStartup = frameRealTime;
    }

    internal void ScheduleDestroy(object target, float delay) =>
        destroyQueue.Add(new PendingDestroy(target, Time.time + Math.Max(0f, delay)));

    private void ProcessDestroyQueue()
    {
        if (destroyQueue.Count == 0)
        {
            return;
        }

        var now = Time.time;
        destroyBatch.Clear();
        for (var i = destroyQueue.Count - 1; i >= 0; i--)
        {
            if (destroyQueue[i].DueTime <= now + 1e-9)
            {
                destroyBatch.Add(destroyQueue[i]);
                destroyQueue.RemoveAt(i);
            }
        }

        // Destroy in the order requested.
        for (var i = destroyBatch.Count - 1; i >= 0; i--)
        {
            switch (destroyBatch[i].Target)
            {
                case GameObject gameObject:
                    gameObject.DestroyNow();
                    break;
                case Component component when !component.IsDestroyed && component.IsAttached:
                    component.gameObject.RemoveComponentNow(component);
                    break;
            }
        }

        destroyBatch.Clear();
    }

    internal void RaiseLog(LogEntry entry) => LogWritten?.Invoke(entry);

    /// <summary>Someone listens to <see cref="LogWritten"/>.</summary>
    internal bool HasLogListeners => LogWritten is not null;

    /// <summary>Destroys every object, disposes the systems and stops being current.</summary>
    public void Dispose()
    {
        current = this;
        foreach (var root in Scenes.AllRoots().ToArray())
        {
            root.DestroyNow();
        }

        foreach (var system in systems.ToArray())
        {
            system.Dispose();
        }

        systems.Clear();
        systemPhaseOrder = [];
        if (current == this)
        {
            current = null;
        }
    }

    private readonly record struct PendingDestroy(object Target, double DueTime);

    /// <summary>Puts the thread's previous engine back, once.</summary>
    private sealed class ThreadScope(Engine? previous) : IDisposable
    {
        private bool ended;

        public void Dispose()
        {
            if (!ended)
            {
                ended = true;
                current = previous;
            }
        }
    }
}
