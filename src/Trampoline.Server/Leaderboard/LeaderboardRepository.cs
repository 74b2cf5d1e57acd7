using System.Globalization;
using Dapper;
using Trampoline.Server.Data;

namespace Trampoline.Server.Leaderboard;

/// <summary>The leaderboard's queries, parameterised, on either database: one row a name, holding its best score.</summary>
public sealed class LeaderboardRepository(GameDatabase database, TimeProvider time)
{
    /// <summary>Keeps <paramref name="score"/> for <paramref name="name"/> when it beats the name's best; true when it did.</summary>
    public async Task<bool> PostAsync(string name, double score)
    {
        await using var connection = await database.OpenAsync().ConfigureAwait(false);
        var changed = await connection.ExecuteAsync(
            """
            insert into leaderboard (name, score, posted_at) values (@name, @score, @postedAt)
            on conflict (name) do update set score = excluded.score, posted_at = excluded.posted_at
            where excluded.score > leaderboard.score
            """,
            new { name, score, postedAt = time.GetUtcNow().ToString("O", CultureInfo.InvariantCulture) }).ConfigureAwait(false);
        return changed > 0;
    }

    /// <summary>The best <see cref="LeaderboardRules.Shown"/> names by score, best first (equal scores: the earlier post first).</summary>
    public async Task<IReadOnlyList<LeaderboardEntry>> TopAsync()
    {
        await using var connection = await database.OpenAsync().ConfigureAwait(false);
        var rows = await connection.QueryAsync<(string Name, double Score)>(
            "select name, score from leaderboard order by score desc, posted_at, name limit @shown",
            new { shown = LeaderboardRules.Shown }).ConfigureAwait(false);
        return [.. rows.Select((r, i) => new LeaderboardEntry(i + 1, r.Name, r.Score))];
    }
}
