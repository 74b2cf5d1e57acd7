/*
 * Plays generated clips through VideoPlayer and checks pictures, looping, time, refused addresses
 * and the count of open streams. MakeVideo has ffmpeg write a one-second test clip, which reaches
 * the player over HTTP from Serve or as a file address. Decoding is done by a separate process, so
 * the loops that wait for pictures alternate Frames(1) with a short sleep and give up after 4000
 * rounds. Tests that expect pictures name the decoder with UseFfmpeg before the first frame runs.
 */
using System.Diagnostics;
using System.Net;
using Trampoline.Platform.Core;
using Trampoline.Platform.Rendering;
using Trampoline.Platform.Video;

namespace Trampoline.Platform.Tests.Video;

/// <summary>A video streamed over HTTP by ffmpeg into a render texture: shown frame after frame, started over at its end.</summary>
public sealed class VideoPlayerTests : EngineTest
{
    /// <summary>
    /// Shared by the clip and the looping check; at 10 frames a second it also fixes the length of
    /// 1.0 asserted below.
    /// </summary>
    private const int VideoFrames = 10;

    private VideoPlayer AddPlayer(string url, RenderTexture target)
    {
        var player = new GameObject("Screen").AddComponent<VideoPlayer>();
        player.isLooping = true;
        player.targetTexture = target;
        player.url = url;
        return player;
    }

