/*
 * Checks what the body controller does with the jumper step by step: the standing and in-air
 * set-ups, flips of the outer body, twists of the inner one, the animator flags and the stick on
 * the ground. The constructor runs one frame with everything on, then stops contact analysis,
 * gravity and motion, so he hangs in the air and isGrounded keeps the value Stand gives it. Tests
 * set the inputs and run whole frames of one fixed step, or use BCFixedStep where the other
 * components must not act in between.
 */
using System.Numerics;
using Trampoline.Jumper;
using Trampoline.Platform.Mathematics;
using Trampoline.Platform.Physics;
using Trampoline.Tests.Game;

namespace Trampoline.Tests.Jumper;

/// <summary>The body controller on a jumper whose contact analysis is switched off, so each test says whether he stands.</summary>
public sealed class BodyControllerTests : GameTest
{
    private readonly TestJumper jumper;

    public BodyControllerTests()
    {
        jumper = new TestJumper(new Vector3(0f, 30f, 0f));
        Frames(1);
        jumper.Contacts.enabled = false;
        jumper.Body.useGravity = false;
        jumper.Body.velocity = Vector3.Zero;
    }

    private BodyController BC => jumper.BC;

    private void Stand(bool grounded) => jumper.Contacts.isGrounded = grounded;

    [Fact]
    public void TheBeds_AreCollectedAtSceneStart_AndSwitchBetweenTriggerAndFloor()
    {
        var bed = jumper.Bed!.GetComponent<BoxCollider>()!;
        Assert.Equal([bed], BC.trampolineBeds);

        // The argument means solid, not bouncy: true turns the beds into floor to stand on, false
        // back into triggers to bounce through.
        BC.EnableTrampolineColliders(true);
        Assert.Equal(("Floor", false), (bed.tag, bed.isTrigger));

        BC.EnableTrampolineColliders(false);
        Assert.Equal(("Tramp", true), (bed.tag, bed.isTrigger));
    }

    [Fact]
    public void StandingUpFromATiltedLanding_KeepsOnlyTheYaw_AndAppliesTheStandingSetUp()
    {
        // Only the yaw of 75 may survive. The pitch of 25 and roll of -15 would leave him standing
        // at a slant.
        jumper.Diver.transform.rotation = Rotations.Euler(25f, 75f, -15f);
        Stand(true);

        Frames(1);

        var euler = jumper.Diver.transform.eulerAngles;
        // Measured as a difference from 0, because a tiny negative angle may be read back as
        // almost 360.
        Assert.Equal(0f, Mathx.DeltaAngle(0f, euler.X), 3);
        Assert.Equal(75f, euler.Y, 3);
        Assert.Equal(0f, Mathx.DeltaAngle(0f, euler.Z), 3);
        Assert.True(BC.groundedSettings);
        Assert.Equal(RigidbodyConstraints.FreezeRotation, jumper.Body.constraints);
        // The capsule was off in the air, so this and the size below show that standing up
        // switches it on with its full standing shape.
        Assert.True(jumper.Capsule.enabled);
        Assert.Equal((new Vector3(0f, -0.2f, 0f), 4.6f, 0.8f), (jumper.Capsule.center, jumper.Capsule.height, jumper.Capsule.radius));
        Assert.Equal("Floor", jumper.Bed!.tag);
        Assert.True(jumper.Animator.GetBool("isGrounded"));
        Assert.True(jumper.RunUp.isEnabled);
    }

    [Fact]
    public void StandingUp_ClearsTheQueuedFlip()
    {
        BC.nextRotationStrenght = new Vector3(-1f, 0f, 0f);
        Stand(true);

        Frames(1);

        Assert.Equal(Vector3.Zero, BC.nextRotationStrenght);
    }

    [Fact]
    public void NoStandingSetUp_WhileABounceIsInProgress()
    {
        jumper.Bounce.isBouncing.Add(new OneBounce(Vector3.Zero, Vector3.UnitY, Vector3.UnitY, Vector3.Zero, null, Vector3.Zero, 0f));
        jumper.Bounce.bounceStage.Add(2f);
        Stand(true);

        // Steps the controller alone, because a whole frame would also let the bounce component
        // work on the bounce made up here.
        BCFixedStep();

        Assert.False(BC.groundedSettings);
    }

    [Fact]
    public void LeavingTheGround_AppliesTheInAirSetUpOnce()
    {
        // He has to stand first, because the in-air set-up is applied on the change from standing
        // to not standing.
        Stand(true);
        Frames(1);
        // A leftover run speed, set by hand so that its return to 0 can be seen.
        jumper.Animator.SetFloat("RunSpeedY", 0.3f);

        Stand(false);
        Frames(1);

        Assert.False(BC.groundedSettings);
        Assert.Equal(RigidbodyConstraints.None, jumper.Body.constraints);
        Assert.False(jumper.Capsule.enabled);
        Assert.Equal(("Tramp", true), (jumper.Bed!.tag, jumper.Bed.GetComponent<BoxCollider>()!.isTrigger));
        Assert.Equal(0f, jumper.Animator.GetFloat("RunSpeedY"));
    }

