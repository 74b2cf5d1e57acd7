using Trampoline.Online;
using Trampoline.Platform.Core;

namespace Trampoline.Tests.Online;

/// <summary>An engine with an "EventSystem" object and a fake game server; frames are stepped until what a test waits for happens.</summary>
public abstract class OnlineTest : EngineTest, IDisposable
{
    internal FakeGameServer Server { get; } = new();

    /// <summary>The server answers the ping: a test that needs a connection starts from there.</summary>
    protected OnlineTest() => Server.Answer("scripts/ping.php", "s");

    /// <summary>The online manager on a new "EventSystem" (not started until the next frame) for <paramref name="root"/>.</summary>
    protected OnlineManager AddManager(string? root = null)
    {
        var eventSystem = new GameObject("EventSystem");
        var om = eventSystem.AddComponent<OnlineManager>();
        om.rootPath = root ?? Server.Root;
        return om;
    }

    /// <summary>
    /// Steps frames of 1/60 s, letting the requests in the background get on between them, until
    /// <paramref name="condition"/> holds; false when it still does not after <paramref name="frames"/> frames.
    /// A frame takes at least <see cref="FramePace"/> of real time: the replies come in real time, and on a busy
    /// machine (the whole suite running at once) a reply can take a second, which at a faster pace would be a
    /// minute of game time and use up the frames before it arrives.
    /// </summary>
    protected bool RunUntil(Func<bool> condition, int frames = 3000)
    {
        for (var i = 0; i < frames; i++)
        {
            if (condition())
            {
                return true;
            }

            Frames(1);
            Thread.Sleep(FramePace);
        }

        return condition();
    }

    private static readonly TimeSpan FramePace = TimeSpan.FromMilliseconds(4);

    protected IEnumerable<string> Infos => Logs.Select(l => l.Text);

    /// <summary>The server goes with the engine.</summary>
    void IDisposable.Dispose()
    {
        Server.Dispose();
        Dispose();
    }
}
