using System.Globalization;
using Trampoline.Scenes;

namespace Trampoline.Desktop;

/// <summary>
/// The windowed game's command line:
/// <c>trampoline [--scene NAME] [--frames N [--screenshot FILE]] [--screenshot-every K DIR] [--script FILE] [--window WxH] [--assist NAME] [--benchmark]</c>,
/// or <c>trampoline --pose NAME [--screenshot FILE]</c> for the pose viewer (the scene "Pose"; a screenshot is
/// taken after <see cref="PoseFrames"/> frames unless --frames says otherwise).
/// </summary>
internal sealed record CommandLine
{
    public const string Usage =
        "usage: trampoline [--scene NAME] [--frames N] [--screenshot FILE] [--screenshot-every K DIR] [--script FILE] [--window WxH] [--assist classic|easy|realistic] [--benchmark]\n" +
        "       trampoline --pose NAME [--screenshot FILE]   (the jumper in one pose or state, e.g. tuck, LandHard, Walking@0.25)\n" +
        "       trampoline --headless ...   (see the README)";

    /// <summary>Frames the pose viewer renders before its screenshot when no --frames is given.</summary>
    public const int PoseFrames = 4;

    public string? Scene { get; init; }

    /// <summary>The pose the scene "Pose" shows (--pose).</summary>
    public string? Pose { get; init; }

    /// <summary>Frames to render before exiting (0 = run until the window closes).</summary>
    public int Frames { get; init; }

    /// <summary>Where the last frame of a <see cref="Frames"/> run is saved (PNG).</summary>
    public string? Screenshot { get; init; }

    public int ScreenshotEvery { get; init; }

    public string? ScreenshotDirectory { get; init; }

    public bool Benchmark { get; init; }

    /// <summary>The window's size in pixels at start (1280 x 720 when not given).</summary>
    public (int Width, int Height)? WindowSize { get; init; }

    /// <summary>An input script (the headless mode's format) fed instead of the real mouse and keyboard.</summary>
    public string? ScriptPath { get; init; }

    /// <summary>The assist preset for this run (--assist); null leaves it to the player's preference.</summary>
    public AssistPreset? Assist { get; init; }

    /// <summary>Parses <paramref name="args"/>; null with <paramref name="error"/> set when they are wrong.</summary>
    public static CommandLine? Parse(string[] args, out string error)
    {
        var result = new CommandLine();
        error = string.Empty;
        for (var i = 0; i < args.Length; i++)
        {
            var arg = args[i];
            string Next()
            {
                if (i + 1 >= args.Length)
                {
                    throw new FormatException($"{arg} needs a value");
                }

                return args[++i];
            }

            string FullPath()
            {
                var text = Next();
                try
                {
                    return Path.GetFullPath(text);
                }
                catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
                {
                    throw new FormatException($"{arg} needs a file or folder, '{text}' is not a usable path");
                }
            }

            int Count()
            {
                var text = Next();
                return int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var value) && value > 0
                    ? value
                    : throw new FormatException($"{arg} needs a positive whole number, not '{text}'");
            }

            try
            {
                switch (arg)
                {
                    case "--scene":
                        result = result with { Scene = Next() };
                        break;
                    case "--pose":
                        result = result with { Scene = "Pose", Pose = Next() };
                        break;
                    case "--frames":
                        result = result with { Frames = Count() };
                        break;
                    case "--screenshot":
                        result = result with { Screenshot = FullPath() };
                        break;
                    case "--screenshot-every":
                        result = result with { ScreenshotEvery = Count(), ScreenshotDirectory = FullPath() };
                        break;
                    case "--window":
                        var size = Next();
                        var parts = size.Split('x');
                        if (parts.Length != 2 ||
                            !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var w) ||
                            !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var h) ||
                            w < 320 || h < 180 || w > 16384 || h > 16384)
                        {
                            throw new FormatException($"--window needs WIDTHxHEIGHT of at least 320x180, not '{size}'");
                        }

                        result = result with { WindowSize = (w, h) };
                        break;
                    case "--script":
                        result = result with { ScriptPath = FullPath() };
                        break;
                    case "--assist":
                        result = result with { Assist = ParseAssist(Next()) };
                        break;
                    case "--benchmark":
                        result = result with { Benchmark = true };
                        break;
                    case "--help" or "-h":
                        error = Usage;
                        return null;
                    default:
                        error = $"unknown option '{arg}'\n{Usage}";
                        return null;
                }
            }
            catch (FormatException e)
            {
                error = $"{e.Message}\n{Usage}";
                return null;
            }
        }

        if (result.Pose is not null && result.Screenshot is not null && result.Frames == 0)
        {
            result = result with { Frames = PoseFrames };
        }

        if (result.Screenshot is not null && result.Frames == 0)
        {
            error = $"--screenshot needs --frames N (the frame to save)\n{Usage}";
            return null;
        }

        return result;
    }

    /// <summary>The preset named <paramref name="name"/>; an unknown name is a <see cref="FormatException"/> that lists the known ones.</summary>
    public static AssistPreset ParseAssist(string name) =>
        AssistPreset.Find(name) ?? throw new FormatException($"--assist needs one of {AssistPreset.Names}, not '{name}'");
}
