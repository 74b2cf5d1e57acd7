/*
 * Reports the average number of bytes the test's thread allocates per frame in the Jump scene; it
 * asserts nothing.
 */
using Trampoline.Platform.Core;
using Trampoline.Scenes;
using Xunit.Abstractions;

namespace Trampoline.Tests;

public sealed class AllocProbe(ITestOutputHelper output)
{
    [Fact]
    public void Probe()
    {
        using var engine = new Engine();
        Log.ConsoleEnabled = false;
        SceneCatalog.RegisterAll(engine.Scenes);
        engine.Scenes.LoadNow(JumpScene.Name);
        // Four seconds of frames pass unmeasured, to keep start-up allocations out of the figure.
        for (var i = 0; i < 240; i++)
        {
            engine.Tick(1d / 60d);
        }
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 300; i++)
        {
            engine.Tick(1d / 60d);
        }
        // Whole-number division: a total under 300 bytes prints 0.
        output.WriteLine("ALLOC per frame " + (GC.GetAllocatedBytesForCurrentThread() - before) / 300);
    }
}
