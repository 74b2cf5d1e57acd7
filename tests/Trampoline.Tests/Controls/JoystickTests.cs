/*
 * Checks the three on-screen joysticks by putting down, moving and lifting numbered fingers at
 * pixel positions. A touch event only takes effect when a frame runs, so each step is an event
 * followed by Frames, after which the test reads the held value, the jumper's state or the knob's
 * place. The steering stick acts while it is held, the flip stays queued for the take-off, and the
 * twist keeps a held value, TwistLock, that a separate ramp, TwistLerp, fades in and out.
 */
using System.Numerics;
using Trampoline.Controls;
using Trampoline.Jumper;

namespace Trampoline.Tests.Controls;

public sealed class JoystickTests : ScreenTest
{
    /// <summary>
    /// Set by TwistFingerDown and read by TwistTo, so the finger must be put down before it is
    /// moved.
    /// </summary>
    private Vector2 twistCentre;

    private void TwistFingerDown()
    {
        twistCentre = Centre(Screen.TwistJoystick);
        Began(1, twistCentre);
        Frames(1);
    }

    /// <summary>Moves the twist finger sideways to x pixels right of where it landed (negative: left).</summary>
    private void TwistTo(float x)
    {
        Moved(1, twistCentre + new Vector2(x, 0f));
        Frames(1);
    }

    [Theory]
    [InlineData("ControlJoystick")]
    [InlineData("FlipJoystick")]
    [InlineData("TwistJoystick")]
    public void TheFirstContact_DeflectsNothing_WhereverTheFingerLands(string zone)
    {
        var image = zone switch
        {
            "ControlJoystick" => Screen.ControlJoystick,
            "FlipJoystick" => Screen.FlipJoystick,
            _ => Screen.TwistJoystick,
        };
        // A leftover twist shows the difference between the zones: a finger landing on the twist
        // joystick clears it to 0, while the other two leave 0.3 untouched.
        Jumper.BC.twistStrength = 0.3f;

        // The finger lands well off the centre on purpose; a stick that measured from its centre
        // at once would already show a deflection here.
        Began(1, Centre(image) + new Vector2(60f, -50f));
        Frames(1);

        Assert.Equal(zone, TC.AssignedZone(1));
        Assert.Equal(Vector3.Zero, Jumper.Bounce.SteeringDir);
        Assert.Equal(0f, Jumper.Bounce.SteeringStrength);
        Assert.Equal(Vector3.Zero, Jumper.BC.nextRotationStrenght);
        Assert.Equal(zone == "TwistJoystick" ? 0f : 0.3f, Jumper.BC.twistStrength);
    }

    /// <summary>
    /// The pull is twice the radius, yet the strength stops at 1 and the knob at h. Lifting the
    /// finger brings both back to zero.
    /// </summary>
    [Fact]
    public void TheControlJoystick_DraggedTwiceItsHalfWidth_SteersAtFullStrength_WithTheKnobOnTheRim()
    {
        var centre = Centre(Screen.ControlJoystick);
        var h = Half(Screen.ControlJoystick);
        Began(1, centre);
        Frames(1);
        Moved(1, centre + new Vector2(-2f * h, 0f));
        Frames(1);

        Assert.Equal(1f, Jumper.Bounce.SteeringStrength, 4);
        Assert.Equal(-Vector3.UnitX, Jumper.Bounce.SteeringDir);
        var knob = Screen.ControlJoystick.transform.Find("Stick")!.localPosition;
        Assert.Equal(h, knob.Length(), 2);

        Ended(1, centre + new Vector2(-2f * h, 0f));
        Frames(1);
        Assert.Equal(0f, Jumper.Bounce.SteeringStrength);
        Assert.Equal(Vector3.Zero, Screen.ControlJoystick.transform.Find("Stick")!.localPosition);
    }

    /// <summary>
    /// Up and down drive X with the same sign, while a push to the right gives a negative Z. Half a
    /// deflection queues half a flip.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 1f, 0f, 0f)]
    [InlineData(0f, -1f, -1f, 0f, 0f)]
    [InlineData(1f, 0f, 0f, 0f, -1f)]
    [InlineData(0f, 0.5f, 0.5f, 0f, 0f)]
    public void TheFlipJoystick_QueuesAFlipByItsDeflection(float right, float up, float x, float y, float z)
    {
        var centre = Centre(Screen.FlipJoystick);
        var h = Half(Screen.FlipJoystick);
        Began(1, centre);
        Frames(1);
        Moved(1, centre + new Vector2(right, up) * h);
        Frames(1);

        var rotation = Jumper.BC.nextRotationStrenght;
        Assert.Equal(x, rotation.X, 4);
        Assert.Equal(y, rotation.Y, 4);
        Assert.Equal(z, rotation.Z, 4);
        var last = TC.FlipJoystickElements[^1].transform;
        // The trail's last element stops one share short of the finger, at (n - 1) / n of the
        // deflection. Its scale grows from 0.5 at the centre to 1 at the rim, so half a push gives
        // 0.75.
        var expectedDistance = new Vector2(right, up).Length() * h * (GameScreen.FlipElements - 1) / GameScreen.FlipElements;
        Assert.Equal(expectedDistance, new Vector2(last.localPosition.X, last.localPosition.Y).Length(), 2);
        Assert.Equal(0.5f + 0.5f * new Vector2(right, up).Length(), last.localScale.X, 4);
    }

