namespace Trampoline.Platform.Core;

/// <summary>One written log line.</summary>
public readonly record struct LogEntry(LogLevel Level, string Text, double GameTime);
