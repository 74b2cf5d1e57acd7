using Microsoft.AspNetCore.Http.Features;

namespace Trampoline.Server.Hosting;

/// <summary>
/// Refuses a request whose announced body is larger than the limit with 413 before anything reads it, and caps
/// the bytes read from a body of unannounced length at the same limit.
/// </summary>
public sealed class BodyLimit(RequestDelegate next, long limit)
{
    public Task InvokeAsync(HttpContext context)
    {
        if (context.Request.ContentLength > limit)
        {
            context.Response.StatusCode = StatusCodes.Status413PayloadTooLarge;
            return Task.CompletedTask;
        }

        if (context.Features.Get<IHttpMaxRequestBodySizeFeature>() is { IsReadOnly: false } size)
        {
            size.MaxRequestBodySize = limit;
        }

        return next(context);
    }
}
