namespace Trampoline.Desktop;

/// <summary>What the windowed game was asked to do (read from the command line by <see cref="GameCommandLine"/>).</summary>
internal sealed record WindowOptions
{
    /// <summary>Frames the pose viewer renders before its screenshot when no --frames is given.</summary>
    public const int PoseFrames = 4;

    /// <summary>The scene to open; null opens the first registered start scene.</summary>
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

    /// <summary>The graphics quality for this run instead of the stored one (--graphics; not stored).</summary>
    public Rendering.GraphicsQuality? Graphics { get; init; }

    /// <summary>Multisampling for this run instead of the stored one (--msaa 0 or 4; not stored).</summary>
    public int? Msaa { get; init; }

    /// <summary>The window's size in pixels at start (1280 x 720 when not given).</summary>
    public (int Width, int Height)? WindowSize { get; init; }

    /// <summary>The language of the game's texts (--lang), one of the game's languages; stored as the player's choice.</summary>
    public string? Language { get; init; }

    /// <summary>An input script (the headless mode's format) fed instead of the real mouse and keyboard.</summary>
    public string? ScriptPath { get; init; }

    /// <summary>A saved replay opened at start (--replay).</summary>
    public string? ReplayPath { get; init; }

    /// <summary>Where the opened replay is exported as a video before the game exits (--export).</summary>
    public string? ExportPath { get; init; }

    /// <summary>The exported stretch's start and end, seconds into the replay (--from, --to).</summary>
    public double? ExportFrom { get; init; }

    public double? ExportTo { get; init; }

    /// <summary>The outside game server's base URL (--server), ending in "/"; null to use TRAMPOLINE_SERVER or the game's own server.</summary>
    public Uri? Server { get; init; }
}
