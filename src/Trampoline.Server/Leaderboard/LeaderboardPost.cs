namespace Trampoline.Server.Leaderboard;

/// <summary>The body of a posted score: <c>{"name":"Mia","score":58.4}</c>.</summary>
public sealed class LeaderboardPost
{
    public string? Name { get; set; }

    public double? Score { get; set; }
}
