namespace Trampoline.Platform.Storage;

/// <summary>The machine's clock.</summary>
public sealed class SystemLocalClock : ILocalClock
{
    public static readonly SystemLocalClock Instance = new();

    private SystemLocalClock()
    {
    }

    public DateTime Now => DateTime.Now;
}
