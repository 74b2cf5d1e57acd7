using System.Diagnostics;
using System.Runtime.InteropServices;
using Trampoline.Platform.Rendering;

namespace Trampoline.Platform.Video;

/// <summary>
/// One video decoded by an ffmpeg process into raw RGBA frames of a fixed size, bottom row first, read on a
/// background thread at the video's own pace (ffmpeg's -re). The main thread takes the newest whole frame, at most
/// one per call, into a buffer of its own; the frames in between are dropped, so the cost per frame is bounded and
/// nothing is allocated once the stream runs. The address is passed as one argument, never through a shell.
/// </summary>
internal sealed class FfmpegVideoStream : IDisposable
{
    /// <summary>Seconds to wait before starting ffmpeg again after a run that gave no frame (an unreachable address).</summary>
    private const int RetryMilliseconds = 5000;

    private readonly string program;
    private readonly Uri address;
    private readonly int width;
    private readonly int height;
    private readonly bool loop;
    private readonly double startSeconds;
    private readonly Thread reader;
    private readonly object gate = new();
    private byte[] filling;
    private byte[] ready;
    private bool fresh;
    private volatile bool stopping;
    private Process? process;

    public FfmpegVideoStream(string program, Uri address, int width, int height, bool loop, double startSeconds = 0d)
    {
        this.startSeconds = startSeconds;
        this.program = program;
        this.address = address;
        this.width = width;
        this.height = height;
        this.loop = loop;
        filling = new byte[width * height * 4];
        ready = new byte[width * height * 4];
        reader = new Thread(Run) { IsBackground = true, Name = "Video " + address.Host };
        reader.Start();
    }

    /// <summary>Pixels in one frame.</summary>
    public int Pixels => width * height;

    /// <summary>Frames read whole from ffmpeg so far.</summary>
    public long FramesDecoded => Interlocked.Read(ref framesDecoded);

    /// <summary>ffmpeg's last line on its error output, for the log.</summary>
    public string? LastError { get; private set; }

    private long framesDecoded;

    /// <summary>The arguments ffmpeg is started with.</summary>
    public static IReadOnlyList<string> Arguments(Uri address, int width, int height) => Arguments(address, width, height, 0d);

    /// <summary>The arguments for a start <paramref name="startSeconds"/> into the video (a seek).</summary>
    public static IReadOnlyList<string> Arguments(Uri address, int width, int height, double startSeconds) =>
    [
        .. startSeconds > 0d ? (string[])["-ss", startSeconds.ToString("0.###", System.Globalization.CultureInfo.InvariantCulture)] : [],
        "-hide_banner", "-loglevel", "error", "-nostdin", "-re", "-i", address.AbsoluteUri, "-an",
        "-vf", $"scale={width}:{height},vflip", "-pix_fmt", "rgba", "-f", "rawvideo", "pipe:1",
    ];

    /// <summary>Copies the newest frame not yet taken into <paramref name="target"/> (width x height pixels); false when none came since the last call.</summary>
    public bool TryTakeFrame(Color32[] target)
    {
        lock (gate)
        {
            if (!fresh)
            {
                return false;
            }

            ready.AsSpan().CopyTo(MemoryMarshal.AsBytes(target.AsSpan()));
            fresh = false;
            return true;
        }
    }

    public void Dispose()
    {
        stopping = true;
        try
        {
            process?.Kill(entireProcessTree: true);
        }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception)
        {
            // Already gone.
        }

        reader.Join(TimeSpan.FromSeconds(2));
    }

    private void Run()
    {
        while (!stopping)
        {
            var frames = RunOnce();
            if (stopping || (!loop && frames > 0))
            {
                return;
            }

            if (frames == 0)
            {
                Thread.Sleep(RetryMilliseconds);
            }
        }
    }

    private long RunOnce()
    {
        var start = new ProcessStartInfo(program)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = false,
            CreateNoWindow = true,
        };
        foreach (var argument in Arguments(address, width, height, startSeconds))
        {
            start.ArgumentList.Add(argument);
        }

        long frames = 0;
        try
        {
            using var running = Process.Start(start);
            if (running is null)
            {
                return 0;
            }

            process = running;
            running.ErrorDataReceived += (_, line) =>
            {
                if (!string.IsNullOrWhiteSpace(line.Data))
                {
                    LastError = line.Data;
                }
            };
            running.BeginErrorReadLine();
            var output = running.StandardOutput.BaseStream;
            while (!stopping && ReadFrame(output))
            {
                frames++;
                Interlocked.Increment(ref framesDecoded);
                lock (gate)
                {
                    (filling, ready) = (ready, filling);
                    fresh = true;
                }
            }

            if (!running.HasExited)
            {
                running.Kill(entireProcessTree: true);
            }

            running.WaitForExit();
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or System.ComponentModel.Win32Exception)
        {
            LastError = e.Message;
        }
        finally
        {
            process = null;
        }

        return frames;
    }

    private bool ReadFrame(Stream output)
    {
        var read = 0;
        while (read < filling.Length)
        {
            var count = output.Read(filling, read, filling.Length - read);
            if (count <= 0)
            {
                return false;
            }

            read += count;
        }

        return true;
    }
}
