using System.Globalization;

namespace Trampoline.Server.Leaderboard;

/// <summary>
/// What a posted score must be: a player's name of 1 to <see cref="MaxNameLength"/> characters (letters, digits,
/// spaces, '-', '_' and '.', no leading or trailing space, no control or invisible characters) and a finite total
/// from 0 to <see cref="MaxScore"/> (well above what ten skills can earn).
/// </summary>
public static class LeaderboardRules
{
    public const int MaxNameLength = 20;

    public const double MaxScore = 200d;

    /// <summary>Entries a leaderboard shows.</summary>
    public const int Shown = 100;

    /// <summary>Null when the name is good, else why not.</summary>
    public static string? NameProblem(string? name)
    {
        if (string.IsNullOrEmpty(name))
        {
            return "a name is needed";
        }

        if (name.Length > MaxNameLength)
        {
            return $"a name has at most {MaxNameLength} characters";
        }

        if (name.Trim() != name)
        {
            return "a name does not start or end with a space";
        }

        foreach (var c in name)
        {
            var ok = char.IsLetterOrDigit(c) || c is ' ' or '-' or '_' or '.';
            if (!ok || CharUnicodeInfo.GetUnicodeCategory(c) is UnicodeCategory.Format or UnicodeCategory.Control or UnicodeCategory.Surrogate)
            {
                return "a name holds letters, digits, spaces, '-', '_' and '.' only";
            }
        }

        return null;
    }

    /// <summary>Null when the score is good, else why not.</summary>
    public static string? ScoreProblem(double score) =>
        double.IsFinite(score) && score >= 0d && score <= MaxScore ? null : $"a score is a number from 0 to {MaxScore}";
}
