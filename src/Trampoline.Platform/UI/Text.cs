using Trampoline.Platform.Core;
using Trampoline.Platform.Rendering;

namespace Trampoline.Platform.UI;

using LayoutKey = (string Text, float Width, float Height, Font? Font, int Size, FontStyle Style, TextAnchor Align, HorizontalWrapMode H, VerticalWrapMode V, bool Rich, float Spacing, ITextMeasurer? M, Trampoline.Platform.Rendering.Color C);

/// <summary>
/// A text label: <see cref="text"/> in <see cref="font"/> at <see cref="fontSize"/> canvas units, tinted with
/// <see cref="Graphic.color"/>, aligned in its rectangle, wrapped at word boundaries (see
/// <see cref="horizontalOverflow"/>), with rich-text tags (see <see cref="RichText"/>) unless
/// <see cref="supportRichText"/> is off. Measured by its engine's <see cref="TextMeasurement.Measurer"/>. Like every
/// graphic it is a raycast target (a label on a button passes its pointer events up to the button).
/// </summary>
public sealed class Text : Graphic, ILayoutElement
{
    private string content = string.Empty;
    private int size = 14;
    private Font fontValue = Font.Default;
    private FontStyle styleValue = FontStyle.Normal;
    private TextAnchor alignmentValue = TextAnchor.UpperLeft;
    private HorizontalWrapMode horizontalValue = HorizontalWrapMode.Wrap;
    private VerticalWrapMode verticalValue = VerticalWrapMode.Truncate;
    private bool richValue = true;
    private float spacingValue = 1f;

    /// <summary>
    /// Layouts of the label's last few texts: a read-out that goes back and forth between values it showed (a
    /// flight's time and height bounce after bounce) lays each out once, not on every change.
    /// </summary>
    private const int KeptLayouts = 4;

    private readonly LayoutKey[] cacheKeys = new LayoutKey[KeptLayouts];
    private readonly TextLayout?[] cached = new TextLayout?[KeptLayouts];
    private int lastCached;

    public string text
    {
        get => content;
        set => UiChanges.Set(this, ref content, value ?? string.Empty);
    }

    public Font font
    {
        get => fontValue;
        set => UiChanges.Set(this, ref fontValue, value);
    }

    /// <summary>Size in canvas units (the height of the font's em square); a negative size is refused.</summary>
    public int fontSize
    {
        get => size;
        set
        {
            if (value < 0)
            {
                Log.Error($"Font size {value} refused for '{(IsAttached ? gameObject.name : "?")}'; it must be 0 or more");
                return;
            }

            UiChanges.Set(this, ref size, value);
        }
    }

    public FontStyle fontStyle
    {
        get => styleValue;
        set => UiChanges.Set(this, ref styleValue, value);
    }

    public TextAnchor alignment
    {
        get => alignmentValue;
        set => UiChanges.Set(this, ref alignmentValue, value);
    }

    public HorizontalWrapMode horizontalOverflow
    {
        get => horizontalValue;
        set => UiChanges.Set(this, ref horizontalValue, value);
    }

    public VerticalWrapMode verticalOverflow
    {
        get => verticalValue;
        set => UiChanges.Set(this, ref verticalValue, value);
    }

    public bool supportRichText
    {
        get => richValue;
        set => UiChanges.Set(this, ref richValue, value);
    }

    /// <summary>Multiplies the distance between lines.</summary>
    public float lineSpacing
    {
        get => spacingValue;
        set => UiChanges.Set(this, ref spacingValue, value);
    }

    /// <summary>Width of the text on one line (the widest line when it has several), in canvas units.</summary>
    public float preferredWidth => Layout(float.PositiveInfinity, float.PositiveInfinity, wrap: false).Width;

    /// <summary>Height of all lines wrapped at the rectangle's width, in canvas units.</summary>
    public float preferredHeight => GetPreferredHeight(rectTransform.rect.width);

    public float GetPreferredHeight(float width) => Layout(width, float.PositiveInfinity, horizontalOverflow == HorizontalWrapMode.Wrap).Height;

    private ITextMeasurer Measurer => TextMeasurement.For(IsAttached ? gameObject.Engine : null);

    /// <summary>The text laid out in the current rectangle (cached until something changes).</summary>
    public TextLayout GetLayout()
    {
        var r = rectTransform.rect;
        var key = (content, r.width, r.height, font, fontSize, fontStyle, alignment, horizontalOverflow, verticalOverflow, supportRichText, lineSpacing, Measurer, color);
        for (var i = 0; i < KeptLayouts; i++)
        {
            // The newest first: a label that does not change finds its layout at once.
            var slot = (lastCached - i + KeptLayouts) % KeptLayouts;
            if (cached[slot] is { } layout && cacheKeys[slot] == key)
            {
                return layout;
            }
        }

        var laid = Layout(r.width, r.height, horizontalOverflow == HorizontalWrapMode.Wrap);
        lastCached = (lastCached + 1) % KeptLayouts;
        cacheKeys[lastCached] = key;
        return cached[lastCached] = Align(laid, r.width, r.height);
    }

    private TextLayout Align(TextLayout laid, float width, float height)
    {
        var column = (int)alignment % 3;
        var row = (int)alignment / 3;
        var lines = laid.Lines;
        if (verticalOverflow == VerticalWrapMode.Truncate)
        {
            // Keep the first line even when it alone is too tall: an empty label would hide the mistake.
            lines = lines.Where((l, i) => i == 0 || l.Top + l.Height <= height + 0.01f).ToList();
        }

        var blockHeight = lines.Count == 0 ? 0f : lines[^1].Top + lines[^1].Height;
        var top = row switch
        {
            1 => (height - blockHeight) / 2f,
            2 => height - blockHeight,
            _ => 0f,
        };
        var placed = new List<TextLine>(lines.Count);
        foreach (var line in lines)
        {
            var shift = column switch
            {
                1 => (width - line.Width) / 2f,
                2 => width - line.Width,
                _ => 0f,
            };
            var runs = line.Runs.Select(r => r with { X = r.X + shift }).ToList();
            placed.Add(new TextLine(runs, line.Width, line.Height, line.Top + top));
        }

        return new TextLayout(placed, laid.Width, blockHeight);
    }

