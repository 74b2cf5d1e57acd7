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

    /// <summary>Splits <paramref name="text"/> into styled spans.</summary>
    public static List<RichSpan> Parse(string text)
    {
        var spans = new List<RichSpan>();
        var colors = new Stack<Color>();
        var sizes = new Stack<float>();
        var bold = 0;
        var pending = new System.Text.StringBuilder();

        void Flush()
        {
            if (pending.Length > 0)
            {
                spans.Add(new RichSpan(pending.ToString(), colors.Count > 0 ? colors.Peek() : null, bold > 0, sizes.Count > 0 ? sizes.Peek() : null));
                pending.Clear();
            }
        }

        var i = 0;
        while (i < text.Length)
        {
            var c = text[i];
            if (c == '<')
            {
                var close = text.IndexOf('>', i + 1);
                if (close > i && TryTag(text.AsSpan(i + 1, close - i - 1), out var tag, out var value))
                {
                    var applied = true;
                    switch (tag)
                    {
                        case "color" when TryColor(value, out var color):
                            Flush();
                            colors.Push(color);
                            break;
                        case "/color" when colors.Count > 0:
                            Flush();
                            colors.Pop();
                            break;
                        case "b":
                            Flush();
                            bold++;
                            break;
                        case "/b" when bold > 0:
                            Flush();
                            bold--;
                            break;
                        case "size" when float.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out var size) && size > 0f:
                            Flush();
                            sizes.Push(size);
                            break;
                        case "/size" when sizes.Count > 0:
                            Flush();
                            sizes.Pop();
                            break;
                        default:
                            applied = false;
                            break;
                    }

                    if (applied)
                    {
                        i = close + 1;
                        continue;
                    }
                }
            }

            pending.Append(c);
            i++;
        }

        Flush();
        return spans;
    }

    /// <summary>The text without the tags that <see cref="Parse"/> applies.</summary>
    public static string Strip(string text) => string.Concat(Parse(text).Select(s => s.Text));

    /// <summary>A colour by rich-text name or as #rrggbb / #rrggbbaa.</summary>
    public static bool TryColor(string value, out Color color)
    {
        value = value.Trim().Trim('"', '\'');
        if (Named.TryGetValue(value, out color))
        {
            return true;
        }

        if (value.Length is 7 or 9 && value[0] == '#' &&
            uint.TryParse(value.AsSpan(1), NumberStyles.HexNumber, CultureInfo.InvariantCulture, out var bits))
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

    private static bool TryTag(ReadOnlySpan<char> inside, out string tag, out string value)
    {
        var equals = inside.IndexOf('=');
        var name = (equals >= 0 ? inside[..equals] : inside).ToString();
        value = equals >= 0 ? inside[(equals + 1)..].ToString() : string.Empty;
        tag = name.ToLowerInvariant();
        return tag is "color" or "/color" or "b" or "/b" or "size" or "/size" && (equals >= 0) == (tag is "color" or "size");
    }

    private static Color Hex(int rgb) => new(((rgb >> 16) & 0xff) / 255f, ((rgb >> 8) & 0xff) / 255f, (rgb & 0xff) / 255f, 1f);
}
