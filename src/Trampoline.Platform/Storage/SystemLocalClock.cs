/*
 * Reads the machine's local time afresh on each access, through one shared, stateless instance;
 * the private constructor rules out a second.
 */
namespace Trampoline.Platform.Storage;

/// <summary>The machine's clock.</summary>
public sealed class SystemLocalClock : ILocalClock
{
    public static readonly SystemLocalClock Instance = new();

    private SystemLocalClock()
    {
    }

#pragma warning disable RS0030 // the one seam to the machine's clock: the game reads it through LocalClock, which a test replaces
    public DateTime Now => DateTime.Now;
#pragma warning restore RS0030
}
