using System.Globalization;
using Trampoline.Platform.Rendering;

namespace Trampoline.Platform.UI;

/// <summary>
/// Reads the rich-text tags &lt;color=name&gt;, &lt;color=#rrggbb&gt;, &lt;color=#rrggbbaa&gt;, &lt;b&gt; and
/// &lt;size=n&gt; with their closing tags. Anything else in angle brackets, an unknown colour and a closing tag
/// with nothing open stay in the text as written, so a mistake shows instead of vanishing.
/// </summary>
public static class RichText
{
    private static readonly Dictionary<string, Color> Named = new(StringComparer.OrdinalIgnoreCase)
    {
        ["aqua"] = Hex(0x00ffff),
        ["black"] = Hex(0x000000),
        ["blue"] = Hex(0x0000ff),
        ["brown"] = Hex(0xa52a2a),
        ["cyan"] = Hex(0x00ffff),
        ["darkblue"] = Hex(0x0000a0),
        ["fuchsia"] = Hex(0xff00ff),
        ["green"] = Hex(0x008000),
        ["grey"] = Hex(0x808080),
        ["gray"] = Hex(0x808080),
        ["lightblue"] = Hex(0xadd8e6),
        ["lime"] = Hex(0x00ff00),
        ["magenta"] = Hex(0xff00ff),
        ["maroon"] = Hex(0x800000),
        ["navy"] = Hex(0x000080),
        ["olive"] = Hex(0x808000),
        ["orange"] = Hex(0xffa500),
        ["purple"] = Hex(0x800080),
        ["red"] = Hex(0xff0000),
        ["silver"] = Hex(0xc0c0c0),
        ["teal"] = Hex(0x008080),
        ["white"] = Hex(0xffffff),
        ["yellow"] = Hex(0xffff00),
    };

    private static readonly Dictionary<string, Color>.AlternateLookup<ReadOnlySpan<char>> NamedBySpan = Named.GetAlternateLookup<ReadOnlySpan<char>>();

    private enum Tag
    {
        None,
        Color,
        ColorEnd,
        Bold,
        BoldEnd,
        Size,
        SizeEnd,
    }

    // The open colour and size tags of the parse in progress; kept from parse to parse so parsing allocates nothing
    // once they have grown to the deepest nesting seen. Per thread, as parsing is a static call.
    [ThreadStatic]
    private static List<Color>? openColors;

    [ThreadStatic]
    private static List<float>? openSizes;

    /// <summary>Splits <paramref name="text"/> into styled spans.</summary>
    public static List<RichSpan> Parse(string text)
    {
        var spans = new List<RichSpan>();
        Parse(text, spans);
        return spans;
    }

    /// <summary>
    /// Splits <paramref name="text"/> into styled spans, written over <paramref name="spans"/>: ranges of
    /// <paramref name="text"/> (the characters between two applied tags lie side by side in it), so a reused list
    /// makes parsing allocate nothing.
    /// </summary>
    public static void Parse(string text, List<RichSpan> spans)
    {
        spans.Clear();
        var colors = openColors ??= [];
        var sizes = openSizes ??= [];
        colors.Clear();
        sizes.Clear();
        var bold = 0;
        var pending = 0;

        var i = 0;
        while (i < text.Length)
        {
            if (text[i] == '<')
            {
                var close = text.IndexOf('>', i + 1);
                if (close > i && TryTag(text.AsSpan(i + 1, close - i - 1), out var tag, out var value))
                {
                    var applied = true;
                    switch (tag)
                    {
                        case Tag.Color when TryColor(value, out var color):
                            Flush();
                            colors.Add(color);
                            break;
                        case Tag.ColorEnd when colors.Count > 0:
                            Flush();
                            colors.RemoveAt(colors.Count - 1);
                            break;
                        case Tag.Bold:
                            Flush();
                            bold++;
                            break;
                        case Tag.BoldEnd when bold > 0:
                            Flush();
                            bold--;
                            break;
                        case Tag.Size when float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var size) && size > 0f:
                            Flush();
                            sizes.Add(size);
                            break;
                        case Tag.SizeEnd when sizes.Count > 0:
                            Flush();
                            sizes.RemoveAt(sizes.Count - 1);
                            break;
                        default:
                            applied = false;
                            break;
                    }

                    if (applied)
                    {
                        i = close + 1;
                        pending = i;
                        continue;
                    }
                }
            }

            i++;
        }

        Flush();

        // The characters from the end of the last applied tag up to i, in the styles open now.
        void Flush()
        {
            if (i > pending)
            {
                spans.Add(new RichSpan(text, pending, i - pending, colors.Count > 0 ? colors[^1] : null, bold > 0, sizes.Count > 0 ? sizes[^1] : null));
            }
        }
    }

    /// <summary>The text without the tags that <see cref="Parse(string)"/> applies.</summary>
    public static string Strip(string text) => string.Concat(Parse(text).Select(s => s.Text));

    /// <summary>A colour by rich-text name or as #rrggbb / #rrggbbaa.</summary>
    public static bool TryColor(string value, out Color color) => TryColor(value.AsSpan(), out color);

    /// <summary>A colour by rich-text name or as #rrggbb / #rrggbbaa, read in place.</summary>
    public static bool TryColor(ReadOnlySpan<char> value, out Color color)
    {
        value = value.Trim().Trim("\"'");
        if (NamedBySpan.TryGetValue(value, out color))
        {
            return true;
        }

        if (value.Length is 7 or 9 && value[0] == '#' &&
            uint.TryParse(value[1..], NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var bits))
        {
            if (value.Length == 7)
            {
                bits = (bits << 8) | 0xff;
            }

            color = new Color(((bits >> 24) & 0xff) / 255f, ((bits >> 16) & 0xff) / 255f, ((bits >> 8) & 0xff) / 255f, (bits & 0xff) / 255f);
            return true;
        }

        color = default;
        return false;
    }

    /// <summary>
    /// Reads a tag's name and, after '=', its value. Names compare without case; a colour and a size need a value,
    /// the others take none.
    /// </summary>
    private static bool TryTag(ReadOnlySpan<char> inside, out Tag tag, out ReadOnlySpan<char> value)
    {
        var equals = inside.IndexOf('=');
        var name = equals >= 0 ? inside[..equals] : inside;
        value = equals >= 0 ? inside[(equals + 1)..] : [];
        tag = IsName(name, "color") ? Tag.Color
            : IsName(name, "/color") ? Tag.ColorEnd
            : IsName(name, "b") ? Tag.Bold
            : IsName(name, "/b") ? Tag.BoldEnd
            : IsName(name, "size") ? Tag.Size
            : IsName(name, "/size") ? Tag.SizeEnd
            : Tag.None;
        return tag != Tag.None && (equals >= 0) == (tag is Tag.Color or Tag.Size);
    }

    /// <summary>Whether <paramref name="name"/> lower-cased (invariant) reads <paramref name="lower"/>.</summary>
    private static bool IsName(ReadOnlySpan<char> name, string lower)
    {
        if (name.Length != lower.Length)
        {
            return false;
        }

        for (var i = 0; i < name.Length; i++)
        {
            if (char.ToLowerInvariant(name[i]) != lower[i])
            {
                return false;
            }
        }

        return true;
    }

    private static Color Hex(int rgb) => new(((rgb >> 16) & 0xff) / 255f, ((rgb >> 8) & 0xff) / 255f, (rgb & 0xff) / 255f, 1f);
}
