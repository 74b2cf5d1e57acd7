using Trampoline.Platform.Video;

namespace Trampoline.Platform.Tests.Video;

/// <summary>A fact that is reported as skipped, with the reason, on a machine without the ffmpeg program.</summary>
public sealed class FfmpegFactAttribute : FactAttribute
{
    public FfmpegFactAttribute()
    {
        if (VideoSystem.FindFfmpeg() is null)
        {
            Skip = "no ffmpeg on this machine: videos are not decoded (Debian package ffmpeg; .ci/run installs it)";
        }
    }
}
