using Trampoline.Platform.Core;
using Trampoline.Platform.Rendering;

namespace Trampoline.Platform.Video;

/// <summary>
/// Streams the video at <see cref="url"/> (an absolute http or https address, or a file:// address of a video file
/// in the game's data folder) into <see cref="targetTexture"/>,
/// without sound. With <see cref="playOnAwake"/> it starts by itself once it has both; with <see cref="isLooping"/>
/// it starts over at the end. Each frame it shows at most the newest decoded picture, copied into one buffer it
/// keeps, so playing costs one frame's copy per frame and allocates nothing. Decoding is the engine's
/// <see cref="VideoSystem"/>'s: while that is off the player is configured and shows nothing.
/// <see cref="time"/> runs on the frame's real time (a video over a paused game goes on) and setting it seeks.
/// </summary>
public sealed class VideoPlayer : Behaviour
{
    private FfmpegVideoStream? stream;
    private Color32[] frame = [];
    private string? playedUrl;
    private double position;

    /// <summary>The video's address; only absolute http and https addresses are played.</summary>
    public string url { get; set; } = string.Empty;

    public bool playOnAwake { get; set; } = true;

    public bool isLooping { get; set; }

    /// <summary>The picture the frames are written into; its size is the decoded size.</summary>
    public RenderTexture? targetTexture { get; set; }

    /// <summary>Started (by itself or by <see cref="Play"/>) and not stopped.</summary>
    public bool isPlaying { get; private set; }

    /// <summary>Length of the video in seconds: probed when a file is played with decoding on, else as set (0: unknown).</summary>
    public double length { get; set; }

    /// <summary>The playback position, seconds; setting it while playing starts the video again there.</summary>
    public double time
    {
        get => position;
        set
        {
            position = Math.Max(0d, length > 0d ? Math.Min(value, length) : value);
            if (isPlaying)
            {
                Restart();
            }
        }
    }

    /// <summary>Frames shown on <see cref="targetTexture"/> so far.</summary>
    public long framesShown { get; private set; }

    /// <summary>Starts playing; an address that is not absolute http or https is refused with an error.</summary>
    public void Play()
    {
        CloseStream();
        if (!Uri.TryCreate(url, UriKind.Absolute, out var address)
            || !(address.Scheme is "http" or "https" || IsOwnFile(address)))
        {
            Log.Error($"VideoPlayer on '{name}': refusing to play '{url}': only absolute http and https addresses and video files of the game's data folder are played");
            playedUrl = url;
            return;
        }

        if (targetTexture is not { } target)
        {
            Log.Error($"VideoPlayer on '{name}': no target texture to play '{url}' into");
            playedUrl = url;
            return;
        }

        playedUrl = url;
        isPlaying = true;
        var videos = gameObject.Engine.GetSystem<VideoSystem>();
        if (address.IsFile && videos.ProbeLength(address.LocalPath) is var probed and > 0d)
        {
            length = probed;
        }

        stream = videos.Open(address, target.width, target.height, isLooping, position);
    }

    /// <summary>A file:// address of a file that exists inside the game's data folder (the tutorial video); nothing else on the disk is read.</summary>
    private static bool IsOwnFile(Uri address)
    {
        if (!address.IsFile)
        {
            return false;
        }

        var file = Path.GetFullPath(address.LocalPath);
        var folder = Path.GetFullPath(Storage.Application.persistentDataPath).TrimEnd(Path.DirectorySeparatorChar) + Path.DirectorySeparatorChar;
        return file.StartsWith(folder, StringComparison.Ordinal) && File.Exists(file);
    }

    /// <summary>Stops and keeps the position, so <see cref="Play"/> goes on from there.</summary>
    public void Pause() => CloseStream();

    private void Restart() => Play();

    /// <summary>Stops; the position goes back to the start.</summary>
    public void Stop()
    {
        position = 0d;
        CloseStream();
    }

    private void CloseStream()
    {
        isPlaying = false;
        if (stream is not null)
        {
            gameObject.Engine.GetSystem<VideoSystem>().Close(stream);
            stream = null;
        }
    }

    protected internal override void Update()
    {
        if (playOnAwake && playedUrl != url && url.Length > 0 && targetTexture is not null)
        {
            Play();
        }

        if (isPlaying)
        {
            position += Time.unscaledDeltaTime;
            if (length > 0d && position >= length)
            {
                // Back to the start, or held at the end.
                if (isLooping)
                {
                    position = 0d;
                    Restart();
                }
                else
                {
                    position = length;
                }
            }
        }

        if (stream is null || targetTexture is not { } target)
        {
            return;
        }

        if (frame.Length != stream.Pixels)
        {
            frame = new Color32[stream.Pixels];
        }

        // A target resized while playing keeps its picture until the player is playedUrl again at the new size.
        if (frame.Length == target.width * target.height && stream.TryTakeFrame(frame))
        {
            target.WritePixels(frame);
            framesShown++;
        }
    }

    protected internal override void OnDestroy() => Stop();
}
