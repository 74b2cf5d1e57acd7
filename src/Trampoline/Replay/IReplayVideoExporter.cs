namespace Trampoline.Replay;

/// <summary>
/// Turns a stretch of an open replay into a video file; the desktop provides one (it alone can draw), a headless
/// run has none.
/// </summary>
public interface IReplayVideoExporter
{
    /// <summary>Null when an export can start; otherwise why not, in words for the player (no encoder installed).</summary>
    string? Unavailable { get; }

    /// <summary>An export is running.</summary>
    bool Running { get; }

    /// <summary>How far the running export is, 0 to 1.</summary>
    float Progress { get; }

    /// <summary>
    /// Starts exporting play positions <paramref name="from"/> to <paramref name="to"/> of <paramref name="ui"/>'s
    /// replay to <paramref name="path"/>; <paramref name="finished"/> gets the file's path, or null and the reason.
    /// </summary>
    void Start(ReplayUI ui, int from, int to, string path, Action<string?, string> finished);

    /// <summary>Stops the running export and deletes its partial file.</summary>
    void Cancel();
}
