/*
 * Pipes raw frames from Painter into an ffmpeg process and publishes the encoded file under the
 * requested path. The encoding goes to a temporary file that is moved into place only after ffmpeg
 * exits with code 0, so a file at the path counts as finished and later calls return at once. A
 * failed start, a failed encoding, cancellation or the time limit is logged and gives false.
 */
using System.Diagnostics;

namespace Trampoline.Server.Pictures;

/// <summary>
/// Makes a banner's looping MP4 with the <c>ffmpeg</c> program from frames the server draws (the pattern moving by
/// one repeat, so the last frame leads back into the first). Without ffmpeg there is no video and the banner is left
/// out of the banner reply.
/// </summary>
public static class BannerVideo
{
    public const int Width = 256;

    public const int Height = 256;

    /// <summary>
    /// 48 frames at 24 a second make a loop of 2 seconds.
    /// </summary>
    public const int Frames = 48;

    public const int FramesPerSecond = 24;

    /// <summary>
    /// Covers the whole run, from writing the frames to ffmpeg's exit.
    /// </summary>
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(60);

    /// <summary>Writes the video to <paramref name="path"/> unless it is there; false when it could not be made.</summary>
    public static async Task<bool> EnsureAsync(string path, string color, string pattern, ILogger logger, CancellationToken cancellation = default)
    {
        if (File.Exists(path))
        {
            return true;
        }

        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        // The unique name keeps simultaneous calls apart, and the ".mp4" ending is what tells
        // ffmpeg which container to write.
        var temporary = path + "." + Guid.NewGuid().ToString("N") + ".mp4";
        var start = new ProcessStartInfo("ffmpeg")
        {
            RedirectStandardInput = true,
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            UseShellExecute = false,
        };
        // Raw video carries no header, so pixel format, size and rate must stand before "-i" and
        // match the bytes BannerFrame returns.
        foreach (var argument in new[]
                 {
                     "-hide_banner", "-loglevel", "error", "-y", "-f", "rawvideo", "-pix_fmt", "rgba", "-s", $"{Width}x{Height}",
                     "-r", FramesPerSecond.ToString(System.Globalization.CultureInfo.InvariantCulture), "-i", "-",
                     "-c:v", "libx264", "-pix_fmt", "yuv420p", "-movflags", "+faststart", temporary,
                 })
        {
            start.ArgumentList.Add(argument);
        }

        Process? process;
        try
        {
            process = Process.Start(start);
        }
        catch (System.ComponentModel.Win32Exception e)
        {
            logger.LogWarning("No banner video: ffmpeg could not be started ({Reason})", e.Message);
            return false;
        }

        if (process is null)
        {
            return false;
        }

        using (process)
        {
            using var timeout = CancellationTokenSource.CreateLinkedTokenSource(cancellation);
            timeout.CancelAfter(Limit);
            try
            {
                // Reading starts before the frames are written; otherwise ffmpeg could block on a
                // full error pipe while this side blocks on its input.
                var errors = process.StandardError.ReadToEndAsync(timeout.Token);
                var stdin = process.StandardInput.BaseStream;
                for (var frame = 0; frame < Frames; frame++)
                {
                    // The phase runs from 0 to 47/48 and never reaches 1, which would repeat frame
                    // 0. With a 32-pixel repeat, frame 3 is shifted by 2 pixels.
                    await stdin.WriteAsync(Painter.BannerFrame(Width, Height, color, pattern, frame / (float)Frames), timeout.Token).ConfigureAwait(false);
                }

                // Closing the input tells ffmpeg that no more frames follow; without it the
                // process would keep waiting and run into the limit.
                stdin.Close();
                await process.WaitForExitAsync(timeout.Token).ConfigureAwait(false);
                var message = await errors.ConfigureAwait(false);
                if (process.ExitCode != 0)
                {
                    logger.LogWarning("No banner video: ffmpeg exited with {Code}: {Message}", process.ExitCode, message.Trim());
                    File.Delete(temporary);
                    return false;
                }
            }
            catch (Exception e) when (e is OperationCanceledException or IOException)
            {
                // Reached on the caller's cancellation, on the time limit, or when the pipe breaks
                // because ffmpeg quit early.
                process.Kill(entireProcessTree: true);
                logger.LogWarning("No banner video: ffmpeg failed ({Reason})", e.Message);
                File.Delete(temporary);
                return false;
            }
        }

        File.Move(temporary, path, overwrite: true);
        return true;
    }
}
