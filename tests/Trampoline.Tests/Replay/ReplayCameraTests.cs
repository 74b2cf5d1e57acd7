/*
 * Drives the replay camera with simulated touches and reads the result from the pivot and from the
 * lens, a child object that starts 2 above and 20 behind it. The recorder rig supplies the jumper
 * that the camera circles and follows. Gestures go through Fingers, which puts touches down, moves
 * them and steps the game; the drone and angle tests call the camera directly, and the wrap test
 * raises the recorder's flag by hand.
 */
using System.Numerics;
using Trampoline.Platform.Core;
using Trampoline.Platform.Input;
using Trampoline.Platform.Mathematics;
using Trampoline.Platform.Rendering;
using Trampoline.Replay;
using Trampoline.Tests.Game;

namespace Trampoline.Tests.Replay;

/// <summary>The free replay camera: the two-finger pinch, pan and twist with their dead zone, three fingers ignored, circling and the snap when playback wraps.</summary>
public sealed class ReplayCameraTests : GameTest
{
    private readonly ReplayRig rig;
    private readonly ReplayCamera rigCamera;
    private readonly Transform lens;

    public ReplayCameraTests()
    {
        rig = new ReplayRig();
        var pivot = new GameObject("ReplayCameraPivot");
        lens = new GameObject("ReplayCamera", pivot.transform).AddComponent<Camera>().transform;
        lens.localPosition = new Vector3(0f, 2f, -20f);
        rigCamera = pivot.AddComponent<ReplayCamera>();
        Frames(1);
    }

    private float Distance => Vector3.Distance(lens.position, rig.Outer.transform.position);

    /// <summary>Puts fingers down, moves each by its delta in one frame, and runs the fixed step that reads the movement.</summary>
    private void Fingers(Vector2[] at, Vector2[] moveBy)
    {
        // The touches are left down at their moved positions, so a test that makes several
        // gestures has to end them before starting the next.
        for (var i = 0; i < at.Length; i++)
        {
            Engine.Input.TouchBegan(i, at[i]);
        }

        Frames(2);
        for (var i = 0; i < at.Length; i++)
        {
            Engine.Input.TouchMoved(i, at[i] + moveBy[i]);
        }

        Frames(1);
        Frames(1);
    }

    /// <summary>
    /// The fingers move apart by twice the given value: 60 pixels at 0.02 seconds a step gives 1.2
    /// units nearer. At 0.2 each the spread is 0.4 pixels, inside the dead zone.
    /// </summary>
    [Theory]
    [InlineData(0.2f, 0f)]
    [InlineData(30f, -1.2f)]
    [InlineData(-30f, 1.2f)]
    public void APinch_ZoomsBySpreadTimesTheStep_SpreadingComesNearer_AndHalfAPixelIsNothing(float spreadEach, float change)
    {
        var before = Distance;

        Fingers([new(500f, 300f), new(700f, 300f)], [new(-spreadEach, 0f), new(spreadEach, 0f)]);

        Assert.Equal(change, Distance - before, 2);
    }

    [Fact]
    public void SpreadingFingers_StopsCloserThanTheNearestZoom_ButPinchingStillZoomsOut()
    {
        for (var i = 0; i < 30; i++)
        {
            Fingers([new(500f, 300f), new(700f, 300f)], [new(-60f, 0f), new(60f, 0f)]);
            // Lifted exactly where the moves ended, at 500 − 60 and 700 + 60, so the release adds
            // no movement of its own.
            Engine.Input.TouchEnded(0, new Vector2(440f, 300f));
            Engine.Input.TouchEnded(1, new Vector2(760f, 300f));
            Frames(1);
        }

        // Each round spreads by 120 pixels and so comes 2.4 units nearer. The last round may start
        // just outside minZoom and pass it by that much, hence the margin of 2.5.
        Assert.InRange(Distance, rigCamera.minZoom - 2.5f, rigCamera.minZoom);
        var near = Distance;
        Fingers([new(400f, 300f), new(800f, 300f)], [new(60f, 0f), new(-60f, 0f)]);
        Assert.True(Distance > near);
    }

    [Theory]
    [InlineData(0.4f, false)]
    [InlineData(25f, true)]
    public void TwoFingersMovingTogether_PanTheCamera_BeyondHalfAPixel(float move, bool pans)
    {
        var before = lens.localPosition;

        // Equal moves leave the spread and the direction of the pair unchanged, so neither zoom
        // nor twist can cause the shift. It is measured in the lens's local position, which
        // following the jumper with the pivot does not touch.
        Fingers([new(500f, 300f), new(700f, 300f)], [new(move, move), new(move, move)]);

        Assert.Equal(pans, Vector3.Distance(before, lens.localPosition) > 0.1f);
    }

