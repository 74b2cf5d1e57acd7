/*
 * Tests Orbit on the reduced jumper of OrbitRig, where nothing but the test moves the body or
 * reports a twist. Rig builds the fixture and runs one frame; a test then places the body or sets
 * the rig's inputs, steps frames and compares the pivot's yaw and pitch or the camera's offset.
 * Expected angles and distances are worked out from a step of 0.02 seconds per default frame, so
 * changing that step or the rig's gains shifts them.
 */
using System.Numerics;
using Trampoline.Cameras;
using Trampoline.Platform.Input;
using Trampoline.Platform.Mathematics;
using Trampoline.Tests.Game;

namespace Trampoline.Tests.Cameras;

public sealed class OrbitTests : GameTest
{
    private static readonly Vector3 Start = new(0f, 10f, 0f);

    /// <summary>
    /// The configure action runs before the pivot is activated, so options such as followFlips are
    /// in place for the first frame.
    /// </summary>
    private OrbitRig Rig(Action<Orbit>? configure = null)
    {
        var rig = new OrbitRig(Start, configure);
        Frames(1);
        return rig;
    }

    /// <summary>Yaw of the pivot, degrees in -180..180.</summary>
    private static float Heading(OrbitRig rig) => Mathx.DeltaAngle(0f, rig.Pivot.eulerAngles.Y);

    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance, string what) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"{what}: expected {expected}, got {actual}");

    [Fact]
    public void WithFollowFlips_TheCameraKeepsTheRunViewInTheJumpersFrame_ThroughAWholeSomersault()
    {
        var rig = Rig(o => o.followFlips = true);
        // Taken once before he moves; holding the same direction in his own frame proves that the
        // camera turns with him through flip and twist.
        var lookInJumperFrame = rig.Twist.InverseTransformDirection(rig.Camera.transform.forward);

        // A back somersault with a half twist, climbing slowly.
        for (var step = 1; step <= 72; step++)
        {
            // Over 72 steps the pitch reaches 72 × 5 = 360 degrees and the twist 72 × 2.5 = 180.
            // The climb of 0.2 per step stays below the one unit per step that the pivot can
            // follow.
            rig.Place(Start + new Vector3(0f, step * 0.2f, 0f), Rotations.Euler(-5f * step, 0f, 0f));
            rig.Twist.localRotation = Rotations.Euler(0f, 2.5f * step, 0f);
            Frames(1);

            AssertNear(OrbitRig.RunView, rig.Twist.InverseTransformPoint(rig.Camera.transform.position), 1e-3f, $"offset at step {step}");
            AssertNear(lookInJumperFrame, rig.Twist.InverseTransformDirection(rig.Camera.transform.forward), 1e-3f, $"view at step {step}");
        }

        // The rig is still in bounce mode: following flips places the camera at the run view
        // without changing currentView.
        Assert.Equal(OrbitRig.BounceView, rig.Orbit.currentView);
    }

    /// <summary>
    /// The second value is the catch-up factor: without followTwists the correction has to do the
    /// work alone and runs five times as fast.
    /// </summary>
    [Theory]
    [InlineData(false, 5f)]
    [InlineData(true, 1f)]
    public void ATwistTheRigWasNotToldOf_IsCaughtUp_OnlyWhileTheTiltIsSteady(bool followTwists, float lerpMultiple)
    {
        var rig = Rig(o => o.followTwists = followTwists);
        var perStep = lerpMultiple * rig.Orbit.LerpSpeed * 0.02f;
        Frames(2);
        Assert.Equal(0f, Heading(rig), 3);

        // He twists a quarter to his right; nobody reports it, so only the correction can follow.
        rig.Twist.localRotation = Rotations.Euler(0f, 90f, 0f);
        Frames(10);
        Assert.Equal(10 * perStep, Heading(rig), 3);

        // While he tilts over (his up axis sinking each step) the heading holds.
        for (var step = 1; step <= 10; step++)
        {
            // The tilt goes from 22 to 40 degrees, short of the 45 at which the heading is taken
            // from his up axis instead.
            rig.Place(Start, Rotations.Euler(20f + 2f * step, 0f, 0f));
            Frames(1);
        }

        Assert.Equal(10 * perStep, Heading(rig), 3);

        // Steady again: the catch-up resumes at the same rate, with the horizon level all along.
        Frames(10);
        Assert.Equal(20 * perStep, Heading(rig), 3);
        Assert.Equal(0f, Mathx.DeltaAngle(0f, rig.Pivot.eulerAngles.X), 3);
        Assert.Equal(0f, Mathx.DeltaAngle(0f, rig.Pivot.eulerAngles.Z), 3);
    }

    [Fact]
    public void ReportedTwists_TurnTheHeadingAtOnce()
    {
        var rig = Rig();
        Frames(2);

        for (var step = 0; step < 20; step++)
        {
            rig.Twist.Rotate(0f, 9f, 0f);
            // The twist is applied to the body and reported to the rig in the same step; 20 × 9
            // makes 180 degrees, compared without sign because half a turn may read as 180 or
            // -180.
            rig.Orbit.AddTwist(new Vector3(0f, 9f, 0f));
            Frames(1);
        }

        Assert.Equal(180f, MathF.Abs(Heading(rig)), 2);
    }

    [Theory]
    [InlineData(120f, 30f, true)]    // lying back past upright: his forward points up, his feet lead
    [InlineData(-120f, 30f, false)]  // diving forward past horizontal: his forward points down
    [InlineData(-120f, -100f, false)]
    [InlineData(60f, 170f, true)]
    public void TiltedBeyond45Degrees_TheHeadingComesFromHisUpAxis_ReversedWhenHeFacesUp(float pitch, float heading, bool reversed)
    {
        // At LerpSpeed 50 and the factor of 5, the heading moves 5 × 50 × 0.02 = 5 degrees per
        // step, so 60 steps cover 300 degrees, more than the longest way round of 180.
        var rig = Rig(o => { o.followTwists = false; o.LerpSpeed = 50f; });
        // The pitch is negated, so a positive row leans him backwards: 120 becomes a turn of -120
        // about X, applied before the heading.
        rig.Place(Start, Rotations.Euler(0f, heading, 0f) * Rotations.Euler(-pitch, 0f, 0f));
        Frames(60);

        Assert.Equal(reversed, rig.Orbit.ReversedReference);
        Assert.Equal(0f, Mathx.DeltaAngle(heading, rig.Pivot.eulerAngles.Y), 2);
    }

    [Fact]
    public void WhileTwisting_TheReferenceChosenBeforeHolds_SoTheViewDoesNotSwingRound()
    {
        var rig = Rig(o => { o.followTwists = false; o.LerpSpeed = 50f; });
        // The same pose as the row with pitch 120: leaning back past upright, with his forward
        // pointing up, which selects the reversed reference.
        rig.Place(Start, Rotations.Euler(-120f, 0f, 0f));
        Frames(40);
        Assert.True(rig.Orbit.ReversedReference);
        Assert.Equal(0f, Heading(rig), 2);

        // Half a twist: his forward now points down; his up axis is where it was.
        rig.Orbit.isTwisting = true;
        // The turn is about his own up axis, so his forward is reversed and nothing else that the
        // heading depends on has changed.
        rig.Twist.localRotation = Rotations.Euler(0f, 180f, 0f);
        Frames(40);
        Assert.True(rig.Orbit.ReversedReference);
        Assert.Equal(0f, Heading(rig), 2);

        // Once the twist is over the choice is made afresh and the view goes round behind him.
        rig.Orbit.isTwisting = false;
        Frames(60);
        Assert.False(rig.Orbit.ReversedReference);
        Assert.Equal(180f, MathF.Abs(Heading(rig)), 2);
    }

    /// <summary>
    /// A single turn is added or removed before clamping: 370 gives 10 and 420 gives 60, but 725
    /// becomes 365 and is clamped to 80, where removing two turns would have given 5.
    /// </summary>
    [Theory]
    [InlineData(370f, 10f)]
    [InlineData(-370f, -10f)]
    [InlineData(420f, 60f)]
    [InlineData(100f, 80f)]
    [InlineData(-30f, -20f)]
    [InlineData(725f, 80f)]
    [InlineData(45f, 45f)]
    public void ClampAngle_BringsBackOneTurn_ThenClamps(float angle, float expected) =>
        Assert.Equal(expected, Orbit.ClampAngle(angle, -20f, 80f), 4);

    /// <summary>
    /// The last row shows that height is ignored: (1, 5, 1) has the heading of (1, 0, 1), which is
    /// 45 degrees.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 1f, 0f)]
    [InlineData(1f, 0f, 0f, 90f)]
    [InlineData(-1f, 0f, 0f, -90f)]
    [InlineData(0f, 0f, -1f, 180f)]
    [InlineData(1f, 5f, 1f, 45f)]
    public void AngleOffAroundAxis_IsTheHeadingAboutWorldUp(float x, float y, float z, float expected)
    {
        var v = new Vector3(x, y, z);

        Assert.Equal(expected, Orbit.AngleOffAroundAxis(v, Vectors.Forward, Vectors.Up, false), 3);
        // The last argument turns the sign round. Both sides go through DeltaAngle so that 180 and
        // -180 count as the same heading.
        Assert.Equal(Mathx.DeltaAngle(0f, -expected), Mathx.DeltaAngle(0f, Orbit.AngleOffAroundAxis(v, Vectors.Forward, Vectors.Up, true)), 3);
    }

    /// <summary>
    /// Pitch runs against viewY, so a large positive input ends at the lower limit of -20 and a
    /// large negative one at 80.
    /// </summary>
    [Theory]
    [InlineData(1000f, -20f)]
    [InlineData(-1000f, 80f)]
    public void LookingAround_KeepsThePitchWithinTheLimits(float viewY, float pitch)
    {
        var rig = Rig();
        rig.Orbit.CameraToRunning();
        rig.Orbit.startLookingAround();
        rig.Orbit.viewY = viewY;

        Frames(5);

        Assert.Equal(pitch, Mathx.DeltaAngle(0f, rig.Pivot.eulerAngles.X), 3);
    }

    /// <summary>
    /// Movement on either axis and in either direction counts as running; the last row has small
    /// values on both axes, which still count as standing still.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 0f, true)]
    [InlineData(0f, -0.3f, true)]
    [InlineData(0.05f, 0.08f, false)]
    public void LookingAroundWhileRunning_TurnsTheJumper_StandingStillDoesNot(float runSpeedX, float runSpeedY, bool turns)
    {
        var rig = Rig();
        rig.Orbit.CameraToRunning();
        rig.Animator.SetFloat("RunSpeedX", runSpeedX);
        rig.Animator.SetFloat("RunSpeedY", runSpeedY);
        rig.Orbit.startLookingAround();
        rig.Orbit.viewX = 10f;

        // 10 pixels per frame at 120 gain: 24 degrees of yaw per step; the body takes the heading of the step before.
        Frames(3);

        Assert.Equal(72f, Heading(rig), 2);
        Assert.Equal(turns ? 48f : 0f, Mathx.DeltaAngle(0f, rig.Outer.eulerAngles.Y), 1);
    }

    [Fact]
    public void WithTheMouse_LookingAroundTakesTheMouseAxes()
    {
        var rig = Rig(o => o.useMouse = true);
        // The first position and the frames after it come before the look-around, so the jump to
        // (640, 360) is not taken for a turn.
        Engine.Input.MouseMovedTo(new Vector2(640f, 360f));
        Frames(2);
        rig.Orbit.CameraToRunning();
        rig.Orbit.startLookingAround();
        // A leftover joystick value that the mouse must replace: at 2.4 degrees per unit it would
        // add 120 degrees per step and swamp the 12 expected below.
        rig.Orbit.viewX = 50f;
        Frames(1);
        var heading = Heading(rig);

        // 50 pixels right and 10 down: 5 and -1 on the axes, 12 degrees of yaw and 2.4 of pitch at the default gains.
        Engine.Input.MouseMovedTo(new Vector2(690f, 350f));
        // The mouse moves once but three frames run, so the turn must be applied a single time and
        // not repeated while the mouse rests.
        Frames(3);

        Assert.Equal(heading + 12f, Heading(rig), 2);
        Assert.Equal(2.4f, Mathx.DeltaAngle(0f, rig.Pivot.eulerAngles.X), 2);
    }

    [Fact]
    public void ThePivot_FollowsAFastJumperAtMostOneUnitPerStep_UnlessTheCameraIsReset()
    {
        var rig = Rig();
        // The offset (0, 6, 8) is 10 units long: nine steps of exactly one unit, then a tenth that
        // lands on the target without overshooting.
        var far = Start + new Vector3(0f, 6f, 8f);
        rig.Place(far, rig.Outer.rotation);

        var previous = rig.Pivot.position;
        for (var step = 1; step <= 9; step++)
        {
            Frames(1);
            Assert.Equal(1f, Vector3.Distance(previous, rig.Pivot.position), 4);
            previous = rig.Pivot.position;
        }

        Frames(1);
        Assert.Equal(far, rig.Pivot.position);

        rig.Place(Start, rig.Outer.rotation);
        rig.Orbit.resetCamera();
        // No frame has run since the jumper was moved back, so resetCamera itself covers the 10
        // units at once.
        Assert.Equal(Start, rig.Pivot.position);
    }

    [Fact]
    public void AfterDeath_TheCameraSlidesToTheDeadView_ThenRollsHalfADegreePerStep()
    {
        var rig = Rig(o => o.LerpSpeed = 10f);
        // At LerpSpeed 10 the camera moves 10 × 0.02 = 0.2 units per step, so 200 steps allow 40
        // units, ample to settle at the bounce view.
        Frames(200);
        Assert.Equal(OrbitRig.BounceView, rig.Offset);

        rig.Orbit.CameraToDead();
        // The two views are about 12.69 units apart; at 0.2 per step that is 63.4, rounded up to
        // 64, so the camera must not have arrived during the first 63 steps.
        var slideSteps = (int)MathF.Ceiling(Vector3.Distance(OrbitRig.BounceView, OrbitRig.DeadView) / (10f * 0.02f));
        for (var step = 1; step < slideSteps; step++)
        {
            Frames(1);
            Assert.NotEqual(OrbitRig.DeadView, rig.Offset);
            Assert.True(Roll(rig) < 0.01f, $"rolled {Roll(rig)} degrees while sliding");
        }

        Frames(1);
        Assert.Equal(OrbitRig.DeadView, rig.Offset);
        Assert.Equal(Quaternion.Identity, rig.Pivot.rotation);
        Frames(20);
        // The roll starts once the slide has ended: 20 steps of half a degree make 10 degrees.
        Assert.Equal(10f, Roll(rig), 2);
    }

    /// <summary>The camera's turn about its viewing axis away from an upright view, degrees.</summary>
    private static float Roll(OrbitRig rig)
    {
        var camera = rig.Camera.transform;
        // Builds an unrolled view along the same direction, then measures how far the camera's up
        // leans towards that view's right; the sign is dropped, so the side of the roll is not
        // checked.
        var upright = Rotations.LookRotation(camera.forward, Vectors.Up);
        var up = camera.up;
        return MathF.Abs(MathF.Atan2(Vector3.Dot(up, upright.Rotate(Vectors.Right)), Vector3.Dot(up, upright.Rotate(Vectors.Up))) * Mathx.Rad2Deg);
    }

    [Fact]
    public void LeavingTheGround_LevelsTheCameraBehindHisHeading_AndEndsTheLookAround()
    {
        var rig = Rig();
        rig.Orbit.CameraToRunning();
        rig.Orbit.startLookingAround();
        // He faces 130 degrees and is pitched by 25: the pivot must take the heading and leave out
        // the pitch.
        rig.Place(Start, Rotations.Euler(0f, 130f, 0f) * Rotations.Euler(25f, 0f, 0f));

        rig.Orbit.CameraToInAir();
        Frames(1);

        Assert.False(rig.Orbit.lookAround);
        Assert.True(rig.Orbit.bounceView);
        // The whole 130 degrees are expected after one frame, so leaving the ground snaps the
        // heading and does not wait for the gradual catch-up.
        Assert.Equal(130f, rig.Pivot.eulerAngles.Y, 2);
        Assert.Equal(0f, Mathx.DeltaAngle(0f, rig.Pivot.eulerAngles.X), 2);
    }

    [Fact]
    public void ALookAround_DoesNotStartDuringAHardLanding()
    {
        var rig = Rig();
        rig.Animator.Play("LandHard", 0, 0f);
        // The frame lets the animator settle in LandHard before the look-around is requested,
        // since the refusal depends on that state.
        Frames(1);

        rig.Orbit.startLookingAround();

        Assert.False(rig.Orbit.lookAround);
    }
}
