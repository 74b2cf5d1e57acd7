using System.Diagnostics;
using System.Text.Json;
using Raylib_cs;
using Trampoline.Desktop.Rendering;
using Trampoline.Platform.Core;
using Trampoline.Platform.Rendering;

namespace Trampoline.Desktop;

/// <summary>
/// <c>--benchmark</c>: frame times of the full game loop (engine tick, renderer, present) on the loaded scene,
/// then of a bare raylib loop drawing the same meshes with the same passes, in the same window and run, printed
/// as one JSON object on standard output. vsync is off; each frame is timed from its start to the end of its
/// present. The process's processor time per frame (all threads, Mesa's included) is printed beside the wall
/// times: on a shared machine it moves much less than they do.
/// </summary>
internal static class Benchmark
{
    private const int WarmupFrames = 30;

    public static int Run(FrameLoop loop, Engine engine, SceneRenderer renderer, int frames)
    {
        frames = frames > 0 ? frames : 300;
        loop.Frame(1d / 60d, 0d);
        var firstFrameSeconds = loop.FirstFrameSeconds;

        for (var i = 0; i < WarmupFrames && !Raylib.WindowShouldClose(); i++)
        {
            loop.Frame(1d / 60d, 1d / 60d);
        }

        using var process = Process.GetCurrentProcess();
        var cpuBefore = process.TotalProcessorTime;
        var game = new double[frames];
        var tick = new double[frames];
        var draw = new double[frames];
        var present = new double[frames];
        var watch = new Stopwatch();
        for (var i = 0; i < frames && !Raylib.WindowShouldClose(); i++)
        {
            watch.Restart();
            loop.Frame(1d / 60d, 1d / 60d);
            game[i] = watch.Elapsed.TotalMilliseconds;
            (tick[i], draw[i], present[i]) = loop.LastFrameParts;
        }

        process.Refresh();

        var drawCalls = renderer.DrawCalls;
        var indicesDrawn = renderer.IndicesDrawn;
        var gameCpu = (process.TotalProcessorTime - cpuBefore).TotalMilliseconds / frames;
        var registry = engine.GetSystem<RenderRegistry>();
        double[] bare = [];
        var bareCpu = 0d;
        if (registry.Cameras.Count > 0)
        {
            using var bareLoop = renderer.CreateBareLoop(registry);
            for (var i = 0; i < WarmupFrames; i++)
            {
                bareLoop.Frame(loop.DrawOverlays);
            }

            bare = new double[frames];
            process.Refresh();
            cpuBefore = process.TotalProcessorTime;
            for (var i = 0; i < frames && !Raylib.WindowShouldClose(); i++)
            {
                watch.Restart();
                bareLoop.Frame(loop.DrawOverlays);
                bare[i] = watch.Elapsed.TotalMilliseconds;
            }

            process.Refresh();
            bareCpu = (process.TotalProcessorTime - cpuBefore).TotalMilliseconds / frames;
        }

        var report = new Dictionary<string, object?>
        {
            ["scene"] = engine.Scenes.Active.name,
            ["width"] = Raylib.GetScreenWidth(),
            ["height"] = Raylib.GetScreenHeight(),
            ["frames"] = frames,
            ["drawCalls"] = drawCalls,
            ["indicesDrawn"] = indicesDrawn,
            ["firstFrameMs"] = Math.Round(firstFrameSeconds * 1000d, 1),
            ["renderer"] = Percentiles(game),
            ["rendererParts"] = new Dictionary<string, object>
            {
                ["tick"] = Percentiles(tick),
                ["draw"] = Percentiles(draw),
                ["present"] = Percentiles(present),
            },
            ["bareRaylib"] = bare.Length > 0 ? Percentiles(bare) : null,
            ["medianRatio"] = bare.Length > 0 ? Math.Round(Median(game) / Median(bare), 3) : null,
            ["cpuMsPerFrame"] = new Dictionary<string, double> { ["renderer"] = Math.Round(gameCpu, 2), ["bareRaylib"] = Math.Round(bareCpu, 2) },
            ["cpuRatio"] = bareCpu > 0 ? Math.Round(gameCpu / bareCpu, 3) : null,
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
