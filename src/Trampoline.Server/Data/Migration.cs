using System.Data.Common;

namespace Trampoline.Server.Data;

/// <summary>One numbered step of the schema (or its seed data), applied once per database inside a transaction.</summary>
public sealed record Migration(int Version, string Name, Func<DbConnection, DbTransaction, DatabaseKind, Task> Apply);
