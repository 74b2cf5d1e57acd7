namespace Trampoline.Platform.Core;

/// <summary>Something a step-wise routine can wait on.</summary>
public abstract class YieldInstruction
{
}
