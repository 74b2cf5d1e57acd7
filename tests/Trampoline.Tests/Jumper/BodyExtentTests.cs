/*
 * Checks how the farthest points of a body are found from its bones and turned into size factors.
 * Measure hangs bones under a moved and rotated diver, and the tests then read furthestBones for
 * the points and getSizes for the factors. The expected numbers fit one formula: the extent along
 * an axis minus 2, held between 0 and 10, divided by 2.2. Points start at the zero vector, so the
 * diver's own origin counts as part of the body.
 */
using System.Numerics;
using Trampoline.Jumper;
using Trampoline.Platform.Core;
using Trampoline.Tests.Game;

namespace Trampoline.Tests.Jumper;

public sealed class BodyExtentTests : GameTest
{
    private readonly Transform diver;

    public BodyExtentTests()
    {
        diver = new GameObject("Diver").transform;
        // An offset and a tilt on three axes make world and local coordinates differ, so a measure
        // taken in world space would miss the expected points.
        diver.position = new Vector3(5f, 7f, -3f);
        diver.rotation = Quaternion.CreateFromYawPitchRoll(0.7f, 0.3f, -1.1f);
    }

    private HandleCollider Measure(params Vector3[] localBones)
    {
        var extent = diver.gameObject.AddComponent<HandleCollider>();
        // Positions are local to the diver, which lets a test compare the results with the very
        // numbers it passed in.
        extent.allBones = localBones.Select((p, i) => Child(diver, $"bone{i}", p)).ToArray();
        return extent;
    }

    [Fact]
    public void FurthestBones_AreMeasuredInTheJumpersOwnFrame()
    {
        var extent = Measure(new Vector3(0.2f, 2.1f, 0.1f), new Vector3(-0.7f, -2.1f, 0.4f), new Vector3(1.1f, 0.3f, -0.6f));

        var p = extent.furthestBones();

        AssertNear(new Vector3(0.2f, 2.1f, 0.1f), p[BodyExtent.Top]);
        AssertNear(new Vector3(-0.7f, -2.1f, 0.4f), p[BodyExtent.Bottom]);
        AssertNear(new Vector3(1.1f, 0.3f, -0.6f), p[BodyExtent.RightMost]);
        AssertNear(new Vector3(-0.7f, -2.1f, 0.4f), p[BodyExtent.LeftMost]);
        AssertNear(new Vector3(-0.7f, -2.1f, 0.4f), p[BodyExtent.FrontMost]);
        AssertNear(new Vector3(1.1f, 0.3f, -0.6f), p[BodyExtent.BackMost]);
    }

    [Fact]
    public void FurthestBones_IntoABufferThatHeldAnEarlierMeasure_GiveTheSamePoints()
    {
        // The measure taken every step reuses its buffer: what an earlier, wider pose left there must not remain.
        var extent = Measure(new Vector3(0.5f, 1f, 0.5f), new Vector3(1f, 3f, 1f));
        Span<Vector3> points = stackalloc Vector3[BodyExtent.PointCount];
        // The fill lies farther out than any bone on the low sides, so a value left uncleared
        // would win the comparison there.
        points.Fill(new Vector3(-9f, -9f, -9f));

        BodyExtent.FurthestBones(diver, extent.allBones, points);

        Assert.Equal(extent.furthestBones(), points.ToArray());
        Assert.Equal(Vector3.Zero, points[BodyExtent.Bottom]);
    }

    [Fact]
    public void ASideWithNoBoneBeyondTheOrigin_KeepsTheZeroPoint()
    {
        var extent = Measure(new Vector3(0.5f, 1f, 0.5f), new Vector3(1f, 3f, 1f));

        var p = extent.furthestBones();

        Assert.Equal(Vector3.Zero, p[BodyExtent.Bottom]);
        Assert.Equal(Vector3.Zero, p[BodyExtent.LeftMost]);
        Assert.Equal(Vector3.Zero, p[BodyExtent.BackMost]);
        // The top is at 3 and the bottom stays at 0, giving a height of 3 and a factor of (3 - 2)
        // / 2.2, about 0.45.
        Assert.Equal((3f - 2f) / 2.2f, extent.getSizes().Y, 4);
    }

    [Fact]
    public void ACurledBody_GivesZeroFactors()
    {
        var extent = Measure(
            new Vector3(0.9f, 0.9f, 0.9f), new Vector3(-0.9f, -0.9f, -0.9f), new Vector3(0.5f, -0.8f, 0.7f), new Vector3(-0.4f, 0.6f, -0.9f));

        // The bones span 1.8 on each axis, below the smallest extent of 2, and the factor stops at
        // zero instead of going negative.
        Assert.Equal(Vector3.Zero, extent.getSizes());
    }

    [Fact]
    public void AStraightBodyOf4Point2_GivesHeightFactorOne()
    {
        var extent = Measure(new Vector3(0f, 2.1f, 0f), new Vector3(0.3f, -2.1f, 0.2f), new Vector3(-0.5f, 0.4f, -0.1f));

        var sizes = extent.getSizes();

        Assert.Equal(1f, sizes.Y, 4);
        Assert.Equal(0f, sizes.X);
        Assert.Equal(0f, sizes.Z);
    }

    [Fact]
    public void AFactor_StopsAtTenUnitsBeyondTheSmallestExtent()
    {
        var extent = Measure(new Vector3(20f, 0f, 0f), new Vector3(-20f, 0f, 0f));

        // The width is 40, so 38 units beyond the smallest extent are cut to 10 before the
        // division.
        Assert.Equal(10f / 2.2f, extent.getSizes().X, 4);
    }

    [Fact]
    public void AnEmptyReferenceRange_GivesZeroNotInfinity()
    {
        var extent = Measure(new Vector3(0f, 3f, 0f), new Vector3(0f, -3f, 0f));
        // Equal bounds make the divisor zero while the height of 6 still exceeds the minimum.
        extent.biggestY = extent.smallestY;

        Assert.Equal(0f, extent.getSizes().Y);
    }

    [Fact]
    public void DestroyedOrMissingBones_AreSkipped()
    {
        var extent = Measure(new Vector3(0f, 3f, 0f), new Vector3(0f, -3f, 0f));
        extent.allBones = [extent.allBones[0], null!, extent.allBones[1]];
        // After the reordering, index 2 holds the bone at y = -3; once it is destroyed nothing
        // lies below the origin and Bottom falls back to zero.
        DestroyAtFrameEnd(extent.allBones[2]);

        AssertNear(Vector3.Zero, extent.furthestBones()[BodyExtent.Bottom]);
    }

    private void DestroyAtFrameEnd(Transform bone)
    {
        GameObject.Destroy(bone.gameObject);
        Frames(1);
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
