/*
 * Exercises the contact analysis by handing it a point, a collider and a surface normal instead of
 * waiting for the physics to collide. The normal and the twist body's rotation decide which side
 * was hit; the side, surface, slope and speed then decide between landing, death, a bounce or just
 * a log line. The current contact stays in hitIndex and blocks further ones until a frame clears
 * it. Other tests run frames to check the ground probe, or ask for reset points and body
 * directions.
 */
using System.Numerics;
using Trampoline.Jumper;
using Trampoline.Platform.Mathematics;

namespace Trampoline.Tests.Jumper;

public class RayCastsTests : JumperTest
{
    private static readonly Vector3 Up = Vector3.UnitY;

    [Fact]
    public void FeetOnFlatGround_StandUp_WithTheDownwardSpeedAsLandingVelo()
    {
        var floor = Slab(RayCasts.FloorTag, 0f, new Vector3(40f, 1f, 40f));
        // The sideways speed of 1 would raise the total to about 7.07, so the expected 7 proves
        // that only the downward part counts.
        Body.velocity = new Vector3(1f, -7f, 0f);

        RayCasts.checkCollision(new Vector3(0f, 0f, 0f), floor, Up);

        Assert.Equal(BodySides.Feet, RayCasts.hitIndex);
        Assert.True(RayCasts.hitFeet);
        Assert.True(RayCasts.isGrounded);
        Assert.True(Animator.GetBool("isGrounded"));
        Assert.Equal(7f, Animator.GetFloat("LandingVelo"), 4);
        Assert.Equal(1, Landings);
        Assert.Empty(Deaths);
    }

    [Fact]
    public void BackOnFlatGround_Kills_NotByTheBed()
    {
        var floor = Slab(RayCasts.FloorTag, 0f, new Vector3(40f, 1f, 40f));
        // Pitching by -90 degrees turns his back to the floor. The normal is the same as in the
        // standing case, so the rotation alone changes the outcome.
        Twist.localRotation = Rotations.Euler(-90f, 0f, 0f);

        RayCasts.checkCollision(Vector3.Zero, floor, Up);

        Assert.Equal(BodySides.Back, RayCasts.hitIndex);
        // The one entry records a death, and its value false says that no bed caused it.
        Assert.Equal([false], Deaths);
        Assert.False(RayCasts.isGrounded);
        Assert.Equal(0, Landings);
    }

    [Fact]
    public void ASideOnAVerticalWall_OnlyLogsOnAWall()
    {
        var wall = Slab(RayCasts.FloorTag, 10f, new Vector3(1f, 10f, 10f), x: 3f);

        // The wall is 1 wide and centred at x = 3, so its near face is at 2.5; the normal points
        // back at him, which makes it his right side.
        RayCasts.checkCollision(new Vector3(2.5f, 5f, 0f), wall, -Vector3.UnitX);

        Assert.Equal(BodySides.Right, RayCasts.hitIndex);
        Assert.Contains("on a wall", Logs);
        Assert.Empty(Deaths);
        Assert.Equal(0, Landings);
    }

    [Theory]
    [InlineData(70f, 60f)]
    [InlineData(45f, 40f)]
    public void FeetOnASlopeSteeperThanTheThreshold_OnlyLogFeetOnWall(float slopeDegrees, float threshold)
    {
        var slope = Slab(RayCasts.FloorTag, 0f, new Vector3(40f, 1f, 40f));
        var normal = Rotations.Euler(0f, 0f, slopeDegrees).Rotate(Up);
        // Tilts him with the slope so that the feet still count as the side hit; only the
        // steepness can then refuse the landing.
        Twist.rotation = Rotations.FromToRotation(Up, normal);
        // The second row, 45 degrees against 40, shows that a changed threshold takes effect at
        // the next contact.
        RayCasts.landingThreshold = threshold;

        RayCasts.checkCollision(Vector3.Zero, slope, normal);

        Assert.Equal(BodySides.Feet, RayCasts.hitIndex);
        // The text must match the logged line exactly, including the capital L.
        Assert.Contains("feet on walL", Logs);
        Assert.False(RayCasts.isGrounded);
        Assert.Equal(0, Landings);
    }

