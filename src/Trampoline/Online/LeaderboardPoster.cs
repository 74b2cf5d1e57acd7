using System.Collections;
using System.Globalization;
using System.Text.Json;
using Trampoline.Platform.Core;
using Trampoline.Platform.Net;
using Trampoline.Platform.Storage;
using Trampoline.Tricks;

namespace Trampoline.Online;

/// <summary>
/// Posts each routine's total to the game server's leaderboard under the player's chosen name (the preference
/// <see cref="NameKey"/>, set by the script command <c>playername NAME</c>), when the online manager beside it has a
/// connection to the game server. Offline or without a name nothing is sent; a refused or failed post is logged and
/// the score stays kept locally.
/// </summary>
public sealed class LeaderboardPoster : Behaviour
{
    /// <summary>The preference that holds the player's chosen name.</summary>
    public const string NameKey = "playerName";

    /// <summary>The longest name the server takes.</summary>
    public const int MaxNameLength = 20;

    private Routine? routine;

    /// <summary>The routine whose ends are posted.</summary>
    public Routine? Routine
    {
        get => routine;
        set
        {
            if (routine is not null)
            {
                routine.Ended -= Post;
            }

            routine = value;
            if (value is not null)
            {
                value.Ended += Post;
            }
        }
    }

    protected override void Awake() =>
        Platform.Hosting.Telemetry.RegisterCommand("playername", a => ChooseName(string.Join(' ', a)), "NAME");

    /// <summary>Stores the name scores are posted under, trimmed and cut to the server's limit.</summary>
    public static void ChooseName(string name)
    {
        name = name.Trim();
        PlayerPrefs.SetString(NameKey, name.Length > MaxNameLength ? name[..MaxNameLength].TrimEnd() : name);
        PlayerPrefs.Save();
    }

    private void Post(RoutineScore score)
    {
        var online = GetComponent<OnlineManager>();
        var name = PlayerPrefs.GetString(NameKey);
        if (online is not { IsOnline: true, hasConnection: true } || name.Length == 0 || score.Skills.Count == 0)
        {
            Log.Debug("LeaderboardPoster: offline or no chosen name; the routine's score stays local");
            return;
        }

        var body = JsonSerializer.Serialize(new Dictionary<string, object> { ["name"] = name, ["score"] = Math.Round(score.Total, 3) });
        StartCoroutine(Send(online.rootPath + "leaderboard", body));
    }

    private static IEnumerator Send(string url, string body)
    {
        using var request = WebRequest.Post(url, body, "application/json");
        yield return request.SendWebRequest();
        if (request.result != WebRequestResult.Success)
        {
            Log.Info(string.Create(CultureInfo.InvariantCulture, $"LeaderboardPoster: the score was not posted ({request.responseCode} {request.error} {request.downloadHandler.text})"));
        }
        else
        {
            Log.Debug("LeaderboardPoster: " + request.downloadHandler.text);
        }
    }
}
