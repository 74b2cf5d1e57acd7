namespace Trampoline.Platform.Storage;

/// <summary>A clock that shows what it is told: set <see cref="Now"/> or move it on with <see cref="Advance"/>.</summary>
public sealed class ManualLocalClock(DateTime now) : ILocalClock
{
    public DateTime Now { get; set; } = now;

    public void Advance(TimeSpan by) => Now += by;
}
