/*
 * Drives an OnlineManager against a fake server, a silent socket or no server, and checks how it
 * pings, retries, queues work and limits concurrent requests. A test sets the server's answer,
 * adds the manager, changes its settings before the first frame starts it, then steps frames until
 * a state, log line or request count appears. Delays such as the five seconds between pings run in
 * game time at 60 frames a second, while replies arrive in real time. That is why waits use
 * RunUntil and proofs that nothing happens use a fixed number of frames.
 */
using System.Net;
using System.Net.Sockets;
using Trampoline.Online;

namespace Trampoline.Tests.Online;

public sealed class OnlineManagerTests : OnlineTest
{
    private const string Ping = "scripts/ping.php";

    /// <summary>
    /// Columns are body, status, whether it connects, and the text to be logged. The body is
    /// compared whole, so "s" with a line break or a leading space fails, and an error status fails
    /// even with the right body.
    /// </summary>
    public static TheoryData<string, int, bool, string> PingReplies => new()
    {
        { "s", 200, true, "done pinging has connection" },
        { "s\n", 200, false, "Some Network Error: s\n" },
        { " s", 200, false, "Some Network Error:  s" },
        { "", 200, false, "Some Network Error: " },
        { "s", 404, false, "Cannot Connect to Server" },
        { "s", 500, false, "Cannot Connect to Server" },
    };

    [Theory]
    [MemberData(nameof(PingReplies))]
    public void OnlyTheBodyS_ConnectsAndAnythingElseIsRetriedFiveSecondsLater(string body, int status, bool connects, string logged)
    {
        Server.Answer(Ping, body, status);
        var om = AddManager();

        // && binds before ||, so the wait ends either when the one ping has been answered and
        // pinging has stopped, or as soon as the expected text is logged.
        Assert.True(RunUntil(() => Server.Requests(Ping) == 1 && !om.IsPinging || Infos.Any(t => t.Contains(logged, StringComparison.Ordinal))));
        Assert.Contains(Infos, t => t.Contains(logged, StringComparison.Ordinal));
        Frames(1);
        Assert.Equal(connects, om.hasConnection);
        Assert.Equal(!connects, om.ShowsNetworkError);

        // Nearly five seconds later no second ping has gone; just after, one has, unless the first connected.
        Frames(270);
        // 270 frames are 4.5 s of game time, still short of the five-second retry delay.
        Assert.Equal(1, Server.Requests(Ping));
        Frames(40);
        // The result is ignored because the count is asserted next. With a connection the
        // condition should never hold, and the 200 frames simply give a wrong second ping time to
        // show up.
        RunUntil(() => Server.Requests(Ping) > 1, frames: connects ? 200 : 3000);
        Assert.Equal(connects ? 1 : 2, Server.Requests(Ping));
    }

    [Fact]
    public void NoServerListening_IsANetworkErrorAndTheLineShows()
    {
        // FreePort closes its probe before returning, so the connection is refused rather than
        // left waiting.
        var om = AddManager($"http://127.0.0.1:{FakeGameServer.FreePort()}/");

        Assert.True(RunUntil(() => om.ShowsNetworkError));
        Assert.False(om.hasConnection);
        // Pinging stays on after the failure, because the manager is waiting to try again.
        Assert.True(om.IsPinging);
        Assert.Contains(Errors, t => t.Contains("Cannot connect to destination host", StringComparison.Ordinal));
    }

    [Fact]
    public void OnlyTheFirstFailureOfAStreakIsAnError_TheRetriesAreDiagnostics()
    {
        Server.Answer(Ping, "down", 503);
        AddManager();

        // The third ping comes two retry delays (10 s of game time) after the first, plus three replies in real time; on a machine
        // busy with the whole suite those replies alone have taken more than 2,000 frames.
        Assert.True(RunUntil(() => Server.Requests(Ping) >= 3, frames: 8000));
        Frames(2);

        Assert.Single(Errors, t => t.Contains("Cannot Connect to Server", StringComparison.Ordinal));
    }

    [Fact]
    public void AServerThatAcceptsAndNeverAnswers_TimesOutAndThePingIsRetried()
    {
        using var silent = new TcpListener(IPAddress.Loopback, 0);
        silent.Start();
        // Keeps the accepted sockets referenced. If one were collected and closed, the client
        // would see a broken connection instead of a timeout.
        var held = new List<Socket>();
        _ = Task.Run(async () =>
        {
            while (true)
            {
                try
                {
                    held.Add(await silent.AcceptSocketAsync());
                }
                catch (Exception e) when (e is SocketException or ObjectDisposedException)
                {
                    return;
                }
            }
        });
        var om = AddManager($"http://127.0.0.1:{((IPEndPoint)silent.LocalEndpoint).Port}/");
        // Takes effect because the manager does not start until the next frame.
        om.requestTimeout = 1;

        // 5,000 frames at 4 ms or more give at least 20 s of real time, ample for a timeout of 1.
        Assert.True(RunUntil(() => om.ShowsNetworkError, frames: 5000));
        Assert.Contains(Errors, t => t.Contains("Request timeout", StringComparison.Ordinal));
        Assert.True(om.IsPinging);
        // Ends the accept loop above, whose pending accept then throws and returns.
        silent.Stop();
    }

    [Fact]
    public void InternetErrorWhilePinging_OnlyLogs()
    {
        Server.Answer(Ping, "busy");
        var om = AddManager();
        Assert.True(RunUntil(() => Server.Requests(Ping) == 1 && om.ShowsNetworkError));

        om.internetError("Banner Interneterror: boom", visible: true);
        om.internetError("onlinestats Interneterror: boom", visible: false);
        // 60 frames are one second, less than the retry delay, so a second request here could only
        // come from internetError itself.
        Frames(60);

        Assert.Equal(1, Server.Requests(Ping));
        Assert.Contains("Banner Interneterror: boom", Infos);
        Assert.False(om.hasConnection);
    }

