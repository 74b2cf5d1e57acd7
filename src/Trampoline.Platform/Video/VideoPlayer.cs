using Trampoline.Platform.Core;
using Trampoline.Platform.Rendering;

namespace Trampoline.Platform.Video;

/// <summary>
/// Plays a video file into <see cref="targetTexture"/>. Playback runs on the frame's real time
/// (<see cref="Time.unscaledDeltaTime"/>), so a video shown over a paused game goes on playing. Frames come from
/// the engine's <see cref="VideoSystem"/>; a file that is missing or cannot be decoded leaves the picture as it is
/// and sets <see cref="error"/>.
/// </summary>
public sealed class VideoPlayer : Behaviour
{
    private IVideoSource? source;
    private string? openedUrl;
    private Color32[] pixels = [];

    /// <summary>The path of the video file.</summary>
    public string url { get; set; } = string.Empty;

    /// <summary>Where the frames go; sized to the video's picture.</summary>
    public RenderTexture? targetTexture { get; set; }

    public bool isLooping { get; set; } = true;

    public bool isPlaying { get; private set; }

    /// <summary>Playback position, seconds.</summary>
    public double time { get; set; }

    /// <summary>Length of the video, seconds; 0 until it is open.</summary>
    public double length => source?.Length ?? 0d;

    /// <summary>Why nothing plays, or null.</summary>
    public string? error { get; private set; }

    /// <summary>Opens the file (once per address) and plays from the current position.</summary>
    public void Play()
    {
        if (Open())
        {
            isPlaying = true;
        }
    }

    public void Pause() => isPlaying = false;

    /// <summary>Stops and rewinds; the decoder is let go.</summary>
    public void Stop()
    {
        isPlaying = false;
        time = 0d;
        Close();
    }

    protected internal override void Update()
    {
        if (!isPlaying || source is null)
        {
            return;
        }

        time += Time.unscaledDeltaTime;
        if (length > 0d && time >= length)
        {
            time = isLooping ? time % length : length;
            isPlaying = isLooping;
        }

        if (targetTexture is { } target && source.ReadFrame(time, pixels))
        {
            target.WritePixels(pixels);
        }
    }

    protected internal override void OnDestroy() => Close();

    private bool Open()
    {
        if (source is not null && openedUrl == url)
        {
            return true;
        }

        Close();
        error = null;
        if (!File.Exists(url))
        {
            error = $"no video at {url}";
            return false;
        }

        var width = targetTexture?.width ?? 640;
        var height = targetTexture?.height ?? 360;
        if (gameObject.Engine.GetSystem<VideoSystem>().Opener is not { } opener || opener(url, width, height) is not { } opened)
        {
            error = "this run cannot decode videos";
            Log.Error($"VideoPlayer: {error} ({url})");
            return false;
        }

        source = opened;
        openedUrl = url;
        pixels = new Color32[opened.Width * opened.Height];
        if (targetTexture is { } target && (target.width != opened.Width || target.height != opened.Height))
        {
            target.Resize(opened.Width, opened.Height);
        }

        return true;
    }

    private void Close()
    {
        source?.Dispose();
        source = null;
        openedUrl = null;
    }
}