    /// <summary>Breaks the text into lines no wider than <paramref name="maxWidth"/> (when wrapping), runs from x = 0.</summary>
    private TextLayout Layout(float maxWidth, float maxHeight, bool wrap)
    {
        _ = maxHeight;
        var measurer = Measurer;
        var spans = supportRichText ? RichText.Parse(content) : [new RichSpan(content, null, false, null)];
        var lines = new List<TextLine>();
        var runs = new List<TextRun>();
        var lineWidth = 0f;
        var lineHeight = 0f;
        var top = 0f;
        var baseHeight = measurer.LineHeight(font, fontSize) * lineSpacing;
        var limit = wrap && float.IsFinite(maxWidth) ? MathF.Max(0f, maxWidth) : float.PositiveInfinity;
        var pendingSpaces = new List<TextRun>();
        var pendingSpaceWidth = 0f;

        void EndLine()
        {
            var height = runs.Count == 0 ? baseHeight : lineHeight;
            lines.Add(new TextLine(Merge(runs), lineWidth, height, top));
            top += height;
            runs.Clear();
            pendingSpaces.Clear();
            pendingSpaceWidth = 0f;
            lineWidth = 0f;
            lineHeight = 0f;
        }

        void Place(string piece, TextRun style, float width)
        {
            runs.Add(style with { Text = piece, X = lineWidth, Width = width });
            lineWidth += width;
            lineHeight = MathF.Max(lineHeight, measurer.LineHeight(font, style.FontSize) * lineSpacing);
        }

        foreach (var span in spans)
        {
            var style = new TextRun(string.Empty, span.Color is { } c ? new Color(c.r, c.g, c.b, c.a * color.a) : color, span.Size ?? fontSize, span.Bold ? FontStyle.Bold : fontStyle, 0f, 0f);
            foreach (var token in Tokens(span.Text))
            {
                if (token == "\n")
                {
                    EndLine();
                    continue;
                }

                if (token == " " || token == "\t")
                {
                    if (runs.Count == 0 && lines.Count > 0 && wrap)
                    {
                        // A wrapped line does not start with the blank it broke at.
                        continue;
                    }

                    var spaceWidth = measurer.MeasureWidth(" ", font, style.FontSize, style.Style);
                    pendingSpaces.Add(style with { Text = " ", Width = spaceWidth });
                    pendingSpaceWidth += spaceWidth;
                    continue;
                }

                var width = measurer.MeasureWidth(token, font, style.FontSize, style.Style);
                if (runs.Count > 0 && lineWidth + pendingSpaceWidth + width > limit + 0.01f)
                {
                    EndLine();
                }

                foreach (var space in pendingSpaces)
                {
                    Place(" ", space, space.Width);
                }

                pendingSpaces.Clear();
                pendingSpaceWidth = 0f;

                if (lineWidth + width > limit + 0.01f)
                {
                    // A word longer than the line: break it between characters.
                    var rest = token;
                    while (rest.Length > 0)
                    {
                        var fit = Fit(rest, style, limit - lineWidth, measurer);
                        if (fit == 0)
                        {
                            if (runs.Count > 0)
                            {
                                EndLine();
                                continue;
                            }

                            fit = 1;
                        }

                        var piece = rest[..fit];
                        Place(piece, style, measurer.MeasureWidth(piece, font, style.FontSize, style.Style));
                        rest = rest[fit..];
                        if (rest.Length > 0)
                        {
                            EndLine();
                        }
                    }

                    continue;
                }

                Place(token, style, width);
            }
        }

        if (!wrap || pendingSpaces.Count == 0)
        {
            foreach (var space in pendingSpaces)
            {
                Place(" ", space, space.Width);
            }
        }

        EndLine();
        var widest = lines.Count == 0 ? 0f : lines.Max(l => l.Width);
        return new TextLayout(lines, widest, top);
    }

    private int Fit(string word, TextRun style, float room, ITextMeasurer measurer)
    {
        var count = 0;
        for (var n = 1; n <= word.Length; n++)
        {
            if (measurer.MeasureWidth(word[..n], font, style.FontSize, style.Style) > room + 0.01f)
            {
                break;
            }

            count = n;
        }

        return count;
    }

    /// <summary>Words, single blanks and newlines.</summary>
    private static IEnumerable<string> Tokens(string text)
    {
        var start = 0;
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (c is ' ' or '\n' or '\t' or '\r')
            {
                if (i > start)
                {
                    yield return text[start..i];
                }

                if (c != '\r')
                {
                    yield return c == '\t' ? " " : c.ToString();
                }

                start = i + 1;
            }
        }

        if (start < text.Length)
        {
            yield return text[start..];
        }
    }

    /// <summary>Joins neighbouring runs of the same style so a line draws in few pieces.</summary>
    private static List<TextRun> Merge(List<TextRun> runs)
    {
        var merged = new List<TextRun>(runs.Count);
        foreach (var run in runs)
        {
            if (merged.Count > 0)
            {
                var last = merged[^1];
                if (last.Color == run.Color && last.FontSize == run.FontSize && last.Style == run.Style)
                {
                    merged[^1] = last with { Text = last.Text + run.Text, Width = last.Width + run.Width };
                    continue;
                }
            }

            merged.Add(run);
        }

        return merged;
    }
}
