using System.Collections;
using Trampoline.Platform.Core;
using Trampoline.Platform.Hosting;
using Trampoline.Platform.Net;
using Trampoline.Platform.Storage;

namespace Trampoline.Online;

/// <summary>
/// The game's one way to its server: pings it until it answers "s", keeps the work that waits for a connection
/// (pending tasks, run once, in order, in the first frame with a connection), the labels of the wardrobe's requests
/// in flight, the error reports of the other online routines, and the string cipher. Lives on "EventSystem".
/// Without a server address (<see cref="rootPath"/> empty and none named by the host) it does nothing at all, so a
/// headless run stays offline and deterministic.
/// </summary>
public partial class OnlineManager : Behaviour
{
    /// <summary>The server answered the last ping with "s".</summary>
    public bool hasConnection;

    private bool isPinging;

    /// <summary>The game server's base URL, ending in "/"; empty takes the host's (<see cref="ApplicationServices.ServerUrl"/>).</summary>
    public string rootPath = string.Empty;

    /// <summary>Work deferred until a connection exists; each runs once, in order.</summary>
    public List<Action> pendingOnlineTasks = [];

    /// <summary>Labels of the wardrobe's requests in flight (<see cref="RequestLabels"/>).</summary>
    public List<string> connected = [];

    /// <summary>The cipher's key text (32 ASCII characters); read when the cipher is first used.</summary>
    public string cipherKey = AES.DefaultKey;

    /// <summary>The cipher's initialisation vector text (16 ASCII characters); read when the cipher is first used.</summary>
    public string cipherIV = AES.DefaultIV;

    /// <summary>
    /// Seconds after which any request of the online services gives up as a network error, so a server that takes
    /// the connection and never answers cannot hold the ping, a label or a routine for ever.
    /// </summary>
    public int requestTimeout = 10;

    /// <summary>Seconds between a failed ping and the next.</summary>
    public float retryDelay = 5f;

    private AES? cipher;
    private bool reportedConnection;
    private bool failing;
    private readonly List<Action> runningTasks = [];

    /// <summary>The string cipher; the stats file is scrambled with its <see cref="AES.Rot39"/>.</summary>
    public AES crypto => cipher ??= new AES(cipherKey, cipherIV);

    /// <summary>A server is named: the online services run.</summary>
    public bool IsOnline => rootPath.Length > 0;

    /// <summary>A ping routine is running or waiting to retry.</summary>
    public bool IsPinging => isPinging;

    /// <summary>Whether the player is to be told that the server cannot be reached: a ping failed or the connection was marked lost, and no ping has succeeded since.</summary>
    public bool ShowsNetworkError => IsOnline && !hasConnection && failing;

    /// <summary>Raised in the frame the connection state changes (true: the server answers).</summary>
    public event Action<bool>? ConnectionChanged;

    protected override void Start()
    {
        if (rootPath.Length == 0 && Engine.Current?.GetSystem<ApplicationServices>().ServerUrl is { } server)
        {
            rootPath = server.AbsoluteUri;
        }

        if (rootPath.Length == 0)
        {
            Log.Debug("OnlineManager: no game server is named; the online services stay off");
            return;
        }

        if (!rootPath.EndsWith('/'))
        {
            rootPath += "/";
        }

        Telemetry.RegisterProbe("online", fields => fields
            .Add("connected", hasConnection)
            .Add("pending", pendingOnlineTasks.Count)
            .Add("stats", GetComponent<OnlineStats>()?.CurrentVersion ?? 0));
        StartPing();
    }

    protected override void Update()
    {
        if (hasConnection != reportedConnection)
        {
            reportedConnection = hasConnection;
            Telemetry.Event("online", ("connected", hasConnection));
            ConnectionChanged?.Invoke(hasConnection);
        }

        if (hasConnection && pendingOnlineTasks.Count > 0)
        {
            doPendingOnlineTasks();
        }
    }

    /// <summary>A routine's request failed: logged, and pinging starts again unless it runs. The connection flag stays as it is.</summary>
    public void internetError(string message, bool visible = false)
    {
        Log.Info(message);
        if (!isPinging && IsOnline)
        {
            StartPing();
        }
    }

    /// <summary>A network error of the catalogue: logged, and the connection marked lost (no ping starts).</summary>
    public void error(string err)
    {
        Log.Error(err);
        connectionErr();
    }

    /// <summary>Marks the connection lost.</summary>
    public void connectionErr()
    {
        hasConnection = false;
        failing = true;
    }

    /// <summary>
    /// Waits, a frame at a time, while <see cref="connected"/> holds more labels than <paramref name="label"/>'s
    /// limit, then holds it. Yield it from the request's routine; <see cref="ReleaseLabel"/> when the request is done.
    /// </summary>
    public IEnumerator HoldLabel(string label)
    {
        var limit = RequestLabels.LimitOf(label);
        while (connected.Count > limit)
        {
            yield return null;
        }

        connected.Add(label);
    }

    /// <summary>Lets go of the first label equal to <paramref name="label"/>.</summary>
    public void ReleaseLabel(string label) => connected.Remove(label);

    /// <summary>A GET of <paramref name="url"/> that gives up after <see cref="requestTimeout"/> seconds.</summary>
    public WebRequest Get(string url)
    {
        var request = WebRequest.Get(url);
        request.timeout = Math.Max(1, requestTimeout);
        return request;
    }

    private void StartPing()
    {
        isPinging = true;
        StartCoroutine(pinging());
    }

    private IEnumerator pinging()
    {
        isPinging = true;
        using var request = Get(rootPath + "scripts/ping.php");
        Log.Debug($"Pinging {request.url}");
        yield return request.SendWebRequest();
        if (request.isNetworkError || request.isHttpError)
        {
            hasConnection = false;
            PingFailed((request.isHttpError ? "Cannot Connect to Server: " : "") + request.error + request.downloadHandler.text);
        }
        else
        {
            var reply = request.downloadHandler.text;
            Log.Debug("Ping: " + reply);
            if (reply == "s")
            {
                Log.Info("done pinging has connection");
                hasConnection = true;
                isPinging = false;
                failing = false;
                yield break;
            }

            hasConnection = false;
            PingFailed("Some Network Error: " + reply);
        }

        yield return new WaitForSeconds(retryDelay);
        StartCoroutine(pinging());
    }

    /// <summary>
    /// The first failure after a success (or at start) is an error the player's terminal shows; the retries every
    /// few seconds that follow are diagnostics, so an offline game does not fill the terminal.
    /// </summary>
    private void PingFailed(string text)
    {
        if (failing)
        {
            Log.Debug(text);
        }
        else
        {
            Log.Error(text);
        }

        failing = true;
    }

    /// <summary>Runs the pending tasks in queue order, each once; a task queued while they run waits for the next frame.</summary>
    private void doPendingOnlineTasks()
    {
        runningTasks.AddRange(pendingOnlineTasks);
        pendingOnlineTasks.Clear();
        foreach (var task in runningTasks)
        {
            Log.Info("invoking pending onlinetaks:" + task.Method.Name);
            try
            {
                task();
            }
            catch (Exception e)
            {
                // One task's fault must not drop the others queued behind it.
                Log.Exception($"Pending online task {task.Method.Name} failed", e);
            }
        }

        runningTasks.Clear();
    }
}
