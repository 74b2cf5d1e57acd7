/*
 * Plays a video file by pulling raw frames out of an ffmpeg child process. Open finds the programs
 * and probes the length, but decoding starts only with the first ReadFrame, which calls Restart.
 * From then on a reader thread running Read fills one shared frame buffer, and ReadFrame copies it
 * out when its time has come. The buffer, its time and the flags are shared under one lock, with a
 * pulse telling the reader that the frame was taken.
 */
using System.Diagnostics;
using System.Globalization;
using Trampoline.Platform.Core;
using Trampoline.Platform.Rendering;
using Trampoline.Platform.Video;

namespace Trampoline.Desktop;

/// <summary>
/// A video decoded by the ffmpeg program: ffmpeg scales it, turns it bottom row first and writes raw RGBA frames
/// at <see cref="FramesPerSecond"/> to its standard output, which a reader thread takes one frame ahead of the
/// player. A position more than a second away from the decoded one (a scrub, a loop) restarts ffmpeg there.
/// ffmpeg is started without a shell, its arguments as a list.
/// </summary>
internal sealed class FfmpegVideoSource : IVideoSource
{
    /// <summary>Frames per second that ffmpeg is asked for.</summary>
    public const int FramesPerSecond = 25;

    private readonly string path;
    private readonly string ffmpeg;
    /// <summary>
    /// Guards the fields below that change while playing. Restart and StopProcess take no lock
    /// themselves, so their callers must hold it.
    /// </summary>
    private readonly object gate = new();
    private readonly byte[] ready;
    private Process? process;
    private Thread? reader;
    /// <summary>
    /// Position in seconds of the newest frame in the buffer; before the first start it has no
    /// meaning, and ReadFrame tests for a process first.
    /// </summary>
    private double readyTime = double.NegativeInfinity;
    private double startTime;
    /// <summary>
    /// True while the buffer holds a frame the player has not taken; the reader must not overwrite
    /// it until then.
    /// </summary>
    private bool fresh;
    private bool stopping;

    private FfmpegVideoSource(string path, string ffmpeg, int width, int height, double length)
    {
        this.path = path;
        this.ffmpeg = ffmpeg;
        Width = width;
        Height = height;
        Length = length;
        // Four bytes per pixel, so 640 x 360 takes 921,600 bytes. Raw video has no frame markers:
        // this size must match what ffmpeg writes, or every later frame would be shifted.
        ready = new byte[width * height * 4];
    }

    public int Width { get; }

    public int Height { get; }

    public double Length { get; }

    /// <summary>Opens <paramref name="file"/> for pictures of the given size; null (with a log line) without ffmpeg or ffprobe.</summary>
    public static FfmpegVideoSource? Open(string file, int width, int height)
    {
        var ffmpeg = VideoExport.Ffmpeg;
        var ffprobe = VideoExport.FindOnPath("ffprobe");
        if (ffmpeg is null || ffprobe is null)
        {
            Log.Error("Playing a video needs ffmpeg and ffprobe, which are not installed (apt-get install ffmpeg)");
            return null;
        }

        var length = ProbeLength(ffprobe, file);
        // Clearing the lowest bit rounds down to even, 641 to 640, with 2 as the least. Callers
        // must therefore size their pixels by Width and Height, not by what they asked for.
        return new FfmpegVideoSource(file, ffmpeg, Math.Max(2, width & ~1), Math.Max(2, height & ~1), length);
    }

    /// <summary>
    /// Returns true only when pixels was filled with a new frame; on false it is untouched and the
    /// caller's last picture stands. The array may hold no more than Width * Height pixels.
    /// </summary>
    public bool ReadFrame(double seconds, Color32[] pixels)
    {
        lock (gate)
        {
            // An ffmpeg that has finished the file still counts as running, so its last frame can
            // be taken.
            var running = process is not null;
            // Started at 10 s with the newest frame at 12 s, a request for 12.5 waits for the
            // reader, while 13.5 or 9.9 restarts.
            if (!running || seconds < startTime - 0.05 || seconds > readyTime + 1d)
            {
                Restart(seconds);
                return false;
            }

            // A frame more than 0.04 s early is kept for a later call: at 10.00 s, one for 10.08 s
            // waits. A late frame is handed out at once, one per call.
            if (!fresh || readyTime > seconds + (1d / FramesPerSecond))
            {
                return false;
            }

            for (var i = 0; i < pixels.Length; i++)
            {
                pixels[i] = new Color32(ready[i * 4], ready[(i * 4) + 1], ready[(i * 4) + 2], ready[(i * 4) + 3]);
            }

            fresh = false;
            // Wakes the reader, which may be waiting in Read to store its next frame.
            Monitor.PulseAll(gate);
            return true;
        }
    }

