using System.Numerics;
using Trampoline.Platform.Core;
using Trampoline.Platform.Rendering;
using Trampoline.Platform.UI;

namespace Trampoline.Platform.Tests.UI;

public class TextTests : UiTest
{
    [Fact]
    public void ColorTags_ColourTheirRuns_ByNameAndHex()
    {
        var text = DefaultControls.CreateText(CanvasObject.transform, "value", "<color=green>5</color> and <color=#ff000080>-2</color>", 20);
        // Keeps the text on one line whatever the rectangle's width, which Single() relies on.
        text.horizontalOverflow = HorizontalWrapMode.Overflow;
        var runs = text.GetLayout().Lines.Single().Runs;

        Assert.Equal(["5", " and ", "-2"], runs.Select(r => r.Text));
        // The named green is half intensity, 128 of 255, not full green. The hex form's last two
        // digits, 80, are the alpha: also 128 of 255.
        Assert.Equal(new Color(0f, 128f / 255f, 0f, 1f), runs[0].Color);
        Assert.Equal(Color.white, runs[1].Color);
        Assert.Equal(new Color(1f, 0f, 0f, 128f / 255f), runs[2].Color);
    }

    [Theory]
    [InlineData("a <blink>b</blink>", "a <blink>b</blink>")]
    [InlineData("<color=notacolour>x</color>", "<color=notacolour>x</color>")]
    [InlineData("x</color>", "x</color>")]
    [InlineData("1 < 2 > 0", "1 < 2 > 0")]
    [InlineData("<b>bold</b> <size=40>big</size>", "bold big")]
    public void UnknownOrBrokenTags_StayVisible(string input, string shown)
    {
        // Strip removes only tags that can be applied. An unknown colour name leaves its opening
        // and its closing tag in the text, and so does a closing tag without an opener.
        Assert.Equal(shown, RichText.Strip(input));
    }

    [Fact]
    public void ALabel_ShowsAnUnknownTagAsWritten_InTheTagsColour()
    {
        var text = DefaultControls.CreateText(CanvasObject.transform, "label", "<color=red>a <wave>b</wave></color>", 20);
        text.horizontalOverflow = HorizontalWrapMode.Overflow;
        var run = text.GetLayout().Lines.Single().Runs.Single();

        Assert.Equal("a <wave>b</wave>", run.Text);
        Assert.Equal(new Color(1f, 0f, 0f, 1f), run.Color);
        // The unknown tag's characters count towards the width: 16 characters of 10 units make
        // 160.
        Assert.Equal(new FallbackTextMeasurer().MeasureWidth(run.Text, text.font, 20, FontStyle.Normal), run.Width, 3);
    }

    [Fact]
    public void AReadOut_GoingBackAndForth_ShowsEachValue_LaidOutOnce()
    {
        var text = DefaultControls.CreateText(CanvasObject.transform, "readout", "3.0 s", 20);
        text.horizontalOverflow = HorizontalWrapMode.Overflow;
        var first = text.GetLayout();
        text.text = "3.1 s";
        var second = text.GetLayout();
        text.text = "3.0 s";

        // The same object comes back, not merely an equal one: a text shown shortly before is
        // found among the kept layouts.
        Assert.Same(first, text.GetLayout());
        text.text = "3.1 s";
        Assert.Same(second, text.GetLayout());
        Assert.Equal("3.1 s", string.Concat(text.GetLayout().Lines.Single().Runs.Select(r => r.Text)));

        // Kept layouts are a few; a value pushed out is laid out again, and a font change is a new layout.
        foreach (var value in new[] { "a", "b", "c", "d" })
        {
            // Four further texts are enough to push "3.0 s" out of the kept layouts, so its next
            // layout is not the first object.
            text.text = value;
            Assert.Equal(value, string.Concat(text.GetLayout().Lines.Single().Runs.Select(r => r.Text)));
        }

        text.text = "3.0 s";
        Assert.NotSame(first, text.GetLayout());
        Assert.Equal("3.0 s", string.Concat(text.GetLayout().Lines.Single().Runs.Select(r => r.Text)));
        var before = text.GetLayout();
        // The text stays the same here, so a kept layout has to match on the font as well as on
        // the text.
        text.font = new Font("Other");
        Assert.NotSame(before, text.GetLayout());
    }

