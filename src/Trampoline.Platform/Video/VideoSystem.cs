using Trampoline.Platform.Core;

namespace Trampoline.Platform.Video;

/// <summary>
/// Whether and how the engine's <see cref="VideoPlayer"/>s decode. Off by default (a test or a headless run starts no
/// process and stays deterministic: players are configured but show nothing); the windowed game turns on decoding by
/// the <c>ffmpeg</c> program, which is looked up on the PATH.
/// </summary>
public sealed class VideoSystem : EngineSystem
{
    private readonly List<FfmpegVideoStream> streams = [];
    private bool reportedMissing;

    /// <summary>The ffmpeg program to start; null while decoding is off.</summary>
    public string? FfmpegPath { get; private set; }

    /// <summary>Streams started and not yet stopped.</summary>
    public int OpenStreams => streams.Count;

    /// <summary>Decodes videos with the ffmpeg found on the PATH; without one, videos stay blank and that is logged once. False when none is found.</summary>
    public bool UseFfmpeg()
    {
        FfmpegPath = FindFfmpeg();
        if (FfmpegPath is null)
        {
            ReportMissing();
        }

        return FfmpegPath is not null;
    }

    /// <summary>Decodes with the given program (tests and hosts that know where ffmpeg is).</summary>
    public void UseFfmpeg(string path) => FfmpegPath = path;

    internal FfmpegVideoStream? Open(Uri address, int width, int height, bool loop, double startSeconds = 0d)
    {
        if (FfmpegPath is null)
        {
            if (!reportedMissing)
            {
                reportedMissing = true;
                Log.Debug("Videos are not decoded in this run (no video decoder is set up); video surfaces keep their placeholder");
            }

            return null;
        }

        var stream = new FfmpegVideoStream(FfmpegPath, address, width, height, loop, startSeconds);
        streams.Add(stream);
        return stream;
    }

    internal void Close(FfmpegVideoStream stream)
    {
        if (streams.Remove(stream))
        {
            stream.Dispose();
        }
    }

    /// <summary>
    /// The length in seconds of a video file, from ffprobe beside the ffmpeg in use; 0 while decoding is off, or when
    /// ffprobe is missing or cannot read it. Run once per file a player opens, not per frame.
    /// </summary>
    public double ProbeLength(string file)
    {
        if (FfmpegPath is null || Path.GetDirectoryName(FfmpegPath) is not { } folder || !File.Exists(Path.Combine(folder, "ffprobe")))
        {
            return 0d;
        }

        var start = new System.Diagnostics.ProcessStartInfo(Path.Combine(folder, "ffprobe")) { RedirectStandardOutput = true, UseShellExecute = false, CreateNoWindow = true };
        foreach (var argument in new[] { "-v", "error", "-show_entries", "format=duration", "-of", "csv=p=0", file })
        {
            start.ArgumentList.Add(argument);
        }

        try
        {
            using var probe = System.Diagnostics.Process.Start(start);
            if (probe is null)
            {
                return 0d;
            }

            var text = probe.StandardOutput.ReadToEnd();
            probe.WaitForExit(5000);
            return double.TryParse(text.Trim(), System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out var seconds) ? seconds : 0d;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Error($"ffprobe could not read {file}: {e.Message}");
            return 0d;
        }
    }

    public override void Dispose()
    {
        foreach (var stream in streams)
        {
            stream.Dispose();
        }

        streams.Clear();
        base.Dispose();
    }

    private void ReportMissing()
    {
        reportedMissing = true;
        Log.Warning("The ffmpeg program is not installed (Debian package ffmpeg); videos show a placeholder picture");
    }

    /// <summary>The ffmpeg program on the PATH, or null.</summary>
    public static string? FindFfmpeg() => FindOnPath("ffmpeg");

    private static string? FindOnPath(string program)
    {
        var path = Environment.GetEnvironmentVariable("PATH") ?? string.Empty;
        foreach (var folder in path.Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var candidate = Path.Combine(folder, program);
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }

        return null;
    }
}
