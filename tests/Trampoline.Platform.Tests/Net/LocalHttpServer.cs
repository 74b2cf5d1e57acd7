/*
 * Accepts loopback connections in a background loop and hands each one to its own task, which
 * reads the request, records it and lets the test's callback write the reply bytes. The callback
 * decides what goes on the wire; the static Reply helpers build a well-formed answer for the
 * ordinary case. Two lists are shared between the tasks and the test thread, and each is guarded
 * by locking the list itself. The server listens from construction until Dispose, which also
 * closes connections whose reply is still pending.
 */
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Trampoline.Platform.Tests.Net;

/// <summary>
/// A tiny HTTP/1.1 server on 127.0.0.1 that writes raw responses, so tests can also send broken ones
/// (a body cut short, a reply that never comes). Each connection serves one request and is closed.
/// </summary>
public sealed class LocalHttpServer : IDisposable
{
    /// <summary>
    /// Port 0 lets the system pick a free port, so servers in parallel tests do not collide.
    /// </summary>
    private readonly TcpListener listener = new(IPAddress.Loopback, 0);
    private readonly Func<ReceivedRequest, Stream, Task> respond;
    private readonly CancellationTokenSource stop = new();
    private readonly List<ReceivedRequest> requests = [];

    // Held until Dispose: a reply that never comes awaits a task nothing else refers to, and without this
    // reference the collector would finalize the socket mid-test and the client would see a reset.
    private readonly List<TcpClient> openConnections = [];

    public LocalHttpServer(Func<ReceivedRequest, Stream, Task> respond)
    {
        this.respond = respond;
        // Must come before the loop and before BaseUrl is read: the real port is known once the
        // listener is bound, and until then the endpoint shows 0.
        listener.Start();
        _ = Task.Run(AcceptLoop);
    }

    public string BaseUrl => $"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}/";

    public IReadOnlyList<ReceivedRequest> Requests
    {
        get
        {
            lock (requests)
            {
                // A copy, so the test can enumerate it while Serve adds further requests.
                return requests.ToArray();
            }
        }
    }

    public static async Task Reply(Stream stream, int status, string reason, byte[] body, string contentType = "text/plain; charset=utf-8")
    {
        // Content-Length counts bytes, not characters, which is why the string overload encodes
        // its text first. "Connection: close" matches Serve, which closes the connection after one
        // reply.
        var head = $"HTTP/1.1 {status} {reason}\r\nContent-Type: {contentType}\r\nContent-Length: {body.Length}\r\nConnection: close\r\n\r\n";
        await stream.WriteAsync(Encoding.ASCII.GetBytes(head));
        await stream.WriteAsync(body);
        await stream.FlushAsync();
    }

    public static Task Reply(Stream stream, int status, string reason, string body) =>
        Reply(stream, status, reason, Encoding.UTF8.GetBytes(body));

    private async Task AcceptLoop()
    {
        while (!stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                // Cancelling stop or stopping the listener makes this wait throw, and the filter
                // below turns that into a quiet end of the loop.
                client = await listener.AcceptTcpClientAsync(stop.Token);
            }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                return;
            }

            lock (openConnections)
            {
                openConnections.Add(client);
            }

            // Not awaited, so a callback that never finishes does not keep the next client from
            // being accepted.
            _ = Task.Run(() => Serve(client));
        }
    }

    private async Task Serve(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                var request = await ReadRequest(stream);
                // Recorded before the callback runs, so a test can see the request while its reply
                // is still held back.
                lock (requests)
                {
                    requests.Add(request);
                }

                await respond(request, stream);
            }
            catch (Exception e) when (e is IOException or SocketException or ObjectDisposedException or OperationCanceledException)
            {
                // The client went away; nothing to answer.
            }
        }
    }

    /// <summary>
    /// Reads the head byte by byte so that it stops right after the blank line and leaves the whole
    /// body in the stream for the exact read at the end.
    /// </summary>
    private static async Task<ReceivedRequest> ReadRequest(NetworkStream stream)
    {
        var head = new List<byte>();
        var one = new byte[1];
        while (!EndsWithBlankLine(head))
        {
            // Zero bytes means the client closed its side; without the throw the loop would never
            // end.
            if (await stream.ReadAsync(one) == 0)
            {
                throw new IOException("connection closed in the request head");
            }

            head.Add(one[0]);
        }

        var lines = Encoding.ASCII.GetString(head.ToArray()).Split("\r\n", StringSplitOptions.RemoveEmptyEntries);
        var start = lines[0].Split(' ');
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
        foreach (var line in lines.Skip(1))
        {
            var colon = line.IndexOf(':');
            headers[line[..colon].Trim()] = line[(colon + 1)..].Trim();
        }

        // Without a Content-Length, as in a plain GET, the body is an empty array and the read
        // below returns at once.
        var body = new byte[headers.TryGetValue("Content-Length", out var length) ? int.Parse(length) : 0];
        await stream.ReadExactlyAsync(body);
        return new ReceivedRequest(start[0], start[1], headers, body);
    }

    private static bool EndsWithBlankLine(List<byte> head) =>
        head.Count >= 4 && head[^4] == '\r' && head[^3] == '\n' && head[^2] == '\r' && head[^1] == '\n';

    public void Dispose()
    {
        // Cancelling first ends the pending accept; after that the listening socket and the open
        // connections are closed, which a client still waiting sees as a closed connection.
        stop.Cancel();
        listener.Stop();
        stop.Dispose();
        lock (openConnections)
        {
            openConnections.ForEach(static c => c.Dispose());
            openConnections.Clear();
        }
    }
}
