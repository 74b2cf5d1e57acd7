namespace Trampoline.Desktop.Tests;

public class FrameStepTests
{
    // A run of a fixed number of frames advances the game and the real-time clock by 1/60 s a frame whatever the
    // frame really took (a slow or loaded machine); a free run follows the real frame time, the game at most 0.25 s.
    [Theory]
    [InlineData(true, 0.2, 1d / 60d, 1d / 60d)]
    [InlineData(true, 0.001, 1d / 60d, 1d / 60d)]
    [InlineData(false, 0.02, 0.02, 0.02)]
    [InlineData(false, 1.0, 0.25, 1.0)]
    public void EachFrame_AdvancesTheGameAndTheRealClock(bool fixedFrames, double real, double game, double clock)
    {
        var (stepGame, stepReal) = FrameLoop.Steps(fixedFrames, real);

        Assert.Equal(game, stepGame, 9);
        Assert.Equal(clock, stepReal, 9);
    }
}
