/*
 * Turns each log entry into one line of text and passes it with its level to the callback; the
 * loggers share that callback and differ only in the category they append.
 */
namespace Trampoline.Server.Hosting;

/// <summary>Hands formatted log lines and their levels to a callback (the hosting program's own log).</summary>
public sealed class SinkLoggerProvider(Action<LogLevel, string> sink) : ILoggerProvider
{
    public ILogger CreateLogger(string categoryName) => new SinkLogger(categoryName, sink);

    public void Dispose()
    {
    }

    private sealed class SinkLogger(string category, Action<LogLevel, string> sink) : ILogger
    {
        public IDisposable? BeginScope<TState>(TState state)
            where TState : notnull => null;

        /// <summary>
        /// Sets no minimum level: apart from None, filtering is left to the logging configuration
        /// or the callback.
        /// </summary>
        public bool IsEnabled(LogLevel logLevel) => logLevel != LogLevel.None;

        public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
        {
            // A message "x" from category "A" with an IOException "full" becomes "Game server: x
            // (IOException: full) [A]".
            var text = $"Game server: {formatter(state, exception)}{(exception is null ? "" : $" ({exception.GetType().Name}: {exception.Message})")} [{category}]";
            sink(logLevel, text);
        }
    }
}
