/*
 * Reports the database's state to the health check system by asking CatalogueRepository whether it
 * is reachable.
 */
using System.Data.Common;
using Microsoft.Extensions.Diagnostics.HealthChecks;
using Trampoline.Server.Data;

namespace Trampoline.Server.Hosting;

/// <summary>Healthy while the database answers.</summary>
public sealed class DatabaseHealthCheck(CatalogueRepository repository) : IHealthCheck
{
    public async Task<HealthCheckResult> CheckHealthAsync(HealthCheckContext context, CancellationToken cancellationToken = default)
    {
        try
        {
            return await repository.IsReachableAsync(cancellationToken).ConfigureAwait(false)
                ? HealthCheckResult.Healthy()
                : HealthCheckResult.Unhealthy("the database gave a wrong answer");
        }
        catch (DbException e)
        {
            // Only database errors become an unhealthy result with the exception attached; others,
            // such as a cancellation, pass through to the caller.
            return HealthCheckResult.Unhealthy("the database cannot be reached", e);
        }
    }
}
