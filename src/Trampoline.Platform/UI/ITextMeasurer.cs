namespace Trampoline.Platform.UI;

/// <summary>Measures text for layout. The desktop backend installs one that measures with the real font.</summary>
public interface ITextMeasurer
{
    /// <summary>
    /// Width of <paramref name="text"/> (one line, no tags) at <paramref name="fontSize"/>, in the same units as the
    /// size. Layout measures ranges of a label's text with it on every new text, so it must not allocate.
    /// </summary>
    float MeasureWidth(ReadOnlySpan<char> text, Font font, float fontSize, FontStyle style);

    /// <summary>Width of <paramref name="text"/>, as the span form measures it.</summary>
    float MeasureWidth(string text, Font font, float fontSize, FontStyle style) => MeasureWidth(text.AsSpan(), font, fontSize, style);

    /// <summary>Distance between two baselines at <paramref name="fontSize"/> with a line spacing of 1.</summary>
    float LineHeight(Font font, float fontSize);
}
