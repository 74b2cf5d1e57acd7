using BenchmarkDotNet.Attributes;
using Trampoline.Platform.Core;

namespace Trampoline.Benchmarks;

/// <summary>
/// The cost of the frame loop itself: one frame of 1/60 s (with its fixed steps) over 1,000 active objects that
/// carry three behaviours each whose entry points do nothing. Target: under 50 µs and no allocation per frame.
/// </summary>
[MemoryDiagnoser]
public class CoreBenchmarks
{
    private Engine engine = null!;

    [Params(1000)]
    public int Objects { get; set; }

    [GlobalSetup(Target = nameof(EmptyFrame))]
    public void Setup()
    {
        engine = new Engine();
        for (var i = 0; i < Objects; i++)
        {
            var target = new GameObject($"Object {i}");
            target.AddComponent<Updates>();
            target.AddComponent<StepsAndUpdates>();
            target.AddComponent<LateUpdates>();
        }

        // Awake, OnEnable and Start are behind us; what remains is the steady state.
        for (var i = 0; i < 120; i++)
        {
            engine.Tick(1d / 60d);
        }
    }

    [GlobalCleanup(Target = nameof(EmptyFrame))]
    public void Cleanup() => engine.Dispose();

    [Benchmark]
    public void EmptyFrame() => engine.Tick(1d / 60d);

    /// <summary>The same frame with one step-wise routine per object that resumes every frame.</summary>
    [Benchmark]
    public void FrameWithRoutines() => routineEngine.Tick(1d / 60d);

    private Engine routineEngine = null!;

    [GlobalSetup(Target = nameof(FrameWithRoutines))]
    public void SetupRoutines()
    {
        routineEngine = new Engine();
        for (var i = 0; i < Objects; i++)
        {
            var target = new GameObject($"Object {i}");
            target.AddComponent<Updates>();
            target.AddComponent<StepsAndUpdates>();
            target.AddComponent<LateUpdates>().StartCoroutine(EveryFrame());
        }

        for (var i = 0; i < 120; i++)
        {
            routineEngine.Tick(1d / 60d);
        }
    }

    [GlobalCleanup(Target = nameof(FrameWithRoutines))]
    public void CleanupRoutines() => routineEngine.Dispose();

    private static System.Collections.IEnumerator EveryFrame()
    {
        while (true)
        {
            yield return null;
        }
    }

    public sealed class Updates : Behaviour
    {
        protected internal override void Update()
        {
        }
    }

    public sealed class StepsAndUpdates : Behaviour
    {
        protected internal override void FixedUpdate()
        {
        }

        protected internal override void Update()
        {
        }
    }

    public sealed class LateUpdates : Behaviour
    {
        protected internal override void LateUpdate()
        {
        }
    }
}
