using System.Diagnostics;
using System.Globalization;
using System.Runtime.InteropServices;
using Raylib_cs;
using Trampoline.Desktop.Packaging;
using Trampoline.Desktop.Rendering;
using Trampoline.Platform.Audio;
using Trampoline.Platform.Core;
using Trampoline.Platform.Rendering;
using Trampoline.Platform.Hosting;
using Trampoline.Platform.Input;
using Trampoline.Platform.Storage;
using Trampoline.Platform.Video;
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

    public static int Run(WindowOptions options, AssistPreset? assist = null)
    {
        if (!NativeHeap.KeepFreedMemory())
        {
            Log.Debug("The C library's heap thresholds were left as they are");
        }

        // The jumper's meshes take longest to build; they are made while the window opens (the scene that needs
        // them waits for what is left; a failure shows there, as it would without this).
        _ = SceneCatalog.PrepareInBackground();
        using var engine = new Engine();
        var services = engine.GetSystem<ApplicationServices>();
        services.UseDesktopDefaults();
        engine.GetSystem<AssistSelection>().ForThisRun = assist;
        Log.Info(string.Create(CultureInfo.InvariantCulture,
            $"Trampoline {services.Version} starting on {RuntimeInformation.OSDescription} ({RuntimeInformation.OSArchitecture}), .NET {Environment.Version}"));
        var error = "";
        var server = options.Benchmark
            ? GameServerHosting.Offline
            : GameServerHosting.Begin(options.Server, Environment.GetEnvironmentVariable(ServerAddress.Variable), services.PersistentDataPath, out error);
        if (server is null)
        {
            Console.Error.WriteLine(error);
            return 2;
        }

        try
        {
            return RunWindow(engine, options, server);
        }
        finally
        {
            server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        }
    }

    private static int RunWindow(Engine engine, WindowOptions options, GameServerHosting server)
    {
        if (options.Pose is not null)
        {
            engine.GetSystem<PoseSelection>().Pose = options.Pose;
        }

        SceneCatalog.RegisterAll(engine.Scenes);
        if (options.Language is { } language)
        {
            // As if chosen in the start scene's language area: stored, and read by the language table when it is made.
            engine.GetSystem<ApplicationServices>().Preferences.SetString("lan", language);
        }

        // A saved replay opens on the game scene itself.
        var scene = options.Scene ?? (options.ReplayPath is not null ? JumpScene.Name : StartScenes.FirstOrDefault(engine.Scenes.IsRegistered));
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

        // The stored graphics setting; none on a first start, which measures its frames and then chooses one.
        var preferences = engine.GetSystem<ApplicationServices>().Preferences;
        var stored = GraphicsSettings.Load(preferences);
        var graphics = stored ?? GraphicsSettings.FirstStart;
        graphics = graphics with { Quality = options.Graphics ?? graphics.Quality, Msaa = options.Msaa ?? graphics.Msaa };
        var choose = stored is null && options.Graphics is null && options.Msaa is null && !options.Benchmark && options.Frames == 0 && options.ReplayPath is null;
        var flags = ConfigFlags.ResizableWindow;
        if (graphics.Msaa == 4)
        {
            flags |= ConfigFlags.Msaa4xHint;
        }

        if (!options.Benchmark)
        {
            flags |= ConfigFlags.VSyncHint;
        }

        RaylibLog.Install();
        Raylib.SetConfigFlags(flags);
        // A run of a set number of frames (screenshots, scripts) always opens the same window; the player's game opens as he left it.
        var remembers = options.Frames == 0 && options.WindowSize is null && !options.Benchmark;

        // Nobody sits in front of such a run: the first start's tutorial stays away from its pictures.
        engine.GetSystem<ApplicationServices>().Unattended = options.Frames > 0 || options.Benchmark || options.ExportPath is not null;
        var (width, height) = options.WindowSize ?? (remembers ? WindowPlacement.StoredSize(preferences) : null) ?? (DefaultWidth, DefaultHeight);

        // The scene is built on a worker while this thread opens the window, the sound device and the renderer
        // (the two take about as long, and neither needs the other). What the build reads is set before it starts.
        engine.GetSystem<ApplicationServices>().ServerUrl = server.Address();
        if (!options.Benchmark)
        {
            engine.GetSystem<VideoSystem>().UseFfmpeg();
        }

        var drawing = engine.GetSystem<RenderRegistry>();
        drawing.QualityLevel = (int)graphics.Quality;
        drawing.AntiAliasing = graphics.Msaa;
        engine.Input.ScreenSize = new System.Numerics.Vector2(width, height);
        var building = BuildSceneOnWorker(engine, scene);
        return OpenWindow(engine, preferences, options, graphics, script, choose, remembers, (width, height), building);
    }

    /// <summary>
    /// Builds <paramref name="scene"/> on a thread of its own that has the engine meanwhile; the caller leaves the
    /// engine alone until the build is over (see <see cref="Engine.UseOnThisThread"/>).
    /// </summary>
    private static Task BuildSceneOnWorker(Engine engine, string scene) =>
        Task.Factory.StartNew(
            () =>
            {
                using (Engine.UseOnThisThread(engine))
                {
                    engine.Scenes.LoadNow(scene);
                }
            },
            CancellationToken.None,
            TaskCreationOptions.LongRunning,
            TaskScheduler.Default);

    /// <summary>Whether a display to open a window on is named: always off Linux; on Linux an X or Wayland display.</summary>
    internal static bool HasDisplay(Func<string, string?> environment) =>
        !OperatingSystem.IsLinux() || !string.IsNullOrEmpty(environment("DISPLAY")) || !string.IsNullOrEmpty(environment("WAYLAND_DISPLAY"));

    private static bool OpenRaylibWindow((int Width, int Height) size)
    {
        Raylib.InitWindow(size.Width, size.Height, "Trampoline");
        return Raylib.IsWindowReady();
    }

    private static void WaitQuietly(Task task)
    {
        try
        {
            task.Wait();
        }
        catch (AggregateException)
        {
            // Thrown again where the build is waited for on the way to the first frame.
        }
    }

    /// <summary>
    /// Opens the window, the sound device and the renderer while <paramref name="building"/> builds the scene, then
    /// runs the frames. The engine goes when the caller returns, so every way out of here waits for the build first.
    /// </summary>
    private static int OpenWindow(
        Engine engine, PreferenceStore preferences, WindowOptions options, GraphicsSettings graphics, InputScript? script, bool choose, bool remembers,
        (int Width, int Height) size, Task building)
    {
        SceneRenderer? renderer = null;
        var audio = false;
        try
        {
            // The build has the engine: this thread's log lines go to the terminal and the log file only.
            using (Engine.UseOnThisThread(null))
            {
                // Raylib goes on into GL after GLFW fails to find a display, and crashes there: without one named,
                // the window is not tried.
                if (!HasDisplay(Environment.GetEnvironmentVariable) || !OpenRaylibWindow(size))
                {
                    Log.Error("The window could not be opened (is there a display? use xvfb-run without one)");
                    return 1;
                }

                var monitor = Raylib.GetCurrentMonitor();
                Log.Info(string.Create(CultureInfo.InvariantCulture,
                    $"Window {Raylib.GetScreenWidth()} x {Raylib.GetScreenHeight()} (framebuffer {Raylib.GetRenderWidth()} x {Raylib.GetRenderHeight()}, monitor {Raylib.GetMonitorWidth(monitor)} x {Raylib.GetMonitorHeight(monitor)}); GL renderer {RaylibLog.GlRenderer}, GL {RaylibLog.GlVersion}"));
                AppIcon.SetOnWindow();
                Raylib.SetWindowMinSize(320, 180);
                Raylib.SetExitKey(KeyboardKey.Null);
                audio = OpenAudioDevice();
                renderer = new SceneRenderer { Graphics = graphics };
            }

            building.GetAwaiter().GetResult();
            if (remembers)
            {
                WindowPlacement.Restore(preferences);
            }

            if (audio)
            {
                engine.GetSystem<AudioMixer>().Output = new RaylibAudioOutput();
            }

            engine.Input.ScreenSize = new System.Numerics.Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            var overlays = new List<IOverlayPass>();
            AddOverlayPasses(engine, overlays);
            overlays.Sort(static (a, b) => a.Order.CompareTo(b.Order));
            var loop = new FrameLoop(engine, renderer, overlays, options, script) { Budget = new FrameBudget(choose) };
            if (options.ReplayPath is not null)
            {
                return RunReplay(loop, options);
            }

            return options.Benchmark ? Benchmark.Run(loop, engine, renderer, options.Frames) : loop.Run();
        }
        finally
        {
            WaitQuietly(building);
            renderer?.Dispose();
            if (Raylib.IsWindowReady())
            {
                if (remembers)
                {
                    WindowPlacement.Save(preferences);
                }

                if (Raylib.IsAudioDeviceReady())
                {
                    // The sounds go before the device they play on.
                    engine.GetSystem<AudioMixer>().Output = new RecordingAudioOutput();
                    Raylib.CloseAudioDevice();
                }

                Raylib.CloseWindow();
            }

            Log.CloseFile();
        }
    }

    /// <summary>
    /// Opens the saved replay of --replay (exit code 2 with the reason when it is refused); then plays on in the
    /// window, or with --export writes the video and exits: 0 when it was written, 1 when the export failed.
    /// </summary>
    private static int RunReplay(FrameLoop loop, WindowOptions options)
    {
        var ui = loop.AttachReplay();
        if (ui?.recorder is not { } recorder)
        {
            Console.Error.WriteLine($"trampoline: the scene has no replay screen to open {options.ReplayPath}");
            return 2;
        }

        if (!ui.OpenFile(options.ReplayPath!, out var error))
        {
            Console.Error.WriteLine($"trampoline: cannot open the replay {options.ReplayPath}: {error}");
            return 2;
        }

        if (options.ExportPath is null)
        {
            return loop.Run();
        }

        var rate = Math.Max(1, recorder.recordFrameRate);
        var last = recorder.recordedLength() - 1;
        var from = Math.Clamp((int)Math.Round((options.ExportFrom ?? 0d) * rate), 0, Math.Max(0, last));
        var to = Math.Clamp(options.ExportTo is { } end ? (int)Math.Round(end * rate) : last, from, Math.Max(0, last));
        string? written = null;
        var why = string.Empty;
        loop.OverlaysWhileExporting = false;
        var started = Stopwatch.GetTimestamp();
        loop.Export.Start(ui, from, to, options.ExportPath, (path, reason) => (written, why) = (path, reason));
        while (loop.Export.Running && !Raylib.WindowShouldClose())
        {
            loop.Frame(VideoExport.FrameSeconds, VideoExport.FrameSeconds);
        }

        if (loop.Export.Running)
        {
            loop.Export.Cancel();
        }

        if (written is null)
        {
            Console.Error.WriteLine($"trampoline: the video was not written: {why}");
            return 1;
        }

        var seconds = Stopwatch.GetElapsedTime(started).TotalSeconds;
        var video = (to - from) / (double)rate;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"trampoline: {written} ({video:0.0} s of video in {seconds:0.0} s, {seconds / Math.Max(video, 1e-3):0.00} x real time)"));
        return 0;
    }

    /// <summary>The UI drawing adds its passes here (implemented beside it, in UI/).</summary>
    static partial void AddOverlayPasses(Engine engine, List<IOverlayPass> passes);

    /// <summary>Opens the sound device; false (logged) when there is none, and the game runs silent.</summary>
    private static bool OpenAudioDevice()
    {
        RaylibLog.Quiet = true;
        AlsaMessages.Silence();
        Raylib.InitAudioDevice();
        RaylibLog.Quiet = false;
        if (!Raylib.IsAudioDeviceReady())
        {
            Log.Info("No audio device could be opened; the game runs silent");
            return false;
        }

        return true;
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
