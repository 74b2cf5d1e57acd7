namespace Trampoline.Server.Data;

/// <summary>The two database engines the server speaks; the SQL is written once for both where it can be.</summary>
public enum DatabaseKind
{
    Sqlite,
    PostgreSql,
}
