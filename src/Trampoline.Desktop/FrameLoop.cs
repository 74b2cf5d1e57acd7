using System.Diagnostics;
using System.Globalization;
using Raylib_cs;
using Trampoline.Desktop.Rendering;
using Trampoline.Platform.Core;
using Trampoline.Platform.Hosting;
using Trampoline.Platform.Input;
using Trampoline.Platform.Rendering;
using Trampoline.Platform.Storage;
using Trampoline.Replay;
using Trampoline.Scenes;

namespace Trampoline.Desktop;

/// <summary>
/// One window's frame loop: input, engine tick, drawing, overlays, desktop keys, scripted screenshots. With an
/// input script the script's events replace the real mouse and keyboard (the window's size is still followed),
/// fed as in the headless mode: an event at time t is seen by the first frame whose game time reaches t.
/// </summary>
internal sealed class FrameLoop(Engine engine, SceneRenderer renderer, List<IOverlayPass> overlays, WindowOptions options, InputScript? script = null)
{
    private readonly DesktopInput input = new();
    private bool showFrameRate;
    private int appliedTargetFrameRate = int.MinValue;
    private double frameMilliseconds;
    private OverlayContext? overlayContext;

    /// <summary>The frame-time watch: small views drawn less often while over budget (in live play and benchmarks,
    /// not in runs of a fixed number of frames, whose pictures must not depend on the machine), and a first start's
    /// choice of the graphics setting.</summary>
    public FrameBudget Budget { get; init; } = new(choosing: false);

    private Scene? attachedScene;
    private double scriptSeconds;

    /// <summary>The replay's video export, given to the replay screen of every scene that has one.</summary>
    public VideoExport Export { get; } = new();

    /// <summary>Whether the UI is drawn over the picture while an export runs (the replay screen's progress bar); a command-line export has nobody watching.</summary>
    public bool OverlaysWhileExporting { get; set; } = true;

    /// <summary>Frames drawn so far.</summary>
    public int FramesDrawn { get; private set; }

    /// <summary>Seconds from process start to the end of the first drawn frame.</summary>
    public double FirstFrameSeconds { get; private set; }

    /// <summary>Where the last frame's time went, in milliseconds: input and engine tick, issuing the draw calls
    /// (scene and overlays), and the present (which waits for the GPU, or for a software GL to finish).</summary>
    public (double Tick, double Draw, double Present) LastFrameParts { get; private set; }

    /// <summary>Bytes the last frame allocated on the main thread: input and the engine tick, drawing the scene, and the overlays with the present.</summary>
    public (long Tick, long Scene, long Overlays) LastFrameAllocated { get; private set; }