    /// <summary>
    /// The held twist keeps the furthest point in its direction, so a finger sliding back from 30
    /// to 20 loses nothing, and the knob stays at 30 with it.
    /// </summary>
    [Fact]
    public void TheTwist_MovedLeft30ThenBackRight10_KeepsThe30PixelValue()
    {
        TwistFingerDown();
        TwistTo(-30f);
        TwistTo(-20f);

        Assert.Equal(30f, TC.TwistLock, 3);
        Assert.Equal(30f, -Screen.TwistJoystick.transform.Find("Stick")!.localPosition.X, 3);
    }

    /// <summary>
    /// Small movements must not choose a direction by accident: 0.3 is ignored, 0.8 passes the half
    /// and decides for the right, which TwistLock stores as negative.
    /// </summary>
    [Fact]
    public void AnUndecidedTwist_MovedRight_IsHeldAtZeroUntilItPassesAHalf()
    {
        TwistFingerDown();
        TwistTo(0.3f);
        Assert.Equal(0f, TC.TwistLock);

        TwistTo(0.8f);
        Assert.Equal(-0.8f, TC.TwistLock, 4);

        // Once the direction is right, a pull to the left cannot turn it.
        TwistTo(-5f);
        Assert.Equal(-0.8f, TC.TwistLock, 4);
    }

    /// <summary>
    /// The expected values are cubes: 1 is 1 cubed, and 0.000125 is 0.05 cubed. The finger goes
    /// left, which counts as positive.
    /// </summary>
    [Theory]
    [InlineData(2f, 1, 1f)]
    [InlineData(0.01f, 4, 0.000125f)]
    public void AFlick_GivesTheCubedMeanOutwardSpeed(float pixelsPerFrame, int frames, float expected)
    {
        TC.flickTwist = true;
        TwistFingerDown();
        for (var i = 1; i <= frames; i++)
        {
            // Multiplying by i moves the finger the same distance in each frame, so the speed is
            // constant.
            TwistTo(-pixelsPerFrame * i);
        }

        Assert.Equal(expected, TC.TwistLock, 6);
    }

    [Fact]
    public void AReleasedTwist_RampsOutInHalfASecond_AtAnEndRateOfTwo()
    {
        Jumper.BC.endTwistDelay = 2f;
        TC.TwistLock = 1f;
        TC.TwistLerp = 1f;

        Frames(12);
        // The twist applied is minus the held value times the ramp. At an end rate of 2 each frame
        // takes 0.04 off, so 12 frames leave 1 - 0.48 = 0.52, and 25 frames in all reach zero.
        Assert.Equal(-(1f - 12 * 0.04f), Jumper.BC.twistStrength, 3);

        Frames(13);
        Assert.Equal(0f, Jumper.BC.twistStrength, 5);
        Assert.Equal(0f, TC.TwistLerp);
    }

    [Fact]
    public void DuringABounce_TheTwistFingerMovesTheHeldValue_ButNotTheBodysTwist()
    {
        // One entry in the list is enough for him to count as bouncing; its contents play no part
        // in what is checked.
        Jumper.Bounce.isBouncing.Add(new OneBounce(Vector3.Zero, Vector3.UnitY, Vector3.UnitY, Vector3.Zero, null, Vector3.Zero, 0f));
        TwistFingerDown();
        TwistTo(-40f);

        Assert.Equal(40f, TC.TwistLock, 3);
        Assert.Equal(0f, Jumper.BC.twistStrength);
    }

    /// <summary>
    /// The ramp multiplies the latest held value, 1.5, and not the value it had when the ramp
    /// began, so the result is -0.12.
    /// </summary>
    [Fact]
    public void TheTwistRamp_RisesAtTheStartRate()
    {
        Jumper.BC.startTwistDelay = 2f;
        TwistFingerDown();
        TwistTo(-1f);
        TwistTo(-1.5f);

        // First contact, then two moves: the ramp was 0.04 and 0.08 when the values were applied.
        Assert.Equal(-(1.5f * 0.08f), Jumper.BC.twistStrength, 4);
    }

