using System.Net;
using System.Net.Http.Headers;
using System.Text;
using Trampoline.Platform.Core;

namespace Trampoline.Platform.Net;

/// <summary>
/// One HTTP request, used from step-wise routines:
/// <code>
/// using var request = WebRequest.Get(url);
/// yield return request.SendWebRequest();
/// if (request.isNetworkError || request.isHttpError) { ... request.error ... }
/// else { ... request.downloadHandler.text ... }
/// </code>
/// The request runs in the background; everything it reports (done, errors, status, bytes, progress) changes
/// only on the main thread, once per frame before Update, so game code never sees another thread. Dispose the
/// request when done with it; disposing one in flight cancels it.
/// </summary>
public sealed class WebRequest : IDisposable
{
    private readonly byte[]? body;
    private readonly string? bodyContentType;
    private readonly List<KeyValuePair<string, string>> requestHeaders = [];
    private WebRequestAsyncOperation? operation;
    private CancellationTokenSource? cancellation;
    private Dictionary<string, string>? responseHeaders;

    // Written by the background task, read by the main thread when it polls.
    private long receivedBytes;
    private long expectedBytes = -1;
    private long sentBytes;
    private bool responded;
    private volatile Outcome? outcome;

    private WebRequest(string url, string method, byte[]? body, string? bodyContentType)
    {
        this.url = url;
        this.method = method;
        this.body = body;
        this.bodyContentType = bodyContentType;
    }

    /// <summary>An HTTP GET of <paramref name="url"/>.</summary>
    public static WebRequest Get(string url) => new(url, "GET", null, null);

    /// <summary>An HTTP form POST of the form's text fields.</summary>
    public static WebRequest Post(string url, WWWForm form)
    {
        ArgumentNullException.ThrowIfNull(form);
        return new WebRequest(url, "POST", form.data, WWWForm.ContentType);
    }

    /// <summary>An HTTP POST of a text body (UTF-8) with the given content type.</summary>
    public static WebRequest Post(string url, string postData, string contentType)
    {
        ArgumentNullException.ThrowIfNull(postData);
        return new WebRequest(url, "POST", Encoding.UTF8.GetBytes(postData), contentType);
    }

    public string url { get; }

    public string method { get; }

    /// <summary>Seconds after which the request gives up with a connection error; 0 waits for ever. Default 30.</summary>
    public int timeout { get; set; } = 30;

    /// <summary>Receives the body; replace it before sending to turn the body into something else.</summary>
    public DownloadHandler downloadHandler { get; set; } = new();

    public bool isDone { get; private set; }

    public WebRequestResult result { get; private set; } = WebRequestResult.InProgress;

    /// <summary>The request did not get a usable answer (see <see cref="WebRequestResult.ConnectionError"/>).</summary>
    public bool isNetworkError => result == WebRequestResult.ConnectionError;

    /// <summary>The server answered with a status of 400 or more; the body is still in <see cref="downloadHandler"/>.</summary>
    public bool isHttpError => result == WebRequestResult.ProtocolError;

    /// <summary>What went wrong ("HTTP/1.1 404 Not Found", "Cannot connect to destination host", ...); null on success.</summary>
    public string? error { get; private set; }

    /// <summary>The HTTP status; 0 until a response arrives or when none came.</summary>
    public long responseCode { get; private set; }

    /// <summary>Body bytes received so far.</summary>
    public ulong downloadedBytes { get; private set; }

    /// <summary>Request body bytes sent.</summary>
    public ulong uploadedBytes { get; private set; }

    /// <summary>0..1: received bytes over the announced length (0 while the length is unknown), 1 when done.</summary>
    public float downloadProgress { get; private set; }

    /// <summary>0..1; 1 once the request body is sent.</summary>
    public float uploadProgress { get; private set; }

    public void SetRequestHeader(string name, string value)
    {
        if (operation is not null)
        {
            throw new InvalidOperationException("Headers must be set before the request is sent.");
        }

        requestHeaders.Add(new(name, value));
    }

