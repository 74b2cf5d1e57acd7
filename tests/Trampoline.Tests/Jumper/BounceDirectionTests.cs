/*
 * Checks the calculation that turns a landing into a take-off velocity, both through Compute and
 * through its separate steps. Those steps mirror or straighten the arrival, pull the normal toward
 * the bed's middle, bend the result by the body's tilt and blend in the stick. Compute also sets
 * the speed from the landing side and keeps the direction within the maximum angle. Most tests
 * begin with Straight, a neutral input, and change just the values under test.
 */
using System.Numerics;
using Trampoline.Jumper;

namespace Trampoline.Tests.Jumper;

public class BounceDirectionTests
{
    private static readonly Vector3 Up = Vector3.UnitY;

    /// <summary>
    /// Matching normals and a hit point on the bed's middle remove the bend and the pull, and no
    /// steering is set, so a vertical arrival leaves straight up unless a test overrides something.
    /// </summary>
    private static BounceInput Straight(Vector3 velocity, int hitIndex) => new()
    {
        LandingNormal = Up,
        JumperNormal = Up,
        BedMiddle = Vector3.Zero,
        Hitpoint = Vector3.Zero,
        Velocity = velocity,
        JumpPower = 0.5f,
        CurrentHeight = 15f,
        MaxBounceAngle = 45f,
        HitIndex = hitIndex,
        Axes = BodyAxes.World,
    };

    [Theory]
    [InlineData(1, 10f, 12.5f)]
    [InlineData(0, 10f, 12.5f)]
    [InlineData(3, 10f, 11.25f)]
    [InlineData(2, 10f, 10f)]
    [InlineData(4, 10f, 10f)]
    [InlineData(5, 10f, 10f)]
    [InlineData(1, 14f, 14.5f)]
    [InlineData(1, 20f, 15f)]
    [InlineData(3, 15f, 15f)]
    public void TakeOffSpeed_GrowsTowardCurrentHeight_ByTheLandingSidesPower(int hitIndex, float arriving, float expected)
    {
        // Sides 0 and 1 close half the gap to the current height: 10 + (15 - 10) * 0.5 = 12.5.
        // Side 3 closes a quarter, giving 11.25, and the remaining sides add nothing. An arrival
        // of 20 is cut to 15, so the current height is also the upper limit.
        var takeOff = BounceDirection.Compute(Straight(new Vector3(0f, -arriving, 0f), hitIndex));

        Assert.Equal(expected, takeOff.Length(), 3);
        Assert.True(Vector3.Distance(Up, Vector3.Normalize(takeOff)) < 1e-4f, $"straight up expected, got {takeOff}");
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(5f, 0.05f)]
    [InlineData(2f, 0.02f)]
    [InlineData(10f, 0f)]
    [InlineData(12f, 0f)]
    public void PullTowardMiddle_TiltsTheNormalByDistanceOverHundredRadians_WithinTenUnits(float distance, float expectedRadians)
    {
        // A hit 5 units out tilts the normal by 5 / 100 = 0.05 radians. The pull does not fade out
        // near the limit: it drops to zero at exactly 10 units.
        var tilted = BounceDirection.PullTowardMiddle(Up, Vector3.Zero, new Vector3(distance, 0f, 0f));

        Assert.Equal(1f, tilted.Length(), 4);
        Assert.Equal(expectedRadians, MathF.Acos(Math.Clamp(Vector3.Dot(tilted, Up), -1f, 1f)), 4);
        Assert.True(tilted.X <= 1e-6f, "the tilt must lean toward the middle (-x)");
    }

    [Theory]
    [InlineData(0f, 2.5f, 0f, 0f, 1f, 0f, 0f, 2.9f, 0f)]
    [InlineData(1.5f, 6f, -2f, 0f, 1f, 0f, 1.5f, 2.9f, -2f)]
    [InlineData(1.5f, -1f, -2f, 0f, 3f, 0f, 1.5f, 2.9f, -2f)]
    [InlineData(4f, 2.5f, 1f, 1f, 0f, 0f, 0f, 2.5f, 1f)]
    public void PointOverBed_DropsTheHeightAboveTheBed_AndKeepsThePlaceAcrossIt(
        float x, float y, float z, float nx, float ny, float nz, float ex, float ey, float ez)
    {
        // The component along the normal is replaced by that of the bed's middle, here y = 2.9.
        // The row with a normal of length 3 shows that the normal need not be a unit vector; the
        // row with an x normal flattens x instead.
        var over = BounceDirection.PointOverBed(new Vector3(x, y, z), new Vector3(nx, ny, nz), new Vector3(0f, 2.9f, 0f));

        Assert.True(Vector3.Distance(new Vector3(ex, ey, ez), over) < 1e-5f, $"expected ({ex}, {ey}, {ez}), got {over}");
    }

