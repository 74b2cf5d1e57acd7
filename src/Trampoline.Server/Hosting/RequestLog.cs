using System.Diagnostics;

namespace Trampoline.Server.Hosting;

/// <summary>
/// One structured line per request: method, path, status and milliseconds. The query, headers and body are never
/// logged, so nothing a client sends beyond the path reaches the log.
/// </summary>
public sealed class RequestLog(RequestDelegate next, ILogger<RequestLog> logger)
{
    private static readonly Action<ILogger, string, string, int, double, Exception?> Line =
        LoggerMessage.Define<string, string, int, double>(LogLevel.Information, new EventId(1, "Request"), "{Method} {Path} {Status} {ElapsedMs:0.00} ms");

    public async Task InvokeAsync(HttpContext context)
    {
        var started = Stopwatch.GetTimestamp();
        try
        {
            await next(context).ConfigureAwait(false);
        }
        finally
        {
            if (logger.IsEnabled(LogLevel.Information))
            {
                Line(logger, context.Request.Method, context.Request.PathBase + context.Request.Path, context.Response.StatusCode,
                    Stopwatch.GetElapsedTime(started).TotalMilliseconds, null);
            }
        }
    }
}
