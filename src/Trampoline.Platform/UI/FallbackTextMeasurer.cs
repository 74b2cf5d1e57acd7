namespace Trampoline.Platform.UI;

/// <summary>
/// A deterministic stand-in metric for running without a font: every character is 0.5 of the font size wide
/// (bold 0.55), lines are 1.2 font sizes apart.
/// </summary>
public sealed class FallbackTextMeasurer : ITextMeasurer
{
    public float MeasureWidth(ReadOnlySpan<char> text, Font font, float fontSize, FontStyle style) =>
        text.Length * fontSize * (style == FontStyle.Bold ? 0.55f : 0.5f);

    public float LineHeight(Font font, float fontSize) => fontSize * 1.2f;
}
