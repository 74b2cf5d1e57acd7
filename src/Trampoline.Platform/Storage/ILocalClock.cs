namespace Trampoline.Platform.Storage;

/// <summary>The local wall clock (date and time of day in the user's time zone), behind an interface so tests can set it.</summary>
public interface ILocalClock
{
    /// <summary>The current local date and time.</summary>
    DateTime Now { get; }
}
