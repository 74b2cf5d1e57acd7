/*
 * Runs one video export at a time as a small state machine around an ffmpeg process. Start
 * launches the process and resets the counters; after that the window loop calls BeforeTick and
 * then Capture once per frame, and both do nothing while no export runs. They share the count of
 * written frames: BeforeTick derives the replay position from it and Capture raises it once the
 * picture is queued, so the order of the two calls matters. The last frame leads to Complete,
 * while errors and Cancel go straight to Finish, which releases the process and reports the result
 * through the callback given to Start.
 */
using System.Diagnostics;
using Raylib_cs;
using Trampoline.Platform.Core;
using Trampoline.Replay;

namespace Trampoline.Desktop;

/// <summary>
/// Exports a stretch of the open replay as an H.264 MP4 of <see cref="Width"/> x <see cref="Height"/> at
/// <see cref="FramesPerSecond"/>: each frame of the window loop poses the replay for the next video frame, the scene
/// is drawn from the replay camera, and its pixels (before the UI is drawn over them) are piped to an ffmpeg
/// process on its standard input. ffmpeg is started without a shell, its arguments as a list.
/// </summary>
internal sealed unsafe class VideoExport : IReplayVideoExporter
{
    /// <summary>
    /// Both dimensions must stay even, because the yuv420p output halves the colour resolution in
    /// each direction and libx264 rejects odd sizes.
    /// </summary>
    public const int Width = 1280, Height = 720, FramesPerSecond = 30;

    /// <summary>
    /// Four bytes per RGBA pixel: 1280 * 720 * 4 = 3,686,400. Raw video has no frame markers, so
    /// each frame must have exactly this length or the following ones shift.
    /// </summary>
    private const int FrameBytes = Width * Height * 4;

    private static string? ffmpegPath;
    private static bool looked;

    private readonly List<string> errors = [];
    private Process? encoder;
    private FrameWriter? pipe;
    private ReplayUI? ui;
    private Action<string?, string>? finished;
    private string? output;
    /// <summary>
    /// The counter written is also the zero-based index of the frame to pose next.
    /// </summary>
    private int from, frameCount, written;
    private long startedAt;

    /// <summary>The ffmpeg program on the PATH, or null.</summary>
    public static string? Ffmpeg
    {
        get
        {
            // A failed search is remembered too, so an ffmpeg installed while the game runs is
            // only found after a restart.
            if (!looked)
            {
                looked = true;
                ffmpegPath = FindOnPath("ffmpeg");
            }

            return ffmpegPath;
        }
    }

    public string? Unavailable => Ffmpeg is null ? "Video export needs ffmpeg, which is not installed (apt-get install ffmpeg)" : null;

    public bool Running => encoder is not null;

    /// <summary>
    /// Reads 0 before the first export, when frameCount is still 0; the cast keeps the division
    /// from being an integer one.
    /// </summary>
    public float Progress => frameCount == 0 ? 0f : written / (float)frameCount;

    /// <summary>The game seconds one window frame advances while an export runs: one video frame.</summary>
    public static double FrameSeconds => 1d / FramesPerSecond;

    public void Start(ReplayUI replay, int firstPosition, int lastPosition, string path, Action<string?, string> done)
    {
        if (Running || Ffmpeg is not { } program || replay.recorder is not { } recorder)
        {
            done(null, Unavailable ?? "an export is already running");
            return;
        }

        var rate = Math.Max(1, recorder.recordFrameRate);
        var seconds = (lastPosition - firstPosition) / (double)rate;
        ui = replay;
        finished = done;
        output = path;
        from = firstPosition;
        // The extra frame includes both ends of the stretch: 120 positions at 60 per second are 2
        // s, giving 2 * 30 + 1 = 61 frames. An empty stretch still gives one frame.
        frameCount = Math.Max(1, (int)Math.Floor(seconds * FramesPerSecond) + 1);
        written = 0;
        errors.Clear();

        var start = new ProcessStartInfo(program)
        {
            UseShellExecute = false,
            RedirectStandardInput = true,
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            CreateNoWindow = true,
        };
        // The options before "-i" describe the raw input and must match what Capture sends in
        // pixel format and size; those after it describe the output. "-y" overwrites an existing
        // file without asking.
        foreach (var argument in (ReadOnlySpan<string>)[
            "-hide_banner", "-loglevel", "error", "-y",
            "-f", "rawvideo", "-pix_fmt", "rgba", "-s", $"{Width}x{Height}", "-r", $"{FramesPerSecond}", "-i", "-",
            "-c:v", "libx264", "-preset", "ultrafast", "-pix_fmt", "yuv420p", "-movflags", "+faststart", path])
        {
            start.ArgumentList.Add(argument);
        }

        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            encoder = Process.Start(start) ?? throw new InvalidOperationException("ffmpeg did not start");
            encoder.ErrorDataReceived += (_, e) =>
            {
                if (e.Data is { Length: > 0 } line)
                {
                    // The handler runs on a thread pool thread while LastError reads the list from
                    // the caller's thread.
                    lock (errors)
                    {
                        errors.Add(line);
                    }
                }
            };
            // Reading stderr continuously keeps its pipe from filling up, which would block ffmpeg
            // and with it the export.
            encoder.BeginErrorReadLine();
            encoder.StandardOutput.Close();
            pipe = new FrameWriter(encoder.StandardInput.BaseStream, FrameBytes);
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or System.ComponentModel.Win32Exception or UnauthorizedAccessException)
        {
            encoder = null;
            Finish(null, $"ffmpeg could not be started: {e.Message}");
            return;
        }

