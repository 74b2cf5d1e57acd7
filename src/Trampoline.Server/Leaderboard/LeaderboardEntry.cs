namespace Trampoline.Server.Leaderboard;

/// <summary>One line of the leaderboard: a player's best routine.</summary>
/// <param name="Rank">1 for the best.</param>
/// <param name="Name">The name the player chose.</param>
/// <param name="Score">The routine's total.</param>
public sealed record LeaderboardEntry(int Rank, string Name, double Score);