    [FfmpegFact]
    public void AVideoOverHttp_PlaysIntoItsTextureAndLoops()
    {
        var folder = Directory.CreateTempSubdirectory("trampoline-video-").FullName;
        try
        {
            var video = Path.Combine(folder, "clip.mp4");
            MakeVideo(video);
            using var listener = Serve(File.ReadAllBytes(video), out var url);
            Engine.GetSystem<VideoSystem>().UseFfmpeg(VideoSystem.FindFfmpeg()!);
            var target = new RenderTexture(32, 32, 0);
            var player = AddPlayer(url, target);

            var pictures = new HashSet<string>();
            // Ends at 14 shown frames, four more than the clip holds, or after 4000 rounds, which
            // is at least 8 seconds of sleep.
            for (var frame = 0; frame < 4000 && player.framesShown <= VideoFrames + 3; frame++)
            {
                Frames(1);
                if (target.CpuPixels.Length > 0)
                {
                    // Pixels are kept as hex text so that equal pictures collapse into one entry
                    // and the count tells how many differed.
                    pictures.Add(Convert.ToHexString(System.Runtime.InteropServices.MemoryMarshal.AsBytes(target.CpuPixels.AsSpan())));
                }

                Thread.Sleep(2);
            }

            // More frames than the clip has: it started over; and the picture moved.
            Assert.True(player.framesShown > VideoFrames, $"only {player.framesShown} frames shown");
            Assert.True(pictures.Count > 3, $"only {pictures.Count} different pictures");
            // Starting over must not leave a second stream open.
            Assert.Equal(1, Engine.GetSystem<VideoSystem>().OpenStreams);

            GameObject.Destroy(player.gameObject);
            Frames(1);
            Assert.Equal(0, Engine.GetSystem<VideoSystem>().OpenStreams);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("-i /etc/passwd")]
    [InlineData("ftp://127.0.0.1/clip.mp4")]
    [InlineData("clip.mp4")]
    public void AnAddressThatIsNotHttp_IsRefusedAndNothingStarts(string url)
    {
        // A decoder is configured, so the count of zero streams comes from the refused address and
        // not from a missing program.
        Engine.GetSystem<VideoSystem>().UseFfmpeg("/bin/false");
        var player = AddPlayer(url, new RenderTexture(8, 8, 0));
        Frames(3);

        Assert.False(player.isPlaying);
        Assert.Equal(0, Engine.GetSystem<VideoSystem>().OpenStreams);
        // One error in three frames: the refusal is reported once and not repeated each frame.
        Assert.Single(Errors, e => e.Contains("only absolute http and https addresses", StringComparison.Ordinal));
    }

    [Fact]
    public void WithoutADecoder_APlayerIsConfiguredAndShowsNothing()
    {
        // UseFfmpeg is not called here; the player still counts as playing, but shows no picture
        // and logs no error.
        var target = new RenderTexture(8, 8, 0);
        var player = AddPlayer("http://127.0.0.1:1/clip.mp4", target);
        Frames(3);

        Assert.True(player.isPlaying);
        Assert.Equal(0, player.framesShown);
        Assert.Empty(target.CpuPixels);
        Assert.Empty(Errors);
    }

    [FfmpegFact]
    public void AVideoFileOfTheDataFolder_Plays_KnowsItsLength_AndItsTimeRunsOverAPausedGame()
    {
        var video = Path.Combine(Trampoline.Platform.Storage.Application.persistentDataPath, "clip.mp4");
        MakeVideo(video);
        Engine.GetSystem<VideoSystem>().UseFfmpeg(VideoSystem.FindFfmpeg()!);
        var target = new RenderTexture(32, 32, 0);
        // Becomes a file address inside persistentDataPath, which is played, while the file
        // address in the theory above is refused.
        var player = AddPlayer(new Uri(video).AbsoluteUri, target);
        player.playOnAwake = false;
        player.isLooping = false;
        Engine.Time.paused = true;

        player.Play();
        Frames(30);
        Assert.True(player.isPlaying);
        Assert.Equal(1.0, player.length, 2);
        // Thirty frames make half a second, so each frame advances the time by 1/60 second
        // although the game is paused.
        Assert.Equal(0.5, player.time, 2);
        for (var frame = 0; frame < 4000 && player.framesShown == 0; frame++)
        {
            Frames(1);
            Thread.Sleep(2);
        }

        Assert.True(player.framesShown > 0, "a frame of the file is shown");
        // A time past the end is cut to the clip's length.
        player.time = 5d;
        Assert.Equal(1.0, player.time, 2);
    }

    private static void MakeVideo(string path)
    {
        var start = new ProcessStartInfo(VideoSystem.FindFfmpeg()!) { RedirectStandardError = true, UseShellExecute = false };
        foreach (var argument in (string[])["-hide_banner", "-loglevel", "error", "-f", "lavfi", "-i", $"testsrc=size=32x32:rate=10", "-frames:v", $"{VideoFrames}",
                     "-pix_fmt", "yuv420p", "-c:v", "libx264", "-movflags", "+faststart", "-y", path])
        {
            start.ArgumentList.Add(argument);
        }

        using var process = Process.Start(start)!;
        // Read to the end before waiting: a full error pipe would otherwise block ffmpeg, and the
        // wait would not return.
        var errors = process.StandardError.ReadToEnd();
        process.WaitForExit();
        Assert.True(process.ExitCode == 0, errors);
    }

    /// <summary>Serves <paramref name="body"/> at every path of a local port.</summary>
    private static HttpListener Serve(byte[] body, out string url)
    {
        // Port 0 lets the system pick a free port. The prefix below needs its number, and the
        // probe must let go of it before the HttpListener can take it.
        using var probe = new System.Net.Sockets.TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        var port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        var listener = new HttpListener();
        listener.Prefixes.Add($"http://127.0.0.1:{port}/");
        listener.Start();
        // Answers one request after another with the whole body. When the caller disposes the
        // listener, the pending GetContextAsync throws and the catch ends the task.
        _ = Task.Run(async () =>
        {
            while (listener.IsListening)
            {
                try
                {
                    var context = await listener.GetContextAsync();
                    context.Response.ContentType = "video/mp4";
                    context.Response.ContentLength64 = body.Length;
                    await context.Response.OutputStream.WriteAsync(body);
                    context.Response.Close();
                }
                catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException or IOException)
                {
                    return;
                }
            }
        });
        url = $"http://127.0.0.1:{port}/clip.mp4";
        return listener;
    }
}
