using System.Globalization;

namespace Trampoline.Platform.Hosting;

/// <summary>
/// What a headless run does: <c>--headless --scene NAME --seconds S [--script FILE] [--trace FILE] [--trace-every N]
/// [--fps F] [--seed N]</c> on the executable's command line.
/// </summary>
public sealed record HeadlessOptions
{
    /// <summary>The registered scene to run.</summary>
    public required string Scene { get; init; }

    /// <summary>Game seconds to run (more than 0).</summary>
    public required double Seconds { get; init; }

    /// <summary>An input script (see <see cref="InputScript"/>), or null.</summary>
    public string? ScriptPath { get; init; }

    /// <summary>The trace file; null writes the trace to standard output.</summary>
    public string? TracePath { get; init; }

    /// <summary>Probe lines every this many fixed steps (1 or more).</summary>
    public int TraceEvery { get; init; } = 1;

    /// <summary>The simulated frame rate in frames per game second.</summary>
    public double Fps { get; init; } = 60;

    /// <summary>The seed of the engine's random numbers, so runs repeat exactly.</summary>
    public int Seed { get; init; }

    /// <summary>
    /// A game server's base URL for the scene's online services; null (the default) keeps the run offline, and so
    /// deterministic. A run with a server depends on its replies and their timing.
    /// </summary>
    public Uri? Server { get; init; }

    /// <summary>
    /// What is wrong with these options as a whole (a run longer than <see cref="MaxFrames"/>, a trace that would
    /// overwrite the script), or null when they can run. Each value on its own is checked where it is read.
    /// </summary>
    public string? Problem()
    {
        if (string.IsNullOrWhiteSpace(Scene))
        {
            return "--scene NAME is required";
        }

        if (!double.IsFinite(Seconds) || Seconds <= 0)
        {
            return $"--seconds must be a number above 0, not {Seconds.ToString(CultureInfo.InvariantCulture)}";
        }

        if (!double.IsFinite(Fps) || Fps < 1)
        {
            return $"--fps must be at least 1, not {Fps.ToString(CultureInfo.InvariantCulture)}";
        }

        if (TraceEvery < 1)
        {
            return $"--trace-every must be at least 1, not {TraceEvery}";
        }

        if (ScriptPath is not null && string.IsNullOrWhiteSpace(ScriptPath))
        {
            return "--script needs a value, not an empty one";
        }

        if (TracePath is not null && string.IsNullOrWhiteSpace(TracePath))
        {
            return "--trace needs a value, not an empty one";
        }

        if (Seconds * Fps > MaxFrames)
        {
            return $"--seconds {Seconds.ToString(CultureInfo.InvariantCulture)} at --fps {Fps.ToString(CultureInfo.InvariantCulture)} is more than {MaxFrames} frames";
        }

        if (ScriptPath is not null && TracePath is not null && SamePath(ScriptPath, TracePath))
        {
            return $"the trace {TracePath} would overwrite the script {ScriptPath}";
        }

        return null;
    }

    /// <summary>The most frames one run may simulate (about 46 hours of game time at 60 frames per second).</summary>
    public const double MaxFrames = 10_000_000;

    private static bool SamePath(string a, string b)
    {
        try
        {
            return string.Equals(Path.GetFullPath(a), Path.GetFullPath(b), OperatingSystem.IsLinux() ? StringComparison.Ordinal : StringComparison.OrdinalIgnoreCase);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return false;
        }
    }
}
