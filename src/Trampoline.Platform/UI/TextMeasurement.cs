namespace Trampoline.Platform.UI;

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
