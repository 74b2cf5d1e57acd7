using BenchmarkDotNet.Attributes;
using Trampoline.Platform.Core;
using Trampoline.Scenes;

namespace Trampoline.Benchmarks;

/// <summary>
/// One second of the game scene "Jump" as the headless mode runs it (60 frames, 50 fixed steps) while the
/// jumper bounces on the main bed with no input. Target: a minute in under 0.3 s, so one second under 5 ms.
/// With <see cref="WithGameScreen"/> false the touch controls' canvas is switched off, which shows what the
/// screen's layout and pointer handling cost.
/// </summary>
[MemoryDiagnoser]
public class JumpSceneBenchmarks
{
    private const double Frame = 1d / 60d;

    private Engine engine = null!;

    [Params(true, false)]
    public bool WithGameScreen { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        Log.ConsoleEnabled = false;
        engine = new Engine();
        SceneCatalog.RegisterAll(engine.Scenes);
        engine.Scenes.LoadNow(JumpScene.Name);
        if (!WithGameScreen)
        {
            GameObject.Find("Canvas")?.SetActive(false);
        }

        // The drop and the first bounces are behind us; what remains is the steady bouncing.
        for (var i = 0; i < 20 * 60; i++)
        {
            engine.Tick(Frame);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => engine.Dispose();

    [Benchmark]
    public void OneSecondOfBouncing()
    {
        engine.MakeCurrent();
        for (var i = 0; i < 60; i++)
        {
            engine.Tick(Frame);
        }
    }
}
