namespace Trampoline.Platform.Core;

/// <summary>Waits a number of seconds of game time.</summary>
public sealed class WaitForSeconds(float seconds) : YieldInstruction
{
    public float Seconds { get; } = seconds;
}
