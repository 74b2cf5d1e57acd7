using Trampoline.Platform.Core;
using Trampoline.Platform.Rendering;

namespace Trampoline.Platform.Video;

/// <summary>
/// Streams the video at <see cref="url"/> (an absolute http or https address) into <see cref="targetTexture"/>,
/// without sound. With <see cref="playOnAwake"/> it starts by itself once it has both; with <see cref="isLooping"/>
/// it starts over at the end. Each frame it shows at most the newest decoded picture, copied into one buffer it
/// keeps, so playing costs one frame's copy per frame and allocates nothing. Decoding is the engine's
/// <see cref="VideoSystem"/>'s: while that is off the player is configured and shows nothing.
/// </summary>
public sealed class VideoPlayer : Behaviour
{
    private FfmpegVideoStream? stream;
    private Color32[] frame = [];
    private string? playedUrl;

    /// <summary>The video's address; only absolute http and https addresses are played.</summary>
    public string url { get; set; } = string.Empty;

    public bool playOnAwake { get; set; } = true;

    public bool isLooping { get; set; }

    /// <summary>The picture the frames are written into; its size is the decoded size.</summary>
    public RenderTexture? targetTexture { get; set; }

    /// <summary>Started (by itself or by <see cref="Play"/>) and not stopped.</summary>
    public bool isPlaying { get; private set; }

    /// <summary>Frames shown on <see cref="targetTexture"/> so far.</summary>
    public long framesShown { get; private set; }

    /// <summary>Starts playing; an address that is not absolute http or https is refused with an error.</summary>
    public void Play()
    {
        Stop();
        if (!Uri.TryCreate(url, UriKind.Absolute, out var address) || address.Scheme is not ("http" or "https"))
        {
            Log.Error($"VideoPlayer on '{name}': refusing to play '{url}': only absolute http and https addresses are played");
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
        stream = gameObject.Engine.GetSystem<VideoSystem>().Open(address, target.width, target.height, isLooping);
    }

    public void Stop()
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
