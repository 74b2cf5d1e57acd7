using Trampoline.Platform.Core;

namespace Trampoline.Platform.Storage;

/// <summary>The local clock of the engine running on this thread.</summary>
public static class LocalClock
{
    /// <summary>The current local date and time (the system clock when no engine is running).</summary>
    public static DateTime Now => (Engine.Current?.GetSystem<ApplicationServices>().Clock ?? SystemLocalClock.Instance).Now;
}