    /// <summary>Runs until the window closes or the requested frames are drawn; the exit code.</summary>
    public int Run()
    {
        var watch = Stopwatch.StartNew();
        var last = watch.Elapsed.TotalSeconds;
        var failed = false;
        while (!Raylib.WindowShouldClose() && !Trampoline.Platform.Storage.Application.quitRequested)
        {
            var now = watch.Elapsed.TotalSeconds;
            var real = FramesDrawn == 0 ? 0d : now - last;
            last = now;

            var (step, clock) = Steps(options.Frames > 0, real);
            var isLast = FramesDrawn + 1 == options.Frames;
            if (!Frame(step, clock, isLast ? options.Screenshot ?? EveryPath() : EveryPath()))
            {
                failed |= isLast || options.ScreenshotEvery > 0;
            }
            else if (isLast && options.Screenshot is { } shot)
            {
                ScreenshotReport.Write(engine, shot, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            }

            frameMilliseconds = (watch.Elapsed.TotalSeconds - now) * 1000d;
            if (options.Frames > 0 && FramesDrawn >= options.Frames)
            {
                break;
            }
        }

        return failed ? 1 : 0;
    }

    /// <summary>
    /// The game seconds and the real seconds one frame advances the engine by. Runs of a fixed number of frames
    /// (scripted runs, screenshots) step a fixed 1/60 s of both, so that what they show does not depend on the
    /// machine's speed or load: game code reads the real-time clock too (a bounce times its compression in real
    /// seconds). Otherwise the game follows the real frame time, at most a quarter of a second.
    /// </summary>
    internal static (double Game, double Real) Steps(bool fixedFrames, double realSeconds) =>
        fixedFrames ? (1d / 60d, 1d / 60d) : (Math.Min(realSeconds, 0.25), realSeconds);

    /// <summary>One frame: false when a requested screenshot could not be saved.</summary>
    public bool Frame(double gameSeconds, double realSeconds, string? screenshot = null)
    {
        var start = Stopwatch.GetTimestamp();
        var allocatedAtStart = GC.GetAllocatedBytesForCurrentThread();
        HandleDesktopKeys();
        ApplyTargetFrameRate();
        input.Poll(engine.Input, pointerAndKeys: script is null);
        // The script's clock counts the frames' time, which goes on while the game is paused.
        scriptSeconds += gameSeconds;
        script?.Feed(engine, scriptSeconds);
        AttachReplay();
        if (Export.Running)
        {
            // A video frame per window frame, however long drawing it takes.
            (gameSeconds, realSeconds) = (VideoExport.FrameSeconds, VideoExport.FrameSeconds);
            Export.BeforeTick();
        }

        engine.Tick(gameSeconds, realSeconds);
        var ticked = Stopwatch.GetTimestamp();
        var allocatedAtTick = GC.GetAllocatedBytesForCurrentThread();

        var width = Raylib.GetScreenWidth();
        var height = Raylib.GetScreenHeight();
        FollowQualityLevel();
        Raylib.BeginDrawing();
        renderer.Render(engine, width, height);
        var allocatedAtScene = GC.GetAllocatedBytesForCurrentThread();
        var exporting = Export.Running;
        Export.Capture();
        if (!exporting || OverlaysWhileExporting)
        {
            DrawOverlays(width, height);
        }
        var saved = true;
        if (screenshot is not null)
        {
            saved = DesktopEntry.SaveScreenshot(screenshot);
        }

        if (Raylib.IsKeyPressed(KeyboardKey.F12))
        {
            DesktopEntry.SaveScreenshot(DesktopEntry.PicturesPath());
        }

        var drawn = Stopwatch.GetTimestamp();
        Raylib.EndDrawing();
        var presented = Stopwatch.GetTimestamp();
        var allocatedAtEnd = GC.GetAllocatedBytesForCurrentThread();
        LastFrameAllocated = (allocatedAtTick - allocatedAtStart, allocatedAtScene - allocatedAtTick, allocatedAtEnd - allocatedAtScene);
        LastFrameParts = (Stopwatch.GetElapsedTime(start, ticked).TotalMilliseconds, Stopwatch.GetElapsedTime(ticked, drawn).TotalMilliseconds,
            Stopwatch.GetElapsedTime(drawn, presented).TotalMilliseconds);
        if (!renderer.FloorOnly)
        {
            // The benchmark's floor frames are its yardstick, not the game's frames: they must not relax its budget.
            WatchBudget(Stopwatch.GetElapsedTime(start, presented).TotalMilliseconds);
        }

        FramesDrawn++;
        if (FramesDrawn == 1)
        {
            FirstFrameSeconds = DesktopEntry.SecondsSinceProcessStart();
            Log.Info(string.Create(CultureInfo.InvariantCulture, $"First frame drawn {FirstFrameSeconds * 1000d:0} ms after start"));
            // What only makes drawing cheaper is built from now on, off the way to the first frame.
            SceneCatalog.StartDrawingWork();
        }

        return saved;
    }

    /// <summary>The replay screen of a newly active scene gets the video export.</summary>
    public ReplayUI? AttachReplay()
    {
        var scene = engine.Scenes.Active;
        if (ReferenceEquals(scene, attachedScene))
        {
            return null;
        }

        attachedScene = scene;
        foreach (var root in scene.GetRootGameObjects())
        {
            if (root.GetComponent<ReplayUI>() is { } ui)
            {
                ui.exporter = Export;
                return ui;
            }
        }

        return null;
    }

    private string? EveryPath() =>
        options.ScreenshotEvery > 0 && (FramesDrawn + 1) % options.ScreenshotEvery == 0
            ? Path.Combine(options.ScreenshotDirectory!, $"frame-{FramesDrawn + 1:D5}.png")
            : null;

    /// <summary>
    /// Draws at the level the game set (the settings page) since the last frame; a level the player chose ends a
    /// first start's measuring, which would otherwise overwrite it.
    /// </summary>
    private void FollowQualityLevel()
    {
        var level = (GraphicsQuality)engine.GetSystem<RenderRegistry>().QualityLevel;
        if (level == renderer.Graphics.Quality)
        {
            return;
        }

        renderer.Graphics = renderer.Graphics with { Quality = level };
        Budget.StopChoosing();
        Log.Debug($"Graphics: {GraphicsSettings.Name(level)} from now on");
    }

    private void WatchBudget(double frameMilliseconds)
    {
        // A video export's frames must not depend on the machine's speed either.
        var adapts = (options.Frames == 0 || options.Benchmark) && !Export.Running;
        if (Budget.Record(frameMilliseconds) is { } median)
        {
            var measured = renderer.Graphics.Quality;
            var chosen = GraphicsSettings.FromFrameTime(median, measured);
            chosen.Save(engine.GetSystem<ApplicationServices>().Preferences);
            renderer.Graphics = renderer.Graphics with { Quality = chosen.Quality };
            engine.GetSystem<RenderRegistry>().QualityLevel = (int)chosen.Quality;
            Log.Info(string.Create(CultureInfo.InvariantCulture,
                $"Graphics: {GraphicsSettings.Name(chosen.Quality)}, multisampling {chosen.Msaa}x from the next start (a median frame of {median:0.0} ms at {GraphicsSettings.Name(measured)} on this machine)"));
        }

        renderer.OverBudget = adapts && Budget.OverBudget;
    }

    /// <summary>The overlays (the UI) and the F3 line, over whatever was drawn this frame.</summary>
    public void DrawOverlays(int width, int height)
    {
        if (overlays.Count > 0)
        {
            // One context per window size, not one per frame.
            if (overlayContext is not { } context || context.ScreenWidth != width || context.ScreenHeight != height)
            {
                context = overlayContext = new OverlayContext(engine, renderer.Resources, width, height);
            }

            foreach (var overlay in overlays)
            {
                try
                {
                    overlay.Draw(context);
                }
                catch (Exception e) when (e is not OutOfMemoryException)
                {
                    Log.Exception($"Overlay {overlay.GetType().Name} failed", e);
                }
            }
        }

        if (showFrameRate)
        {
            var text = string.Create(CultureInfo.InvariantCulture, $"{Raylib.GetFPS()} fps  {frameMilliseconds:0.0} ms  {renderer.DrawCalls} draws");
            Raylib.DrawRectangle(8, 8, Raylib.MeasureText(text, 20) + 16, 32, new Raylib_cs.Color(0, 0, 0, 160));
            Raylib.DrawText(text, 16, 14, 20, Raylib_cs.Color.RayWhite);
        }
    }

    private void HandleDesktopKeys()
    {
        if (Raylib.IsKeyPressed(KeyboardKey.F3))
        {
            showFrameRate = !showFrameRate;
        }

        if (Raylib.IsKeyPressed(KeyboardKey.F11))
        {
            Raylib.ToggleBorderlessWindowed();
        }
    }

    private void ApplyTargetFrameRate()
    {
        var target = options.Benchmark ? 0 : engine.Time.targetFrameRate;
        if (target != appliedTargetFrameRate)
        {
            appliedTargetFrameRate = target;
            Raylib.SetTargetFPS(Math.Max(0, target));
        }
    }
}
