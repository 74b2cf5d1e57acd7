namespace Trampoline.Desktop.Rendering;

/// <summary>
/// Watches the frame times against the budget of 60 frames a second. <see cref="OverBudget"/> says whether the
/// median of the last <see cref="Window"/> frames exceeds it, for the renderer to draw its texture cameras less
/// often. On a first start (<see cref="Choosing"/>) it measures the frames after a short warm-up and then picks
/// the graphics setting from their median (<see cref="GraphicsSettings.FromFrameTime"/>). Allocates nothing per frame.
/// </summary>
internal sealed class FrameBudget(bool choosing)
{
    public const double BudgetMilliseconds = 1000d / 60d;

    /// <summary>Frames the budget is judged over.</summary>
    public const int Window = 30;

    /// <summary>Frames skipped at the start before a first start's measure (loading, the first uploads).</summary>
    public const int WarmupFrames = 20;

    /// <summary>Frames a first start measures before it chooses.</summary>
    public const int ChoosingFrames = 60;

    private readonly double[] recent = new double[Window];
    private readonly double[] sorted = new double[Window];
    private readonly double[] measured = new double[ChoosingFrames];
    private int count;
    private int frames;
    private int measuredCount;

    public bool OverBudget { get; private set; }

    /// <summary>Whether the setting is still to be chosen from the frames being measured.</summary>
    public bool Choosing { get; private set; } = choosing;

    /// <summary>Ends a first start's measure without a choice (the player chose).</summary>
    public void StopChoosing() => Choosing = false;

    /// <summary>
    /// Records one frame's time; returns the median of a first start's measure once it is complete (once), else null.
    /// </summary>
    public double? Record(double milliseconds)
    {
        recent[count % Window] = milliseconds;
        count++;
        frames++;
        if (count >= Window)
        {
            OverBudget = Median(recent, Window, sorted) > BudgetMilliseconds;
        }

        if (!Choosing || frames <= WarmupFrames)
        {
            return null;
        }

        measured[measuredCount++] = milliseconds;
        if (measuredCount < ChoosingFrames)
        {
            return null;
        }

        Choosing = false;
        return Median(measured, ChoosingFrames, measured);
    }

    private static double Median(double[] samples, int length, double[] scratch)
    {
        if (!ReferenceEquals(samples, scratch))
        {
            Array.Copy(samples, scratch, length);
        }

        Array.Sort(scratch, 0, length);
        return scratch[length / 2];
    }
}
