/*
 * Pins down the sign, order and range conventions of the math helpers Rotations, Vectors and
 * Mathx, so that a change in one of them shows up as a wrong direction or angle. Forward is +z,
 * right is +x and up is +y, and a positive turn about up takes forward to right. The tests are
 * independent and hold no state; vector results go through AssertClose, and rotations are compared
 * by the angle between them, since a quaternion and its negative stand for the same rotation.
 */
using System.Numerics;
using Trampoline.Platform.Mathematics;

namespace Trampoline.Platform.Tests.Mathematics;

public class ConventionTests
{
    /// <summary>
    /// Suits vectors of about unit length. Euler angles run to hundreds of degrees, where float
    /// error is larger, so those tests pass 1e-2 instead.
    /// </summary>
    private const float Tolerance = 1e-4f;

    private static void AssertClose(Vector3 expected, Vector3 actual, float tolerance = Tolerance)
    {
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");
    }

    [Fact]
    public void PositiveTurnAboutUp_TurnsForwardTowardRight()
    {
        var turned = Rotations.AngleAxis(90f, Vector3.UnitY).Rotate(Vector3.UnitZ);
        AssertClose(Vector3.UnitX, turned);
        AssertClose(Vector3.UnitX, Rotations.Euler(0f, 90f, 0f).Rotate(Vector3.UnitZ));
    }

    /// <summary>
    /// Each x lies within 90 degrees of zero (300 is -60). A pitch beyond that has a second triple
    /// for the same rotation, so it need not read back as it was set.
    /// </summary>
    [Theory]
    [InlineData(0f, 90f, 0f)]
    [InlineData(30f, 45f, 60f)]
    [InlineData(10f, 200f, 350f)]
    [InlineData(300f, 10f, 120f)]
    public void EulerAngles_ReadBackAsSet(float x, float y, float z)
    {
        AssertClose(new Vector3(x, y, z), Rotations.Euler(x, y, z).ToEuler(), 1e-2f);
    }

    [Fact]
    public void EulerAngles_ReadBackInZeroTo360()
    {
        // 370 wraps to 10 and -10 to 350. The z of 0 must come back near 0 and not near 360, or
        // the distance check fails.
        var read = Rotations.Euler(370f, -10f, 0f).ToEuler();
        AssertClose(new Vector3(10f, 350f, 0f), read, 1e-2f);
        Assert.All(new[] { read.X, read.Y, read.Z }, c => Assert.InRange(c, 0f, 360f));
    }

    [Fact]
    public void Euler_AppliesZThenXThenY()
    {
        // Roll 90 about z takes +x to +y; then pitch 90 about x takes +y to +z; then yaw 90 about y takes +z to +x.
        var q = Rotations.Euler(90f, 90f, 90f);
        AssertClose(Vector3.UnitX, q.Rotate(Vector3.UnitX));
        // The rightmost factor acts first, so this product spells out z, then x, then y. It is
        // needed because the check on +x alone would still pass with an extra turn about x.
        var manual = Rotations.AngleAxis(90f, Vector3.UnitY) * Rotations.AngleAxis(90f, Vector3.UnitX) * Rotations.AngleAxis(90f, Vector3.UnitZ);
        Assert.True(Rotations.Angle(q, manual) < 1e-2f);
    }

    [Fact]
    public void EulerReadBack_AtStraightDown_RebuildsTheSameRotation()
    {
        // At a pitch of 90, yaw and roll turn about the same line and only their difference
        // counts: (90, 30, 40) is the same rotation as (90, 350, 0). The angles may therefore read
        // back differently, and the test compares rotations.
        var q = Rotations.Euler(90f, 30f, 40f);
        var rebuilt = Rotations.Euler(q.ToEuler());
        Assert.True(Rotations.Angle(q, rebuilt) < 0.05f);
    }

    [Fact]
    public void LookRotation_OfRight_HasHeading90()
    {
        var q = Rotations.LookRotation(Vector3.UnitX, Vector3.UnitY);
        Assert.Equal(90f, q.ToEuler().Y, 2);
        AssertClose(Vector3.UnitX, q.Rotate(Vector3.UnitZ));
        AssertClose(Vector3.UnitY, q.Rotate(Vector3.UnitY));
    }

    [Fact]
    public void LookRotation_StraightUp_StillLooksUp()
    {
        // Direction and up hint are parallel, so their cross product is zero and gives no right
        // axis. The roll is left open; just the forward direction is checked.
        var q = Rotations.LookRotation(Vector3.UnitY, Vector3.UnitY);
        AssertClose(Vector3.UnitY, q.Rotate(Vector3.UnitZ));
    }

    [Theory]
    [InlineData(0f, 0f, 1f, 1f, 0f, 0f, 90f)]
    [InlineData(1f, 0f, 0f, 0f, 0f, 1f, -90f)]
    [InlineData(0f, 0f, 1f, 0f, 0f, 1f, 0f)]
    public void SignedAngle_IsPositiveForTheEnginesPositiveTurn(float fx, float fy, float fz, float tx, float ty, float tz, float expected)
    {
        // Measured about +y: from +z to +x is +90, matching AngleAxis, and the way back is -90.
        Assert.Equal(expected, Vectors.SignedAngle(new Vector3(fx, fy, fz), new Vector3(tx, ty, tz), Vector3.UnitY), 3);
    }

