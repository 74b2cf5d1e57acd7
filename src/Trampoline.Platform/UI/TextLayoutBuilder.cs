using Trampoline.Platform.Rendering;

namespace Trampoline.Platform.UI;

/// <summary>
/// Lays a label's text out into a <see cref="TextLayout"/>: words, blanks and newlines of each rich-text span,
/// wrapped at blanks (a word longer than the line breaks between characters), every run placed from x = 0 as a
/// range of the label's text. The scratch lists stay with the builder, so laying out allocates nothing once they
/// have grown to the longest text laid out.
/// </summary>
internal sealed class TextLayoutBuilder
{
    private readonly List<RichSpan> spans = [];

    // Blanks read since the last word: placed before the next word on the same line, dropped at a wrap.
    private readonly List<TextRun> pendingBlanks = [];

    private ITextMeasurer measurer = null!;
    private Font font = Font.Default;
    private float lineSpacing;
    private float baseHeight;
    private TextLayout layout = null!;
    private TextLine line = null!;
    private float lineWidth;
    private float lineHeight;
    private float top;
    private float pendingBlankWidth;

    /// <summary>Lays <paramref name="label"/>'s text out into <paramref name="into"/>, lines no wider than <paramref name="maxWidth"/> when <paramref name="wrap"/> is set.</summary>
    public void Build(Text label, ITextMeasurer textMeasurer, TextLayout into, float maxWidth, bool wrap)
    {
        var source = label.text;
        measurer = textMeasurer;
        font = label.font;
        lineSpacing = label.lineSpacing;
        layout = into;
        layout.Reset();
        top = 0f;
        pendingBlanks.Clear();
        pendingBlankWidth = 0f;
        StartLine();

        if (label.supportRichText)
        {
            RichText.Parse(source, spans);
        }
        else
        {
            spans.Clear();
            spans.Add(new RichSpan(source, 0, source.Length, null, false, null));
        }

        baseHeight = measurer.LineHeight(font, label.fontSize) * lineSpacing;
        var limit = wrap && float.IsFinite(maxWidth) ? MathF.Max(0f, maxWidth) : float.PositiveInfinity;
        var tint = label.color;
        for (var s = 0; s < spans.Count; s++)
        {
            var span = spans[s];
            var style = new TextRun(source, 0, 0, span.Color is { } c ? new Color(c.r, c.g, c.b, c.a * tint.a) : tint, span.Size ?? label.fontSize, span.Bold ? FontStyle.Bold : label.fontStyle, 0f, 0f);
            var wordStart = span.Start;
            var end = span.Start + span.Length;
            for (var i = span.Start; i <= end; i++)
            {
                var ch = i < end ? source[i] : '\0';
                if (i < end && ch is not (' ' or '\n' or '\t' or '\r'))
                {
                    continue;
                }

                if (i > wordStart)
                {
                    Word(wordStart, i - wordStart, style, limit);
                }

                wordStart = i + 1;
                if (i == end || ch == '\r')
                {
                    continue;
                }

                if (ch == '\n')
                {
                    NextLine();
                }
                else if (line.Runs.Count > 0 || layout.Lines.Count == 1 || !wrap)
                {
                    // A blank waits for the next word; a wrapped line does not start with the blank it broke at.
                    var blankWidth = measurer.MeasureWidth(" ", font, style.FontSize, style.Style);
                    pendingBlanks.Add(style with { Start = i, Length = 1, Width = blankWidth });
                    pendingBlankWidth += blankWidth;
                }
            }
        }

        if (!wrap)
        {
            PlacePendingBlanks();
        }

        EndLine();
        var widest = 0f;
        for (var l = 0; l < layout.Lines.Count; l++)
        {
            widest = MathF.Max(widest, layout.Lines[l].Width);
        }

        layout.Width = widest;
        layout.Height = top;
        layout = null!;
        line = null!;
    }

    private void Word(int start, int length, TextRun style, float limit)
    {
        var width = Measure(start, length, style);
        if (line.Runs.Count > 0 && lineWidth + pendingBlankWidth + width > limit + 0.01f)
        {
            NextLine();
        }

        PlacePendingBlanks();
        if (lineWidth + width <= limit + 0.01f)
        {
            Place(start, length, style, width);
            return;
        }

        // A word longer than the line: break it between characters.
        while (length > 0)
        {
            var fit = Fit(start, length, style, limit - lineWidth);
            if (fit == 0)
            {
                if (line.Runs.Count > 0)
                {
                    NextLine();
                    continue;
                }

                fit = 1;
            }

            Place(start, fit, style, Measure(start, fit, style));
            start += fit;
            length -= fit;
            if (length > 0)
            {
                NextLine();
            }
        }
    }

    /// <summary>How many of the characters from <paramref name="start"/> fit in <paramref name="room"/>.</summary>
    private int Fit(int start, int length, TextRun style, float room)
    {
        var count = 0;
        for (var n = 1; n <= length; n++)
        {
            if (Measure(start, n, style) > room + 0.01f)
            {
                break;
            }

            count = n;
        }

        return count;
    }

    private float Measure(int start, int length, TextRun style) =>
        measurer.MeasureWidth(style.Source.AsSpan(start, length), font, style.FontSize, style.Style);

    private void Place(int start, int length, TextRun style, float width)
    {
        line.Append(style with { Start = start, Length = length, X = lineWidth, Width = width });
        lineWidth += width;
        lineHeight = MathF.Max(lineHeight, measurer.LineHeight(font, style.FontSize) * lineSpacing);
    }

    private void PlacePendingBlanks()
    {
        for (var b = 0; b < pendingBlanks.Count; b++)
        {
            var blank = pendingBlanks[b];
            Place(blank.Start, blank.Length, blank, blank.Width);
        }

        pendingBlanks.Clear();
        pendingBlankWidth = 0f;
    }

    private void NextLine()
    {
        EndLine();
        StartLine();
    }

    private void StartLine()
    {
        line = layout.AddLine(top);
        pendingBlanks.Clear();
        pendingBlankWidth = 0f;
        lineWidth = 0f;
        lineHeight = 0f;
    }

    /// <summary>Ends the line; an empty one (nothing placed on it) is as tall as a line at the label's own size.</summary>
    private void EndLine()
    {
        var height = line.Runs.Count == 0 ? baseHeight : lineHeight;
        line.Width = lineWidth;
        line.Height = height;
        top += height;
    }
}
