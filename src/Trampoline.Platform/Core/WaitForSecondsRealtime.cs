namespace Trampoline.Platform.Core;

/// <summary>Waits a number of seconds of real time as the host reports it.</summary>
public sealed class WaitForSecondsRealtime(float seconds) : YieldInstruction
{
    public float Seconds { get; } = seconds;
}
