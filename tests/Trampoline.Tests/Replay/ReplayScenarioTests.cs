/*
 * Plays a scripted run of the whole scene and stops it at chosen times to look at the state
 * between the scripted actions. RunTo only moves forward, so the checks follow the script's order:
 * before the replay, after opening, after scrubbing, during slow motion, after closing and some
 * seconds of further play. The times here and those in the scenario file depend on each other and
 * must be changed together.
 */
using System.Numerics;
using Trampoline.Platform.Mathematics;
using Trampoline.Platform.Rendering;
using Trampoline.Replay;
using Trampoline.Tests.Scenes;

namespace Trampoline.Tests.Replay;

/// <summary>The replay in the Jump scene, played by tests/scenarios/replay-back-somersault.txt: bounce, flip, open, scrub, slow motion, close, bounce on.</summary>
public sealed class ReplayScenarioTests
{
    [Fact]
    public void AFlipWatchedInSlowMotion_ShowsTheRecordedPoses_HoldsTheBodyStill_AndPlayGoesOnAfterwards()
    {
        using var run = new JumpScenario("replay-back-somersault.txt");
        var recorder = run.GM.GetComponent<RepalyRecorder>()!;
        var ui = run.GM.GetComponent<ReplayUI>()!;
        run.RunTo(0.1d);
        var controls = ui.handleUI!.controlsCanvas!;
        var replayScreen = ui.handleUI.replayCanvas!;
        Assert.False(replayScreen.activeSelf);

        run.RunTo(14.6d);
        var cameras = run.GM.camManager!;
        Assert.True(recorder.replayOpen);
        Assert.Same(cameras.replayCameraPivot!.GetComponentInChildren<Camera>(), cameras.current);
        Assert.False(cameras.FollowCamera!.gameObject.activeSelf);
        Assert.True(replayScreen.activeSelf);
        Assert.False(controls.activeSelf);
        Assert.True(run.Body.isKinematic);
        // The counts are compared again after the slow motion: posing the body through a recorded
        // flip must not be taken for a real take-off, landing or death.
        var eventsBefore = (run.TakeOffs.Count, run.Landings.Count, run.Deaths.Count);

        // Scrubbed into the flip: upside down, in the recorded frame's pose.
        run.RunTo(15.2d);
        // At 25 frames a second, position 267 was recorded about 10.7 seconds in, well before the
        // replay opened.
        var frame = recorder.FrameAt(267);
        Assert.Equal(267, recorder.frameIndex);
        Assert.True(run.Body.transform.up.Y < 0f, $"up {run.Body.transform.up}");
        Assert.Equal(0f, Vector3.Distance(frame.outterJumperPosition, run.Body.transform.position), 3);
        Assert.True(Rotations.Angle(frame.outterJumperRotation, run.Body.transform.rotation) < 0.1f);

        // A quarter of real time: 25 / 4 frames a second.
        run.RunTo(16d);
        var at16 = recorder.frameIndex;
        run.RunTo(19d);
        // Three seconds at 6.25 frames a second make 18.75 frames; the range leaves room for where
        // in a frame the two readings fall.
        Assert.InRange(recorder.frameIndex - at16, 17, 21);
        Assert.Equal(eventsBefore, (run.TakeOffs.Count, run.Landings.Count, run.Deaths.Count));

        run.RunTo(19.6d);
        Assert.False(recorder.replayOpen);
        Assert.True(controls.activeSelf);
        Assert.False(run.Body.isKinematic);
        Assert.Same(cameras.FollowCamera, cameras.current);
        Assert.True(cameras.FollowCamera.gameObject.activeSelf);
        Assert.False(cameras.replayCameraPivot.activeSelf);
        run.RunTo(26d);
        // A take-off after closing shows that the jumper really bounces again, beyond merely being
        // released from kinematic.
        Assert.Contains(run.TakeOffs, t => t.Time > 19.6d);
        Assert.Empty(run.Errors);
    }
}
