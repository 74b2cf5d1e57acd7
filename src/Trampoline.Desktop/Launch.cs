using System.CommandLine;
using Trampoline.Platform.Hosting;
using Trampoline.Scenes;

namespace Trampoline.Desktop;

/// <summary>What the command line asks of the executable: exactly one of its properties but <see cref="Verbose"/> is set.</summary>
internal sealed record Launch
{
    /// <summary>Why the command line is refused (one line, without the program's name).</summary>
    public string? Refusal { get; init; }

    /// <summary>--help or --version, which System.CommandLine answers itself.</summary>
    public ParseResult? Builtin { get; init; }

    public WindowOptions? Window { get; init; }

    public HeadlessOptions? Headless { get; init; }

    /// <summary>Where a headless run saves what it recorded (--save-replay).</summary>
    public string? SaveReplay { get; init; }

    /// <summary>Where to save the game's icon (--write-icon), instead of running.</summary>
    public string? IconPath { get; init; }

    /// <summary>Whether the debug log level reaches the terminal.</summary>
    public bool Verbose { get; init; }

    /// <summary>The Jump scene's assist preset for this run (--assist); null leaves it to the preference (headless: classic).</summary>
    public AssistPreset? Assist { get; init; }
}
