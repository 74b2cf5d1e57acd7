/*
 * Runs Orbit on the full test jumper and checks that the jumper's own components change the rig's
 * mode, heading and look-around. The constructor wires the pivot while it is inactive, connects it
 * to the bounce through GameWiring, and then stills the physics. From there a test changes one
 * input, such as the grounded flag, the twist strength or a touch, steps a frame where the change
 * needs one, and reads the result from the rig.
 */
using System.Numerics;
using Trampoline.Cameras;
using Trampoline.Platform.Core;
using Trampoline.Platform.Input;
using Trampoline.Platform.Mathematics;
using Trampoline.Platform.Rendering;
using Trampoline.Scenes;
using Trampoline.Tests.Game;

namespace Trampoline.Tests.Cameras;

/// <summary>The orbit rig on the game's jumper: the body controller, the bounce and the game manager switch its modes.</summary>
public sealed class OrbitDrivenByTheJumperTests : GameTest
{
    private readonly TestJumper jumper;
    private readonly Orbit orbit;

    public OrbitDrivenByTheJumperTests()
    {
        jumper = new TestJumper(new Vector3(0f, 30f, 0f));
        var pivot = new GameObject("CameraPivot");
        pivot.SetActive(false);
        orbit = pivot.AddComponent<Orbit>();
        orbit.target = jumper.TwistBody;
        orbit.cam = new GameObject("Main Camera", pivot.transform).AddComponent<Camera>();
        orbit.Jumper = jumper.Body;
        orbit.BounceView = OrbitRig.BounceView;
        orbit.RunView = OrbitRig.RunView;
        orbit.DeadView = OrbitRig.DeadView;
        GameWiring.ConnectCamera(jumper.Bounce, orbit);
        pivot.SetActive(true);
        Frames(1);
        // With contact sensing, gravity and speed out of the way, the jumper hangs still and
        // isGrounded keeps the value a test writes into it.
        jumper.Contacts.enabled = false;
        jumper.Body.useGravity = false;
        jumper.Body.velocity = Vector3.Zero;
    }

    /// <summary>
    /// Death is tested first, so a dead rig reads as "dead" whatever bounceView holds; "run" is
    /// what remains when neither flag is set.
    /// </summary>
    private string Mode => orbit.IsDead ? "dead" : orbit.bounceView ? "bounce" : "run";

    [Fact]
    public void StandingUp_RunsTheCamera_LeavingTheGroundBouncesIt()
    {
        Assert.Equal("bounce", Mode);

        jumper.Contacts.isGrounded = true;
        Frames(1);
        Assert.Equal(("run", OrbitRig.RunView), (Mode, orbit.currentView));

        jumper.Contacts.isGrounded = false;
        Frames(1);
        Assert.Equal(("bounce", OrbitRig.BounceView), (Mode, orbit.currentView));
    }

    [Fact]
    public void ATwistInTheAir_TurnsTheHeadingWithIt_AndMarksTheRigAsTwisting()
    {
        Frames(2);
        // The offset may not start at zero, so the twist is measured as a difference, while the
        // pivot's yaw is compared with the whole offset wrapped to 0..360.
        var start = orbit.TwistOffset;
        jumper.BC.twistStrength = 1f;

        Frames(10);
        Assert.True(orbit.isTwisting);
        Assert.Equal(jumper.BC.TwistedBy, orbit.TwistOffset - start, 3);
        Assert.Equal(Mathx.WrapAngle360(orbit.TwistOffset), orbit.transform.eulerAngles.Y, 2);

        jumper.BC.twistStrength = 0f;
        Frames(1);
        Assert.False(orbit.isTwisting);
    }

    [Fact]
    public void Death_MovesTheCameraToItsDeadView_AndAResetBringsItBackToBouncing()
    {
        jumper.GM.Dead(byTramp: false);
        // No frame runs between the call and the check: the mode and target view switch within
        // Dead and resetJumper themselves, though the camera may still have to slide there.
        Assert.Equal(("dead", OrbitRig.DeadView), (Mode, orbit.currentView));

        jumper.GM.resetJumper();
        Assert.Equal(("bounce", OrbitRig.BounceView), (Mode, orbit.currentView));
        Assert.DoesNotContain(Logs, l => l.Text.Contains("no Orbit"));
    }

    [Fact]
    public void TheTwistJoystickOnTheGround_LooksAround_UntilItsFingerLifts()
    {
        var screen = Trampoline.Controls.GameScreen.Build(jumper.Bounce);
        GameWiring.ConnectScreen(jumper.Bounce, screen, jumper.GM);
        Frames(1);
        // The grounded state is set both on the contacts and in the animator, before the touch
        // begins.
        jumper.Contacts.isGrounded = true;
        jumper.Animator.SetBool("isGrounded", true);
        Frames(1);
        screen.Touch.twistJoystickLock = false;
        var corners = new Vector3[4];
        screen.TwistJoystick.rectTransform.GetWorldCorners(corners);
        // Corners 0 and 2 lie diagonally opposite, so their average is the joystick's centre.
        var centre = new Vector2((corners[0].X + corners[2].X) / 2f, (corners[0].Y + corners[2].Y) / 2f);

        Engine.Input.TouchBegan(0, centre);
        Frames(1);
        Engine.Input.TouchMoved(0, centre + new Vector2(20f, -6f));
        Frames(1);
        Assert.True(orbit.lookAround);
        // The finger moved by (20, -6): X passes through unchanged and Y arrives with its sign
        // turned, as 6.
        Assert.Equal((20f, 6f), (orbit.viewX, orbit.viewY));

        Engine.Input.TouchEnded(0, centre + new Vector2(20f, -6f));
        Frames(1);
        Assert.False(orbit.lookAround);
        Assert.Equal((0f, 0f, OrbitRig.RunView), (orbit.viewX, orbit.viewY, orbit.currentView));
    }

    [Fact]
    public void ALanding_IsReportedToTheCamera()
    {
        // The landing is called directly, so no fall or contact is needed for the report to reach
        // the rig.
        jumper.Bounce.land();

        Assert.True(orbit.LandingAdjustment);
    }
}
