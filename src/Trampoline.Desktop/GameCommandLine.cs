/*
 * Turns the raw arguments into a single Launch: a refusal message, a help or version request, a
 * headless run, an icon path or the options of a window. The static fields build the options
 * first, then the arrays that sort them by mode, and last the root command; C# runs static
 * initialisers in the order they are written, so that order must hold. During parsing, custom
 * parsers check single values and CheckModes checks how the options combine, and both record
 * errors on the result. Parse looks at those errors before it reads a value, which lets a failed
 * parser return a meaningless default.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using Trampoline.Platform.Hosting;
using Trampoline.Scenes;

namespace Trampoline.Desktop;

/// <summary>
/// The executable's one command line, for every way it runs: the windowed game (the default), the pose viewer
/// (<c>--pose</c>), the renderer benchmark (<c>--benchmark</c>) and a headless run (<c>--headless</c>). Each option
/// is declared once below with its help text, its default and the modes it belongs to; an option given in a mode it
/// does not belong to is refused. <c>--help</c> lists them all, <c>--version</c> prints the version.
/// </summary>
internal static class GameCommandLine
{
    /// <summary>The second line of every refusal.</summary>
    public const string HelpHint = "Run 'trampoline --help' for every option.";

    /// <summary>
    /// Decides which half of the options is allowed: CheckModes reads it to pick the array of
    /// misplaced options, and Parse reads it to choose between HeadlessOptions and WindowOptions.
    /// </summary>
    private static readonly Option<bool> Headless = new("--headless")
    {
        Description = "Run a scene without a window, as fast as the machine allows, and write a trace of JSON lines. [default: off]",
    };

    /// <summary>
    /// Optional as far as the library knows, because the windowed game can do without it. The rule
    /// that a headless run needs it depends on another option, so it is kept in CheckModes.
    /// </summary>
    private static readonly Option<string?> Scene = Text("--scene", "NAME",
        "The scene to open (Jump, Sample, RenderTest, RenderTextureTest, UiDemo, Pose, ...). Required with --headless. [default: the start scene]");

    private static readonly Option<string?> Script = FilePath("--script", "FILE",
        "An input script (keys, touches, mouse, pad, commands) fed to the scene instead of the real devices. [default: none]");

    private static readonly Option<bool> Verbose = new("--verbose")
    {
        Description = "Also print the developers' diagnostics (the debug log level) on the terminal and into the log file. [default: off]",
    };

    private static readonly Option<AssistPreset?> Assist = new("--assist")
    {
        HelpName = AssistPreset.Names,
        Description = "The Jump scene's assist preset for this run (see the README): classic is the standard tuning, easy rights " +
                      "nearly upright landings and ramps steering gently, realistic has real gravity. [default: the stored preference, else classic; headless: classic]",
        CustomParser = result => AssistPreset.Find(result.Tokens[0].Value) ??
                                 Refuse<AssistPreset>(result, $"--assist needs one of {AssistPreset.Names}, not '{result.Tokens[0].Value}'"),
    };

    private static readonly Option<string?> Pose = Text("--pose", "NAME",
        "Show the jumper in one pose or animator state in the scene Pose (tuck, pike, LandHard, Walking@0.25, ...). [default: none]");

    /// <summary>
    /// Has no default, so GetValue gives 0 when the option is absent. ParseCount refuses a typed 0,
    /// so 0 can be read as "no limit was given". Above 0, FrameLoop takes fixed steps: 90 frames
    /// cover 1.5 game seconds on any machine.
    /// </summary>
    private static readonly Option<int> Frames = Count("--frames", "N", null,
        "Render N frames at a fixed 1/60 s each, then exit. [default: until the window closes]");

    private static readonly Option<string?> Screenshot = FilePath("--screenshot", "FILE",
        "Save the last frame of a --frames run (or of --pose) as a PNG. [default: none]");

    /// <summary>
    /// Takes two values after one name, as in "--screenshot-every 10 shots". FrameLoop counts
    /// frames from 1, so this saves frames 10, 20, 30 and so on, the first as frame-00010.png.
    /// </summary>
    private static readonly Option<(int Every, string Folder)?> ScreenshotEvery = new("--screenshot-every")
    {
        HelpName = "K DIR",
        Description = "Save every K-th frame as DIR/frame-NNNNN.png. [default: none]",
        Arity = new ArgumentArity(2, 2),
        AllowMultipleArgumentsPerToken = true,
        CustomParser = result =>
        {
            // Both values are parsed even if the first is bad. A refused count comes back as 0 and
            // may end up in the tuple, but its error is already recorded and Parse stops before
            // reading it.
            var every = ParseCount(result, "--screenshot-every", result.Tokens[0].Value);
            var folder = ParsePath(result, "--screenshot-every", result.Tokens[1].Value);
            return folder is null ? null : (every, folder);
        },
    };

    private static readonly Option<(int Width, int Height)?> Window = new("--window")
    {
        HelpName = "WxH",
        Description = "The window's size in pixels at start (at least 320x180). [default: 1280x720]",
        CustomParser = result => ParseWindow(result, result.Tokens[0].Value),
    };

    /// <summary>
    /// The comparison is exact, including case, against the list that also fills the help text and
    /// the refusal, so a language added to LocalizationManager.Languages is accepted and listed
    /// here without further change.
    /// </summary>
    private static readonly Option<string?> Language = new("--lang")
    {
        HelpName = "CODE",
        Description = $"The language of the game's texts ({string.Join(", ", Localization.LocalizationManager.Languages)}), as if chosen in the start scene; it is stored. [default: the stored one, else en]",
        CustomParser = result =>
            Array.IndexOf(Localization.LocalizationManager.Languages, result.Tokens[0].Value) >= 0
                ? result.Tokens[0].Value
                : Refuse<string>(result, $"--lang needs one of {string.Join(", ", Localization.LocalizationManager.Languages)}, not '{result.Tokens[0].Value}'"),
    };

    private static readonly Option<Rendering.GraphicsQuality?> Graphics = new("--graphics")
    {
        HelpName = "low|medium|high",
        Description = "The graphics quality for this run; not stored. [default: the stored one, else measured on the first start]",
        CustomParser = result => Rendering.GraphicsSettings.ParseQuality(result.Tokens[0].Value) is { } quality
            ? quality
            : Refuse<Rendering.GraphicsQuality?>(result, $"--graphics needs low, medium or high, not '{result.Tokens[0].Value}'"),
    };

    /// <summary>
    /// Nullable because 0 is a real choice, no multisampling, and must stay distinct from null,
    /// which means the option was not given. The same reason makes the refusal use int? rather than
    /// int, whose default would be 0.
    /// </summary>
    private static readonly Option<int?> Msaa = new("--msaa")
    {
        HelpName = "0|4",
        Description = "Multisampling for this run (raylib's window offers 4x or none); not stored. [default: the stored one]",
        CustomParser = result => Rendering.GraphicsSettings.ParseMsaa(result.Tokens[0].Value) is { } samples
            ? samples
            : Refuse<int?>(result, $"--msaa needs 0 or 4, not '{result.Tokens[0].Value}'"),
    };

    private static readonly Option<bool> Benchmark = new("--benchmark")
    {
        Description = "Time the game loop against a floor frame (sky, ground and UI only) and a bare raylib loop drawing the same scene and print one JSON line (vsync off; --frames default 300). [default: off]",
    };

    private static readonly Option<Uri?> Server = new("--server")
    {
        HelpName = "URL",
        Description = $"An outside game server's base URL (http or https). [default: {ServerAddress.Variable} if set, else a server the game hosts itself on 127.0.0.1; a --headless run stays offline without it]",
        CustomParser = result => ServerAddress.Parse(result.Tokens[0].Value)
            ?? Refuse<Uri>(result, $"--server needs an absolute http or https address, not '{result.Tokens[0].Value}'"),
    };

    private static readonly Option<string?> WriteIcon = FilePath("--write-icon", "FILE",
        "Save the game's icon as a 256 x 256 PNG and exit (the installer puts it in the desktop's icon theme). [default: none]");

    private static readonly Option<string?> Replay = FilePath("--replay", "FILE",
        "Open a saved replay (.trreplay) on the replay screen. [default: none]");

    private static readonly Option<string?> Export = FilePath("--export", "OUT.mp4",
        "With --replay: export the replay as a 1280x720, 30 fps H.264 video (needs ffmpeg) and exit. [default: none]");

    /// <summary>
    /// The stretch is kept as two nullable numbers, since 0 is a valid moment and cannot double as
    /// "not given". Whether the two fit together, and whether there is an export at all, is checked
    /// later in ReplayProblem.
    /// </summary>
    private static readonly Option<double?> From = Moment("--from", "Where an --export starts, seconds into the replay. [default: its start]");

    private static readonly Option<double?> To = Moment("--to", "Where an --export ends, seconds into the replay. [default: its end]");

    private static readonly Option<string?> SaveReplay = FilePath("--save-replay", "FILE",
        "Save what the game scene recorded to FILE (a .trreplay) when the run ends. [default: none]");

    /// <summary>
    /// The lower limit of 0 adds nothing to Number's own rule that the value is above 0. There is
    /// no default, so CheckModes has to insist on the option; otherwise a headless run would be
    /// given 0 seconds.
    /// </summary>
    private static readonly Option<double> Seconds = Number("--seconds", "S", null, 0, 1e6,
        "Game seconds to run (above 0). Required.");

    private static readonly Option<string?> Trace = FilePath("--trace", "FILE",
        "Write the trace to FILE. [default: standard output]");

    private static readonly Option<int> TraceEvery = Count("--trace-every", "N", 1,
        "Write the probe lines every N fixed steps.");

    private static readonly Option<double> Fps = Number("--fps", "F", 60, 1, 10_000,
        "The simulated frame rate (at least 1); the physics always steps 50 times a game second.");

    /// <summary>
    /// Unlike the counts, a seed may be negative or 0, so a leading sign is allowed and the whole
    /// int range is accepted. Anything beyond it, such as 3000000000, fails to parse and is
    /// refused.
    /// </summary>
    private static readonly Option<int> Seed = new("--seed")
    {
        HelpName = "N",
        Description = "The seed of the game's random numbers, so runs repeat exactly.",
        DefaultValueFactory = _ => 0,
        CustomParser = result =>
            int.TryParse(result.Tokens[0].Value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var seed)
                ? seed
                : Refuse<int>(result, $"--seed must be a whole number, not '{result.Tokens[0].Value}'"),
    };

    /// <summary>The options of each mode; an option of one mode given in another is refused.</summary>
    private static readonly Option[] Everywhere = [Headless, Scene, Script, Verbose, Assist, Server];

    /// <summary>
    /// CheckModes walks this array in its own order and stops at the first misplaced option, so the
    /// order here, not the order typed, decides which one is named. A new option must be put in one
    /// of the three arrays, or Define does not add it to the root command and it is not recognised.
    /// </summary>
    private static readonly Option[] WindowedOnly = [Pose, Frames, Screenshot, ScreenshotEvery, Window, Language, Graphics, Msaa, Benchmark, WriteIcon, Replay, Export, From, To];

    /// <summary>
    /// With "--fps 30 --seconds 5" and no --headless, the refusal names --seconds, because it
    /// stands first here.
    /// </summary>
    private static readonly Option[] HeadlessOnly = [Seconds, Trace, TraceEvery, Fps, Seed, SaveReplay];

    /// <summary>The command line's definition, with the help and version options of System.CommandLine.</summary>
    public static readonly RootCommand Definition = Define();

    private static RootCommand Define()
    {
        var root = new RootCommand(
            "Trampoline: a 3D trampoline game. With no options it opens the game window. Options marked " +
            "Windowed belong to the window, Headless to --headless runs; the rest to both.");
        foreach (var option in Everywhere)
        {
            root.Options.Add(option);
        }

        foreach (var option in WindowedOnly)
        {
            // Changes the shared option object itself, so Define may run just once; a second run
            // would put the prefix in front of the description again. The static initialiser of
            // Definition is its one caller.
            option.Description = "Windowed: " + option.Description;
            root.Options.Add(option);
        }

        foreach (var option in HeadlessOnly)
        {
            option.Description = "Headless: " + option.Description;
            root.Options.Add(option);
        }

        root.Validators.Add(CheckModes);
        return root;
    }

    /// <summary>Reads <paramref name="args"/> into what the executable should do.</summary>
    public static Launch Parse(IReadOnlyList<string> args)
    {
        var result = Definition.Parse(args);
        if (result.Errors.Count > 0)
        {
            // Reports the first error alone, so someone with several mistakes sees them one after
            // another. This return must stay ahead of the GetValue calls below, which would
            // otherwise pick up the defaults left by refused values.
            return new Launch { Refusal = result.Errors[0].Message };
        }

        // With no action of its own, the root has one only when --help or --version was asked for.
        if (result.Action is not null)
        {
            return new Launch { Builtin = result };
        }

        var verbose = result.GetValue(Verbose);
        var assist = result.GetValue(Assist);
        var scene = result.GetValue(Scene);
        var script = result.GetValue(Script);
        if (result.GetValue(Headless))
        {
            // The scene cannot be null here: CheckModes demands the option in a headless run, and
            // an empty name was refused by NotEmpty, so either case has already ended in a refusal
            // above.
            var headless = new HeadlessOptions
            {
                Scene = scene!,
                Seconds = result.GetValue(Seconds),
                ScriptPath = script,
                TracePath = result.GetValue(Trace),
                TraceEvery = result.GetValue(TraceEvery),
                Fps = result.GetValue(Fps),
                Seed = result.GetValue(Seed),
                Server = result.GetValue(Server),
            };
            // Problem gets the last word on the assembled options, and its text becomes the
            // refusal just like a parse error.
            return headless.Problem() is { } problem
                ? new Launch { Refusal = problem }
                : new Launch { Headless = headless, SaveReplay = result.GetValue(SaveReplay), Verbose = verbose, Assist = assist };
        }

        // Writing the icon needs no window, so this comes before the window options are put
        // together and checked; other windowed options given with it have no effect.
        if (result.GetValue(WriteIcon) is { } icon)
        {
            return new Launch { IconPath = icon, Verbose = verbose };
        }

        var pose = result.GetValue(Pose);
        var every = result.GetValue(ScreenshotEvery);
        // A pose replaces whatever --scene named, since poses are shown in the scene Pose. Without
        // --screenshot-every the interval becomes 0, which FrameLoop reads as off, and the folder
        // stays null; the two are set together or not at all.
        var window = new WindowOptions
        {
            Scene = pose is null ? scene : "Pose",
            Pose = pose,
            Frames = result.GetValue(Frames),
            Screenshot = result.GetValue(Screenshot),
            ScreenshotEvery = every?.Every ?? 0,
            ScreenshotDirectory = every?.Folder,
            WindowSize = result.GetValue(Window),
            Language = result.GetValue(Language),
            Benchmark = result.GetValue(Benchmark),
            Graphics = result.GetValue(Graphics),
            Msaa = result.GetValue(Msaa),
            ScriptPath = script,
            Server = result.GetValue(Server),
            ReplayPath = result.GetValue(Replay),
            ExportPath = result.GetValue(Export),
            ExportFrom = result.GetValue(From),
            ExportTo = result.GetValue(To),
        };
        if (ReplayProblem(window) is { } replayProblem)
        {
            return new Launch { Refusal = replayProblem };
        }

        // A pose picture may leave out --frames and gets PoseFrames instead. This has to come
        // before the next check, which would refuse the same command line for its missing frame
        // count.
        if (window.Pose is not null && window.Screenshot is not null && window.Frames == 0)
        {
            window = window with { Frames = WindowOptions.PoseFrames };
        }

        // Without a frame count the loop runs until the window closes and has no last frame to
        // save, so the combination is refused rather than ending without a picture.
        if (window.Screenshot is not null && window.Frames == 0)
        {
            return new Launch { Refusal = "--screenshot needs --frames N (the frame to save)" };
        }

        return new Launch { Window = window, Verbose = verbose, Assist = assist };
    }

    /// <summary>What is wrong with the replay options of <paramref name="window"/>, or null.</summary>
    private static string? ReplayProblem(WindowOptions window)
    {
        if (window.ExportPath is not null && window.ReplayPath is null)
        {
            return "--export needs --replay FILE (the replay to export)";
        }

        // Checked after the rule above, so "--from 2" alone is told about the missing --export,
        // and just adding --export then leads to the message about --replay.
        if ((window.ExportFrom is not null || window.ExportTo is not null) && window.ExportPath is null)
        {
            return "--from and --to choose the stretch of an --export";
        }

        // Compares only when both ends are given; with one of them the other end is the replay's
        // own. Equal moments are refused too, as "--from 3 --to 3" would leave nothing to export.
        return window.ExportFrom is { } from && window.ExportTo is { } to && to <= from ? "--to must be later than --from" : null;
    }

    /// <summary>Prints the help or the version that <paramref name="builtin"/> asked for.</summary>
    public static int RunBuiltin(ParseResult builtin, TextWriter output) =>
        builtin.Invoke(new InvocationConfiguration { Output = output, Error = output });

    private static void CheckModes(CommandResult command)
    {
        var headless = command.GetValue(Headless);
        foreach (var option in headless ? WindowedOnly : HeadlessOnly)
        {
            // An implicit result stands for a default and not for something typed, so the defaults
            // of --trace-every, --fps and --seed do not count as headless options in a windowed
            // run.
            if (command.GetResult(option) is { Implicit: false })
            {
                command.AddError(headless
                    ? $"{option.Name} belongs to the windowed game, not to a --headless run"
                    : $"{option.Name} belongs to a --headless run");
                // One misplaced option is enough, as Parse shows a single message. Returning also
                // skips the checks for required options, so the misplaced option is what the user
                // hears about first.
                return;
            }
        }

        // Asks whether the option was given, not whether its value is good. An empty --scene has a
        // result and its own error from NotEmpty, so it is not also reported as missing.
        if (headless && command.GetResult(Scene) is null)
        {
            command.AddError("--scene NAME is required");
        }
        else if (headless && command.GetResult(Seconds) is null)
        {
            command.AddError("--seconds S is required");
        }
    }

    private static Option<string?> Text(string name, string helpName, string description) => new(name)
    {
        HelpName = helpName,
        Description = description,
        CustomParser = result => NotEmpty(result, name, result.Tokens[0].Value),
    };

    private static Option<string?> FilePath(string name, string helpName, string description) => new(name)
    {
        HelpName = helpName,
        Description = description,
        CustomParser = result => ParsePath(result, name, result.Tokens[0].Value),
    };

    /// <summary>
    /// A null default leaves the factory unset, and an absent option then reads as 0, a value
    /// ParseCount cannot produce from typed text.
    /// </summary>
    private static Option<int> Count(string name, string helpName, int? defaultValue, string description)
    {
        var option = new Option<int>(name)
        {
            HelpName = helpName,
            Description = description,
            CustomParser = result => ParseCount(result, name, result.Tokens[0].Value),
        };
        if (defaultValue is { } value)
        {
            option.DefaultValueFactory = _ => value;
        }

        return option;
    }

    private static Option<double> Number(string name, string helpName, double? defaultValue, double atLeast, double max, string description)
    {
        var option = new Option<double>(name)
        {
            HelpName = helpName,
            Description = description,
            CustomParser = result =>
            {
                var text = result.Tokens[0].Value;
                // Two refusals share this test. For --fps, "0", "NaN" and "20000" fail the outer
                // condition and get the message with the upper limit, while "0.5" passes it and is
                // then told that the value must be at least 1. The invariant culture keeps the
                // point as decimal separator on every machine.
                return double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var number) && double.IsFinite(number) && number > 0 && number <= max
                    ? number >= atLeast ? number : Refuse<double>(result, $"{name} must be at least {atLeast.ToString(CultureInfo.InvariantCulture)}, not {text}")
                    : Refuse<double>(result, $"{name} must be a number above 0 and at most {max.ToString(CultureInfo.InvariantCulture)}, not '{text}'");
            },
        };
        if (defaultValue is { } value)
        {
            option.DefaultValueFactory = _ => value;
        }

        return option;
    }

    private static Option<double?> Moment(string name, string description) => new(name)
    {
        HelpName = "S",
        Description = description,
        CustomParser = result =>
        {
            var text = result.Tokens[0].Value;
            // IsFinite is needed because TryParse accepts words such as "Infinity", which would
            // pass the test for 0 or more.
            return double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var seconds) && double.IsFinite(seconds) && seconds >= 0
                ? seconds
                : Refuse<double?>(result, $"{name} needs seconds (0 or more), not '{text}'");
        },
    };

    private static string? NotEmpty(ArgumentResult result, string name, string text) =>
        string.IsNullOrWhiteSpace(text) ? Refuse<string>(result, $"{name} needs a value, not an empty one") : text;

    private static string? ParsePath(ArgumentResult result, string name, string text)
    {
        // NotEmpty has already recorded the error when it returns null, so this leaves without
        // adding a second one.
        if (NotEmpty(result, name, text) is null)
        {
            return null;
        }

        try
        {
            // Relative paths are resolved against the current folder now, so a later change of
            // folder does not move them. Nothing is looked up on disk: a missing file passes here
            // and shows only when it is used.
            return Path.GetFullPath(text);
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return Refuse<string>(result, $"{name} needs a file or folder, '{text}' is not a usable path");
        }
    }

    /// <summary>
    /// NumberStyles.None admits digits alone, so "+5", "1,000" and " 5" are refused, as are 0 and
    /// numbers too large for an int.
    /// </summary>
    private static int ParseCount(ArgumentResult result, string name, string text) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var value) && value > 0
            ? value
            : Refuse<int>(result, $"{name} needs a positive whole number, not '{text}'");

    private static (int Width, int Height)? ParseWindow(ArgumentResult result, string text)
    {
        // Only a lower-case x separates the numbers: "1280X720" gives one part and "1280x720x2"
        // three, and both are refused. "1280x" gives two parts, but the empty second one is not a
        // number.
        var parts = text.Split('x');
        if (parts.Length != 2 ||
            !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var width) ||
            !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var height))
        {
            return Refuse<(int, int)?>(result, $"--window needs WIDTHxHEIGHT, not '{text}'");
        }

        // Both limits are inclusive, so 320x180 and 16384x16384 are accepted and 319x180 is not.
        return width < 320 || height < 180 || width > 16384 || height > 16384
            ? Refuse<(int, int)?>(result, $"--window needs WIDTHxHEIGHT of at least 320x180 and at most 16384x16384, not '{text}'")
            : (width, height);
    }

    /// <summary>
    /// Lets a parser record an error and return in one expression. For a value type T the default
    /// is zero rather than null, so callers whose option is nullable must pass the nullable type,
    /// as in Refuse&lt;double?&gt;.
    /// </summary>
    private static T? Refuse<T>(ArgumentResult result, string error)
    {
        result.AddError(error);
        return default;
    }
}
