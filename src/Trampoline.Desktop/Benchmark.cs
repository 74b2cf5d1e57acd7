using System.Diagnostics;
using System.Text.Json;
using Raylib_cs;
using Trampoline.Desktop.Rendering;
using Trampoline.Platform.Core;
using Trampoline.Platform.Hosting;
using Trampoline.Platform.Rendering;
using Trampoline.Scenes;

namespace Trampoline.Desktop;

/// <summary>
/// <c>--benchmark</c>: frame times of the full game loop (engine tick, renderer, present) on the loaded scene,
/// and of a bare raylib loop drawing the same meshes with the same passes, in the same window and run, in turns of
/// ten frames each, printed as one JSON object on standard output. vsync is off; each frame is timed from its
/// start to the end of its present. The process's processor time per frame (all threads, Mesa's included) is printed beside the wall
/// times: on a shared machine it moves much less than they do.
/// </summary>
internal static class Benchmark
{
    private const int WarmupFrames = 30;
    private const int BlockFrames = 10;

    public static int Run(FrameLoop loop, Engine engine, SceneRenderer renderer, int frames)
    {
        frames = frames > 0 ? frames : 300;
        loop.Frame(1d / 60d, 0d);
        var firstFrameSeconds = loop.FirstFrameSeconds;

        // The drop onto the bed and the first bounces (new contacts, the physics' pools growing) are not steady
        // play: the engine runs through them as the headless mode does, undrawn, before anything is timed.
        var steadyFrames = (int)Math.Ceiling(HeadlessHost.SteadyAfterSeconds * 60d);
        SceneCatalog.FinishDrawingWork();
        for (var i = 0; i < steadyFrames; i++)
        {
            engine.Tick(1d / 60d);
        }

        for (var i = 0; i < WarmupFrames && !Raylib.WindowShouldClose(); i++)
        {
            loop.Frame(1d / 60d, 1d / 60d);
        }

        // Blocks of game frames and bare frames take turns, so a machine whose load drifts weighs on both alike.
        var registry = engine.GetSystem<RenderRegistry>();
        using var bareLoop = registry.Cameras.Count > 0 ? renderer.CreateBareLoop(registry) : null;
        for (var i = 0; bareLoop is not null && i < WarmupFrames; i++)
        {
            bareLoop.Frame(loop.DrawOverlays);
        }

        using var process = Process.GetCurrentProcess();
        var game = new double[frames];
        var tick = new double[frames];
        var draw = new double[frames];
        var present = new double[frames];
        var bare = new double[bareLoop is null ? 0 : frames];
        var floor = new double[frames];
        var floorCpu = TimeSpan.Zero;
        var gameCpu = TimeSpan.Zero;
        var bareCpu = TimeSpan.Zero;
        var allocated = 0L;
        var allocatedTick = 0L;
        var allocatedScene = 0L;
        var allocatedOverlays = 0L;
        var framesAllocating = 0;
        var drawCalls = 0;
        var indicesDrawn = 0;
        var watch = new Stopwatch();
        for (var first = 0; first < frames && !Raylib.WindowShouldClose(); first += BlockFrames)
        {
            var last = Math.Min(frames, first + BlockFrames);
            process.Refresh();
            var cpuBefore = process.TotalProcessorTime;
            var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
            for (var i = first; i < last; i++)
            {
                watch.Restart();
                loop.Frame(1d / 60d, 1d / 60d);
                game[i] = watch.Elapsed.TotalMilliseconds;
                (tick[i], draw[i], present[i]) = loop.LastFrameParts;
                allocatedTick += loop.LastFrameAllocated.Tick;
                allocatedScene += loop.LastFrameAllocated.Scene;
                allocatedOverlays += loop.LastFrameAllocated.Overlays;
                if (loop.LastFrameAllocated is not (0, 0, 0))
                {
                    framesAllocating++;
                }
            }

            allocated += GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
            drawCalls = renderer.DrawCalls;
            indicesDrawn = renderer.IndicesDrawn;
            process.Refresh();
            gameCpu += process.TotalProcessorTime - cpuBefore;

            // The floor: the same loop, window, passes and setting, drawing only the sky, the ground and the overlays.
            renderer.FloorOnly = true;
            cpuBefore = process.TotalProcessorTime;
            for (var i = first; i < last; i++)
            {
                watch.Restart();
                loop.Frame(1d / 60d, 1d / 60d);
                floor[i] = watch.Elapsed.TotalMilliseconds;
            }

            renderer.FloorOnly = false;
            process.Refresh();
            floorCpu += process.TotalProcessorTime - cpuBefore;
            if (bareLoop is null)
            {
                continue;
            }

            cpuBefore = process.TotalProcessorTime;
            for (var i = first; i < last; i++)
            {
                watch.Restart();
                bareLoop.Frame(loop.DrawOverlays);
                bare[i] = watch.Elapsed.TotalMilliseconds;
            }

            process.Refresh();
            bareCpu += process.TotalProcessorTime - cpuBefore;
        }

        var allocatedPerFrame = allocated / frames;

        var report = new Dictionary<string, object?>
        {
            ["scene"] = engine.Scenes.Active.name,
            ["width"] = Raylib.GetScreenWidth(),
            ["height"] = Raylib.GetScreenHeight(),
            ["frames"] = frames,
            ["drawCalls"] = drawCalls,
            ["indicesDrawn"] = indicesDrawn,
            ["graphics"] = new Dictionary<string, object>
            {
                ["quality"] = GraphicsSettings.Name(renderer.Graphics.Quality),
                ["msaa"] = renderer.Graphics.Msaa,
            },
            ["allocatedBytesPerFrame"] = allocatedPerFrame,
            // A frame that allocates at all is rare (a label laying out a text it has not shown before): how many did.
            ["framesAllocating"] = framesAllocating,
            ["allocatedBytesPerFrameParts"] = new Dictionary<string, long>
            {
                ["tick"] = allocatedTick / frames,
                ["scene"] = allocatedScene / frames,
                ["overlays"] = allocatedOverlays / frames,
            },
            ["firstFrameMs"] = Math.Round(firstFrameSeconds * 1000d, 1),
            ["renderer"] = Percentiles(game),
            ["rendererParts"] = new Dictionary<string, object>
            {
                ["tick"] = Percentiles(tick),
                ["draw"] = Percentiles(draw),
                ["present"] = Percentiles(present),
            },
            ["floor"] = Percentiles(floor),
            ["floorRatio"] = Math.Round(Median(game) / Median(floor), 3),
            ["bareRaylib"] = bare.Length > 0 ? Percentiles(bare) : null,
            ["medianRatio"] = bare.Length > 0 ? Math.Round(Median(game) / Median(bare), 3) : null,
            ["cpuMsPerFrame"] = new Dictionary<string, double>
            {
                ["renderer"] = Math.Round(gameCpu.TotalMilliseconds / frames, 2),
                ["bareRaylib"] = Math.Round(bareCpu.TotalMilliseconds / frames, 2),
                ["floor"] = Math.Round(floorCpu.TotalMilliseconds / frames, 2),
            },
            ["cpuRatio"] = bareCpu > TimeSpan.Zero ? Math.Round(gameCpu / bareCpu, 3) : null,
            ["cores"] = Environment.ProcessorCount,
        };
        Console.Out.WriteLine(JsonSerializer.Serialize(report));
        return 0;
    }

    private static Dictionary<string, double> Percentiles(double[] samples)
    {
        var sorted = samples.Order().ToArray();
        double At(double p) => sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Length) - 1, 0, sorted.Length - 1)];
        return new Dictionary<string, double>
        {
            ["p50"] = Math.Round(At(0.50), 3),
            ["p90"] = Math.Round(At(0.90), 3),
            ["p99"] = Math.Round(At(0.99), 3),
            ["max"] = Math.Round(sorted[^1], 3),
            ["mean"] = Math.Round(sorted.Average(), 3),
        };
    }

    private static double Median(double[] samples) => samples.Order().ElementAt(samples.Length / 2);
}
