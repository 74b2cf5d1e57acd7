/*
 * Checks how two axis values pick a cell's key in a three by three grid, and which position name
 * that key stands for.
 */
using Trampoline.Jumper;

namespace Trampoline.Tests.Jumper;

public sealed class TrickPadTests
{
    /// <summary>
    /// In the last six rows at least one axis lies on or beyond a cell edge; that alone gives
    /// "free", as 380 does beside a valid 100.
    /// </summary>
    [Theory]
    [InlineData(100f, 100f, "a", "tuck")]
    [InlineData(500f, 100f, "s", "pike")]
    [InlineData(900f, 100f, "d", "straight")]
    [InlineData(100f, 500f, "y", "Aladin")]
    [InlineData(100f, 900f, "q", "XGrab")]
    [InlineData(500f, 500f, "x", "truckdriver")]
    [InlineData(500f, 900f, "w", "OneLegGrab")]
    [InlineData(900f, 500f, "c", "squirrel")]
    [InlineData(900f, 900f, "e", "MethodGrab")]
    [InlineData(380f, 100f, "free", "free")]
    [InlineData(100f, 380f, "free", "free")]
    [InlineData(720f, 500f, "free", "free")]
    [InlineData(40f, 500f, "free", "free")]
    [InlineData(500f, 1080f, "free", "free")]
    [InlineData(-5f, 1200f, "free", "free")]
    public void TheGrid_NamesNinePositions_AndEveryBoundaryIsFree(float tuckPikeStraight, float freestyle, string key, string position)
    {
        Assert.Equal(key, TrickPad.Key(tuckPikeStraight, freestyle));
        Assert.Equal(position, TrickPad.Position(key));
    }
}
