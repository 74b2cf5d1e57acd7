/*
 * Checks that, while the jumper stands, a finger on the twist joystick turns the camera instead of
 * twisting him. The constructor builds an orbit camera by hand, hands it to the touch controls and
 * forces the grounded state. The tests then move the finger frame by frame and read the orbit's
 * view input or its resulting pitch.
 */
using System.Numerics;
using Trampoline.Cameras;
using Trampoline.Platform.Core;
using Trampoline.Platform.Mathematics;
using Trampoline.Platform.Rendering;

namespace Trampoline.Tests.Controls;

public sealed class LookAroundTests : ScreenTest
{
    private readonly Orbit orbit;

    public LookAroundTests()
        : base(spawnHeight: 2.6f)
    {
        orbit = new GameObject("CameraPivot").AddComponent<Orbit>();
        orbit.target = Jumper.TwistBody;
        orbit.cam = new GameObject("Main Camera", orbit.transform).AddComponent<Camera>();
        orbit.Jumper = Jumper.Body;
        orbit.RunView = new Vector3(0f, 3.5f, -10f);
        TC.view = orbit;

        // Standing, whatever the physics does: the feet probe is off.
        Jumper.Contacts.enabled = false;
        // With the probe disabled, the contact flag and the animator's flag are both set by hand
        // to agree that he stands.
        Jumper.Contacts.isGrounded = true;
        Jumper.Animator.SetBool("isGrounded", true);
        Frames(1);
    }

    [Fact]
    public void OnTheGround_TheTwistFingerTurnsTheCamera_ByItsMovementEachFrame_AndLiftingItEndsTheLook()
    {
        Assert.True(Jumper.Animator.GetBool("isGrounded"), "he stands");
        var centre = Centre(Screen.TwistJoystick);
        Began(1, centre);
        Frames(1);
        Moved(1, centre + new Vector2(20f, -10f));
        Frames(1);

        // The vertical input has the opposite sign to the finger: a move of (20, -10) gives 20 and
        // 10.
        Assert.Equal(20f, orbit.viewX, 4);
        Assert.Equal(10f, orbit.viewY, 4);
        Assert.True(orbit.lookAround);
        Assert.Equal(0f, Jumper.BC.twistStrength);

        // The finger rests during this frame, so the input falls to zero: it is the movement per
        // frame, not the distance from the centre.
        Frames(1);
        Assert.Equal(0f, orbit.viewX);
        Assert.Equal(0f, orbit.viewY);

        Ended(1, centre + new Vector2(20f, -10f));
        Frames(1);
        Assert.False(orbit.lookAround);
        Assert.False(orbit.bounceView);
        Assert.Equal(orbit.RunView, orbit.currentView);
    }
    [Theory]
    [InlineData(false, 0.5f)]
    [InlineData(true, 0.5f)]
    [InlineData(false, -0.5f)]
    public void AFingerDraggedSteadily_BuildsUpTheVerticalLook_AtItsSpeed_InTheChosenDirection(bool inverted, float pixelsPerFrame)
    {
        orbit.invertView = inverted;
        var centre = Centre(Screen.TwistJoystick);
        Began(1, centre);
        Frames(1);
        var pitches = new List<float>();
        for (var frame = 1; frame <= 30; frame++)
        {
            Moved(1, centre + new Vector2(0f, frame * pixelsPerFrame));
            Frames(1);
            // Makes the angle signed, so that a pitch of 358.8 degrees reads as -1.2.
            pitches.Add(Mathx.DeltaAngle(0f, orbit.transform.eulerAngles.X));
        }

        Ended(1, centre + new Vector2(0f, 30f * pixelsPerFrame));
        Frames(1);

        // Each frame's half pixel turns the view by ySpeed x 0.02 x 0.5 = 1.2 degrees; the last move is read after the loop.
        var expected = 29f * 1.2f * (inverted ? -1f : 1f) * MathF.Sign(pixelsPerFrame);
        // The sum is 29 × 1.2 = 34.8 degrees either way, cut to the orbit's pitch limits.
        var clamped = Math.Clamp(expected, orbit.yMinLimit, orbit.yMaxLimit);
        // The last argument is a tolerance of one degree, not a number of decimals.
        Assert.Equal(clamped, pitches[^1], 1f);

        // The first frame moved the finger half a pixel, not from the screen's corner to it.
        Assert.InRange(MathF.Abs(pitches[0]), 0f, 2f);
    }
}
