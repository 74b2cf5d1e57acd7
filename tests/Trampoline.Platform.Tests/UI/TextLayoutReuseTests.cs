using System.Globalization;
using System.Numerics;
using Trampoline.Platform.UI;

namespace Trampoline.Platform.Tests.UI;

/// <summary>A label lays new texts out into the storage of its oldest kept layout, without allocating.</summary>
public class TextLayoutReuseTests : UiTest
{
    // Texts of different shapes: lines, styles, a tab, a word broken across lines, blanks at wraps.
    private static readonly string[] Shapes =
    [
        "Flight <b>3.12</b> s",
        "<color=yellow>Height</color>\t12.4 m\r\nbest <size=30>15.0</size> m",
        "Keep your arms straight and land on both feet",
        "Somersaultsomersaultsomersault x",
        "a\nb\nc\nd\ne\nf",
        "<b>Air</b>  time   <color=#ff000080>2.0</color> s",
    ];

    [Fact]
    public void EachLayout_ReadsAsAFreshLabelLaysItOut_AfterItsSlotWasReused()
    {
        var label = Label("reused");
        for (var round = 0; round < 3; round++)
        {
            foreach (var shape in Shapes)
            {
                label.text = shape;
                var fresh = Label("fresh " + round);
                fresh.text = shape;
                Assert.Equal(Describe(fresh.GetLayout()), Describe(label.GetLayout()));
                fresh.gameObject.Destroy(0f);
            }
        }
    }

    [Fact]
    public void AHeldLayout_StaysAsItWas_WhileTheLabelKeepsIt()
    {
        var label = Label("readout");
        label.text = Shapes[1];
        var held = label.GetLayout();
        var shown = Describe(held);

        // Three newer texts and the preferred sizes (measured apart from the kept layouts) leave it alone.
        foreach (var shape in Shapes[2..5])
        {
            label.text = shape;
            var current = label.GetLayout();
            var currentShown = Describe(current);
            Assert.NotSame(held, current);
            _ = label.preferredWidth + label.preferredHeight;
            Assert.Equal(shown, Describe(held));
            Assert.Equal(currentShown, Describe(current));
        }

        label.text = Shapes[1];
        Assert.Same(held, label.GetLayout());
    }

    [Fact]
    public void NewTexts_AreLaidOut_WithoutAllocating_OnceTheLabelIsWarm()
    {
        var label = Label("hint");
        // The same shapes with other numbers, made before measuring: a read-out's new values.
        var warm = Variants(0, 3);
        var fresh = Variants(3, 6);
        foreach (var text in warm)
        {
            Show(label, text);
        }

        var before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var text in fresh)
        {
            Show(label, text);
        }

        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
        Assert.Equal(Describe(Label("check", fresh[^1]).GetLayout()), Describe(label.GetLayout()));
    }

    [Fact]
    public void AReadOut_LaysItsNextValuesOut_WithoutAllocating_AfterItsFirst()
    {
        var label = Label("flight");
        Show(label, "<b>2.7</b> s");
        var values = Enumerable.Range(28, 8).Select(v => $"<b>{v / 10}.{v % 10}</b> s").ToArray();

        var before = GC.GetAllocatedBytesForCurrentThread();
        foreach (var value in values)
        {
            // Each lands in a slot of the label's ring that has not held a text yet, then in reused ones.
            Show(label, value);
        }

        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
        Assert.Equal("3.5 s", string.Concat(label.GetLayout().Lines.Single().Runs.Select(r => r.Text)));
    }

    private static void Show(Text label, string text)
    {
        label.text = text;
        _ = label.GetLayout();
        _ = label.preferredWidth + label.preferredHeight;
    }

    private static string[] Variants(int from, int to)
    {
        var texts = new List<string>();
        for (var i = from; i < to; i++)
        {
            var n = (i + 1).ToString(CultureInfo.InvariantCulture);
            texts.AddRange(Shapes.Select(s => s.Replace("1", n, StringComparison.Ordinal).Replace("2", n, StringComparison.Ordinal).Replace("ee", "e" + n, StringComparison.Ordinal)));
        }

        return [.. texts];
    }

    private Text Label(string name, string text = "")
    {
        var label = DefaultControls.CreateText(CanvasObject.transform, name, text, 20, TextAnchor.MiddleCenter);
        label.rectTransform.sizeDelta = new Vector2(200, 130);
        return label;
    }

    /// <summary>Everything drawing reads from a layout, as text.</summary>
    private static string Describe(TextLayout layout) => $"{layout.Width:F2}x{layout.Height:F2} " + string.Join(" | ", layout.Lines.Select(l =>
        $"{l.Top:F2}+{l.Height:F2} w{l.Width:F2}: " + string.Join(", ", l.Runs.Select(r => $"'{r.Chars}'@{r.X:F2}+{r.Width:F2} {r.Color} {r.FontSize} {r.Style}"))));
}
