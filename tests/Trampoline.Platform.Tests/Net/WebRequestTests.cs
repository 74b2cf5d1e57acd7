/*
 * Runs WebRequest against a LocalHttpServer on loopback and checks how replies, failures and
 * progress show up in its properties. The network work goes on in the background, but results
 * appear when the engine ticks, so a test has to send the request and then drive frames until it
 * is done. Finish does both for the simple cases; tests that look at a request in flight send it
 * themselves and hold the reply back with an endless delay or a TaskCompletionSource. Failures are
 * expected as state on the request, not as exceptions.
 */
using System.Collections;
using System.Diagnostics;
using System.Text;
using Trampoline.Platform.Core;
using Trampoline.Platform.Net;

namespace Trampoline.Platform.Tests.Net;

public sealed class WebRequestTests : EngineTest
{
    /// <summary>
    /// Real time, not game time. It has to be longer than the request timeout tested below, or the
    /// wait would give up before the request does.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(10);

    /// <summary>Runs frames (without sleeping game time away) until the condition holds or the patience runs out.</summary>
    private void FramesUntil(Func<bool> condition)
    {
        var watch = Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(watch.Elapsed < Patience, "timed out waiting for the request");
            // Gives the background work real time to move on; without the pause the loop would
            // race through frames while the reply is under way.
            Thread.Sleep(1);
            Engine.Tick(1d / 60d);
        }
    }

    /// <summary>
    /// Hands back the same request, still undisposed, so the caller can put it in a using
    /// declaration and read the results.
    /// </summary>
    private WebRequest Finish(WebRequest request)
    {
        request.SendWebRequest();
        FramesUntil(() => request.isDone);
        return request;
    }

    [Fact]
    public void Get_ReadsTheBodyAsTextAndBytes()
    {
        using var server = new LocalHttpServer((_, stream) => LocalHttpServer.Reply(stream, 200, "OK", "s"));

        using var request = Finish(WebRequest.Get(server.BaseUrl + "scripts/ping.php"));

        Assert.Equal(WebRequestResult.Success, request.result);
        Assert.False(request.isNetworkError);
        Assert.False(request.isHttpError);
        Assert.Null(request.error);
        Assert.Equal(200, request.responseCode);
        Assert.Equal("s", request.downloadHandler.text);
        Assert.Equal("s"u8.ToArray(), request.downloadHandler.data);
        Assert.Equal(1ul, request.downloadedBytes);
        Assert.Equal(1f, request.downloadProgress);
        // The server sends "Content-Type"; the lower-case lookup shows that header names are
        // matched without regard to case.
        Assert.Equal("text/plain; charset=utf-8", request.GetResponseHeader("content-type"));
        var received = Assert.Single(server.Requests);
        Assert.Equal("GET", received.Method);
        Assert.Equal("/scripts/ping.php", received.Path);
    }

    /// <summary>
    /// The rows cover a final line feed that must survive, a UTF-8 byte order mark that must be
    /// dropped, UTF-8 as the default, a named single-byte charset, and an unknown charset that
    /// falls back to UTF-8. The same letter is C3 A4 in UTF-8 and E4 in iso-8859-1.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 0x73, 0x0A }, "text/plain", "s\n")]
    [InlineData(new byte[] { 0xEF, 0xBB, 0xBF, 0x73 }, "text/plain", "s")]
    [InlineData(new byte[] { 0xC3, 0xA4 }, "text/plain", "\u00e4")]
    [InlineData(new byte[] { 0xE4 }, "text/plain; charset=iso-8859-1", "\u00e4")]
    [InlineData(new byte[] { 0xC3, 0xA4 }, "text/plain; charset=no-such-charset", "\u00e4")]
    public void Text_FollowsTheCharset_AndKeepsEveryOtherCharacter(byte[] body, string contentType, string expected)
    {
        using var server = new LocalHttpServer((_, stream) => LocalHttpServer.Reply(stream, 200, "OK", body, contentType));

        using var request = Finish(WebRequest.Get(server.BaseUrl));

        Assert.Equal(System.Text.RegularExpressions.Regex.Unescape(expected), request.downloadHandler.text);
    }

    [Fact]
    public void Get_KeepsBinaryBodiesExact()
    {
        // The cast keeps the low eight bits, so i = 37 gives 259 - 256 = 3. As 7 is odd, the
        // pattern runs through all 256 byte values, many of which would be damaged by a trip
        // through text decoding.
        var bytes = Enumerable.Range(0, 70_000).Select(i => (byte)(i * 7)).ToArray();
        using var server = new LocalHttpServer((_, stream) => LocalHttpServer.Reply(stream, 200, "OK", bytes, "image/png"));

        using var request = Finish(WebRequest.Get(server.BaseUrl + "QXClothes/Thumbnails/1.png"));

        Assert.Equal(bytes, request.downloadHandler.data);
        Assert.Equal((ulong)bytes.Length, request.downloadedBytes);
    }

    [Fact]
    public void FormPost_SendsTheEncodedFields()
    {
        using var server = new LocalHttpServer((r, stream) => LocalHttpServer.Reply(stream, 200, "OK", "success+~+"));
        var form = new WWWForm();
        form.AddField("lan", "en");
        // Each special character would break the form if sent raw. Space becomes '+', '&' becomes
        // %26, '=' becomes %3D, '/' becomes %2F, and the umlaut becomes its two UTF-8 bytes,
        // %C3%BC.
        form.AddField("code", "a b&c=d/ü");
        form.AddField("n", 42);

        using var request = Finish(WebRequest.Post(server.BaseUrl + "scripts/getOnlineBrands.php", form));

        var received = Assert.Single(server.Requests);
        Assert.Equal("POST", received.Method);
        Assert.Equal("application/x-www-form-urlencoded", received.Headers["Content-Type"]);
        Assert.Equal("lan=en&code=a+b%26c%3Dd%2F%C3%BC&n=42", received.BodyText);
        Assert.Equal((ulong)received.Body.Length, request.uploadedBytes);
        // The reply is not form-decoded, so its plus signs stay as they are.
        Assert.Equal("success+~+", request.downloadHandler.text);
    }

    [Theory]
    [InlineData(404, "Not Found")]
    [InlineData(500, "Internal Server Error")]
    public void AnErrorStatus_IsAnHttpError_WithItsBody(int status, string reason)
    {
        using var server = new LocalHttpServer((_, stream) => LocalHttpServer.Reply(stream, status, reason, "no such script"));

        using var request = Finish(WebRequest.Get(server.BaseUrl + "scripts/missing.php"));

        Assert.True(request.isHttpError);
        // The two error flags exclude each other: a complete reply with an error status did
        // arrive, so its body stays readable and the error text is the status line.
        Assert.False(request.isNetworkError);
        Assert.Equal(status, request.responseCode);
        Assert.Equal($"HTTP/1.1 {status} {reason}", request.error);
        Assert.Equal("no such script", request.downloadHandler.text);
    }

    [Fact]
    public void NoServer_IsANetworkError()
    {
        string url;
        // Starts and disposes a server to get a port that was just free, so that nothing should be
        // listening there. The address is taken inside the block, while the listener is still
        // bound.
        using (var gone = new LocalHttpServer((_, _) => Task.CompletedTask))
        {
            url = gone.BaseUrl;
        }

        using var request = Finish(WebRequest.Get(url + "scripts/ping.php"));

        Assert.True(request.isNetworkError);
        Assert.False(request.isHttpError);
        // No reply came, so the code stays 0, and the handler gives an empty text and array
        // instead of null.
        Assert.Equal(0, request.responseCode);
        Assert.Equal("Cannot connect to destination host", request.error);
        Assert.Equal("", request.downloadHandler.text);
        Assert.Empty(request.downloadHandler.data);
    }

    [Fact]
    public void ABodyCutShort_IsANetworkError()
    {
        using var server = new LocalHttpServer(async (_, stream) =>
        {
            // Promises 100 bytes but sends 9. When the callback returns, the server closes the
            // connection, and the client is left 91 bytes short.
            await stream.WriteAsync("HTTP/1.1 200 OK\r\nContent-Length: 100\r\n\r\nonly part"u8.ToArray());
            await stream.FlushAsync();
        });

        using var request = Finish(WebRequest.Get(server.BaseUrl + "stats/stats.json"));

        Assert.True(request.isNetworkError);
        // The head had arrived before the break, so the status is known even though the request
        // failed.
        Assert.Equal(200, request.responseCode);
        Assert.Equal("Connection closed before the response was complete", request.error);
    }

    [Fact]
    public void AServerThatNeverAnswers_TimesOut()
    {
        using var server = new LocalHttpServer((_, _) => Task.Delay(Timeout.Infinite));
        using var request = WebRequest.Get(server.BaseUrl + "scripts/ping.php");
        // Set before Finish, which sends the request; the server's delay never ends, so the
        // timeout is what completes it.
        request.timeout = 1;

        Finish(request);

        Assert.True(request.isNetworkError);
        Assert.Equal("Request timeout", request.error);
    }

    [Fact]
    public void Abort_EndsTheRequestAtTheNextFrame()
    {
        using var server = new LocalHttpServer((_, _) => Task.Delay(Timeout.Infinite));
        using var request = WebRequest.Get(server.BaseUrl + "slow");
        request.SendWebRequest();
        // Lets the request get under way, so that Abort meets one in flight and not one still
        // waiting to start.
        Frames(2);

        request.Abort();
        // Completion is again seen through frames; the loop allows more than one tick within
        // Patience.
        FramesUntil(() => request.isDone);

        Assert.True(request.isNetworkError);
        Assert.Equal("Request aborted", request.error);
    }

    /// <summary>
    /// One text that is no address, one scheme other than HTTP, and one relative path. Finish also
    /// proves that sending does not throw and that the request still reaches isDone.
    /// </summary>
    [Theory]
    [InlineData("not a url")]
    [InlineData("file:///etc/passwd")]
    [InlineData("scripts/ping.php")]
    public void ABadAddress_IsANetworkError_NotAnException(string url)
    {
        using var request = Finish(WebRequest.Get(url));

        Assert.True(request.isNetworkError);
        Assert.Contains("Invalid URL", request.error);
    }

    [Fact]
    public void Results_ArePublishedOnlyByTheFrameLoop_OnItsThread()
    {
        using var server = new LocalHttpServer((_, stream) => LocalHttpServer.Reply(stream, 200, "OK", "s"));
        using var request = WebRequest.Get(server.BaseUrl);
        var operation = request.SendWebRequest();
        // No managed thread has the id -1, so the final check also fails if the completed event
        // was not raised.
        var completedOn = -1;
        operation.completed += _ => completedOn = Environment.CurrentManagedThreadId;

        // The reply has long arrived in the background; without a frame nothing changes.
        SpinWait.SpinUntil(() => server.Requests.Count == 1, Patience);
        // The server records a request before it answers, so seeing it is not enough; the pause
        // leaves time for the reply to reach the client.
        Thread.Sleep(200);
        Assert.False(request.isDone);
        Assert.False(operation.isDone);
        Assert.Equal(0ul, request.downloadedBytes);

        // A single tick must publish everything. It runs on the test's thread, so the completed
        // callback must report that same thread id.
        Engine.Tick(1d / 60d);

        Assert.True(request.isDone);
        Assert.Equal(Environment.CurrentManagedThreadId, completedOn);
    }

    [Fact]
    public void Progress_FollowsTheBytesReceived()
    {
        // A gate that holds the last 750 of 1000 bytes back, so progress can be read at a known
        // point instead of by lucky timing.
        var rest = new TaskCompletionSource();
        using var server = new LocalHttpServer(async (_, stream) =>
        {
            await stream.WriteAsync(Encoding.ASCII.GetBytes("HTTP/1.1 200 OK\r\nContent-Length: 1000\r\n\r\n"));
            await stream.WriteAsync(new byte[250]);
            await stream.FlushAsync();
            await rest.Task;
            await stream.WriteAsync(new byte[750]);
        });
        using var request = WebRequest.Get(server.BaseUrl + "video.mp4");
        var operation = request.SendWebRequest();

        FramesUntil(() => request.downloadedBytes == 250);
        // 250 of the announced 1000 bytes give 0.25, on the request and on its operation alike.
        Assert.Equal(0.25f, request.downloadProgress);
        Assert.Equal(0.25f, operation.progress);
        Assert.False(request.isDone);

        rest.SetResult();
        FramesUntil(() => request.isDone);
        Assert.Equal(1000ul, request.downloadedBytes);
        Assert.Equal(1f, request.downloadProgress);
    }

    [Fact]
    public void ARoutine_WaitsUntilTheRequestIsDone()
    {
        var answer = new TaskCompletionSource();
        using var server = new LocalHttpServer(async (_, stream) =>
        {
            await answer.Task;
            await LocalHttpServer.Reply(stream, 200, "OK", "s");
        });
        var pinger = new GameObject("EventSystem").AddComponent<Pinger>();
        pinger.Url = server.BaseUrl + "scripts/ping.php";
        pinger.StartCoroutine(pinger.Ping());

        // With the answer held back, ten frames must not carry the routine past its yield, so
        // "sent" remains the sole step.
        Frames(10);
        Assert.Equal(["sent"], pinger.Steps);

        answer.SetResult();
        FramesUntil(() => pinger.Steps.Count > 1);
        Assert.Equal(["sent", "Ping: s (done True)"], pinger.Steps);
    }

    [Fact]
    public void DisposingTheEngine_EndsRequestsInFlight()
    {
        using var server = new LocalHttpServer((_, _) => Task.Delay(Timeout.Infinite));
        using var request = WebRequest.Get(server.BaseUrl);
        request.SendWebRequest();

        Engine.Dispose();

        // No frame runs after Dispose, so the engine itself must finish the request; otherwise
        // code waiting for isDone would hang.
        Assert.True(request.isDone);
        Assert.Equal("Request aborted", request.error);
    }

    /// <summary>
    /// Stands in for a game component that pings a server, leaving a trail in Steps that shows how
    /// far its routine has come.
    /// </summary>
    private sealed class Pinger : Behaviour
    {
        public string Url { get; set; } = "";

        public List<string> Steps { get; } = [];

        public IEnumerator Ping()
        {
            // In an iterator the using lasts across the yield and ends when the routine does, so
            // the handler is still usable when the last step reads its text.
            using var request = WebRequest.Get(Url);
            Steps.Add("sent");
            yield return request.SendWebRequest();
            Steps.Add($"Ping: {request.downloadHandler.text} (done {request.isDone})");
        }
    }
}