    [Fact]
    public void NegativeFontSize_IsRefused()
    {
        var text = DefaultControls.CreateText(CanvasObject.transform, "label", "x", 20);
        text.fontSize = -5;

        // The refused write leaves the earlier size in place and reports an error instead of
        // throwing.
        Assert.Equal(20, text.fontSize);
        Assert.Contains(Errors, e => e.Contains("Font size -5 refused", StringComparison.Ordinal));
    }

    [Fact]
    public void Wrapping_BreaksAtBlanks_WithinTheWidth()
    {
        // The fallback metric makes every character half the font size wide: 10 units at size 20.
        var text = DefaultControls.CreateText(CanvasObject.transform, "t", "one two three four", 20, TextAnchor.UpperLeft);
        // Nine characters fit into 95 units. "one two" takes 70, while "three four" would take 100
        // and so is split.
        text.rectTransform.sizeDelta = new Vector2(95, 500);
        var lines = text.GetLayout().Lines.Select(l => string.Concat(l.Runs.Select(r => r.Text))).ToArray();
        Assert.Equal(["one two", "three", "four"], lines);
        // The preferred height counts the wrapped lines, three of 24 units.
        Assert.Equal(3 * 24f, text.preferredHeight, 3);
    }

    // The fallback metric makes every character 10 units wide at size 20. Lines are joined with '|'.
    [Theory]
    [InlineData("a<b></b>b<color=white></color>c", 500, "abc")]
    [InlineData("one <b></b>two", 500, "one two")]
    [InlineData("a\tb <b>c\td</b>", 500, "a b c d")]
    [InlineData("ab\r\ncd\rx", 500, "ab|cdx")]
    [InlineData("one two three", 65, "one|two|three")]
    [InlineData("one  <b>two</b>   three", 75, "one|two|three")]
    [InlineData("abcdefghij", 45, "abcd|efgh|ij")]
    [InlineData("go abcdefghij", 45, "go|abcd|efgh|ij")]
    [InlineData("<color=red>abc</color>defgh", 45, "abc|defg|h")]
    public void Runs_AreRangesOfTheText_PlacedSideBySide(string input, float width, string shown)
    {
        var text = DefaultControls.CreateText(CanvasObject.transform, "t", input, 20, TextAnchor.UpperLeft);
        // At 45 units four characters fit, so a longer word is cut into fours. At 75, "one", two
        // blanks and "two" would need 80, so the line breaks and the blanks there vanish. A tag
        // also ends a piece: "defgh" moves to a new line instead of filling up the one holding
        // "abc".
        text.rectTransform.sizeDelta = new Vector2(width, 500);
        var layout = text.GetLayout();

        Assert.Equal(shown, string.Join('|', layout.Lines.Select(l => string.Concat(l.Runs.Select(r => r.Text)))));
        var measurer = new FallbackTextMeasurer();
        foreach (var line in layout.Lines)
        {
            var x = 0f;
            foreach (var run in line.Runs)
            {
                // Each run draws its own characters of the text, where the previous one ended, as wide as they measure.
                Assert.Equal(run.Text, run.Chars.ToString().Replace('\t', ' '));
                // Start counts in the source with its tags: "abc" after <color=red> starts at 11.
                // Chars keeps a tab as written, whereas Text shows it as a blank.
                Assert.Equal(input.Substring(run.Start, run.Length), run.Chars.ToString());
                Assert.Equal(x, run.X, 3);
                Assert.Equal(measurer.MeasureWidth(run.Text, text.font, run.FontSize, run.Style), run.Width, 3);
                x += run.Width;
            }

            Assert.Equal(x, line.Width, 3);
        }
    }

