using System.Diagnostics;
using System.Globalization;
using Raylib_cs;
using Trampoline.Desktop.Rendering;
using Trampoline.Platform.Core;
using Trampoline.Platform.Hosting;
using Trampoline.Platform.Rendering;
using Trampoline.Platform.Storage;
using Trampoline.Scenes;

namespace Trampoline.Desktop;

/// <summary>
/// The game window: opens it, runs the engine's frame loop on raylib's clock, feeds it raylib's input, draws
/// the scene and the overlays, and handles the desktop keys (F3 frame-rate overlay, F11 fullscreen, F12
/// screenshot into the pictures folder).
/// </summary>
internal static partial class DesktopEntry
{
    private const int DefaultWidth = 1280;
    private const int DefaultHeight = 720;

    /// <summary>Scenes opened when no --scene is given, the first one registered wins.</summary>
    private static readonly string[] StartScenes = ["Start", "Jump", "RenderTest"];

    public static int Run(string[] args)
    {
        var options = CommandLine.Parse(args, out var error);
        if (options is null)
        {
            Console.Error.WriteLine(error);
            return args.Contains("--help") || args.Contains("-h") ? 0 : 2;
        }

        if (options.Pose is not null)
        {
            PoseScene.pose = options.Pose;
        }

        using var engine = new Engine();
        engine.GetSystem<ApplicationServices>().UseDesktopDefaults();
        SceneCatalog.RegisterAll(engine.Scenes);
        var scene = options.Scene ?? StartScenes.FirstOrDefault(engine.Scenes.IsRegistered);
        if (scene is null || !engine.Scenes.IsRegistered(scene))
        {
            Console.Error.WriteLine($"Scene '{scene}' is not registered. Known scenes: {string.Join(", ", engine.Scenes.RegisteredNames.Order())}");
            return 2;
        }

        InputScript? script = null;
        if (options.ScriptPath is not null)
        {
            try
            {
                script = InputScript.Load(options.ScriptPath);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
            {
                Console.Error.WriteLine($"trampoline: cannot use the script {options.ScriptPath}: {e.Message}");
                return 2;
            }
        }

        var flags = ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint;
        if (!options.Benchmark)
        {
            flags |= ConfigFlags.VSyncHint;
        }

        RaylibLog.Install();
        Raylib.SetConfigFlags(flags);
        var (width, height) = options.WindowSize ?? (DefaultWidth, DefaultHeight);
        Raylib.InitWindow(width, height, "Trampoline");
        if (!Raylib.IsWindowReady())
        {
            Log.Error("The window could not be opened (is there a display? use xvfb-run without one)");
            return 1;
        }

        try
        {
            Raylib.SetWindowMinSize(320, 180);
            Raylib.SetExitKey(KeyboardKey.Null);
            OpenAudio();
            ImageDecoding.Register(new RaylibImageDecoder());
            using var renderer = new SceneRenderer();
            engine.Input.ScreenSize = new System.Numerics.Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            engine.Scenes.LoadNow(scene);

            var overlays = new List<IOverlayPass>();
            AddOverlayPasses(overlays);
            overlays.Sort(static (a, b) => a.Order.CompareTo(b.Order));
            var loop = new FrameLoop(engine, renderer, overlays, options, script);
            return options.Benchmark ? Benchmark.Run(loop, engine, renderer, options.Frames) : loop.Run();
        }
        finally
        {
            if (Raylib.IsAudioDeviceReady())
            {
                Raylib.CloseAudioDevice();
            }

            Raylib.CloseWindow();
            Log.CloseFile();
        }
    }

    /// <summary>The UI drawing adds its passes here (implemented beside it, in UI/).</summary>
    static partial void AddOverlayPasses(List<IOverlayPass> passes);

    private static void OpenAudio()
    {
        RaylibLog.Quiet = true;
        AlsaMessages.Silence();
        Raylib.InitAudioDevice();
        RaylibLog.Quiet = false;
        if (!Raylib.IsAudioDeviceReady())
        {
            Log.Info("No audio device could be opened; the game runs silent");
        }
    }

    /// <summary>Seconds since the process started (for the time to the first frame).</summary>
    internal static double SecondsSinceProcessStart() => (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalSeconds;

    /// <summary>Saves the frame being drawn as a PNG; call before EndDrawing. False (logged) on failure.</summary>
    internal static bool SaveScreenshot(string path)
    {
        try
        {
            var directory = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(directory))
            {
                Directory.CreateDirectory(directory);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Screenshot folder for {path} could not be created: {e.Message}");
            return false;
        }

        var image = Raylib.LoadImageFromScreen();
        var saved = Raylib.ExportImage(image, path);
        Raylib.UnloadImage(image);
        if (saved)
        {
            Log.Info($"Screenshot saved to {path}");
        }
        else
        {
            Log.Error($"Screenshot could not be written to {path}");
        }

        return saved;
    }

    /// <summary>A new screenshot path in the user's pictures folder.</summary>
    internal static string PicturesPath()
    {
        var pictures = Environment.GetFolderPath(Environment.SpecialFolder.MyPictures, Environment.SpecialFolderOption.DoNotVerify);
        if (string.IsNullOrEmpty(pictures))
        {
            pictures = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), "Pictures");
        }

        var stamp = DateTime.Now.ToString("yyyyMMdd-HHmmss-fff", CultureInfo.InvariantCulture);
        return Path.Combine(pictures, $"Trampoline-{stamp}.png");
    }
}

