using System.Globalization;

namespace Trampoline.Platform.Hosting;

/// <summary>
/// The shape of a script command's arguments, written as its usage line: a word in capitals is a finite number
/// ("X Y Z"), words joined by "|" are a choice of exactly those words ("on|off"), and one group in brackets at
/// the end is optional as a whole ("X Y Z [PITCH YAW ROLL]", "[tramp|floor]"). An empty usage takes no arguments.
/// A script is checked against the usages of the scene's commands before it runs.
/// </summary>
public sealed class CommandUsage
{
    private readonly string[][] required;
    private readonly string[][] optional;

    private CommandUsage(string text, string[][] required, string[][] optional)
    {
        Text = text;
        this.required = required;
        this.optional = optional;
    }

    /// <summary>The usage as written.</summary>
    public string Text { get; }

    /// <summary>Reads a usage line; a malformed one is a mistake in the code that registers it and throws.</summary>
    public static CommandUsage Parse(string usage)
    {
        ArgumentNullException.ThrowIfNull(usage);
        var open = usage.IndexOf('[', StringComparison.Ordinal);
        var head = open < 0 ? usage : usage[..open];
        var tail = "";
        if (open >= 0)
        {
            var close = usage.IndexOf(']', open);
            if (close != usage.Length - 1)
            {
                throw new ArgumentException($"the optional group must close the usage '{usage}'", nameof(usage));
            }

            tail = usage[(open + 1)..close];
        }

        return new CommandUsage(usage, Words(head), Words(tail));
    }

    /// <summary>Null when <paramref name="arguments"/> fit; otherwise what is wrong, for a message.</summary>
    public string? Check(IReadOnlyList<string> arguments)
    {
        ArgumentNullException.ThrowIfNull(arguments);
        var count = arguments.Count;
        if (count != required.Length && count != required.Length + optional.Length)
        {
            var expected = optional.Length == 0 ? $"{required.Length}" : $"{required.Length} or {required.Length + optional.Length}";
            return $"takes {expected} arguments ({(Text.Length > 0 ? Text : "none")}), not {count}";
        }

        for (var i = 0; i < count; i++)
        {
            var slot = i < required.Length ? required[i] : optional[i - required.Length];
            var word = arguments[i];
            if (slot.Length == 0)
            {
                if (!float.TryParse(word, NumberStyles.Float, CultureInfo.InvariantCulture, out var number) || !float.IsFinite(number))
                {
                    return $"argument {i + 1} must be a number, not '{InputScript.Shorten(word, 40)}'";
                }
            }
            else if (Array.IndexOf(slot, word) < 0)
            {
                return $"argument {i + 1} must be {string.Join(" or ", slot)}, not '{InputScript.Shorten(word, 40)}'";
            }
        }

        return null;
    }

    /// <summary>Each word of a usage: empty for a number, else the words it may be.</summary>
    private static string[][] Words(string part) =>
        [.. part.Split(' ', StringSplitOptions.RemoveEmptyEntries)
            .Select(static w => w.All(char.IsAsciiLetterUpper) ? [] : w.Split('|', StringSplitOptions.RemoveEmptyEntries))];
}