    /// <summary>A response header by name (case-insensitive), or null.</summary>
    public string? GetResponseHeader(string name) =>
        responseHeaders is not null && responseHeaders.TryGetValue(name, out var value) ? value : null;

    public IReadOnlyDictionary<string, string>? GetResponseHeaders() => responseHeaders;

    /// <summary>Starts the request; yield the operation from a routine to wait until the request is done.</summary>
    public WebRequestAsyncOperation SendWebRequest()
    {
        if (operation is not null)
        {
            return operation;
        }

        var system = Engine.Require().GetSystem<WebRequestSystem>();
        operation = new WebRequestAsyncOperation(this);
        cancellation = new CancellationTokenSource();
        if (!Uri.TryCreate(url, UriKind.Absolute, out var address) || address.Scheme is not ("http" or "https"))
        {
            outcome = Outcome.Failed($"Invalid URL '{url}': only absolute http and https addresses can be requested");
        }
        else
        {
            var token = cancellation.Token;
            _ = Task.Run(() => RunAsync(address, token), CancellationToken.None);
        }

        system.Track(this);
        return operation;
    }

    /// <summary>Cancels a request in flight; it ends as a connection error "Request aborted" at the next frame.</summary>
    public void Abort()
    {
        if (!isDone)
        {
            cancellation?.Cancel();
        }
    }

    public void Dispose()
    {
        // The token source stays alive: the background task may still be reading its token.
        Abort();
    }

    /// <summary>The background has its reply (or its failure); the next poll publishes it.</summary>
    internal bool HasReply => isDone || outcome is not null;

    /// <summary>Main thread: copies what the background has seen; true once the request is done.</summary>
    internal bool Poll()
    {
        if (isDone)
        {
            return true;
        }

        var finished = outcome;
        var received = Interlocked.Read(ref receivedBytes);
        var expected = Interlocked.Read(ref expectedBytes);
        downloadedBytes = (ulong)received;
        uploadedBytes = (ulong)Interlocked.Read(ref sentBytes);
        uploadProgress = Volatile.Read(ref responded) ? 1f : 0f;
        downloadProgress = expected > 0 ? Math.Clamp((float)received / expected, 0f, 1f) : 0f;
        if (finished is null)
        {
            return false;
        }

        Publish(finished);
        return true;
    }

    /// <summary>Main thread: the engine stops; the request ends as aborted.</summary>
    internal void Abandon()
    {
        cancellation?.Cancel();
        if (!isDone)
        {
            Publish(Outcome.Failed("Request aborted"));
        }
    }

    private void Publish(Outcome finished)
    {
        responseCode = finished.Status;
        responseHeaders = finished.Headers;
        error = finished.Error;
        result = finished.Result;
        downloadedBytes = (ulong)finished.Body.Length;
        downloadProgress = 1f;
        uploadProgress = 1f;
        isDone = true;
        try
        {
            downloadHandler.Complete(finished.Body, finished.Charset);
        }
        catch (Exception e)
        {
            Log.Exception($"Handling the download of {url} failed", e);
        }

        operation!.Finish();
    }

