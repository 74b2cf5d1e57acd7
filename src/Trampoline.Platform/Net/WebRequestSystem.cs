using Trampoline.Platform.Core;

namespace Trampoline.Platform.Net;

/// <summary>Publishes the results of the engine's requests on the main thread, once per frame before Update.</summary>
public sealed class WebRequestSystem : EngineSystem
{
    private readonly List<WebRequest> inFlight = [];

    public int InFlightCount => inFlight.Count;

    internal void Track(WebRequest request) => inFlight.Add(request);

    /// <summary>
    /// Blocks the main thread until every request in flight has its reply, or <paramref name="limit"/> has passed;
    /// false when some have not. For a host that steps a scene faster than real time against a live server, so the
    /// replies arrive in the frames a player would see them in rather than after the run has ended.
    /// </summary>
    public bool AwaitReplies(TimeSpan limit) => SpinWait.SpinUntil(() => inFlight.TrueForAll(static r => r.HasReply), limit);

    public override void FrameInput()
    {
        for (var i = 0; i < inFlight.Count; i++)
        {
            bool done;
            try
            {
                done = inFlight[i].Poll();
            }
            catch (Exception e)
            {
                Log.Exception($"Web request {inFlight[i].url} failed", e);
                done = true;
            }

            if (done)
            {
                inFlight.RemoveAt(i);
                i--;
            }
        }
    }

    public override void Dispose()
    {
        foreach (var request in inFlight.ToArray())
        {
            request.Abandon();
        }

        inFlight.Clear();
        base.Dispose();
    }
}