    [Fact]
    public void TheJumpButton_OnTheGround_RequestsAStandingJump()
    {
        Stand(true);

        BC.Jump();

        Assert.True(jumper.RunUp.doJump);
    }

    [Fact]
    public void TheJumpButton_InTheAir_IsTheStopBounceToggle_NotAJump()
    {
        Stand(false);

        var bed = jumper.Bed!.GetComponent<BoxCollider>()!;

        // The first press asks to stop bouncing and makes the beds solid at once; the second takes
        // both back. Neither may ask the run-up for a jump.
        BC.Jump();
        Assert.False(jumper.RunUp.doJump);
        Assert.Equal((true, "Floor", false), (jumper.Bounce.Intent.isStoppingBounce, bed.tag, bed.isTrigger));

        BC.Jump();
        Assert.Equal((false, "Tramp", true), (jumper.Bounce.Intent.isStoppingBounce, bed.tag, bed.isTrigger));
    }

    [Fact]
    public void ResetOnLand_FoldsTheTwistIntoTheOuterBody()
    {
        jumper.Diver.transform.rotation = Rotations.Euler(0f, 30f, 0f);
        jumper.TwistBody.localRotation = Rotations.Euler(0f, 90f, 0f);
        BC.currentRotationStrength = new Vector3(-1f, 0f, 0f);
        jumper.Body.angularVelocity = new Vector3(1f, 2f, 3f);
        // Taken before the call. With the outer body at 30 degrees and the twist at 90 he faces
        // 120, and he must still face there once the outer body holds the whole turn.
        var bodyFacing = jumper.TwistBody.forward;

        BC.resetOnLand();

        Assert.Equal(Quaternion.Identity, jumper.TwistBody.localRotation);
        Assert.True(Vector3.Distance(bodyFacing, jumper.Diver.transform.forward) < 1e-4f);
        Assert.Equal(Vector3.Zero, BC.currentRotationStrength);
        Assert.Equal(Vector3.Zero, jumper.Body.angularVelocity);
    }

    [Fact]
    public void AQueuedFlip_SetsHasRotation_AndClearingItUnsetsIt()
    {
        BC.nextRotationStrenght = new Vector3(-0.5f, 0f, 0f);
        Frames(1);
        Assert.True(jumper.Animator.GetBool("hasRotation"));

        // The flag follows the queued flip in both directions, so clearing the queue is enough to
        // drop it.
        BC.nextRotationStrenght = Vector3.Zero;
        Frames(1);
        Assert.False(jumper.Animator.GetBool("hasRotation"));
    }

    [Fact]
    public void TheActiveFlip_TurnsTheOuterBodyByItsSpeedEachStep()
    {
        BC.rotationStrength = 100f;
        BC.currentRotationStrength = new Vector3(-1f, 0f, 0f);
        // Read after both strengths are set, since the speed depends on them, and turned into
        // degrees per step of 0.02 s.
        var perStep = BC.getRotationSpeed().X * 0.02f;

        Frames(10);

        var pitch = Mathx.DeltaAngle(0f, jumper.Diver.transform.eulerAngles.X);
        // Compared to one decimal only, since ten small turns add up rounding errors.
        Assert.Equal(perStep * 10f, pitch, 1);
        // Guards the assert above: with a speed of zero, no turn at all would match it.
        Assert.True(perStep < -0.5f);
    }

    [Fact]
    public void ADeadJumper_NeitherFlipsNorTwists()
    {
        // The flag is set directly, without Dead, so no ragdoll is built and the flag alone has to
        // stop both motions.
        jumper.GM.isDead = true;
        BC.currentRotationStrength = new Vector3(-1f, 0f, 0f);
        BC.twistStrength = 1f;

        Frames(5);

        Assert.Equal(Quaternion.Identity, jumper.Diver.transform.rotation);
        Assert.Equal(Quaternion.Identity, jumper.TwistBody.localRotation);
    }

    [Fact]
    public void ATwist_TurnsTheTwistBodyAboutItsUp_AndEndsWithTwistAndPuckingCleared()
    {
        BC.twistPower = 100f;
        BC.whipTwist = 0.1f;
        BC.twistStrength = 1f;

        Frames(5);

        Assert.True(jumper.Animator.GetBool("Twist"));
        // Five steps of 0.02 s at 100 degrees per second make 10 degrees.
        Assert.Equal(5f * 100f * 0.02f, jumper.TwistBody.localEulerAngles.Y, 2);
        // Rounded to three decimals, because the turns leave small errors in an axis that should
        // not move.
        Assert.Equal(Vector3.UnitY, Vector3.Round(jumper.TwistBody.up * 1000f) / 1000f);

        // A strength of 0 ends the twist, and the next step has to clear what it left behind,
        // including the whip value set above.
        BC.twistStrength = 0f;
        Frames(1);

        Assert.False(jumper.Animator.GetBool("Twist"));
        Assert.Equal(0f, jumper.Animator.GetFloat("pucking"));
        Assert.Equal(0f, BC.whipTwist);
    }