    [Fact]
    public void FeetOnAGentleSlope_StandUp()
    {
        var slope = Slab(RayCasts.FloorTag, 0f, new Vector3(40f, 1f, 40f));
        var normal = Rotations.Euler(0f, 0f, 30f).Rotate(Up);
        Twist.rotation = Rotations.FromToRotation(Up, normal);

        RayCasts.checkCollision(Vector3.Zero, slope, normal);

        Assert.True(RayCasts.isGrounded);
    }

    /// <summary>
    /// A pad's edge met with the front at 50 degrees from up: upright at a run's speed he has bumped into it;
    /// faster, or not upright, he has fallen on it.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, false)]
    [InlineData(25f, 12f, false)]
    [InlineData(0f, 12.5f, true)]
    [InlineData(35f, 8f, true)]
    [InlineData(90f, 5f, true)]
    public void AFrontContactOnAFloor_KillsUnlessHeIsUprightAtWalkingSpeed(float pitch, float speed, bool dies)
    {
        var pad = Slab(RayCasts.FloorTag, 0f, new Vector3(40f, 1f, 40f));
        Twist.localRotation = Rotations.Euler(pitch, 0f, 0f);
        Body.velocity = new Vector3(0f, 0f, speed);
        // Out of the edge toward him; lying on his front, the pad's top under him.
        var fifty = 50f * Mathx.Deg2Rad;
        // When he is upright, the direction into the pad is 40 degrees from his forward and 50
        // from straight down, so the front is the nearer side. At a pitch of 90 his front faces
        // down, and a flat top is enough.
        var normal = pitch < 60f ? new Vector3(0f, MathF.Cos(fifty), -MathF.Sin(fifty)) : Up;

        RayCasts.checkCollision(Vector3.Zero, pad, normal);

        Assert.Equal(BodySides.Front, RayCasts.hitIndex);
        // The rows put the limits between 25 and 35 degrees of lean and between speeds of 12 and
        // 12.5; passing either one is fatal.
        Assert.Equal(dies ? [false] : [], Deaths);
    }

    [Fact]
    public void HeadFirstIntoABed_KillsByTheBed_AndStillBounces()
    {
        var bed = Slab(RayCasts.TrampTag, 0f, new Vector3(11.3f, 2f, 5.6f));
        bed.isTrigger = true;
        Twist.localRotation = Rotations.Euler(180f, 0f, 0f);
        Body.velocity = new Vector3(0f, -10f, 0f);

        RayCasts.hitTrampTrigger(Vector3.Zero, bed, Up);

        Assert.Equal(BodySides.Head, RayCasts.hitIndex);
        Assert.Equal([true], Deaths);
        Assert.Equal(0, Landings);
        // Death does not stop the bed from throwing him: the bounce starts, but without a landing
        // or a standing take-off.
        Assert.True(Bounce.hasBounce());
        Assert.False(Animator.GetTrigger("StandingJump"));
    }

    [Fact]
    public void FeetOnABed_LandAndBounce_WithTheStandingJumpTrigger()
    {
        var bed = Slab(RayCasts.TrampTag, 0f, new Vector3(11.3f, 2f, 5.6f));
        bed.isTrigger = true;
        Body.velocity = new Vector3(0f, -10f, 0f);

        RayCasts.hitTrampTrigger(Vector3.Zero, bed, Up);

        Assert.Equal(1, Landings);
        Assert.Empty(Deaths);
        var record = Assert.Single(Bounce.isBouncing);
        // He arrives at 10 and leaves at about 12.5, so the bounce sets its own speed rather than
        // mirroring the fall.
        Assert.Equal(12.5f, record.newV.Length(), 2);
        Assert.True(Animator.GetTrigger("StandingJump"));
    }

