using Trampoline.Platform.Core;

namespace Trampoline.Platform.Storage;

/// <summary>The local wall clock (date and time of day in the user's time zone), behind an interface so tests can set it.</summary>
public interface ILocalClock
{
    /// <summary>The current local date and time.</summary>
    DateTime Now { get; }
}

/// <summary>The machine's clock.</summary>
public sealed class SystemLocalClock : ILocalClock
{
    public static readonly SystemLocalClock Instance = new();

    private SystemLocalClock()
    {
    }

    public DateTime Now => DateTime.Now;
}

/// <summary>A clock that shows what it is told: set <see cref="Now"/> or move it on with <see cref="Advance"/>.</summary>
public sealed class ManualLocalClock(DateTime now) : ILocalClock
{
    public DateTime Now { get; set; } = now;

    public void Advance(TimeSpan by) => Now += by;
}

/// <summary>The local clock of the engine running on this thread.</summary>
public static class LocalClock
{
    /// <summary>The current local date and time (the system clock when no engine is running).</summary>
    public static DateTime Now => (Engine.Current?.GetSystem<ApplicationServices>().Clock ?? SystemLocalClock.Instance).Now;
}
