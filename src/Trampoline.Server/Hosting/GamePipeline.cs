using Microsoft.Extensions.Options;

namespace Trampoline.Server.Hosting;

/// <summary>The middleware and endpoints, in the order requests meet them: the request log, the body limit, routing.</summary>
public sealed class GamePipeline(IOptions<GameServerOptions> options) : IStartupFilter
{
    public Action<IApplicationBuilder> Configure(Action<IApplicationBuilder> next) => app =>
    {
        var settings = options.Value;
        app.UseMiddleware<RequestLog>();
        app.UseMiddleware<BodyLimit>(settings.MaxRequestBodyBytes);
        app.UseRouting();
        next(app);
        app.UseEndpoints(endpoints =>
        {
            endpoints.MapHealthChecks("/health").WithMetadata(new HttpMethodMetadata(["GET"]));
            GameEndpoints.Map(endpoints, settings.NormalizedBasePath());
            Leaderboard.LeaderboardEndpoints.Map(endpoints, settings.NormalizedBasePath());
        });
    };
}
