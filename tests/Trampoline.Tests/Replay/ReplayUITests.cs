/*
 * Exercises the replay screen's slider and button handlers on a recorder with 300 numbered frames,
 * so the pose on show names its frame. The constructor wires three sliders, records the frames
 * with the clock switched off and only then opens the replay, because opening sets the slider
 * ranges from the recorded length. The end slider counts backwards from the end of the recording,
 * while the recorder's playTo counts from the start.
 */
using System.Numerics;
using Trampoline.Platform.UI;
using Trampoline.Replay;
using Trampoline.Tests.Game;

namespace Trampoline.Tests.Replay;

/// <summary>The replay screen's slider rules over a 300-frame recording: the markers keep their distance and the position stays between them.</summary>
public sealed class ReplayUITests : GameTest
{
    private readonly ReplayRig rig;
    private readonly ReplayUI ui;

    public ReplayUITests()
    {
        rig = new ReplayRig();
        var canvas = DefaultControls.CreateCanvas("ReplayCanvas");
        ui = rig.Recorder.gameObject.AddComponent<ReplayUI>();
        ui.recorder = rig.Recorder;
        ui.mainLine = DefaultControls.CreateSlider(canvas.transform, "Main", new Vector2(600f, 30f));
        ui.startLine = DefaultControls.CreateSlider(canvas.transform, "Start", new Vector2(600f, 30f));
        ui.endLine = DefaultControls.CreateSlider(canvas.transform, "End", new Vector2(600f, 30f));
        Frames(1);
        rig.Recorder.record = false;
        rig.RecordFrames(300);
        ui.openReplay();
    }

    [Fact]
    public void OpeningAReplay_SetsEverySlidersRangeToTheRecording_AndShowsItsFirstFrame()
    {
        Assert.All(new[] { ui.mainLine!, ui.startLine!, ui.endLine! }, s => Assert.Equal(300f, s.maxValue));
        Assert.True(rig.Recorder.replayOpen);
        Assert.Equal(0f, rig.Shown);
    }

    [Fact]
    public void TheStartMarker_StaysTenFramesBeforeTheEndMarker()
    {
        // An end value of 100 means frame 300 − 100 = 200. The start asked for, 250, is therefore
        // cut to 190, and the position is carried along to it.
        ui.setEnd(100f);

        ui.setStart(250f);

        Assert.Equal(190f, ui.startLine!.value);
        Assert.Equal(190, rig.Recorder.playFrom);
        Assert.Equal(190f, ui.mainLine!.value);
    }

    [Fact]
    public void TheEndMarker_StaysTenFramesAfterTheStartMarker()
    {
        ui.setStart(120f);

        // A value of 200 would put the end at frame 100, before the start at 120. It is held at
        // 130, which the slider shows as 300 − 130 = 170.
        ui.setEnd(200f);

        Assert.Equal(170f, ui.endLine!.value);
        Assert.Equal(130, rig.Recorder.playTo);
    }

    /// <summary>
    /// The markers stand at frames 50 and 300 − 100 = 200: 10 is raised to 50, 120 passes unchanged
    /// and 250 is lowered to 200.
    /// </summary>
    [Theory]
    [InlineData(10f, 50f)]
    [InlineData(120f, 120f)]
    [InlineData(250f, 200f)]
    public void ThePosition_IsKeptBetweenTheMarkers_AndShowsItsFrame(float asked, float shown)
    {
        ui.setStart(50f);
        ui.setEnd(100f);

        ui.setMain(asked);

        Assert.Equal(shown, ui.mainLine!.value);
        Assert.Equal(shown, rig.Shown, 3);
    }

    [Fact]
    public void SteppingBack_AtTheFirstFrame_DoesNothing()
    {
        ui.pressFrameBackward();

        Assert.Equal(0, rig.Recorder.frameIndex);
        Assert.Equal(0f, rig.Shown);
    }

    /// <summary>
    /// The outer rows lie beyond the limits and are clamped; the middle one must pass through
    /// unchanged.
    /// </summary>
    [Theory]
    [InlineData(0.01f, 1f / 16f)]
    [InlineData(0.25f, 0.25f)]
    [InlineData(100f, 4f)]
    public void ThePlaybackSpeed_IsKeptFromASixteenthToFourTimes(float asked, float kept)
    {
        ui.SetSpeed(asked);

        Assert.Equal(kept, rig.Recorder.playbackSpeed);
    }

    [Fact]
    public void SlowMotion_BlendsBetweenFrames_InsteadOfHoldingEachOne()
    {
        ui.SetSpeed(1f / 8f);
        ui.pressPlay();
        var shown = new List<float>();
        for (var i = 0; i < 16; i++)
        {
            Frames(1);
            shown.Add(rig.Shown);
        }

        // An eighth of real time: a frame lasts 16 steps, and every step shows a new pose on the way to the next frame.
        Assert.Equal(shown.Count, shown.Distinct().Count());
        // The first step shows frame 0 unblended and each later one adds a sixteenth, so the
        // sixteenth step shows 15/16 and frame 1 is not yet reached.
        Assert.Equal(0f, shown[0], 3);
        Assert.Equal(15f / 16f, shown[^1], 3);
    }
}
