using System.Text.Json;
using Trampoline.Platform.Core;

namespace Trampoline.Tricks;

/// <summary>
/// The routines' scores kept on this machine: one JSON file, newest first, at most <see cref="MaxKept"/>, with the
/// best routine's total marked. Written through a temporary file, so a failed write leaves the old file whole; a
/// damaged file is logged and the book starts empty.
/// </summary>
public sealed class ScoreBook
{
    /// <summary>Routines kept.</summary>
    public const int MaxKept = 100;

    private readonly string path;
    private readonly List<Entry> entries;

    private ScoreBook(string path, List<Entry> entries) => (this.path, this.entries) = (path, entries);

    /// <summary>The kept routines, newest first.</summary>
    public IReadOnlyList<Entry> Entries => entries;

    /// <summary>The best total kept, or null.</summary>
    public float? BestTotal => entries.Count == 0 ? null : entries.Max(e => e.Total);

    /// <summary>Opens the book at <paramref name="path"/>; a missing file is an empty book.</summary>
    public static ScoreBook Open(string path)
    {
        if (!File.Exists(path))
        {
            return new ScoreBook(path, []);
        }

        try
        {
            var entries = JsonSerializer.Deserialize<List<Entry>>(File.ReadAllText(path)) ?? [];
            return new ScoreBook(path, entries.Take(MaxKept).ToList());
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException)
        {
            Log.Error($"ScoreBook: {path} could not be read ({e.Message}); the scores start empty");
            return new ScoreBook(path, []);
        }
    }

    /// <summary>Keeps a routine's score; true when it is the best kept.</summary>
    public bool Add(RoutineScore score, DateTime when)
    {
        var best = BestTotal is not { } previous || score.Total > previous;
        entries.Insert(0, new Entry(when, score.Total, score.Difficulty, score.Execution, score.TimeOfFlight, score.Displacement, score.Complete, [.. score.Skills.Select(s => s.Skill.Notation)]));
        if (entries.Count > MaxKept)
        {
            entries.RemoveRange(MaxKept, entries.Count - MaxKept);
        }

        Save();
        return best;
    }

    private void Save()
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            var temporary = path + ".tmp";
            File.WriteAllText(temporary, JsonSerializer.Serialize(entries));
            File.Move(temporary, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"ScoreBook: {path} could not be written ({e.Message})");
        }
    }

    /// <summary>One kept routine.</summary>
    public sealed record Entry(DateTime When, float Total, float Difficulty, float Execution, float TimeOfFlight, float Displacement, bool Complete, string[] Skills);
}
