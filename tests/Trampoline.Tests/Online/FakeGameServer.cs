using System.Collections.Concurrent;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Trampoline.Tests.Online;

/// <summary>
/// A game server on 127.0.0.1 for the online services' tests: each path answers what the test put there (a status and
/// a body), every request is counted by path, and an unknown path answers 404.
/// </summary>
internal sealed class FakeGameServer : IDisposable
{
    /// <summary>A 4 x 2 red PNG.</summary>
    public static readonly byte[] Picture = Convert.FromBase64String("iVBORw0KGgoAAAANSUhEUgAAAAQAAAACCAIAAADwyuo0AAAAEElEQVR4nGM4IacBRwzIHAByyghxJO3fWAAAAABJRU5ErkJggg==");

    private readonly HttpListener listener = new();
    private readonly ConcurrentDictionary<string, (int Status, byte[] Body)> replies = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, int> counts = new(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, string> bodies = new(StringComparer.Ordinal);
    private readonly Task serving;

    public FakeGameServer()
    {
        Port = FreePort();
        listener.Prefixes.Add($"http://127.0.0.1:{Port}/");
        listener.Start();
        serving = Task.Run(ServeAsync);
    }

    public int Port { get; }

    /// <summary>The base URL, ending in "/".</summary>
    public string Root => $"http://127.0.0.1:{Port}/";

    public void Answer(string path, string body, int status = 200) => replies[path] = (status, Encoding.UTF8.GetBytes(body));

    public void Answer(string path, byte[] body, int status = 200) => replies[path] = (status, body);

    /// <summary>Requests of <paramref name="path"/> so far.</summary>
    public int Requests(string path) => counts.GetValueOrDefault(path);

    /// <summary>The body the last request of <paramref name="path"/> sent (a form's fields), empty if none came.</summary>
    public string LastBody(string path) => bodies.GetValueOrDefault(path, string.Empty);

    /// <summary>A port nothing listens on (for "no server").</summary>
    public static int FreePort()
    {
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }

    public void Dispose()
    {
        listener.Stop();
        listener.Close();
        try
        {
            serving.Wait(TimeSpan.FromSeconds(5));
        }
        catch (AggregateException)
        {
            // The listener's last accept ends with an error when it stops.
        }
    }

    private async Task ServeAsync()
    {
        while (listener.IsListening)
        {
            HttpListenerContext context;
            try
            {
                context = await listener.GetContextAsync();
            }
            catch (Exception e) when (e is HttpListenerException or ObjectDisposedException or InvalidOperationException)
            {
                return;
            }

            var path = context.Request.Url!.AbsolutePath.TrimStart('/');
            if (context.Request.HasEntityBody)
            {
                using var reader = new StreamReader(context.Request.InputStream, Encoding.UTF8);
                bodies[path] = await reader.ReadToEndAsync();
            }

            counts.AddOrUpdate(path, 1, (_, n) => n + 1);
            var (status, body) = replies.TryGetValue(path, out var reply) ? reply : (404, Encoding.UTF8.GetBytes("not found"));
            try
            {
                context.Response.StatusCode = status;
                context.Response.ContentLength64 = body.Length;
                await context.Response.OutputStream.WriteAsync(body);
                context.Response.Close();
            }
            catch (Exception e) when (e is HttpListenerException or IOException or ObjectDisposedException)
            {
                // The client went away.
            }
        }
    }
}