    private async Task RunAsync(Uri address, CancellationToken token)
    {
        using var timeoutSource = CancellationTokenSource.CreateLinkedTokenSource(token);
        if (timeout > 0)
        {
            timeoutSource.CancelAfter(TimeSpan.FromSeconds(timeout));
        }

        var status = 0;
        Dictionary<string, string>? headers = null;
        string? charset = null;
        var received = new MemoryStream();
        try
        {
            using var message = new HttpRequestMessage(new HttpMethod(method), address);
            if (body is not null)
            {
                message.Content = new ByteArrayContent(body);
                message.Content.Headers.ContentType = MediaTypeHeaderValue.Parse(bodyContentType!);
            }

            foreach (var header in requestHeaders)
            {
                if (!message.Headers.TryAddWithoutValidation(header.Key, header.Value))
                {
                    message.Content?.Headers.TryAddWithoutValidation(header.Key, header.Value);
                }
            }

            using var response = await SharedClient.SendAsync(message, HttpCompletionOption.ResponseHeadersRead, timeoutSource.Token).ConfigureAwait(false);
            Interlocked.Exchange(ref sentBytes, body?.LongLength ?? 0);
            Volatile.Write(ref responded, true);
            status = (int)response.StatusCode;
            headers = CollectHeaders(response);
            charset = response.Content.Headers.ContentType?.CharSet;
            Interlocked.Exchange(ref expectedBytes, response.Content.Headers.ContentLength ?? -1);

            await using var stream = await response.Content.ReadAsStreamAsync(timeoutSource.Token).ConfigureAwait(false);
            var buffer = new byte[16 * 1024];
            int read;
            while ((read = await stream.ReadAsync(buffer, timeoutSource.Token).ConfigureAwait(false)) > 0)
            {
                received.Write(buffer, 0, read);
                Interlocked.Add(ref receivedBytes, read);
            }

            outcome = status >= 400
                ? new Outcome(WebRequestResult.ProtocolError, status, $"HTTP/{response.Version.ToString(2)} {status} {response.ReasonPhrase}".TrimEnd(), headers, received.ToArray(), charset)
                : new Outcome(WebRequestResult.Success, status, null, headers, received.ToArray(), charset);
        }
        catch (OperationCanceledException) when (token.IsCancellationRequested)
        {
            outcome = Outcome.Failed("Request aborted", status, headers, received.ToArray(), charset);
        }
        catch (OperationCanceledException)
        {
            outcome = Outcome.Failed("Request timeout", status, headers, received.ToArray(), charset);
        }
        catch (HttpRequestException e)
        {
            outcome = Outcome.Failed(Describe(e.HttpRequestError, e.Message), status, headers, received.ToArray(), charset);
        }
        catch (HttpIOException e)
        {
            outcome = Outcome.Failed(Describe(e.HttpRequestError, e.Message), status, headers, received.ToArray(), charset);
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or FormatException or NotSupportedException)
        {
            outcome = Outcome.Failed($"Request failed: {e.Message}", status, headers, received.ToArray(), charset);
        }
    }

    private static string Describe(HttpRequestError kind, string message) => kind switch
    {
        HttpRequestError.NameResolutionError => "Cannot resolve destination host",
        HttpRequestError.ConnectionError => "Cannot connect to destination host",
        HttpRequestError.SecureConnectionError => "Unable to complete SSL connection",
        HttpRequestError.ResponseEnded => "Connection closed before the response was complete",
        _ => $"Request failed: {message}",
    };

    private static Dictionary<string, string> CollectHeaders(HttpResponseMessage response)
    {
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var header in response.Headers.Concat(response.Content.Headers))
        {
            headers[header.Key] = string.Join(", ", header.Value);
        }

        return headers;
    }

    // One client for the whole process: it pools connections and refreshes DNS every few minutes.
    private static readonly HttpClient SharedClient = new(new SocketsHttpHandler
    {
        PooledConnectionLifetime = TimeSpan.FromMinutes(2),
        AutomaticDecompression = DecompressionMethods.All,
        ConnectTimeout = TimeSpan.FromSeconds(15),
    })
    {
        Timeout = Timeout.InfiniteTimeSpan,
    };

    private sealed record Outcome(
        WebRequestResult Result,
        int Status,
        string? Error,
        Dictionary<string, string>? Headers,
        byte[] Body,
        string? Charset)
    {
        public static Outcome Failed(string error, int status = 0, Dictionary<string, string>? headers = null, byte[]? body = null, string? charset = null) =>
            new(WebRequestResult.ConnectionError, status, error, headers, body ?? [], charset);
    }
}