/// <summary>
/// One window's frame loop: input, engine tick, drawing, overlays, desktop keys, scripted screenshots. With an
/// input script the script's events replace the real mouse and keyboard (the window's size is still followed),
/// fed as in the headless mode: an event at time t is seen by the first frame whose game time reaches t.
/// </summary>
internal sealed class FrameLoop(Engine engine, SceneRenderer renderer, List<IOverlayPass> overlays, CommandLine options, InputScript? script = null)
{
    private readonly DesktopInput input = new();
    private bool showFrameRate;
    private int appliedTargetFrameRate = int.MinValue;
    private double frameMilliseconds;

    /// <summary>Frames drawn so far.</summary>
    public int FramesDrawn { get; private set; }

    /// <summary>Seconds from process start to the end of the first drawn frame.</summary>
    public double FirstFrameSeconds { get; private set; }

    /// <summary>Where the last frame's time went, in milliseconds: input and engine tick, issuing the draw calls
    /// (scene and overlays), and the present (which waits for the GPU, or for a software GL to finish).</summary>
    public (double Tick, double Draw, double Present) LastFrameParts { get; private set; }

    /// <summary>Runs until the window closes or the requested frames are drawn; the exit code.</summary>
    public int Run()
    {
        var watch = Stopwatch.StartNew();
        var last = watch.Elapsed.TotalSeconds;
        var failed = false;
        while (!Raylib.WindowShouldClose())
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
        HandleDesktopKeys();
        ApplyTargetFrameRate();
        input.Poll(engine.Input, pointerAndKeys: script is null);
        script?.Feed(engine, engine.Time.time + gameSeconds);
        engine.Tick(gameSeconds, realSeconds);
        var ticked = Stopwatch.GetTimestamp();

        var width = Raylib.GetScreenWidth();
        var height = Raylib.GetScreenHeight();
        Raylib.BeginDrawing();
        renderer.Render(engine, width, height);
        DrawOverlays(width, height);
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
        LastFrameParts = (Stopwatch.GetElapsedTime(start, ticked).TotalMilliseconds, Stopwatch.GetElapsedTime(ticked, drawn).TotalMilliseconds,
            Stopwatch.GetElapsedTime(drawn, presented).TotalMilliseconds);
        FramesDrawn++;
        if (FramesDrawn == 1)
        {
            FirstFrameSeconds = DesktopEntry.SecondsSinceProcessStart();
            Log.Info(string.Create(CultureInfo.InvariantCulture, $"First frame drawn {FirstFrameSeconds * 1000d:0} ms after start"));
        }

        return saved;
    }

    private string? EveryPath() =>
        options.ScreenshotEvery > 0 && (FramesDrawn + 1) % options.ScreenshotEvery == 0
            ? Path.Combine(options.ScreenshotDirectory!, $"frame-{FramesDrawn + 1:D5}.png")
            : null;

    /// <summary>The overlays (the UI) and the F3 line, over whatever was drawn this frame.</summary>
    public void DrawOverlays(int width, int height)
    {
        if (overlays.Count > 0)
        {
            var context = new OverlayContext(engine, renderer.Resources, width, height);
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