    [Fact]
    public void Pucking_StepsByPointThreeWhileAPositionIsPressedDuringATwist()
    {
        BC.twistStrength = 1f;
        jumper.Animator.SetBool("PositionPressed", true);
        var seen = new List<float>();
        for (var i = 0; i < 5; i++)
        {
            Frames(1);
            seen.Add(MathF.Round(jumper.Animator.GetFloat("pucking"), 4));
        }

        jumper.Animator.SetBool("PositionPressed", false);
        // Five frames are enough to go back down from 1.2 in steps of 0.3, with a small allowance
        // for rounding.
        Frames(5);

        // The value rises by 0.3 a step and stops at 1.2, so the fifth frame adds nothing.
        Assert.Equal([0.3f, 0.6f, 0.9f, 1.2f, 1.2f], seen);
        Assert.True(jumper.Animator.GetFloat("pucking") <= 1e-5f);
    }

    [Fact]
    public void ATwistWithinTheWhipWindowAfterABounce_RunsAtFullSpeed_ALaterOneAtAThird()
    {
        BC.twistPower = 100f;
        // Returns the angle of a single twist step that follows a bounce and the given number of
        // idle steps. The twist body is turned back first, so the second call does not include the
        // angle of the first.
        float TwistAfter(int idleSteps)
        {
            jumper.TwistBody.localRotation = Quaternion.Identity;
            BC.twistStrength = 0f;
            // One step with a bounce in the list, followed by an empty list, is how the controller
            // sees a bounce end.
            jumper.Bounce.isBouncing.Add(new OneBounce(Vector3.Zero, Vector3.UnitY, Vector3.UnitY, Vector3.Zero, null, Vector3.Zero, 0f));
            BCFixedStep();
            jumper.Bounce.isBouncing.Clear();
            for (var i = 0; i < idleSteps; i++)
            {
                BCFixedStep();
            }

            BC.twistStrength = 1f;
            BCFixedStep();
            return jumper.TwistBody.localEulerAngles.Y;
        }

        // A full step is 100 * 0.02 = 2 degrees. After 3 idle steps (0.06 s) the twist still gets
        // all of it; after 10 (0.2 s) only a third, about 0.67.
        Assert.Equal(100f * 0.02f, TwistAfter(3), 3);
        Assert.Equal(100f * 0.02f / 3f, TwistAfter(10), 3);
    }

    /// <summary>
    /// The last two rows put 380 on one axis and then on the other: either way the point belongs to
    /// no cell and reads "free".
    /// </summary>
    [Theory]
    [InlineData(100f, 100f, "a", "tuck")]
    [InlineData(900f, 500f, "c", "squirrel")]
    [InlineData(380f, 100f, "free", "free")]
    [InlineData(500f, 380f, "free", "free")]
    public void TrickPadPositions_AreNamedByTheGrid(float tuckPikeStraight, float freestyle, string key, string position)
    {
        Assert.Equal(key, BC.getPositionKey(tuckPikeStraight, freestyle));
        Assert.Equal(position, BC.getPosition(key));
    }

    [Fact]
    public void ControlGrounded_PassesTheStickToTheRunUp_OnceReadyToWalk()
    {
        jumper.Bounce.Intent.Steer(new Vector3(1f, 0f, 1f), 0.5f);

        // Called before he is ready to walk, so the steering already set must not reach the
        // run-up.
        BC.controlGrounded();
        Assert.Equal(0f, jumper.RunUp.AxisX);

        jumper.Animator.SetBool("isReadyToWalk", true);
        jumper.Body.velocity = new Vector3(0f, 0f, 10f);
        BC.controlGrounded();

        // The direction (1, 0, 1) is normalized to about 0.707 on each axis, so half strength
        // gives about 0.354 on both.
        Assert.Equal(0.5f * MathF.Sqrt(0.5f), jumper.RunUp.AxisX, 5);
        Assert.Equal(0.5f * MathF.Sqrt(0.5f), jumper.RunUp.AxisY, 5);
        // This comes from the body's forward speed of 10 set above, not from the stick.
        Assert.Equal(0.34f, jumper.Animator.GetFloat("RunSpeedY"), 4);
    }

    /// <summary>One fixed step of the body controller alone.</summary>
    private void BCFixedStep() => BC.StepFixed(0.02f);
}
