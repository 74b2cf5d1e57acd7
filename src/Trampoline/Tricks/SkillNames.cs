using System.Globalization;
using System.Text.Json;
using System.Text.Json.Serialization;
using Trampoline.Platform.Core;
using Trampoline.Platform.Storage;

namespace Trampoline.Tricks;

/// <summary>
/// Names skills in common trampolining words from the packaged table "SkillNames" (its "about" lines say how an
/// entry is matched): the first entry that fits names the skill; a flight no entry fits is named from its figures.
/// </summary>
public sealed class SkillNames
{
    /// <summary>The packaged table's resource name.</summary>
    public const string ResourceName = "SkillNames";

    private static SkillNames? packaged;

    private readonly Entry[] entries;
    private readonly Dictionary<string, string> shapeWords;

    private SkillNames(Entry[] entries, Dictionary<string, string> shapeWords)
    {
        this.entries = entries;
        this.shapeWords = shapeWords;
    }

    /// <summary>The packaged table, read once; a missing or damaged one is logged and names come from the figures alone.</summary>
    public static SkillNames Packaged => packaged ??= Load();

    /// <summary>How many entries the table holds.</summary>
    public int Count => entries.Length;

    /// <summary>Every name the table gives, each shape's word put in for "{shape}".</summary>
    public IEnumerable<string> AllNames => entries
        .SelectMany(e => e.Name!.Contains("{shape}", StringComparison.Ordinal)
            ? Enum.GetValues<BodyShape>().Select(shape => e.Name.Replace("{shape}", shapeWords.GetValueOrDefault(SkillRules.Word(shape), SkillRules.Word(shape)), StringComparison.Ordinal))
            : [e.Name])
        .Distinct();

    /// <summary>Reads a table in the packaged file's format; throws <see cref="JsonException"/> on a damaged one.</summary>
    public static SkillNames Parse(string json)
    {
        var table = JsonSerializer.Deserialize<Table>(json, Options) ?? throw new JsonException("the table is empty");
        var list = table.Skills ?? [];
        foreach (var entry in list)
        {
            if (string.IsNullOrWhiteSpace(entry.Name) || entry.Quarters is null or < 0)
            {
                throw new JsonException($"an entry needs a name and its quarters: '{entry.Name}'");
            }
        }

        return new SkillNames([.. list], table.ShapeWords ?? []);
    }

    /// <summary>The name of a skill with these figures.</summary>
    public string Name(int quarters, SomersaultDirection direction, IReadOnlyList<int> twists, BodyShape shape, Attitude from, Attitude landing)
    {
        var pattern = TwistPattern(twists);
        var halves = twists.Sum();
        foreach (var e in entries)
        {
            if (e.Quarters == quarters
                && (e.Direction is null || e.Direction == SkillRules.Word(direction))
                && (e.Twists is null || e.Twists == pattern || (e.Twists == "*" && halves > 0))
                && (e.Halves is null || e.Halves == halves)
                && (e.From ?? "feet") == SkillRules.Word(from)
                && (e.Landing ?? "feet") == SkillRules.Word(landing)
                && (e.Shape is null || e.Shape == SkillRules.Word(shape)))
            {
                var word = shapeWords.GetValueOrDefault(SkillRules.Word(shape), SkillRules.Word(shape));
                return e.Name!.Replace("{shape}", word, StringComparison.Ordinal);
            }
        }

        return FromFigures(quarters, direction, halves);
    }

    /// <summary>The half twists of each somersault as the notation and the table write them: "-", "2-", "-1".</summary>
    public static string TwistPattern(IReadOnlyList<int> twists) =>
        string.Concat(twists.Select(t => t == 0 ? "-" : t.ToString(CultureInfo.InvariantCulture)));

    private static string FromFigures(int quarters, SomersaultDirection direction, int halves)
    {
        var turns = quarters / 4 + (quarters % 4) switch
        {
            1 => "¼",
            2 => "½",
            3 => "¾",
            _ => "",
        };
        if (turns.StartsWith('0'))
        {
            turns = turns[1..];
        }

        var name = quarters == 0 ? "jump" : $"{turns} {SkillRules.Word(direction)} somersault";
        if (halves == 0)
        {
            return name;
        }

        var twistCount = halves % 2 == 0 ? (halves / 2).ToString(CultureInfo.InvariantCulture) : (halves / 2 == 0 ? "½" : $"{halves / 2}½");
        return $"{name} with {twistCount} twist{(halves == 2 ? "" : "s")}";
    }

    private static SkillNames Load()
    {
        var text = Resources.LoadText(ResourceName);
        if (text is null)
        {
            Log.Error($"SkillNames: the packaged table \"{ResourceName}\" is missing; skills are named from their figures");
            return new SkillNames([], []);
        }

        try
        {
            return Parse(text);
        }
        catch (JsonException e)
        {
            Log.Error($"SkillNames: the packaged table is damaged ({e.Message}); skills are named from their figures");
            return new SkillNames([], []);
        }
    }

    private static readonly JsonSerializerOptions Options = new() { PropertyNameCaseInsensitive = true, ReadCommentHandling = JsonCommentHandling.Skip };

    private sealed class Table
    {
        [JsonPropertyName("shapeWords")]
        public Dictionary<string, string>? ShapeWords { get; set; }

        [JsonPropertyName("skills")]
        public List<Entry>? Skills { get; set; }
    }

    private sealed class Entry
    {
        public string? Name { get; set; }

        public int? Quarters { get; set; }

        public string? Direction { get; set; }

        public string? Twists { get; set; }

        public int? Halves { get; set; }

        public string? From { get; set; }

        public string? Landing { get; set; }

        public string? Shape { get; set; }
    }
}
