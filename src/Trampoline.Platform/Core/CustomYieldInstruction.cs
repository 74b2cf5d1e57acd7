namespace Trampoline.Platform.Core;

/// <summary>A wait that the engine checks once per frame until <see cref="keepWaiting"/> turns false.</summary>
public abstract class CustomYieldInstruction : YieldInstruction
{
    public abstract bool keepWaiting { get; }
}
