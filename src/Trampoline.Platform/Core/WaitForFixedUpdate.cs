namespace Trampoline.Platform.Core;

/// <summary>Resumes right after the next fixed step (its physics and callbacks included).</summary>
public sealed class WaitForFixedUpdate : YieldInstruction
{
}