    [Fact]
    public void ACentredJumper_IsNotPulled_WhereverHisFirstLimbTouches()
    {
        var middle = new Vector3(0f, 2.9f, 0f);
        var input = Straight(new Vector3(0f, -12f, 0f), 2) with
        {
            BedMiddle = middle,
            Hitpoint = BounceDirection.PointOverBed(new Vector3(0f, 3.9f, 0f), Up, middle),
        };

        var takeOff = BounceDirection.Compute(input);

        Assert.Equal(0f, takeOff.X, 6);
        Assert.Equal(0f, takeOff.Z, 6);
    }

    /// <summary>After a running jump the travel ends at the first bounce, unless the stick is pushed forward.</summary>
    [Theory]
    [InlineData(0f, 0f, 0f, 0f)]
    [InlineData(0f, -1f, 0.5f, 0f)]
    [InlineData(1f, 0f, 0.5f, 0f)]
    [InlineData(0f, 1f, 0.5f, 5f)]
    public void TheFirstBounceAfterARunningJump_EndsTheRunsTravel_UnlessTheStickIsForward(float sx, float sz, float strength, float expectedZ)
    {
        var steering = new Vector3(sx, 0f, sz);

        // Unlike BaseVelocity, a stick at rest also straightens the path here. The speed is kept
        // in both outcomes: the length of (0, -8, 5), about 9.43, goes into the normal when the
        // forward travel is dropped.
        var based = BounceDirection.BaseVelocityAfterRunUp(new Vector3(0f, -8f, 5f), Up, strength, steering);

        Assert.Equal(expectedZ, based.Z, 4);
        Assert.Equal(0f, based.X, 4);
        Assert.Equal(new Vector3(0f, -8f, 5f).Length(), based.Length(), 4);
    }

    [Fact]
    public void BaseVelocity_MirrorsAnObliqueArrival_WithoutSteering()
    {
        var mirrored = BounceDirection.BaseVelocity(new Vector3(3f, -10f, 0f), Up, 0f, Vector3.Zero);

        Assert.Equal(new Vector3(3f, 10f, 0f), mirrored);
    }

    [Fact]
    public void BaseVelocity_MirrorsWithTheStickPushedForward()
    {
        var mirrored = BounceDirection.BaseVelocity(new Vector3(3f, -10f, 0f), Up, 0.5f, new Vector3(0f, 0f, 1f));

        Assert.Equal(new Vector3(3f, 10f, 0f), mirrored);
    }

    [Theory]
    [InlineData(0f, -1f)]
    [InlineData(1f, 0f)]
    [InlineData(-0.6f, -0.8f)]
    public void BaseVelocity_PointsAlongTheNormal_WithTheStickBackOrSideways(float sx, float sz)
    {
        // The arrival speed of 5, from the 3-4-5 triangle, is turned wholly into the normal's
        // direction, so the sideways 3 is not lost as speed.
        var straight = BounceDirection.BaseVelocity(new Vector3(3f, -4f, 0f), Up, 0.5f, new Vector3(sx, 0f, sz));

        Assert.Equal(new Vector3(0f, 5f, 0f), straight);
    }

    [Fact]
    public void BodyAxis_BendsTheTakeOffTowardTheBody_KeepingTheSpeed()
    {
        var tiltedBody = Vector3.Normalize(new Vector3(1f, 1f, 0f));

        var bent = BounceDirection.BendByBodyAxis(new Vector3(0f, 10f, 0f), Up, tiltedBody);

        Assert.Equal(10f, bent.Length(), 4);
        Assert.True(bent.X > 0.5f, $"bent toward +x expected, got {bent}");
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(45f, 7.457f)]
    [InlineData(90f, 14.639f)]
    [InlineData(135f, 21.194f)]
    public void BodyAxis_BendsTheTakeOffByHalfTheBedAndBodyMean(float bodyTiltDegrees, float expectedDegrees)
    {
        var tilt = bodyTiltDegrees * MathF.PI / 180f;
        var body = new Vector3(MathF.Sin(tilt), MathF.Cos(tilt), 0f);

        // The expected angles equal the bed normal plus half of the unit vector midway between bed
        // and body. At 90 degrees that midway vector is (0.707, 0.707), the sum is (0.354, 1.354),
        // and its angle from the normal is 14.639 degrees.
        var bent = BounceDirection.BendByBodyAxis(new Vector3(0f, 10f, 0f), Up, body);

        Assert.Equal(expectedDegrees, MathF.Atan2(bent.X, bent.Y) * 180f / MathF.PI, 2);
        Assert.Equal(10f, bent.Length(), 4);
    }

