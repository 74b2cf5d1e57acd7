/*
 * Runs the game manager against a real recorder that the constructor adds to the test jumper's
 * event system and hands to the manager as its replay recorder. The tests then call the manager's
 * switch and show methods, or open and close a replay on the recorder, and read the result from
 * the recorder's flags, a panel or the jumper's body. One step runs after the wiring, so it must
 * be complete before that.
 */
using Trampoline.Platform.Core;
using Trampoline.Replay;
using Trampoline.Tests.Game;

namespace Trampoline.Tests.Replay;

/// <summary>The game manager's recorder switch and its check that no game-screen object is shown over an open replay.</summary>
public sealed class RecorderSwitchTests : GameTest
{
    private readonly TestJumper jumper;
    private readonly RepalyRecorder recorder;

    public RecorderSwitchTests()
    {
        jumper = new TestJumper(new System.Numerics.Vector3(0f, 16f, 0f));
        recorder = jumper.EventSystem.AddComponent<RepalyRecorder>();
        recorder.outerJumper = jumper.Diver;
        recorder.innerJumper = jumper.TwistBody.gameObject;
        recorder.baseCharacter = jumper.TwistBody.gameObject;
        jumper.GM.replayRecorder = recorder;
        Frames(1);
    }

    /// <summary>
    /// A disabled recorder is only enabled: record stays true in the first row. An enabled one
    /// flips record, and playback stops only when record turns on (third row); turning it off
    /// leaves isPlaying true (second row).
    /// </summary>
    [Theory]
    [InlineData(false, true, false, true, true, false)]
    [InlineData(true, true, true, true, false, true)]
    [InlineData(true, false, true, true, true, false)]
    public void TheSwitch_EnablesADisabledRecorder_ElseTogglesRecording_AndRecordingOnStopsPlayback(
        bool enabled, bool record, bool playing, bool enabledAfter, bool recordAfter, bool playingAfter)
    {
        recorder.enabled = enabled;
        recorder.record = record;
        recorder.isPlaying = playing;

        jumper.GM.enableRecorder();

        Assert.Equal((enabledAfter, recordAfter, playingAfter), (recorder.enabled, recorder.record, recorder.isPlaying));
    }

    [Fact]
    public void AGameScreenObject_IsNotShownWhileAReplayIsOpen_AndIsAfterwards()
    {
        var panel = new GameObject("Panel");
        panel.SetActive(false);
        Frames(10);

        recorder.prepareReplay();
        jumper.GM.enableGO(panel);
        Assert.False(panel.activeSelf);

        recorder.exitReplay();
        jumper.GM.enableGO(panel);
        Assert.True(panel.activeSelf);
    }

    [Fact]
    public void AnOpenReplay_HoldsThePosedBodyStill_AndClosingItGivesHimBackToPhysicsAtTheResetPoint()
    {
        Frames(30);
        recorder.prepareReplay();
        // Read after the replay opens, because opening may move the body to a recorded pose; the
        // fifty steps that follow must not change it.
        var posed = jumper.Body.position;
        Frames(50);
        Assert.True(jumper.Body.isKinematic);
        Assert.Equal(posed, jumper.Body.position);
        Assert.False(jumper.GM.isDead);

        recorder.exitReplay();
        Assert.False(jumper.Body.isKinematic);
        Assert.Equal(0f, System.Numerics.Vector3.Distance(jumper.GM.ResetPosition, jumper.Diver.transform.position), 3);
    }
}