    [Fact]
    public void RichSpans_AreRangesOfTheSource_BetweenTheAppliedTags()
    {
        const string source = "<b>Air</b> <color=#ff0000>3.2 <size=30>s</size></color><wave>";
        // The stale entry proves that Parse empties the list it is given before filling it.
        var spans = new List<RichSpan> { new("stale", 0, 5, null, false, null) };
        RichText.Parse(source, spans);

        Assert.Equal(["Air", " ", "3.2 ", "s", "<wave>"], spans.Select(s => s.Text));
        // Spans refer to the very string passed in rather than to a copy.
        Assert.All(spans, s => Assert.Same(source, s.Source));
        Assert.Equal([true, false, false, false, false], spans.Select(s => s.Bold));
        // Null means no size tag applies. The "s" lies inside both the size and the colour tag, so
        // it carries 30 and red together.
        Assert.Equal([null, null, null, 30f, null], spans.Select(s => s.Size));
        Assert.Equal(new Color(1f, 0f, 0f, 1f), spans[3].Color);
    }

    [Fact]
    public void Alignment_CentresLinesInTheRectangle()
    {
        var text = DefaultControls.CreateText(CanvasObject.transform, "t", "abcd", 20, TextAnchor.MiddleCenter);
        text.rectTransform.sizeDelta = new Vector2(200, 100);
        var line = text.GetLayout().Lines.Single();
        // Four characters are 40 wide, leaving (200 - 40) / 2 = 80 on the left; the 24 high line
        // leaves (100 - 24) / 2 = 38 above.
        Assert.Equal(80f, line.Runs[0].X, 3);
        Assert.Equal(38f, line.Top, 3);
    }

    [Fact]
    public void Truncate_DropsLinesBelowTheRectangle_OverflowKeepsThem()
    {
        var text = DefaultControls.CreateText(CanvasObject.transform, "t", "a\nb\nc", 20, TextAnchor.UpperLeft);
        // Two lines end at 48 and fit into 50; the third would end at 72.
        text.rectTransform.sizeDelta = new Vector2(200, 50);
        Assert.Equal(2, text.GetLayout().Lines.Count);
        // The text is unchanged, so the overflow mode alone must lead to a different layout.
        text.verticalOverflow = VerticalWrapMode.Overflow;
        Assert.Equal(3, text.GetLayout().Lines.Count);
    }

    [Fact]
    public void MeasurerIsPluggable_PerEngine()
    {
        var text = DefaultControls.CreateText(CanvasObject.transform, "t", "ab", 10);
        Assert.Equal(10f, text.preferredWidth, 3);

        using (var other = new Engine())
        {
            // Changes only the other engine's measurer; the label's width must stay at 2 x 5 = 10.
            other.GetSystem<TextMeasurement>().Measurer = new WideMeasurer();
            Assert.Equal(10f, text.preferredWidth, 3);
        }

        // Makes the test's own engine current again after the other one was created and disposed.
        Engine.MakeCurrent();
        Engine.GetSystem<TextMeasurement>().Measurer = new WideMeasurer();
        // Two characters at 2 x 10 each. The text did not change, so a width measured earlier must
        // not be reused after the swap.
        Assert.Equal(40f, text.preferredWidth, 3);
        // Null brings the fallback metric back.
        Engine.GetSystem<TextMeasurement>().Measurer = null;
        Assert.Equal(10f, text.preferredWidth, 3);
    }

    private sealed class WideMeasurer : ITextMeasurer
    {
        /// <summary>
        /// Four times the fallback's width per character, so a result shows clearly which measurer
        /// was used.
        /// </summary>
        public float MeasureWidth(ReadOnlySpan<char> text, Font font, float fontSize, FontStyle style) => text.Length * fontSize * 2f;

        public float LineHeight(Font font, float fontSize) => fontSize;
    }
}