    [Fact]
    public void SteeringFarOutsideTheCone_IsClampedToItsEdge_AtTheSameSpeed()
    {
        // Full strength on side 1 turns the direction all the way to +x, 90 degrees from the
        // normal, so the 45 degree limit has to act.
        var input = Straight(new Vector3(0f, -10f, 0f), 1) with
        {
            SteeringDir = new Vector3(1f, 0f, 0f),
            SteeringStrength = 1f,
        };

        var takeOff = BounceDirection.Compute(input);

        Assert.Equal(12.5f, takeOff.Length(), 3);
        Assert.Equal(45f, Angle(takeOff, Up), 2);
        Assert.True(takeOff.X > 0f);
    }

    [Fact]
    public void SteeringInsideTheCone_IsNotClamped()
    {
        var input = Straight(new Vector3(0f, -10f, 0f), 1) with
        {
            SteeringDir = new Vector3(0f, 0f, -1f),
            SteeringStrength = 0.25f,
        };

        var takeOff = BounceDirection.Compute(input);

        // Halfway-ish blend of up and back, normalized: well inside 45 degrees, toward -z.
        var expected = Vector3.Normalize(Vector3.Lerp(Up, -Vector3.UnitZ, 0.25f));
        // The blend is (0, 0.75, -0.25), about 18.4 degrees from the normal.
        Assert.True(Vector3.Distance(expected, Vector3.Normalize(takeOff)) < 1e-4f, $"{takeOff}");
        Assert.Equal(12.5f, takeOff.Length(), 3);
    }

    [Fact]
    public void HeadLanding_GainsSpeedButIsNotSteered()
    {
        // The stick is pushed just as in a steered landing; side 0 still gains speed to 12.5 but
        // ignores the direction.
        var input = Straight(new Vector3(0f, -10f, 0f), 0) with
        {
            SteeringDir = new Vector3(0f, 0f, -1f),
            SteeringStrength = 0.5f,
        };

        var takeOff = BounceDirection.Compute(input);

        Assert.Equal(12.5f, takeOff.Length(), 3);
        Assert.True(Vector3.Distance(Up, Vector3.Normalize(takeOff)) < 1e-4f, $"{takeOff}");
    }

    [Theory]
    [InlineData(1, 1f)]
    [InlineData(2, 1f / 3f)]
    [InlineData(3, 0.5f)]
    [InlineData(4, 1f / 3f)]
    [InlineData(5, 1f / 3f)]
    public void Steering_UsesTheFrameAndWeightOfTheLandingSide(int hitIndex, float weight)
    {
        // Body lying on its back with forward up: R = +x, F = +y, U = -z. Stick pushed (x 0.6, z 0.8).
        var axes = new BodyAxes(Vector3.UnitX, Vector3.UnitY, -Vector3.UnitZ);
        // The stick has unit length and unequal parts, so swapped axes or a wrong sign would
        // change the target.
        var stick = new Vector3(0.6f, 0f, 0.8f);
        var target = hitIndex switch
        {
            1 => axes.Right * 0.6f + axes.Forward * 0.8f,
            2 => axes.Right * 0.6f + axes.Up * 0.8f,
            3 => axes.Right * 0.6f - axes.Up * 0.8f,
            4 => -axes.Forward * 0.6f + axes.Up * 0.8f,
            _ => axes.Forward * 0.6f + axes.Up * 0.8f,
        };

        var steered = BounceDirection.Steer(new Vector3(0f, 10f, 0f), hitIndex, stick, 0.9f, axes);

        // The stick's strength is multiplied by the side's weight before blending: side 2 gives
        // 0.9 / 3 = 0.3. The result is normalized and scaled back to the arriving speed of 10.
        var expected = Vector3.Normalize(Vector3.Lerp(Up, Vector3.Normalize(target), 0.9f * weight)) * 10f;
        Assert.True(Vector3.Distance(expected, steered) < 1e-3f, $"expected {expected}, got {steered}");
    }

    /// <summary>
    /// Rounding can push the dot product of two unit vectors just past 1, where Acos returns NaN,
    /// hence the clamp.
    /// </summary>
    private static float Angle(Vector3 a, Vector3 b) =>
        MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(a), Vector3.Normalize(b)), -1f, 1f)) * 180f / MathF.PI;
}
