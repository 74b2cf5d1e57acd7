namespace Trampoline.Platform.UI;

public enum FontStyle
{
    Normal,
    Bold,
}

/// <summary>A typeface by name ("Inter"); the backend that draws text maps it to a loaded font file.</summary>
public sealed class Font(string name)
{
    public static Font Default { get; } = new("Inter");

    public string name { get; } = name;

    public override string ToString() => name;
}

/// <summary>Measures text for layout. The desktop backend installs one that measures with the real font.</summary>
public interface ITextMeasurer
{
    /// <summary>Width of <paramref name="text"/> (one line, no tags) at <paramref name="fontSize"/>, in the same units as the size.</summary>
    float MeasureWidth(string text, Font font, float fontSize, FontStyle style);

    /// <summary>Distance between two baselines at <paramref name="fontSize"/> with a line spacing of 1.</summary>
    float LineHeight(Font font, float fontSize);
}

/// <summary>
/// A deterministic stand-in metric for running without a font: every character is 0.5 of the font size wide
/// (bold 0.55), lines are 1.2 font sizes apart.
/// </summary>
public sealed class FallbackTextMeasurer : ITextMeasurer
{
    public float MeasureWidth(string text, Font font, float fontSize, FontStyle style) =>
        text.Length * fontSize * (style == FontStyle.Bold ? 0.55f : 0.5f);

    public float LineHeight(Font font, float fontSize) => fontSize * 1.2f;
}

/// <summary>The text measurer in use by every <see cref="Text"/>; the fallback metric until a backend installs its own.</summary>
public static class TextMeasurement
{
    private static ITextMeasurer measurer = new FallbackTextMeasurer();

    public static ITextMeasurer Measurer
    {
        get => measurer;
        set
        {
            measurer = value ?? new FallbackTextMeasurer();
            UiChanges.Note((Core.Engine?)null);
        }
    }
}
