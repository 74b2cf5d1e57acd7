namespace Trampoline.Game;

/// <summary>
/// What the game manager switches on the replay recorder: the component itself, its recording and its playback,
/// and whether a replay is open. The recorder sits above the game manager and implements this.
/// </summary>
public interface IRecorderSwitch
{
    /// <summary>The recorder component's enabled state.</summary>
    bool enabled { get; set; }

    /// <summary>Frames are written.</summary>
    bool record { get; set; }

    /// <summary>Frames are played.</summary>
    bool isPlaying { get; set; }

    /// <summary>A replay is open: the jumper is posed from the recording and his controls are off.</summary>
    bool replayOpen { get; }
}