        recorder.Pause();
        startedAt = Stopwatch.GetTimestamp();
        Log.Info($"VideoExport: {frameCount} frames ({seconds:0.00} s of replay) to {path}");
    }

    /// <summary>Before the engine's tick: the replay posed at the next video frame's moment.</summary>
    public void BeforeTick()
    {
        if (!Running || ui?.recorder is not { } recorder)
        {
            return;
        }

        // Positions count recorded frames, so video frames are converted by the ratio of the
        // rates. With 50 recorded per second, video frame 1 lies at from + 1.67: frameIndex
        // becomes from + 1 and playFrame gets the remaining 0.67.
        var position = from + (written * recorder.recordFrameRate / (double)FramesPerSecond);
        recorder.frameIndex = (int)Math.Floor(position);
        recorder.playFrame((float)(position - recorder.frameIndex));
        ui.mainLine?.SetValueWithoutNotify(recorder.frameIndex);
    }

    /// <summary>After the scene is drawn into the window and before the UI: the picture goes to the encoder.</summary>
    public void Capture()
    {
        if (!Running || pipe is null)
        {
            return;
        }

        var image = Raylib.LoadImageFromScreen();
        try
        {
            // The framebuffer can differ from the video size, for example after the window was
            // resized; the scaling does not keep the aspect ratio.
            if (image.Width != Width || image.Height != Height)
            {
                Raylib.ImageResize(ref image, Width, Height);
            }

            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            // The span points into the image's own memory, valid only until the finally block
            // unloads it.
            if (!pipe.Add(new ReadOnlySpan<byte>(image.Data, FrameBytes)))
            {
                Finish(null, $"ffmpeg stopped taking frames: {pipe.Failure} {LastError()}");
                return;
            }
        }
        finally
        {
            Raylib.UnloadImage(image);
        }

        written++;
        if (written >= frameCount)
        {
            Complete();
        }
    }

    public void Cancel()
    {
        if (encoder is { } process)
        {
            try
            {
                // Killed before Finish, so that the process no longer holds the output when the
                // partial file is deleted.
                process.Kill();
                process.WaitForExit(5000);
            }
            catch (InvalidOperationException)
            {
                // It had already ended.
            }
        }

        Finish(null, "cancelled");
    }

    private void Complete()
    {
        var process = encoder!;
        try
        {
            var fed = pipe?.Finish() ?? false;
            var failure = pipe?.Failure;
            // Cleared here so that the Finish calls below do not finish the same writer a second
            // time.
            pipe = null;
            if (!fed)
            {
                Finish(null, $"ffmpeg stopped taking frames: {failure} {LastError()}");
                return;
            }

            if (!process.WaitForExit(120_000))
            {
                process.Kill();
                Finish(null, "ffmpeg did not finish within two minutes");
                return;
            }

            // The overload with a timeout can return before the last stderr lines are delivered;
            // this one waits for them, so LastError is complete.
            process.WaitForExit();
            if (process.ExitCode != 0)
            {
                Finish(null, $"ffmpeg failed (exit code {process.ExitCode}) {LastError()}");
                return;
            }
        }
        catch (IOException e)
        {
            Finish(null, $"ffmpeg failed: {e.Message} {LastError()}");
            return;
        }

        Finish(output, string.Empty);
    }

    /// <summary>
    /// A null path means failure: the partial output is deleted and the callback gets null and the
    /// reason. On success it gets the path and an empty string.
    /// </summary>
    private void Finish(string? path, string why)
    {
        // A cancelled or failed export's encoder is gone already: what is still queued only drains.
        pipe?.Finish();
        pipe = null;
        encoder?.Dispose();
        encoder = null;
        if (path is null && output is not null && File.Exists(output))
        {
            File.Delete(output);
        }

        if (path is not null)
        {
            var seconds = Stopwatch.GetElapsedTime(startedAt).TotalSeconds;
            var video = written / (double)FramesPerSecond;
            // The last figure is time spent per second of video: 61 frames (2.03 s) exported in 4
            // s log about 1.97, and values below 1 are faster than real time.
            Log.Info(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"VideoExport: {written} frames ({video:0.0} s) written to {path} in {seconds:0.0} s, {seconds / video:0.00} x real time"));
        }
        else
        {
            Log.Error($"VideoExport: {why}");
        }

        // The callback is taken out and cleared before it is invoked, and the encoder is already
        // null, so it may start another export without its new callback being lost.
        var done = finished;
        finished = null;
        done?.Invoke(path, why);
    }

    private string LastError()
    {
        lock (errors)
        {
            return errors.Count > 0 ? $"({errors[^1]})" : string.Empty;
        }
    }

    /// <summary>
    /// Folders are tried in PATH order and the first match wins; an unset PATH yields null. On
    /// Windows only the name with ".exe" is tried.
    /// </summary>
    internal static string? FindOnPath(string program)
    {
        foreach (var folder in (Environment.GetEnvironmentVariable("PATH") ?? string.Empty).Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            foreach (var name in OperatingSystem.IsWindows() ? [program + ".exe"] : new[] { program })
            {
                var candidate = Path.Combine(folder, name);
                if (File.Exists(candidate))
                {
                    return candidate;
                }
            }
        }

        return null;
    }
}
