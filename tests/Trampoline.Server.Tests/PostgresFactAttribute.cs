namespace Trampoline.Server.Tests;

/// <summary>A fact that is reported as skipped, with the reason, when no PostgreSQL is configured for the tests.</summary>
public sealed class PostgresFactAttribute : FactAttribute
{
    public PostgresFactAttribute()
    {
        if (TestDatabases.PostgresConnection is null)
        {
            Skip = $"no PostgreSQL for the tests: set {TestDatabases.Variable} to a connection string (.ci/run does)";
        }
    }
}
