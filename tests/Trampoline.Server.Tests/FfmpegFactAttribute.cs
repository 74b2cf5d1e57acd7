namespace Trampoline.Server.Tests;

/// <summary>A fact that is reported as skipped, with the reason, on a machine without the ffmpeg program.</summary>
public sealed class FfmpegFactAttribute : FactAttribute
{
    public FfmpegFactAttribute()
    {
        var path = Environment.GetEnvironmentVariable("PATH") ?? "";
        if (!path.Split(Path.PathSeparator).Any(folder => folder.Length > 0 && File.Exists(Path.Combine(folder, "ffmpeg"))))
        {
            Skip = "no ffmpeg on this machine: the server makes no banner video (Debian package ffmpeg; .ci/run installs it)";
        }
    }
}