    [Fact]
    public void ASlowBedContact_StartsNoBounce()
    {
        var bed = Slab(RayCasts.TrampTag, 0f, new Vector3(11.3f, 2f, 5.6f));
        bed.isTrigger = true;
        // Half the speed of the bouncing case; the limit for starting a bounce lies somewhere
        // between.
        Body.velocity = new Vector3(0f, -5f, 0f);

        RayCasts.hitTrampTrigger(Vector3.Zero, bed, Up);

        Assert.False(Bounce.hasBounce());
    }

    [Fact]
    public void ASecondContactWhileTheFirstIsCurrent_IsIgnored()
    {
        var floor = Slab(RayCasts.FloorTag, 0f, new Vector3(40f, 1f, 40f));
        RayCasts.checkCollision(Vector3.Zero, floor, Up);
        // Alone, this back contact would be fatal, so the empty death list proves that the second
        // call returned early.
        Twist.localRotation = Rotations.Euler(-90f, 0f, 0f);

        RayCasts.checkCollision(Vector3.Zero, floor, Up);

        Assert.Equal(BodySides.Feet, RayCasts.hitIndex);
        Assert.Empty(Deaths);
        Assert.Equal(1, Landings);
    }

    [Fact]
    public void ALoggedContact_IsClearedInTheNextFrame_AndAnalysedAgain()
    {
        var wall = Slab(RayCasts.FloorTag, 10f, new Vector3(1f, 10f, 10f), x: 3f);
        // Lifts him well clear of the ground, so that no standing contact keeps hitIndex alive
        // over the next frame.
        Body.position = new Vector3(0f, 20f, 0f);
        Frames(1);
        RayCasts.checkCollision(new Vector3(2.5f, 20f, 0f), wall, -Vector3.UnitX);

        Frames(1);

        Assert.Equal(BodySides.None, RayCasts.hitIndex);
        // Clearing hands the side on to previousHit, so the last contact can still be read after
        // hitIndex is None.
        Assert.Equal(BodySides.Right, Bounce.previousHit);
        RayCasts.checkCollision(new Vector3(2.5f, 20f, 0f), wall, -Vector3.UnitX);
        Assert.Equal(2, Logs.Count(l => l == "on a wall"));
    }

    [Fact]
    public void StandingOnTheGround_KeepsTheContactFromFrameToFrame()
    {
        var floor = Slab(RayCasts.FloorTag, 0f, new Vector3(40f, 1f, 40f));
        Body.isKinematic = true;
        // The capsule's lower end is 0.2 + 2.3 = 2.5 below the body, so at this height he just
        // touches the floor. Being kinematic keeps him there.
        Body.position = new Vector3(0f, 2.5f, 0f);
        Frames(1);
        RayCasts.checkCollision(Vector3.Zero, floor, Up);

        Frames(5);

        Assert.True(RayCasts.isGrounded);
        Assert.Equal(BodySides.Feet, RayCasts.hitIndex);
    }

    [Fact]
    public void UpsideDown_TheFeetProbeLooksUpward()
    {
        var ceiling = Slab(RayCasts.FloorTag, 40f, new Vector3(40f, 1f, 40f));
        _ = ceiling;
        Body.isKinematic = true;
        // The ceiling's underside is at 39, 2.2 above the body and so within reach of feet that
        // point upward.
        Body.position = new Vector3(0f, 36.8f, 0f);
        Twist.localRotation = Rotations.Euler(180f, 0f, 0f);
        RayCasts.isGrounded = true;

        Frames(3);

        Assert.True(RayCasts.isGrounded);
        // Turned upright in the same place, his feet point at empty space, and one frame is enough
        // to clear the mark.
        Twist.localRotation = Quaternion.Identity;
        Frames(1);
        Assert.False(RayCasts.isGrounded);
    }

    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void NothingBelowTheFeet_ClearsEveryGroundedMark(bool contactGrounded, bool animatorGrounded)
    {
        Body.isKinematic = true;
        Body.position = new Vector3(0f, 30f, 0f);
        // The contact mark and the animator's flag are set apart from each other, because either
        // one left on its own must still be cleared.
        RayCasts.isGrounded = contactGrounded;
        Animator.SetBool("isGrounded", animatorGrounded);

        Frames(1);

        Assert.False(RayCasts.isGrounded);
        Assert.False(Animator.GetBool("isGrounded"));
    }