    [Fact]
    public void TwistingTwoFingers_CirclesTheJumper()
    {
        var yaw = rigCamera.transform.eulerAngles.Y;
        var distance = Distance;

        // The pair turns by about 5.7 degrees about its middle.
        Fingers([new(500f, 300f), new(700f, 300f)], [new(0f, -10f), new(0f, 10f)]);

        // DeltaAngle takes the shorter way round, so a yaw that passes from 0 to 355 counts as 5
        // degrees and not 355.
        Assert.True(MathF.Abs(Mathx.DeltaAngle(yaw, rigCamera.transform.eulerAngles.Y)) > 5f);
        // Turning the pair spreads it by a pixel, which zooms by a fiftieth of a unit.
        Assert.InRange(Distance - distance, -0.1f, 0.1f);
    }

    [Fact]
    public void ThreeFingers_DoNothing_AndStopTheDrone()
    {
        rig.Recorder.record = false;
        rig.RecordFrames(100);
        rig.Recorder.prepareReplay();
        rig.Recorder.Play();
        rigCamera.rotateLikeDrone = true;
        // Playback moves the jumper along x, so the lens is measured relative to him; its world
        // position would change even with the camera doing nothing.
        Vector3 FromJumper() => lens.position - rig.Outer.transform.position;
        Vector2[] at = [new(300f, 300f), new(500f, 300f), new(700f, 300f)];
        for (var i = 0; i < at.Length; i++)
        {
            Engine.Input.TouchBegan(i, at[i]);
        }

        Frames(2);
        // The baseline is taken with all three fingers already down. The moves that follow differ
        // per finger, so reading just two of them would show up as a zoom, pan or twist.
        var (offset, yaw) = (FromJumper(), rigCamera.transform.eulerAngles.Y);
        Engine.Input.TouchMoved(0, at[0] + new Vector2(-40f, 9f));
        Engine.Input.TouchMoved(1, at[1] + new Vector2(40f, 9f));
        Engine.Input.TouchMoved(2, at[2] + new Vector2(9f, 40f));
        Frames(3);

        Assert.Equal(yaw, rigCamera.transform.eulerAngles.Y, 3);
        Assert.Equal(0f, Vector3.Distance(offset, FromJumper()), 3);
    }

    [Fact]
    public void TheDrone_WithoutLookingAt_YawsTheCameraInPlace()
    {
        rigCamera.lookingAt = false;
        var position = lens.position;
        var heading = lens.eulerAngles.Y;

        // Called directly with no step in between, so the argument is the whole turn in degrees
        // and nothing else can move the lens.
        rigCamera.droneRotation(30f);

        Assert.Equal(0f, Vector3.Distance(position, lens.position), 4);
        Assert.Equal(30f, Mathx.DeltaAngle(heading, lens.eulerAngles.Y), 2);
    }

    [Fact]
    public void WhenPlaybackWraps_TheRigSnapsOntoTheJumper_InTheSameStep_EvenFollowingSmoothly()
    {
        rigCamera.smoothFollow = true;
        rig.Outer.transform.position = new Vector3(40f, 0f, 0f);
        // Raised by hand in place of a real wrap. Smooth following would still trail the 40 units
        // after one step, so an exact zero offset proves the snap, and the flag must be lowered in
        // that same step.
        rig.Recorder.startOver = true;

        Frames(1);

        Assert.Equal(Vector3.Zero, rigCamera.transform.position - rig.Outer.transform.position);
        Assert.False(rig.Recorder.startOver);
    }

    /// <summary>
    /// The last row gives 270 and not −90: results run upwards from 0 through the full circle. Both
    /// points are offset by 10, so only their difference may count.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f)]
    [InlineData(0f, 1f, 90f)]
    [InlineData(-1f, 0f, 180f)]
    [InlineData(0f, -1f, 270f)]
    public void Angle_IsTheCounterClockwiseDirectionFromTheScreensXAxis(float x, float y, float degrees) =>
        Assert.Equal(degrees, ReplayCamera.Angle(new Vector2(10f, 10f), new Vector2(10f + x, 10f + y)), 3);
}
