using Trampoline.Desktop.Rendering;

namespace Trampoline.Desktop.Tests.Rendering;

public class FrameBudgetTests
{
    [Fact]
    public void OverBudget_FollowsTheMedianOfTheLastFrames_NotOneSlowFrame()
    {
        var budget = new FrameBudget(choosing: false);
        Feed(budget, FrameBudget.Window, 10.0);
        Assert.False(budget.OverBudget);

        // A few stalls among fast frames are not a slow machine...
        Feed(budget, FrameBudget.Window / 3, 200.0);
        Assert.False(budget.OverBudget);

        // ...most frames over the budget are.
        Feed(budget, FrameBudget.Window, 20.0);
        Assert.True(budget.OverBudget);

        Feed(budget, FrameBudget.Window, 15.0);
        Assert.False(budget.OverBudget);
    }

    [Fact]
    public void AFirstStart_WhoseMeasureIsStopped_ChoosesNothing()
    {
        var budget = new FrameBudget(choosing: true);
        Assert.Null(Feed(budget, FrameBudget.WarmupFrames + 10, 12.0));

        // The player picked a level on the settings page: the measure must not overwrite it.
        budget.StopChoosing();
        Assert.False(budget.Choosing);
        Assert.Null(Feed(budget, FrameBudget.ChoosingFrames * 2, 12.0));
    }

    [Fact]
    public void AFirstStart_ChoosesOnceFromTheFramesAfterTheWarmup()
    {
        var budget = new FrameBudget(choosing: true);

        // The warm-up's slow frames (loading, first uploads) do not count.
        Assert.Null(Feed(budget, FrameBudget.WarmupFrames, 500.0));
        Assert.Null(Feed(budget, FrameBudget.ChoosingFrames - 1, 12.0));
        Assert.True(budget.Choosing);

        Assert.Equal(12.0, budget.Record(12.0));
        Assert.False(budget.Choosing);
        Assert.Null(Feed(budget, 200, 40.0));
    }

    private static double? Feed(FrameBudget budget, int frames, double milliseconds)
    {
        double? result = null;
        for (var i = 0; i < frames; i++)
        {
            result ??= budget.Record(milliseconds);
        }

        return result;
    }
}
