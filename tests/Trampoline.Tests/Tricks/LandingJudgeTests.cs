/*
 * Pins down the verdict a landing gets from the body side that touched down and the degrees
 * flipped, and the trace name of each verdict.
 */
using Trampoline.Jumper;
using Trampoline.Tricks;

namespace Trampoline.Tests.Tricks;

public sealed class LandingJudgeTests
{
    /// <summary>
    /// Feet are clean up to and including 20 degrees either side of a multiple of 360: 382.5 is
    /// 22.5 past, so over; 339.5 is 20.5 short, so under. At the halfway point 179.5 still counts
    /// from zero and is over, while 180 counts toward the next turn and is under.
    /// </summary>
    [Theory]
    [InlineData(BodySides.Feet, 0f, LandingVerdict.Clean)]
    [InlineData(BodySides.Feet, 20f, LandingVerdict.Clean)]
    [InlineData(BodySides.Feet, 20.5f, LandingVerdict.Over)]
    [InlineData(BodySides.Feet, 339.5f, LandingVerdict.Under)]
    [InlineData(BodySides.Feet, 340f, LandingVerdict.Clean)]
    [InlineData(BodySides.Feet, 380f, LandingVerdict.Clean)]
    [InlineData(BodySides.Feet, 382.5f, LandingVerdict.Over)]
    [InlineData(BodySides.Feet, 179.5f, LandingVerdict.Over)]
    [InlineData(BodySides.Feet, 180f, LandingVerdict.Under)]
    [InlineData(BodySides.Feet, 1085f, LandingVerdict.Clean)]
    [InlineData(BodySides.Back, 0f, LandingVerdict.Under)]
    [InlineData(BodySides.Back, 270f, LandingVerdict.Under)]
    [InlineData(BodySides.Front, 90f, LandingVerdict.Over)]
    [InlineData(BodySides.Front, 10f, LandingVerdict.Under)]
    public void AFlightsFlip_IsJudgedAgainstTheNearestWholeTurn_AndOnlyTheFeetLandClean(int side, float flipped, LandingVerdict expected)
    {
        Assert.Equal(expected, LandingJudge.Judge(side, flipped));
    }

    [Theory]
    [InlineData(LandingVerdict.Clean, "clean")]
    [InlineData(LandingVerdict.Over, "over")]
    [InlineData(LandingVerdict.Under, "under")]
    [InlineData(LandingVerdict.Crash, "crash")]
    public void TheTraceNamesEachVerdict(LandingVerdict verdict, string name) => Assert.Equal(name, LandingJudge.TraceName(verdict));
}