    [Fact]
    public void RotateTowards_NeverOvershoots()
    {
        // The vector version takes its step in radians and, as last argument, the largest change
        // of length, while Vectors.Angle answers in degrees.
        var step = Vectors.RotateTowards(Vector3.UnitZ, Vector3.UnitX, 10f * Mathx.Deg2Rad, 0f);
        Assert.Equal(10f, Vectors.Angle(Vector3.UnitZ, step), 2);
        // The step of pi exceeds the 90 degree gap, so the direction stops at +x. The length moves
        // from 1 towards 3 by at most 0.5, giving 1.5.
        var last = Vectors.RotateTowards(Vector3.UnitZ, Vector3.UnitX * 3f, MathF.PI, 0.5f);
        AssertClose(Vector3.UnitX * 1.5f, last);

        // The quaternion version takes degrees: a step of 100 stops at the 30 degree target, and a
        // step of 10 covers a third of the way.
        var q = Rotations.RotateTowards(Quaternion.Identity, Rotations.Euler(0f, 30f, 0f), 100f);
        Assert.True(Rotations.Angle(q, Rotations.Euler(0f, 30f, 0f)) < 1e-2f);
        var partial = Rotations.RotateTowards(Quaternion.Identity, Rotations.Euler(0f, 30f, 0f), 10f);
        Assert.Equal(10f, Rotations.Angle(Quaternion.Identity, partial), 1);

        Assert.Equal(1f, Mathx.MoveTowards(0f, 1f, 5f));
        AssertClose(new Vector3(0, 0, 1), Vectors.MoveTowards(Vector3.Zero, Vector3.UnitZ, 3f));
    }

    [Fact]
    public void RotateTowards_OppositeDirections_TurnsByTheStep()
    {
        // Opposite vectors have a zero cross product and so no single plane to turn in. Any plane
        // will do here, as long as the turn is 30 degrees.
        var step = Vectors.RotateTowards(Vector3.UnitZ, -Vector3.UnitZ, 30f * Mathx.Deg2Rad, 0f);
        Assert.Equal(30f, Vectors.Angle(Vector3.UnitZ, step), 2);
    }

    [Theory]
    [InlineData(0.5f, 0)]
    [InlineData(1.5f, 2)]
    [InlineData(2.5f, 2)]
    [InlineData(-0.5f, 0)]
    [InlineData(-1.5f, -2)]
    [InlineData(2.6f, 3)]
    public void RoundToInt_SendsHalvesToTheEvenNeighbour(float value, int expected)
    {
        Assert.Equal(expected, Mathx.RoundToInt(value));
    }

    /// <summary>
    /// The difference is wrapped into the half turn on either side: 350 - 10 = 340 becomes -20. An
    /// exact half turn from 0 to 180 stays +180.
    /// </summary>
    [Theory]
    [InlineData(10f, 350f, -20f)]
    [InlineData(350f, 10f, 20f)]
    [InlineData(0f, 180f, 180f)]
    [InlineData(90f, 45f, -45f)]
    public void DeltaAngle_TakesTheShortWay(float current, float target, float expected)
    {
        Assert.Equal(expected, Mathx.DeltaAngle(current, target), 3);
    }

    [Fact]
    public void Reflect_Normalized_Lerp_BehaveAsDefined()
    {
        AssertClose(new Vector3(1, 1, 0), Vectors.Reflect(new Vector3(1, -1, 0), Vector3.UnitY));
        // A zero vector has no direction; it must stay zero, where dividing by its length would
        // give NaN.
        Assert.Equal(Vector3.Zero, Vector3.Zero.Normalized());
        AssertClose(new Vector3(0.6f, 0.8f, 0f), new Vector3(3, 4, 0).Normalized());
        // The factor 2 is clamped to 1 by Lerp and ends at the target, while LerpUnclamped runs on
        // to twice the distance.
        AssertClose(new Vector3(1, 0, 0), Vectors.Lerp(Vector3.Zero, Vector3.UnitX, 2f));
        AssertClose(new Vector3(2, 0, 0), Vectors.LerpUnclamped(Vector3.Zero, Vector3.UnitX, 2f));
        Assert.Equal(1f, Mathx.Lerp(0f, 1f, 3f));
        Assert.Equal(3f, Mathx.LerpUnclamped(0f, 1f, 3f));
        Assert.Equal(90f, Vectors.Angle(Vector3.UnitX, Vector3.UnitZ), 3);
    }

    [Fact]
    public void QuaternionLerp_TakesTheShortArc()
    {
        var a = Rotations.Euler(0f, 10f, 0f);
        // Negated, this is still the 30 degree turn, but its components point away from those of
        // a. Blending them without flipping one sign would land near 200 degrees instead of 20.
        var b = -Rotations.Euler(0f, 30f, 0f);
        var mid = Rotations.Lerp(a, b, 0.5f);
        Assert.True(Rotations.Angle(mid, Rotations.Euler(0f, 20f, 0f)) < 0.1f);
    }
}
