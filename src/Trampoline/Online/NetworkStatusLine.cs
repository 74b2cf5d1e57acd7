using Trampoline.Platform.Core;

namespace Trampoline.Online;

/// <summary>
/// Shows its object (the network line on the game screen) while the online manager cannot reach the server, and hides
/// it once a ping succeeds. The game plays on either way.
/// </summary>
public class NetworkStatusLine : Behaviour
{
    /// <summary>The language key of the line's text.</summary>
    public const string TextKey = "No connection to the game server (trying again)";

    public OnlineManager? OM;

    /// <summary>The object shown while the server cannot be reached.</summary>
    public GameObject? line;

    protected override void Update()
    {
        if (line is null)
        {
            return;
        }

        var show = OM is { } om && om.ShowsNetworkError;
        if (line.activeSelf != show)
        {
            line.SetActive(show);
        }
    }
}