    [Fact]
    public void ALiftedFlipFinger_HidesTheRing_AndLeavesOneArrowShowingTheQueuedFlip_UntilTheTakeOffTakesIt()
    {
        var centre = Centre(Screen.FlipJoystick);
        var half = Half(Screen.FlipJoystick);
        Began(1, centre);
        Frames(1);
        Moved(1, centre - new Vector2(0f, half));
        Frames(1);
        Ended(1, centre - new Vector2(0f, half));
        Frames(2);

        // Nothing balloons over the screen: the ring is simply gone and a small arrow on it points down, a back flip at full strength.
        Assert.False(Screen.FlipJoystick.gameObject.activeSelf);
        Assert.Equal(Vector3.One, Screen.FlipJoystick.transform.localScale);
        Assert.True(Jumper.BC.nextRotationStrenght.X < -0.99f);
        var arrow = Screen.FlipQueued;
        Assert.True(arrow.gameObject.activeInHierarchy);
        Assert.True(arrow.rectTransform.GetWorldRect().width < Screen.FlipJoystick.rectTransform.GetWorldRect().width / 2f);
        var offset = arrow.rectTransform.GetWorldRect().center - centre;
        // The lower and upper bounds keep the arrow near the rim but inside it; Y is negative
        // because the finger was pulled down.
        Assert.True(offset.Y < -0.6f * half && offset.Y > -0.9f * half && MathF.Abs(offset.X) < 1f, $"the arrow sits inside the ring at its bottom: {offset}");

        // The ring takes a finger again once he is in the air again; the arrow waits for the take-off.
        TC.flipJoystickLockedUntilInAir = false;
        Began(2, centre);
        // A finger on the ring hides the arrow while the ring itself shows the deflection. The
        // first flip is then replaced by the second finger's half push to the right.
        Frames(1);
        Assert.Equal(TouchControl.FlipJoystickName, TC.AssignedZone(2));
        Assert.False(arrow.gameObject.activeInHierarchy);
        Moved(2, centre + new Vector2(half / 2f, 0f));
        Frames(1);
        Ended(2, centre + new Vector2(half / 2f, 0f));
        Frames(1);
        offset = arrow.rectTransform.GetWorldRect().center - centre;
        Assert.True(offset.X > 0.3f * half && offset.X < 0.8f * half, $"a half-strength side flip sits half way out to the right: {offset}");

        // The bounce takes the queued flip with it, so nothing is left for the arrow to show.
        Jumper.Bounce.midBounce(new OneBounce(Vector3.Zero, 15f * Vector3.UnitY, Vector3.UnitY, Vector3.Zero, null, Vector3.Zero, 0f));
        Frames(1);
        Assert.False(arrow.gameObject.activeInHierarchy);
    }

    /// <summary>
    /// The landing must clear the twist even though the finger is still down, and moving that
    /// finger further out afterwards must not bring it back.
    /// </summary>
    [Fact]
    public void ALanding_EndsTheFlipJoystick_LocksBothJoysticks_AndClearsTheTwist()
    {
        TwistFingerDown();
        TwistTo(-50f);
        Began(2, Centre(Screen.FlipJoystick));

        // Held longer than the window before a take-off: these fingers were meant for this flight.
        Frames(12);

        Jumper.Bounce.land();
        Moved(1, twistCentre + new Vector2(-90f, 0f));
        Frames(1);

        Assert.Equal(0f, TC.TwistLock);
        Assert.Equal(0f, Jumper.BC.twistStrength);
        Assert.True(TC.flipJoystickLockedUntilInAir);
        Assert.False(Screen.FlipJoystick.gameObject.activeSelf);
    }
    [Fact]
    public void AFlipFingerHeldAcrossALanding_NoLongerMovesTheFlip_UntilPutDownAgain()
    {
        var centre = Centre(Screen.FlipJoystick);
        var h = Half(Screen.FlipJoystick);
        Began(2, centre);
        Frames(1);
        Moved(2, centre + new Vector2(0f, -0.5f * h));
        // Twelve frames again make this an old finger at the landing, one held longer than the
        // window before a take-off.
        Frames(12);
        var queued = Jumper.BC.nextRotationStrenght;
        Assert.NotEqual(Vector3.Zero, queued);

        Jumper.Bounce.land();
        // A full push to the right would queue a side flip if the finger still counted. The
        // earlier half push down has to survive unchanged.
        Moved(2, centre + new Vector2(h, 0f));
        Frames(2);

        Assert.Equal(queued, Jumper.BC.nextRotationStrenght);
        Assert.False(Screen.FlipJoystick.gameObject.activeSelf);
    }

    [Fact]
    public void ATrickPadPress_AfterTheTwistRampedOut_FreesTheTwistJoystickForANewFinger()
    {
        // This is a twist whose ramp has run out while its value is still held. Pressing the trick
        // pad is what clears that value.
        TC.TwistLock = 0.6f;
        TC.TwistLerp = 0f;
        Began(3, Centre(Screen.Cells[4]));
        Frames(2);

        Assert.Equal(0f, TC.TwistLock);
        Assert.Equal(0f, Jumper.BC.twistStrength);
        Ended(3, Centre(Screen.Cells[4]));
        Frames(1);

        // A twist finger is taken again.
        TwistFingerDown();
        Assert.Equal(TouchControl.TwistJoystickName, TC.AssignedZone(1));
    }

    /// <summary>
    /// Two moves in the same direction, for example -20 and then -40, show that the knob keeps up
    /// with a growing pull and does not stay at the first value.
    /// </summary>
    [Theory]
    [InlineData(-15f)]
    [InlineData(-40f)]
    public void TheTwistKnob_FollowsTheFingerOutward(float x)
    {
        TwistFingerDown();
        TwistTo(x / 2f);
        TwistTo(x);

        Assert.Equal(x, Screen.TwistJoystick.transform.Find("Stick")!.localPosition.X, 3);
    }
}
