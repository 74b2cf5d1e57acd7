namespace Trampoline.Platform.Core;

/// <summary>
/// The log, with four levels (<see cref="LogLevel"/>). Every line goes to the listeners of the engine running on this
/// thread and to <see cref="Written"/> (the headless trace and tests read them all); lines from
/// <see cref="ConsoleLevel"/> up go to standard error, so a normal start keeps the terminal quiet; lines from
/// <see cref="FileLevel"/> up go to the log file once one is opened. The file is rolled by size: above
/// <see cref="MaxFileBytes"/> it becomes "trampoline.log.1", the older ones move up to ".<see cref="KeptFiles"/>"
/// and the oldest goes.
/// </summary>
public static class Log
{
    /// <summary>The size at which the log file is rolled, checked when it is opened and while it is written.</summary>
    public const long MaxFileBytes = 1_000_000;

    /// <summary>How many rolled files are kept beside the current one.</summary>
    public const int KeptFiles = 3;

    private static readonly object FileLock = new();
    private static StreamWriter? file;
    private static string? filePath;

    /// <summary>Whether lines are written to standard error at all. Hosts that print a trace on stdout keep it off.</summary>
    public static bool ConsoleEnabled { get; set; } = true;

    /// <summary>The least level written to standard error (warnings and errors unless --verbose asks for all).</summary>
    public static LogLevel ConsoleLevel { get; set; } = LogLevel.Warning;

    /// <summary>The least level written to the log file.</summary>
    public static LogLevel FileLevel { get; set; } = LogLevel.Info;

    /// <summary>Raised for every line written on any thread (after the engine's own listeners).</summary>
    public static event Action<LogEntry>? Written;

    /// <summary>Shows the debug level on the terminal and in the file (the --verbose option).</summary>
    public static void ShowDebug()
    {
        ConsoleLevel = LogLevel.Debug;
        FileLevel = LogLevel.Debug;
    }

    /// <summary>
    /// Whether a line at <paramref name="level"/> written now would reach anyone: the terminal, the open log file,
    /// a listener of <see cref="Written"/> or of the current engine. A source that must build its line first (a
    /// native library's formatted message) asks before it does, so lines nobody reads cost nothing.
    /// </summary>
    public static bool IsWritten(LogLevel level) =>
        (ConsoleEnabled && level >= ConsoleLevel) || (level >= FileLevel && file is not null) || Written is not null ||
        Engine.Current?.HasLogListeners == true;

    public static void Debug(string text) => Write(LogLevel.Debug, text);

    public static void Info(string text) => Write(LogLevel.Info, text);

    public static void Warning(string text) => Write(LogLevel.Warning, text);

    public static void Error(string text) => Write(LogLevel.Error, text);

    public static void Exception(string context, Exception exception) =>
        Write(LogLevel.Error, $"{context}: {exception.GetType().Name}: {exception.Message}\n{exception.StackTrace}");

    /// <summary>The lower-case name of a level, as the trace and the file write it.</summary>
    public static string NameOf(LogLevel level) => level switch
    {
        LogLevel.Debug => "debug",
        LogLevel.Info => "info",
        LogLevel.Warning => "warning",
        _ => "error",
    };

    /// <summary>Opens (appending) the log file at <paramref name="path"/>, rolling it first when it is too large.</summary>
    public static void OpenFile(string path)
    {
        lock (FileLock)
        {
            file?.Dispose();
            file = null;
            filePath = null;
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
                if (File.Exists(path) && new FileInfo(path).Length > MaxFileBytes)
                {
                    Roll(path);
                }

                file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
                filePath = path;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"[error] cannot open the log file {path}: {e.Message}");
            }
        }
    }

    public static void CloseFile()
    {
        lock (FileLock)
        {
            file?.Dispose();
            file = null;
            filePath = null;
        }
    }

    /// <summary>path.2 becomes path.3 (the oldest is dropped), path.1 becomes path.2, path becomes path.1.</summary>
    private static void Roll(string path)
    {
        for (var n = KeptFiles - 1; n >= 1; n--)
        {
            if (File.Exists($"{path}.{n}"))
            {
                File.Move($"{path}.{n}", $"{path}.{n + 1}", overwrite: true);
            }
        }

        File.Move(path, path + ".1", overwrite: true);
    }

    private static void Write(LogLevel level, string text)
    {
        var engine = Engine.Current;
        var entry = new LogEntry(level, text, engine?.Time.time ?? 0d);
        if (ConsoleEnabled && level >= ConsoleLevel)
        {
            Console.Error.WriteLine(level == LogLevel.Info ? text : $"[{NameOf(level)}] {text}");
        }

        if (level >= FileLevel)
        {
            WriteToFile(level, text);
        }

        engine?.RaiseLog(entry);
        Written?.Invoke(entry);
    }

    private static void WriteToFile(LogLevel level, string text)
    {
        lock (FileLock)
        {
            if (file is null)
            {
                return;
            }

            try
            {
#pragma warning disable RS0030 // the log file's time stamp says when a line was written on the user's machine; nothing reads it back
                file.WriteLine($"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} {NameOf(level).ToUpperInvariant(),-5} {text}");
#pragma warning restore RS0030
                if (file.BaseStream.Length > MaxFileBytes && filePath is { } path)
                {
                    file.Dispose();
                    file = null;
                    Roll(path);
                    file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                // A full disk or a removed folder must not stop the game; the console still has the line.
                file?.Dispose();
                file = null;
                Console.Error.WriteLine($"[error] the log file {filePath} can no longer be written: {e.Message}");
            }
        }
    }
}
