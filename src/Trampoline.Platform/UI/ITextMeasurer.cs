namespace Trampoline.Platform.UI;

/// <summary>Measures text for layout. The desktop backend installs one that measures with the real font.</summary>
public interface ITextMeasurer
{
    /// <summary>Width of <paramref name="text"/> (one line, no tags) at <paramref name="fontSize"/>, in the same units as the size.</summary>
    float MeasureWidth(string text, Font font, float fontSize, FontStyle style);

    /// <summary>Distance between two baselines at <paramref name="fontSize"/> with a line spacing of 1.</summary>
    float LineHeight(Font font, float fontSize);
}