    [Fact]
    public void WorkQueuedBeforeTheFirstSuccess_RunsOnceInOrderInTheNextFrame()
    {
        ExpectError("Some Network Error: not yet");
        ExpectError("failed: InvalidOperationException: a broken task");
        Server.Answer(Ping, "not yet");
        var om = AddManager();
        var ran = new List<string>();
        om.pendingOnlineTasks.Add(() => ran.Add("stats"));
        // Sits between two good tasks to show that a throwing task is logged and does not keep the
        // later one from running.
        om.pendingOnlineTasks.Add(() => throw new InvalidOperationException("a broken task"));
        om.pendingOnlineTasks.Add(() => ran.Add("banners"));
        Assert.True(RunUntil(() => om.ShowsNetworkError));
        Assert.Empty(ran);

        // The manager is left alone; its next retry picks up the new answer and connects.
        Server.Answer(Ping, "s");
        Assert.True(RunUntil(() => om.hasConnection, frames: 2000));
        Frames(1);
        // Another second of frames would reveal a task that runs twice.
        Frames(60);

        Assert.Equal(["stats", "banners"], ran);
        Assert.Empty(om.pendingOnlineTasks);
        Assert.False(om.ShowsNetworkError);
    }

    [Fact]
    public void ErrorKeepsTheConnectionLost_UntilAnInternetErrorStartsAPingThatSucceeds()
    {
        ExpectError("Cannot connect to destination host");
        var om = AddManager();
        Assert.True(RunUntil(() => om.hasConnection));
        var ran = 0;

        om.error("URL:x WWW.text: WWW.error:Cannot connect to destination host");
        om.pendingOnlineTasks.Add(() => ran++);
        // 400 frames are about 6.7 s, longer than the retry delay, so the unchanged count shows
        // that error starts no ping of its own.
        Frames(400);

        Assert.False(om.hasConnection);
        Assert.True(om.ShowsNetworkError);
        Assert.Equal(0, ran);
        Assert.Equal(1, Server.Requests(Ping));

        // Unlike error, this starts a ping. The server still answers "s", so the connection
        // returns and the queued task runs.
        om.internetError("Http Error loading Texture: x");
        Assert.True(RunUntil(() => ran == 1));
        Assert.Equal(2, Server.Requests(Ping));
        Assert.True(om.hasConnection);
    }

    /// <summary>
    /// Columns are the label, how many other labels are already held, and whether the request may
    /// start. The brands request starts beside one other label but not two; the other two start
    /// only when nothing is held.
    /// </summary>
    public static TheoryData<string, int, bool> LabelLimits => new()
    {
        { RequestLabels.OnlineBrands, 1, true },
        { RequestLabels.OnlineBrands, 2, false },
        { RequestLabels.NeededParts, 0, true },
        { RequestLabels.NeededParts, 1, false },
        { RequestLabels.ClothesTexture, 0, true },
        { RequestLabels.ClothesTexture, 1, false },
    };

    [Theory]
    [MemberData(nameof(LabelLimits))]
    public void ARequestWaitsWhileMoreLabelsAreHeldThanItsLimit(string label, int held, bool startsAtOnce)
    {
        // The empty root keeps the manager from pinging, so only the labels added here count.
        var om = AddManager(root: "");
        for (var i = 0; i < held; i++)
        {
            om.connected.Add("other " + i);
        }

        var started = false;
        om.StartCoroutine(Hold(om, label, () => started = true));
        Frames(3);
        Assert.Equal(startsAtOnce, started);

        om.ReleaseLabel("other 0");
        Frames(3);
        // One label has been released, so held - 1 is compared with the limit. For brands with 2
        // held, 2 <= 1 + 1 holds and the request starts now. With 0 held, the release names a
        // label that was not there and must change nothing.
        Assert.Equal(held <= RequestLabels.LimitOf(label) + 1, started);
        Assert.Equal(started, om.connected.Contains(label));
    }

    /// <summary>
    /// The callback runs only after the wait for the label is over, so it marks the moment a real
    /// request could be sent.
    /// </summary>
    private static System.Collections.IEnumerator Hold(OnlineManager om, string label, Action started)
    {
        yield return om.HoldLabel(label);
        started();
    }

    [Fact]
    public void TheNetworkErrorLine_NamesTheAddressReplyErrorStatusAndBytes()
    {
        var om = AddManager(root: "");
        using var request = om.Get(Server.Root + "scripts/missing.php");
        request.SendWebRequest();
        Assert.True(RunUntil(() => request.isDone));

        // The fake server answers 404 with "not found" for a path nobody set. Those nine
        // characters give the byte count, and the last field shows the same body in hexadecimal.
        Assert.Equal(
            $"URL:{Server.Root}scripts/missing.php WWW.text:not found WWW.error:HTTP/1.1 404 Not Found WWW.responsecode:404 " +
            "www.downloadedbytes:9 UploadedBytes:0 www.downloadhandlerData:6E6F7420666F756E64",
            NetworkErrorLine.For(request));
    }

    [Fact]
    public void WithoutAServer_NothingRunsAndNothingShows()
    {
        var om = AddManager(root: "");
        om.pendingOnlineTasks.Add(() => throw new InvalidOperationException("must not run"));
        // Ten seconds of game time, enough for a ping and a retry; had the queued task run, its
        // exception would show in Errors.
        Frames(600);

        Assert.False(om.IsOnline);
        Assert.False(om.IsPinging);
        Assert.False(om.ShowsNetworkError);
        Assert.Empty(Errors);
    }
}
