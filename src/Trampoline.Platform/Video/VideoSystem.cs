using Trampoline.Platform.Core;

namespace Trampoline.Platform.Video;

/// <summary>
/// How this engine opens videos: the host gives an opener (the desktop's starts the ffmpeg program); without one,
/// as in a headless run or a test, nothing decodes and players say so.
/// </summary>
public sealed class VideoSystem : EngineSystem
{
    /// <summary>Opens the video file at a path for a picture of the given size, or null when it cannot.</summary>
    public Func<string, int, int, IVideoSource?>? Opener { get; set; }
}
