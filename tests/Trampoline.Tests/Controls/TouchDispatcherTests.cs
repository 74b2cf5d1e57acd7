/*
 * Drives the touch dispatcher with scripted fingers and checks which zone each finger is assigned
 * and what that does to the jumper's steering and body position. A test may first rearrange, hide
 * or lock zones; it then reports touches by finger id through Began, Moved and Ended, and runs a
 * frame so that the dispatcher handles them before the asserts. TC.AssignedZone reads the result
 * back and is null for a finger that no zone took. Assignments last from frame to frame, so the
 * order of touches and frames is part of each scenario.
 */
using System.Numerics;
using Trampoline.Controls;
using Trampoline.Platform.Core;
using Trampoline.Platform.UI;
using Trampoline.UI;

namespace Trampoline.Tests.Controls;

public sealed class TouchDispatcherTests : ScreenTest
{
    [Fact]
    public void TwoFingersOnTwoZones_AreAssignedIndependently_AndKeepTheirZonesWhereverTheyMove()
    {
        var pad = Centre(Screen.Cells[0]);
        var stick = Centre(Screen.ControlJoystick);
        Began(1, pad);
        Began(2, stick);
        Frames(1);

        // Each finger crosses onto the other's zone: the pad finger moves down to the bottom row, the stick finger
        // moves to the right by a full half width onto the far side of the screen.
        Moved(1, Centre(Screen.Cells[6]) + new Vector2(0f, 0f));
        Moved(2, stick + new Vector2(Half(Screen.ControlJoystick), 0f));
        Frames(1);
        // The fingers end on each other's starting points, the pad finger on the joystick's centre
        // and the stick finger on the pad cell. The assignment made when they landed must still
        // hold.
        Moved(1, stick);
        Moved(2, pad);
        Frames(1);

        Assert.Equal(TouchControl.TrickPadName, TC.AssignedZone(1));
        Assert.Equal(TouchControl.ControlJoystickName, TC.AssignedZone(2));
        Assert.True(Jumper.Animator.GetBool("PositionPressed"));
        Assert.Equal(1f, Jumper.Bounce.SteeringStrength, 3);
        // The stick is read as a screen direction from its centre to the finger: screen x becomes
        // world X, and screen y becomes world Z.
        var towardPad = Vector2.Normalize(pad - stick);
        Assert.Equal(towardPad.X, Jumper.Bounce.SteeringDir.X, 3);
        Assert.Equal(towardPad.Y, Jumper.Bounce.SteeringDir.Z, 3);
        // Where the pad finger ends, the position reads "free" and no longer "a", the key of
        // Cells[0] where it began.
        Assert.Equal("free", Jumper.BC.getPositionKey(Jumper.BC.TuckPikeStraight, Jumper.BC.Freestyle));
    }

    /// <summary>
    /// The three rows chain together, each winner losing to the one before, which fixes the whole
    /// order: trick pad, control joystick, twist joystick, flip joystick.
    /// </summary>
    [Theory]
    [InlineData("TrickPad over ControlJoystick", TouchControl.TrickPadName)]
    [InlineData("ControlJoystick over TwistJoystick", TouchControl.ControlJoystickName)]
    [InlineData("TwistJoystick over FlipJoystick", TouchControl.TwistJoystickName)]
    public void AFingerWhereZonesOverlap_GoesToTheFirstInTheDispatchOrder(string overlap, string expected)
    {
        var zones = new Dictionary<string, Graphic>
        {
            ["TrickPad"] = Screen.TrickPad, ["ControlJoystick"] = Screen.ControlJoystick,
            ["TwistJoystick"] = Screen.TwistJoystick, ["FlipJoystick"] = Screen.FlipJoystick,
        };
        // "TrickPad over ControlJoystick" splits into the expected winner, words[0], and the zone
        // it covers, words[1]. The two are brought together so that one finger lands on both.
        var words = overlap.Split(" over ");
        MoveOnto(zones[words[1]], zones[words[0]]);

        Began(3, Centre(zones[words[0]]));
        Frames(1);

        Assert.Equal(expected, TC.AssignedZone(3));
    }

    [Theory]
    [InlineData(0f, TouchControl.TwistJoystickName)]
    [InlineData(0.4f, TouchControl.FlipJoystickName)]
    public void TheTwistJoystick_TakesAFingerOnlyWhileNoTwistIsHeld(float twistLock, string expected)
    {
        // The overlap gives a refused finger somewhere to go: with a lock of 0.4 the twist
        // joystick passes it on to the flip joystick at the same point.
        MoveOnto(Screen.FlipJoystick, Screen.TwistJoystick);
        TC.TwistLock = twistLock;

        Began(4, Centre(Screen.TwistJoystick));
        Frames(1);

        Assert.Equal(expected, TC.AssignedZone(4));
    }

    [Theory]
    [InlineData("free", true)]
    [InlineData("locked until in the air", false)]
    [InlineData("already shown", false)]
    public void TheFlipJoystick_TakesAFingerOnlyWhileHiddenAndUnlocked(string state, bool accepted)
    {
        // The "free" row changes nothing, because the joystick starts out hidden and unlocked, the
        // one combination that accepts a finger.
        if (state == "locked until in the air")
        {
            TC.flipJoystickLockedUntilInAir = true;
        }
        else if (state == "already shown")
        {
            Screen.FlipJoystick.gameObject.SetActive(true);
        }

        Began(5, Centre(Screen.FlipJoystick) + new Vector2(0f, 40f));
        Frames(1);

        Assert.Equal(accepted ? TouchControl.FlipJoystickName : null, TC.AssignedZone(5));
    }

