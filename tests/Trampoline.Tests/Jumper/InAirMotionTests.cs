/*
 * Checks the pure arithmetic of InAirMotion without an engine: flip speed, twist and steering
 * tilt. State is passed in and handed back, so a test plays successive physics steps by feeding
 * the returned whip or pucking value into the next call. NextWhip runs before TwistStep, because
 * the remaining whip window decides how fast the twist turns.
 */
using System.Numerics;
using Trampoline.Jumper;

namespace Trampoline.Tests.Jumper;

public sealed class InAirMotionTests
{
    private const float Step = 0.02f;

    [Theory]
    [InlineData(0f, 15f)]
    [InlineData(1f, 5f)]
    [InlineData(0.5f, 10f)]
    public void ABackSomersault_TurnsFasterTucked(float extent, float expectedDegreesPerSecond)
    {
        // The speed is flip strength times (1 - extent + 0.5) times 10: extent 0 gives 15, extent
        // 1 gives 5. The flip's sign carries through to the result.
        var speed = InAirMotion.RotationSpeed(new Vector3(-1f, 0f, 0f), new Vector3(0f, extent, 0f), 10f);

        Assert.Equal(-expectedDegreesPerSecond, speed.X, 4);
        Assert.Equal(0f, speed.Y);
        Assert.Equal(0f, speed.Z);
    }

    [Fact]
    public void TheDecidingFactors_AreTheTwoAxesAcrossTheFlip()
    {
        var sizes = new Vector3(0.2f, 0.6f, 0.4f);

        // With these sizes the larger of the two cross axes decides: Y (0.6) gives 9 for flips
        // about X and Z, and Z (0.4) gives 11 for a flip about Y.
        Assert.Equal((1f - 0.6f + 0.5f) * 10f, InAirMotion.RotationSpeed(Vector3.UnitX, sizes, 10f).X, 4);
        Assert.Equal((1f - 0.4f + 0.5f) * 10f, InAirMotion.RotationSpeed(Vector3.UnitY, sizes, 10f).Y, 4);
        Assert.Equal((1f - 0.6f + 0.5f) * 10f, InAirMotion.RotationSpeed(Vector3.UnitZ, sizes, 10f).Z, 4);
    }

    [Fact]
    public void ADiagonalFlip_UsesBOne_WhateverTheExtent()
    {
        var flip = new Vector3(0.6f, 0f, 0.6f);

        var speed = InAirMotion.RotationSpeed(flip, new Vector3(3f, 3f, 3f), 10f);

        // Extents of 3 would give a factor of -1.5 on a single axis, but a diagonal flip keeps
        // 1.5. The comparison has no tolerance, so regrouping the product can fail it through
        // rounding alone.
        Assert.Equal(Vector3.Normalize(flip) * (flip.Length() * 1.5f * 10f), speed);
    }

    [Fact]
    public void ABodyBeyondOnePointFiveTimesTheReference_FlipsBackward()
    {
        // The factor is 1 - 2.5 + 0.5 = -1, so the sign turns over; nothing clamps it at zero.
        var speed = InAirMotion.RotationSpeed(Vector3.UnitX, new Vector3(0f, 2.5f, 0f), 10f);

        Assert.True(speed.X < 0f);
    }

    [Fact]
    public void NoFlip_GivesNoRotation() => Assert.Equal(Vector3.Zero, InAirMotion.RotationSpeed(Vector3.Zero, Vector3.Zero, 10f));

    /// <summary>Steps the whip window from a bounce's end, then starts a twist; returns its first step's angle.</summary>
    private static float FirstTwistStepAfter(int idleSteps)
    {
        // Bouncing opens the window; the idle steps then use it up by Step each.
        var whip = InAirMotion.NextWhip(0f, positionPressed: false, bouncing: true, twistStrength: 0f, Step);
        for (var i = 0; i < idleSteps; i++)
        {
            whip = InAirMotion.NextWhip(whip, false, false, 0f, Step);
        }

        whip = InAirMotion.NextWhip(whip, false, false, twistStrength: 1f, Step);
        return InAirMotion.TwistStep(1f, false, 0f, whip, 0f, 3f, 5f, Step).Degrees;
    }

