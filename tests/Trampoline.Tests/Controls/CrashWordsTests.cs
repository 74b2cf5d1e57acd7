/*
 * Checks the crash sentence built from a landing report: the byTramp flag chooses bed or floor,
 * and the body side chooses the ending.
 */
using Trampoline.Controls;
using Trampoline.Jumper;
using Trampoline.Tricks;

namespace Trampoline.Tests.Controls;

public sealed class CrashWordsTests
{
    /// <summary>
    /// Left and right share one wording, and a landing with no side drops the ending altogether
    /// instead of naming a body part.
    /// </summary>
    [Theory]
    [InlineData(true, BodySides.Head, "he landed head first on the bed.")]
    [InlineData(false, BodySides.Head, "he hit the floor head first.")]
    [InlineData(false, BodySides.Back, "he hit the floor on his back.")]
    [InlineData(false, BodySides.Front, "he hit the floor on his front.")]
    [InlineData(false, BodySides.Left, "he hit the floor on his side.")]
    [InlineData(false, BodySides.Right, "he hit the floor on his side.")]
    [InlineData(false, BodySides.None, "he hit the floor.")]
    public void TheCrashBanner_NamesWhereAndOnWhatHeLanded(bool byTramp, int side, string words) =>
        Assert.Equal(words, FlightReadout.CrashWords(new LandingReport(LandingVerdict.Crash, 0f, 0f, byTramp, side)));
}