    [Fact]
    public void ATouchOnAnExceptionArea_StopsTheFrame_AndAHiddenAreaStopsNothing()
    {
        Screen.HelpOverlay.SetActive(true);
        Began(1, Centre(Screen.HelpOverlay.GetComponent<Image>()!));
        Began(2, Centre(Screen.ControlJoystick));
        Frames(1);

        // Finger 2 landed squarely on the joystick, yet finger 1 on the overlay keeps the whole
        // frame from assigning zones.
        Assert.Null(TC.AssignedZone(2));
        Assert.Contains(Screen.HelpOverlay, TC.touchExceptions);

        Ended(1, Centre(Screen.HelpOverlay.GetComponent<Image>()!));
        Ended(2, Centre(Screen.ControlJoystick));
        Frames(1);
        // Hiding the overlay must also take it out of touchExceptions, so the same two points,
        // touched by new finger ids, now reach the joystick.
        Screen.HelpOverlay.SetActive(false);
        Began(6, Centre(Screen.HelpOverlay.GetComponent<Image>()!));
        Began(7, Centre(Screen.ControlJoystick));
        Frames(1);

        Assert.Empty(TC.touchExceptions);
        Assert.Equal(TouchControl.ControlJoystickName, TC.AssignedZone(7));
    }

    [Fact]
    public void AnExceptionArea_WithoutTheCanvas_LogsAndBlocksNothing()
    {
        var area = new GameObject("Popup");
        // Kept inactive while the component is added, so that its activation comes only after the
        // canvas has lost the name it is looked up by.
        area.SetActive(false);
        area.AddComponent<TouchExcpetion>();
        Screen.Canvas.gameObject.name = "Screen";

        area.SetActive(true);

        Assert.Contains("no touchexception inserted", Errors);
        Assert.Empty(TC.touchExceptions);
    }

    [Fact]
    public void AFingerThatLandsOutsideEveryZone_DoesNothing_WhenItSlidesOntoOne()
    {
        var stick = Centre(Screen.ControlJoystick);
        Began(1, new Vector2(960f, 700f));
        Frames(1);
        Moved(1, stick);
        Frames(1);
        // A second move away from the centre would steer if the finger had been taken on the way,
        // so a strength of 0 shows that only the landing point counts.
        Moved(1, stick + new Vector2(100f, 0f));
        Frames(1);

        Assert.Null(TC.AssignedZone(1));
        Assert.Equal(0f, Jumper.Bounce.SteeringStrength);
        Assert.DoesNotContain(Logs, l => l.Text == "ControlJoystick touched");
    }

    [Fact]
    public void AFingerIdThatBeginsAgain_ReplacesItsStaleEntry_AndReleasesTheOldZone()
    {
        var stick = Centre(Screen.ControlJoystick);
        Began(1, stick);
        Frames(1);
        Moved(1, stick + new Vector2(0f, 120f));
        Frames(1);
        Assert.True(Jumper.Bounce.SteeringStrength > 0.5f);

        // The finger lifts while the dispatcher is off: its entry stays behind.
        TC.touchEnabled = false;
        Ended(1, stick + new Vector2(0f, 120f));
        Frames(1);
        TC.touchEnabled = true;
        Assert.Equal(TouchControl.ControlJoystickName, TC.AssignedZone(1));

        // The same id lands on cell 5 with its joystick entry still stored. The joystick has to
        // let go first, or he would keep steering with no finger on it.
        Began(1, Centre(Screen.Cells[4]));
        Frames(1);

        Assert.Equal(TouchControl.TrickPadName, TC.AssignedZone(1));
        Assert.Equal(0f, Jumper.Bounce.SteeringStrength);
        Assert.Equal(Vector3.Zero, Jumper.Bounce.SteeringDir);
        Assert.Equal("x", Jumper.BC.getPositionKey(Jumper.BC.TuckPikeStraight, Jumper.BC.Freestyle));
    }

    [Theory]
    [InlineData(1, "a")]
    [InlineData(2, "y")]
    [InlineData(3, "q")]
    [InlineData(5, "x")]
    [InlineData(7, "d")]
    [InlineData(9, "e")]
    public void EachDrawnCell_SelectsItsBodyPosition(int cell, string key)
    {
        // Cells are numbered from 1 in the test data and from 0 in the array, so cell 5 is
        // Cells[4].
        Began(1, Centre(Screen.Cells[cell - 1]));
        Frames(1);

        Assert.Equal(key, Jumper.BC.getPositionKey(Jumper.BC.TuckPikeStraight, Jumper.BC.Freestyle));
        Assert.Equal(Jumper.BC.TuckPikeStraight, Jumper.Animator.GetFloat("TuckPikeStraight"));
        Ended(1, Centre(Screen.Cells[cell - 1]));
        Frames(1);
        // Lifting the finger clears only the pressed flag; the chosen position stays selected.
        Assert.False(Jumper.Animator.GetBool("PositionPressed"));
        Assert.Equal(key, Jumper.BC.getPositionKey(Jumper.BC.TuckPikeStraight, Jumper.BC.Freestyle));
    }
}
