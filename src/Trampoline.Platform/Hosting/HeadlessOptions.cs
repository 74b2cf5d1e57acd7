using System.Globalization;

namespace Trampoline.Platform.Hosting;

/// <summary>
/// The command line of a headless run:
/// <c>--headless --scene NAME --seconds S [--script FILE] [--trace FILE] [--trace-every N] [--fps F] [--seed N]</c>.
/// </summary>
public sealed record HeadlessOptions
{
    public const string Usage =
        "usage: trampoline --headless --scene NAME --seconds S [--script FILE] [--trace FILE] [--trace-every N] [--fps F] [--seed N]";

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

    /// <summary>Reads the arguments (a "--headless" among them is skipped); a bad one throws an <see cref="ArgumentException"/> that says what is wrong.</summary>
    public static HeadlessOptions Parse(IReadOnlyList<string> args)
    {
        ArgumentNullException.ThrowIfNull(args);
        string? scene = null;
        double? seconds = null;
        string? script = null;
        string? trace = null;
        var every = 1;
        var fps = 60d;
        var seed = 0;
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (var i = 0; i < args.Count; i++)
        {
            var name = args[i];
            if (name == "--headless")
            {
                continue;
            }

            if (!name.StartsWith("--", StringComparison.Ordinal))
            {
                throw new ArgumentException($"unexpected argument '{name}'");
            }

            if (!seen.Add(name))
            {
                throw new ArgumentException($"{name} is given twice");
            }

            if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
            {
                throw new ArgumentException($"{name} needs a value");
            }

            var value = args[++i];
            if (string.IsNullOrWhiteSpace(value))
            {
                throw new ArgumentException($"{name} needs a value, not an empty one");
            }

            switch (name)
            {
                case "--scene":
                    scene = value;
                    break;
                case "--seconds":
                    seconds = Positive(name, value, 1e6);
                    break;
                case "--script":
                    script = value;
                    break;
                case "--trace":
                    trace = value;
                    break;
                case "--trace-every":
                    every = WholeNumber(name, value, 1);
                    break;
                case "--fps":
                    fps = Positive(name, value, 10_000);
                    if (fps < 1)
                    {
                        throw new ArgumentException($"--fps must be at least 1, not {value}");
                    }

                    break;
                case "--seed":
                    seed = WholeNumber(name, value, int.MinValue);
                    break;
                default:
                    throw new ArgumentException($"unknown option '{name}'");
            }
        }

        if (string.IsNullOrWhiteSpace(scene))
        {
            throw new ArgumentException("--scene NAME is required");
        }

        if (seconds is null)
        {
            throw new ArgumentException("--seconds S is required");
        }

        if (seconds.Value * fps > MaxFrames)
        {
            throw new ArgumentException($"--seconds {seconds.Value.ToString(CultureInfo.InvariantCulture)} at --fps {fps.ToString(CultureInfo.InvariantCulture)} is more than {MaxFrames} frames");
        }

        if (script is not null && trace is not null && SamePath(script, trace))
        {
            throw new ArgumentException($"the trace {trace} would overwrite the script {script}");
        }

        return new HeadlessOptions { Scene = scene, Seconds = seconds.Value, ScriptPath = script, TracePath = trace, TraceEvery = every, Fps = fps, Seed = seed };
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

    private static double Positive(string name, string value, double max)
    {
        if (!double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var number) || !double.IsFinite(number) || number <= 0 || number > max)
        {
            throw new ArgumentException($"{name} must be a number above 0 and at most {max.ToString(CultureInfo.InvariantCulture)}, not '{value}'");
        }

        return number;
    }

    private static int WholeNumber(string name, string value, int min)
    {
        if (!int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var number) || number < min)
        {
            throw new ArgumentException(min == int.MinValue
                ? $"{name} must be a whole number, not '{value}'"
                : $"{name} must be a whole number of at least {min}, not '{value}'");
        }

        return number;
    }
}