    [Fact]
    public void ATwistBegunWithinTheWhipWindow_RunsAtFullSpeed_ALaterOneAtAThird()
    {
        var full = 1f * 5f * Step;

        // Three idle steps take 0.06 s and leave the window open, so the twist turns 0.1 degrees;
        // ten take 0.2 s, which closes it and leaves a third.
        Assert.Equal(full, FirstTwistStepAfter(3), 5);
        Assert.Equal(full / 3f, FirstTwistStepAfter(10), 5);
    }

    [Fact]
    public void TheWhipWindow_DoesNotCountDownWhileTwisting()
    {
        var whip = InAirMotion.NextWhip(0f, false, true, 0f, Step);
        for (var i = 0; i < 50; i++)
        {
            // Fifty steps make a full second, far more than the idle time that closes the window,
            // and a negative strength counts as twisting too.
            whip = InAirMotion.NextWhip(whip, false, false, twistStrength: -0.7f, Step);
        }

        Assert.Equal(InAirMotion.WhipWindow, whip);
    }

    [Fact]
    public void PressingAPosition_ReopensTheWindow_AndDividesTheTwist()
    {
        // Starts from a window already run out, so only the press can bring it back to full
        // length. The twist is still divided by 3 while the position is held, although the window
        // is open.
        var whip = InAirMotion.NextWhip(-0.5f, positionPressed: true, bouncing: false, 1f, Step);
        var (degrees, _) = InAirMotion.TwistStep(1f, positionPressed: true, 0f, whip, 0f, 3f, 5f, Step);

        Assert.Equal(InAirMotion.WhipWindow, whip);
        Assert.Equal(5f * Step / 3f, degrees, 5);
    }

    [Fact]
    public void Pucking_StepsUpWhilePressed_AndDownAfterRelease()
    {
        var pucking = 0f;
        var seen = new List<float>();
        for (var i = 0; i < 5; i++)
        {
            pucking = InAirMotion.TwistStep(1f, true, pucking, 0.1f, 0f, 3f, 5f, Step).Pucking;
            seen.Add(pucking);
        }

        // Pucking climbs by 0.3 a step and stays at 1.2 once there; after release it falls by the
        // same amount and rests at zero.
        Assert.Equal([0.3f, 0.6f, 0.9f, 1.2f, 1.2f], seen.Select(p => MathF.Round(p, 4)));

        var falling = new List<float>();
        for (var i = 0; i < 5; i++)
        {
            pucking = InAirMotion.TwistStep(1f, false, pucking, 0.1f, 0f, 3f, 5f, Step).Pucking;
            falling.Add(pucking);
        }

        // Repeated subtraction can leave a tiny residue of either sign, hence the rounding; adding
        // 0f turns a negative zero into a plain one.
        Assert.Equal([0.9f, 0.6f, 0.3f, 0f, 0f], falling.Select(p => MathF.Round(p, 4) + 0f));
        Assert.True(pucking <= 1e-5f);
    }

    [Fact]
    public void ASpreadBody_TwistsSlower()
    {
        var tight = InAirMotion.TwistStep(1f, false, 0f, 0.1f, 0f, 3f, 5f, Step).Degrees;
        var spread = InAirMotion.TwistStep(1f, false, 0f, 0.1f, 0.75f, 3f, 5f, Step).Degrees;

        // A spread of 0.75 leaves a factor of 1 - 0.75, so 0.1 degrees becomes 0.025.
        Assert.Equal(tight * 0.25f, spread, 5);
    }

    [Fact]
    public void SteeringTilt_PitchesWithTheStickForward_AndRollsAgainstItSideways()
    {
        var tilt = InAirMotion.SteeringTilt(Vector3.Normalize(new Vector3(1f, 0f, 1f)), 1f, 0.5f, Step);

        Assert.True(tilt.X > 0f);
        Assert.True(tilt.Z < 0f);
        Assert.Equal(0f, tilt.Y);
        // The diagonal direction has components of about 0.707, so the pitch is 0.5 * 0.02 *
        // 0.707, roughly 0.0071.
        Assert.Equal(0.5f * Step * MathF.Sqrt(0.5f), tilt.X, 5);
    }
}
