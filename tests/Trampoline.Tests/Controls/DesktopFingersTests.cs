/*
 * Checks that keys and gamepad controls act as fingers on the touch screen's zones. A test feeds
 * raw key or axis states to the engine's input, runs frames, then reads the zone the finger was
 * assigned and the effect on the jumper. Since input takes effect only as frames run, each change
 * must be followed by enough of them. The tests that depend on hold time repeat at 30, 60 and 144
 * frames a second to show that the result follows time and not frame count.
 */
using System.Numerics;
using Trampoline.Controls;
using Trampoline.Platform.Input;

namespace Trampoline.Tests.Controls;

public sealed class DesktopFingersTests : ScreenTest
{
    /// <summary>
    /// Leaves the key down on return. The default of three frames covers the one that sees the key
    /// and the one after it that acts on the new finger; ramps need more.
    /// </summary>
    private void Press(KeyCode key, int frames = 3)
    {
        Engine.Input.KeyDown(key);
        Frames(frames);
    }

    private void Release(KeyCode key, int frames = 2)
    {
        Engine.Input.KeyUp(key);
        Frames(frames);
    }

    [Theory]
    [InlineData(KeyCode.W, 0f, 1f)]
    [InlineData(KeyCode.A, -1f, 0f)]
    [InlineData(KeyCode.D, 1f, 0f)]
    [InlineData(KeyCode.S, 0f, -1f)]
    public void WASD_PutAFingerOnTheControlJoystick_RampItToTheFullPush_AndLiftItOnRelease(KeyCode key, float x, float z)
    {
        Press(key, 6);
        Assert.Equal(TouchControl.ControlJoystickName, TC.AssignedZone(DesktopFingers.SteerFinger));
        Assert.Equal(new Vector3(x, 0f, z), Jumper.Bounce.SteeringDir);
        // A few frames in, the stick has left the centre but is far from the rim. This separates a
        // ramp from a jump to full push, which the later check alone could not do.
        Assert.InRange(Jumper.Bounce.SteeringStrength, 0.05f, 0.25f);

        Frames(24);
        Assert.Equal(1f, Jumper.Bounce.SteeringStrength, 3);

        Release(key);
        Assert.Null(TC.AssignedZone(DesktopFingers.SteerFinger));
        Assert.Equal(0f, Jumper.Bounce.SteeringStrength);
    }

    /// <summary>
    /// Shift caps the push at GentleSteer but leaves the direction alone, and 30 frames are enough
    /// for the stick to settle at the cap.
    /// </summary>
    [Theory]
    [InlineData(KeyCode.LeftShift, KeyCode.W, 0f, 1f)]
    [InlineData(KeyCode.RightShift, KeyCode.A, -1f, 0f)]
    public void WithShift_TheSteeringKeysPushTheStickGently(KeyCode shift, KeyCode key, float x, float z)
    {
        Engine.Input.KeyDown(shift);
        Press(key, 30);

        Assert.Equal(new Vector3(x, 0f, z), Jumper.Bounce.SteeringDir);
        Assert.Equal(DesktopFingers.GentleSteer, Jumper.Bounce.SteeringStrength, 3);

        // Letting go of Shift while the key is held ramps the stick on to its full push.
        Release(shift, 30);
        Assert.Equal(1f, Jumper.Bounce.SteeringStrength, 3);
    }

    /// <summary>Frames of 1/<paramref name="fps"/> s for <paramref name="seconds"/> seconds.</summary>
    private void Hold(KeyCode key, double seconds, int fps)
    {
        Engine.Input.KeyDown(key);
        // The frame count is rounded, so the hold is only as exact as one frame: 0.2 s at 144 fps
        // is 28.8, run as 29 frames.
        Frames((int)Math.Round(seconds * fps), 1d / fps);
        // No frame runs after the release, so callers must run some before the lifted finger
        // shows.
        Engine.Input.KeyUp(key);
    }

