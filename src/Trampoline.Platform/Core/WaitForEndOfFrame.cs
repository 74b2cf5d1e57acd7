namespace Trampoline.Platform.Core;

/// <summary>Resumes at the end of the frame, after every update.</summary>
public sealed class WaitForEndOfFrame : YieldInstruction
{
}
