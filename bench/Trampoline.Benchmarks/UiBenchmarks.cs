using System.Numerics;
using BenchmarkDotNet.Attributes;
using Trampoline.Platform.Core;
using Trampoline.Platform.Input;
using Trampoline.Platform.UI;
using Trampoline.Scenes;

namespace Trampoline.Benchmarks;

/// <summary>
/// The UI's share of a frame on the demo screen (about ninety graphics, two scroll views, a world-space panel):
/// a frame of 1/60 s with the mouse resting over the list (no layout pass while nothing changes; the world-space
/// panel keeps the pointer raycast and the draw list live, since their order follows the camera), and a copy of
/// the draw list the desktop walks every frame. Target: a frame under 0.5 ms, the draw list under 0.1 ms.
/// </summary>
[MemoryDiagnoser]
public class UiBenchmarks
{
    private Engine engine = null!;
    private EventSystem events = null!;

    [GlobalSetup]
    public void Setup()
    {
        engine = new Engine();
        engine.Input.ScreenSize = new Vector2(1280, 720);
        SceneCatalog.RegisterAll(engine.Scenes);
        engine.Scenes.LoadNow(UiDemoScene.Name);
        engine.Input.MouseMovedTo(new Vector2(1053, 380));
        for (var i = 0; i < 60; i++)
        {
            engine.Tick(1d / 60d);
        }

        events = engine.FindSystem<EventSystem>()!;
    }

    [GlobalCleanup]
    public void Cleanup() => engine.Dispose();

    [Benchmark]
    public void Frame() => engine.Tick(1d / 60d);

    [Benchmark]
    public int DrawList() => events.GetDrawList().Count;
}
