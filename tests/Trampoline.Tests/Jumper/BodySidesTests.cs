/*
 * Checks that a contact normal is matched to the side of the body that faces the surface, using
 * the body's own axes, and that an unknown side index yields a zero direction.
 */
using System.Numerics;
using Trampoline.Jumper;

namespace Trampoline.Tests.Jumper;

public class BodySidesTests
{
    [Theory]
    [InlineData(0f, 1f, 0f, BodySides.Feet)]
    [InlineData(0f, -1f, 0f, BodySides.Head)]
    [InlineData(0f, 0f, -1f, BodySides.Front)]
    [InlineData(0f, 0f, 1f, BodySides.Back)]
    [InlineData(-1f, 0f, 0f, BodySides.Right)]
    [InlineData(1f, 0f, 0f, BodySides.Left)]
    [InlineData(0.3f, 0.9f, 0.1f, BodySides.Feet)]
    public void Classify_PicksTheSideWhoseNegatedDirectionIsClosestToTheNormal(float x, float y, float z, int expected)
    {
        var side = BodySides.Classify(Vector3.Normalize(new Vector3(x, y, z)), BodyAxes.World);

        Assert.Equal(expected, side);
    }

    [Fact]
    public void Classify_HalfwayBetweenUpAndForward_GivesFeetNotBack()
    {
        // Feet and Back score equally here, so this pins which of them wins a tie.
        var halfway = Vector3.Normalize(Vector3.UnitY + Vector3.UnitZ);

        Assert.Equal(BodySides.Feet, BodySides.Classify(halfway, BodyAxes.World));
    }

    [Fact]
    public void Classify_FollowsTheBodyAxes_UpsideDownTheFloorTouchesTheHead()
    {
        // The arguments are right, forward and up. With up at -y the head points down, and its
        // negated direction equals the floor's normal.
        var upsideDown = new BodyAxes(-Vector3.UnitX, Vector3.UnitZ, -Vector3.UnitY);

        Assert.Equal(BodySides.Head, BodySides.Classify(Vector3.UnitY, upsideDown));
    }

    [Theory]
    [InlineData(-1)]
    [InlineData(6)]
    public void Direction_OfAnUnknownIndex_IsZero(int index)
    {
        Assert.Equal(Vector3.Zero, BodySides.Direction(index, BodyAxes.World));
    }
}