    [Fact]
    public void ResetPoint_IsNineTenthsOfTheMaximumHeightAboveTheGround()
    {
        Slab(RayCasts.FloorTag, 1f, new Vector3(40f, 1f, 40f));
        Frames(1);
        Bounce.maxHeight = 20f;

        // The ground at 1 plus 0.9 * 20 gives 19; x and z are kept, and his own height of 8 plays
        // no part.
        Assert.Equal(new Vector3(5f, 19f, 4f), RayCasts.getResetPoint(new Vector3(5f, 8f, 4f)));
    }

    [Fact]
    public void ResetPoint_UnderALowRoof_IsThreeUnitsAboveTheGround()
    {
        // A hall whose ceiling block reaches above the search's start: the downward ray starts inside it and
        // sees the floor, the upward one meets the ceiling 8 units above the floor.
        Slab(RayCasts.FloorTag, 1f, new Vector3(40f, 1f, 40f));
        Slab("Untagged", 700f, new Vector3(40f, 691f, 40f));
        Frames(1);

        Assert.Equal(new Vector3(5f, 4f, 4f), RayCasts.getResetPoint(new Vector3(5f, 2f, 4f)));
    }

    [Fact]
    public void ResetPoint_UnderARoofLowerThanTheDrop_IsThreeUnitsAboveTheGroundBelow_NotOnTheRoof()
    {
        Slab(RayCasts.FloorTag, 1f, new Vector3(40f, 1f, 40f));
        Slab("Untagged", 9f, new Vector3(40f, 0.5f, 40f));
        Frames(1);

        // The roof spans 8.5 to 9. Taking its top for the ground would put him at 12, so the floor
        // beneath must be found: 1 + 3 = 4.
        Assert.Equal(new Vector3(5f, 4f, 4f), RayCasts.getResetPoint(new Vector3(5f, 3f, 4f)));
    }

    [Fact]
    public void ResetPoint_ForAJumperSunkBelowTheFloor_IsAboveTheFloor()
    {
        Slab(RayCasts.FloorTag, 1f, new Vector3(40f, 1f, 40f));
        Frames(1);
        Bounce.maxHeight = 20f;

        // He is below the slab, so a search that only looked down from him would miss the floor;
        // the result equals that for a jumper above it.
        Assert.Equal(new Vector3(5f, 19f, 4f), RayCasts.getResetPoint(new Vector3(5f, -3f, 4f)));
    }

    [Fact]
    public void ResetPoint_AboveAVoid_IsTheDefaultPoint()
    {
        Frames(1);

        // With no ground to find, even x and z are dropped in favour of the fixed point.
        Assert.Equal(new Vector3(0f, 3f, 0f), RayCasts.getResetPoint(new Vector3(5f, 8f, 4f)));
    }

    [Theory]
    [InlineData(0, 0f, 1f, 0f)]
    [InlineData(1, 0f, -1f, 0f)]
    [InlineData(2, 0f, 0f, 1f)]
    [InlineData(3, 0f, 0f, -1f)]
    [InlineData(4, 1f, 0f, 0f)]
    [InlineData(5, -1f, 0f, 0f)]
    [InlineData(-1, 0f, 0f, 0f)]
    public void JumperDirections_FollowTheTwistBody(int index, float x, float y, float z)
    {
        Twist.localRotation = Rotations.Euler(0f, 90f, 0f);

        // Indices 0 to 5 mean up, down, forward, back, right and left in the twist body's own
        // frame; -1 gives a zero vector instead of failing.
        var direction = RayCasts.GetJumperDirections(index);

        // A quarter turn about up: forward becomes +x, right becomes -z.
        var expected = Rotations.Euler(0f, 90f, 0f).Rotate(new Vector3(x, y, z));
        Assert.True(Vector3.Distance(expected, direction) < 1e-5f, $"{direction}");
    }
}
