namespace Trampoline.Platform.Core;

/// <summary>How much a log line matters, least first.</summary>
public enum LogLevel
{
    /// <summary>Developer diagnostics: shown with --verbose only.</summary>
    Debug,

    /// <summary>What happened, for the log file: a scene loaded, a screenshot saved, the start-up header.</summary>
    Info,

    /// <summary>Something the player may notice that the game works around (no sound device, a default setting).</summary>
    Warning,

    /// <summary>A fault: something failed and a feature is missing or wrong.</summary>
    Error,
}