    // A key is seen by the first frame at or after its press and the finger it puts down by the frame after: input
    // timing alone moves what a hold does by up to two frames at 30 fps, a sixth of the steering ramp.
    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(144)]
    public void ASteeringTap_IsANudge_AndTheRampTakesTheSameTimeAtEveryFrameRate(int fps)
    {
        var strengths = new List<float>();
        // Samples once per fixed step, not per frame, so the list has the same time scale at every
        // frame rate.
        Engine.FixedStepped += () => strengths.Add(Jumper.Bounce.SteeringStrength);
        Hold(KeyCode.D, 0.2, fps);
        // About 0.2 s without input lets the stick return to the centre, so the second hold starts
        // its ramp from zero.
        Frames(fps / 5, 1d / fps);

        Assert.InRange(strengths.Max(), 0.5f - 0.17f, 0.5f);
        strengths.Clear();
        Hold(KeyCode.D, 0.6, fps);
        Assert.Equal(1f, strengths.Max(), 3);
        // The list was cleared just before the hold, so the index of the first full sample times
        // the 0.02 s step is the time since the press. The full push is due after 0.4 s; the upper
        // bound adds two frames at 30 fps and one step, about 0.487 s.
        var reachedFull = strengths.FindIndex(v => v > 0.999f) * 0.02;
        Assert.InRange(reachedFull, 0.4, 0.4 + (2d / 30d) + 0.02);
    }

    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(144)]
    public void PageDown_LowersTheHeightByTheTimeItIsHeld_AtEveryFrameRate(int fps)
    {
        // The ratio of minimum to maximum scales the drag, and the current height is where the
        // slider starts, so all three must be fixed for the result to be exact: 15 - 1.6 = 13.4.
        Jumper.Bounce.minHeight = 10f;
        Jumper.Bounce.maxHeight = 30f;
        Jumper.Bounce.currentHeight = 15f;

        Hold(KeyCode.PageDown, 0.8, fps);
        Frames(fps / 10, 1d / fps);

        // 18 pixels a second of the 1080-high screen, each moving the slider by a third of min / max: 1.6 in 0.8 s.
        Assert.Equal(15f - (0.8f * DesktopFingers.HeightDragPerSecond * (10f / 30f) / 3f), Screen.HeightSlider.value, 2);
    }

    /// <summary>
    /// The flip ramps up while the key is held and is kept on release, because the flip is queued
    /// for the take-off. Lifting the finger also locks the ring until he is in the air.
    /// </summary>
    [Fact]
    public void AnArrowKey_LandsAFingerOnTheFlipRing_AndTheFlipGrowsWhileItIsHeld()
    {
        Press(KeyCode.UpArrow, 4);
        Assert.Equal(TouchControl.FlipJoystickName, TC.AssignedZone(DesktopFingers.FlipFinger));
        var early = Jumper.BC.nextRotationStrenght.X;

        Frames(20);
        Assert.True(early > 0f && early < 0.5f, $"the finger starts near the centre: {early}");
        Assert.Equal(1f, Jumper.BC.nextRotationStrenght.X, 3);

        Release(KeyCode.UpArrow);
        Assert.True(TC.flipJoystickLockedUntilInAir);
        Assert.Equal(1f, Jumper.BC.nextRotationStrenght.X, 3);
    }

    [Theory]
    [InlineData(KeyCode.Q, -1f)]
    [InlineData(KeyCode.E, 1f)]
    public void QAndE_TwistLeftAndRight(KeyCode key, float sign)
    {
        Press(key, 15);

        Assert.Equal(TouchControl.TwistJoystickName, TC.AssignedZone(DesktopFingers.TwistFinger));
        Assert.Equal(sign, MathF.Sign(Jumper.BC.twistStrength));
    }

    // The twist joystick decides the direction once the finger is half way out and ramps the twist in by itself: a
    // key puts the finger on the rim at once, so a twist started right after a take-off is decided in its full-speed window.
    [Theory]
    [InlineData(KeyCode.Q, -1f)]
    [InlineData(KeyCode.E, 1f)]
    public void QAndE_PutTheTwistFingerOnTheRimAtOnce(KeyCode key, float sign)
    {
        Press(key, 3);

        // TwistLock has the opposite sign to the twist: Q, with sign -1, must give plus half the
        // joystick's width after just three frames.
        Assert.Equal(-sign * Half(Screen.TwistJoystick), TC.TwistLock, 1);
    }

    /// <summary>
    /// The number row and the keypad lead to the same pad. Releasing the key has to clear the
    /// animator flag, or he would stay in the position.
    /// </summary>
    [Theory]
    [InlineData(KeyCode.Alpha1, "a")]
    [InlineData(KeyCode.Alpha4, "s")]
    [InlineData(KeyCode.Keypad7, "d")]
    [InlineData(KeyCode.Alpha9, "e")]
    public void NumberKeys_HoldTheirTrickPadCell(KeyCode key, string position)
    {
        Press(key);

        Assert.Equal(position, Jumper.BC.getPositionKey(Jumper.BC.TuckPikeStraight, Jumper.BC.Freestyle));
        Assert.True(Jumper.Animator.GetBool("PositionPressed"));
        Release(key);
        Assert.False(Jumper.Animator.GetBool("PositionPressed"));
    }

    /// <summary>
    /// A press with its release counts as one tap, so the second tap undoes the first.
    /// </summary>
    [Fact]
    public void Space_TapsTheJumpButton_WhichInTheAirTogglesStopBounce()
    {
        Press(KeyCode.Space);
        Release(KeyCode.Space);
        Assert.True(TC.isStoppingBounce);

        Press(KeyCode.Space);
        Release(KeyCode.Space);
        Assert.False(TC.isStoppingBounce);
    }

    /// <summary>
    /// The slider stays open after PageUp is released. While it is open, Space confirms the height
    /// instead of toggling the stop, which is why isStoppingBounce must still be false at the end.
    /// </summary>
    [Fact]
    public void PageUp_OpensTheHeightSliderAndRaisesIt_AndSpaceSetsTheHeight()
    {
        Jumper.Bounce.minHeight = 10f;
        Jumper.Bounce.maxHeight = 30f;
        Jumper.Bounce.currentHeight = 15f;

        Press(KeyCode.PageUp, 50);
        Release(KeyCode.PageUp);
        Assert.True(Screen.HeightSlider.gameObject.activeSelf);
        var chosen = Screen.HeightSlider.value;
        Assert.InRange(chosen, 16f, 18f);

        Press(KeyCode.Space);
        Release(KeyCode.Space);
        Assert.False(Screen.HeightSlider.gameObject.activeSelf);
        Assert.Equal(chosen, Jumper.Bounce.currentHeight);
        Assert.False(TC.isStoppingBounce);
    }

    /// <summary>
    /// The analogue stick passes its deflection straight on, so 0.6 arrives as 0.6 with no key
    /// ramp. West with the left shoulder picks the same cell as the 4 key.
    /// </summary>
    [Fact]
    public void TheGamepad_DrivesTheSameZones()
    {
        Engine.Input.SetGamepadAxis(GamepadAxis.LeftStickX, 0.6f);
        Engine.Input.SetGamepadButton(GamepadButton.West, true);
        Engine.Input.SetGamepadButton(GamepadButton.LeftShoulder, true);
        Frames(3);

        Assert.Equal(Vector3.UnitX, Jumper.Bounce.SteeringDir);
        Assert.Equal(0.6f, Jumper.Bounce.SteeringStrength, 3);
        Assert.Equal("s", Jumper.BC.getPositionKey(Jumper.BC.TuckPikeStraight, Jumper.BC.Freestyle));

        Engine.Input.SetGamepadAxis(GamepadAxis.LeftStickX, 0f);
        // The shoulder button stays down here: on its own it must not hold a trick position.
        Engine.Input.SetGamepadButton(GamepadButton.West, false);
        Frames(2);
        Assert.Equal(0f, Jumper.Bounce.SteeringStrength);
        Assert.False(Jumper.Animator.GetBool("PositionPressed"));
    }

    [Fact]
    public void H_ShowsAndHidesTheHelp_AndPAndR_PinAndReset()
    {
        Press(KeyCode.H);
        Release(KeyCode.H);
        Assert.True(Screen.HelpOverlay.activeSelf);
        Press(KeyCode.H);
        Release(KeyCode.H);
        Assert.False(Screen.HelpOverlay.activeSelf);

        // Lets him move before the pin is set, and the same wait after it takes him away again, so
        // that R has a distance to undo.
        Frames(30);
        Press(KeyCode.P);
        Release(KeyCode.P);
        var pin = Jumper.GM.ResetPosition;
        Frames(30);
        Press(KeyCode.R);
        Engine.Input.KeyUp(KeyCode.R);
        Frames(3);

        // The half-unit tolerance leaves room for his movement in the frames after the reset.
        Assert.True(Vector3.Distance(pin, Jumper.Body.transform.position) < 0.5f, $"back at the pin: {Jumper.Body.transform.position}");
    }
}
