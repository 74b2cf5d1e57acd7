namespace Trampoline.Platform.Core;

/// <summary>
/// The two-level log. Lines go to the console (unless turned off), to the log file once one is opened,
/// and to the listeners of the engine running on this thread (the headless trace and tests use them).
/// </summary>
public static class Log
{
    private static readonly object FileLock = new();
    private static StreamWriter? file;

    /// <summary>Whether lines are also written to standard error. Hosts that print a trace on stdout keep it off.</summary>
    public static bool ConsoleEnabled { get; set; } = true;

    /// <summary>Raised for every line written on any thread (after the engine's own listeners).</summary>
    public static event Action<LogEntry>? Written;

    public static void Info(string text) => Write(LogLevel.Info, text);

    public static void Error(string text) => Write(LogLevel.Error, text);

    public static void Exception(string context, Exception exception) =>
        Write(LogLevel.Error, $"{context}: {exception.GetType().Name}: {exception.Message}\n{exception.StackTrace}");

    /// <summary>
    /// Opens (appending) the log file at <paramref name="path"/>; a file above 1 MB is first moved to
    /// "<paramref name="path"/>.1" so the log never grows without bound.
    /// </summary>
    public static void OpenFile(string path)
    {
        lock (FileLock)
        {
            file?.Dispose();
            file = null;
            try
            {
                Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
                if (File.Exists(path) && new FileInfo(path).Length > 1_000_000)
                {
                    File.Move(path, path + ".1", overwrite: true);
                }

                file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.Read)) { AutoFlush = true };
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
        }
    }

    private static void Write(LogLevel level, string text)
    {
        var engine = Engine.Current;
        var entry = new LogEntry(level, text, engine?.Time.time ?? 0d);
        if (ConsoleEnabled)
        {
            Console.Error.WriteLine(level == LogLevel.Error ? "[error] " + text : text);
        }

        lock (FileLock)
        {
#pragma warning disable RS0030 // the log file's time stamp says when a line was written on the user's machine; nothing reads it back
            file?.WriteLine($"{DateTime.Now:yyyy-MM-dd HH:mm:ss.fff} {(level == LogLevel.Error ? "ERROR" : "INFO ")} {text}");
#pragma warning restore RS0030
        }

        engine?.RaiseLog(entry);
        Written?.Invoke(entry);
    }
}