    public void Dispose()
    {
        lock (gate)
        {
            StopProcess();
        }
    }

    private void Restart(double seconds)
    {
        StopProcess();
        var start = new ProcessStartInfo(ffmpeg)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = false,
            UseShellExecute = false,
            CreateNoWindow = true,
        };
        // The -ss stands before -i, so ffmpeg seeks in the input instead of decoding up to the
        // position. The invariant culture keeps the decimal mark a point.
        foreach (var argument in new[]
        {
            "-v", "error", "-nostdin", "-ss", seconds.ToString("0.###", CultureInfo.InvariantCulture), "-i", path,
            "-vf", $"scale={Width}:{Height},vflip", "-r", FramesPerSecond.ToString(CultureInfo.InvariantCulture),
            "-f", "rawvideo", "-pix_fmt", "rgba", "-",
        })
        {
            start.ArgumentList.Add(argument);
        }

        try
        {
            process = Process.Start(start);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Error($"ffmpeg could not be started for {path}: {e.Message}");
            // With no process set, the next ReadFrame tries to start ffmpeg again.
            process = null;
            return;
        }

        startTime = seconds;
        // One frame before the start, because Read adds a frame's time for each one it stores:
        // from 10 s this is 9.96, and the first frame lands on 10.00.
        readyTime = seconds - (1d / FramesPerSecond);
        fresh = false;
        stopping = false;
        // Handed to the thread as a local, since the process field may change while the thread
        // reads.
        var output = process!.StandardOutput.BaseStream;
        reader = new Thread(() => Read(output)) { IsBackground = true, Name = "Video decode" };
        reader.Start();
    }

    /// <summary>The reader thread: a frame at a time, waiting while the player has not taken the last one.</summary>
    private void Read(Stream output)
    {
        var frame = new byte[ready.Length];
        try
        {
            while (true)
            {
                var filled = 0;
                while (filled < frame.Length)
                {
                    // A pipe may give fewer bytes than asked for, so reads add up until the frame
                    // is full. Reading happens outside the lock, so slow decoding does not hold up
                    // ReadFrame. At the end of the stream a partial frame is dropped.
                    var n = output.Read(frame, filled, frame.Length - filled);
                    if (n == 0)
                    {
                        return;
                    }

                    filled += n;
                }

                lock (gate)
                {
                    while (fresh && !stopping)
                    {
                        // Gives up the lock while waiting. Meanwhile the pipe fills and ffmpeg
                        // pauses, which keeps decoding from running far ahead of the player.
                        Monitor.Wait(gate);
                    }

                    if (stopping)
                    {
                        return;
                    }

                    Buffer.BlockCopy(frame, 0, ready, 0, frame.Length);
                    // Time is counted, not read from the stream; this holds because -r makes
                    // ffmpeg write at a constant rate.
                    readyTime += 1d / FramesPerSecond;
                    fresh = true;
                }
            }
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException)
        {
            // The process was stopped under the reader.
        }
    }

    private void StopProcess()
    {
        stopping = true;
        // Monitor throws if the calling thread does not own the lock.
        Monitor.PulseAll(gate);
        if (process is { } running)
        {
            try
            {
                if (!running.HasExited)
                {
                    running.Kill();
                }
            }
            catch (InvalidOperationException)
            {
                // It ended on its own.
            }

            running.Dispose();
        }

        process = null;
    }

    /// <summary>
    /// Asks ffprobe for the duration in seconds. Returns 0 when it cannot start or prints no
    /// number, so 0 means unknown length.
    /// </summary>
    private static double ProbeLength(string ffprobe, string file)
    {
        var start = new ProcessStartInfo(ffprobe) { RedirectStandardOutput = true, UseShellExecute = false, CreateNoWindow = true };
        foreach (var argument in new[] { "-v", "error", "-show_entries", "format=duration", "-of", "csv=p=0", file })
        {
            start.ArgumentList.Add(argument);
        }

        try
        {
            using var probe = Process.Start(start);
            if (probe is null)
            {
                return 0d;
            }

            // Read before waiting for the exit: a child blocked on a full pipe would never end.
            var text = probe.StandardOutput.ReadToEnd();
            probe.WaitForExit(5000);
            return double.TryParse(text.Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds) ? seconds : 0d;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Error($"ffprobe could not read {file}: {e.Message}");
            return 0d;
        }
    }
}
