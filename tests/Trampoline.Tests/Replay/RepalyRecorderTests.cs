/*
 * Checks the recorder through numbered poses: the rig puts a frame's number into the outer
 * object's x, so the number read back tells which frame is on show, and a fraction tells how far
 * it is blended to the next. Tests that need known content run one step, turn recording off so
 * that the frame clock adds nothing, and fill the ring by hand. A replay is opened with
 * prepareReplay before playing or seeking. The clock and write-position tests leave recording on
 * and count steps instead.
 */
using Trampoline.Replay;
using Trampoline.Tests.Game;

namespace Trampoline.Tests.Replay;

/// <summary>The frame ring: what playback shows and where it restarts, the frame steps, the frame clock and the write position around a replay.</summary>
public sealed class RepalyRecorderTests : GameTest
{
    private readonly ReplayRig rig;

    public RepalyRecorderTests() => rig = new ReplayRig();

    private RepalyRecorder Recorder => rig.Recorder;

    /// <summary>Plays from the start marker and returns the frames shown (the pose's number, blends included) until the restart.</summary>
    private List<float> PlayUntilRestart(int steps)
    {
        Recorder.prepareReplay();
        Recorder.Play();
        var shown = new List<float>();
        // The step limit keeps a playback that never restarts from hanging the test. The pose is
        // read before the flag is checked again, so the last entry is the one shown by the restart
        // itself.
        for (var i = 0; i < steps && !Recorder.startOver; i++)
        {
            Frames(1);
            shown.Add(rig.Shown);
        }

        return shown;
    }

    /// <summary>
    /// With both markers at 0 the whole recording plays: of frames 0 to 99, frame 98 is the last
    /// with a successor. An end marker of 50 is exclusive, so 49 is the last frame and 48 the last
    /// one played.
    /// </summary>
    [Theory]
    [InlineData(0, 0, 98f, 0f)]
    [InlineData(10, 50, 48f, 10f)]
    public void Playback_ShowsEachFrameThatHasASuccessor_ThenRestartsAtTheStartMarker(int from, int to, float lastShown, float restartShows)
    {
        Frames(1);
        rig.Recorder.record = false;
        rig.RecordFrames(100);
        Recorder.playFrom = from;
        Recorder.playTo = to;

        var shown = PlayUntilRestart(400);

        Assert.True(Recorder.startOver);
        Assert.Equal(restartShows, shown[^1]);
        // The restart pose jumps back to the start marker and would break the ascending order
        // checked below, so it is cut off.
        var played = shown[..^1];
        Assert.Equal(from, played[0]);
        // Half-way blends at 25 frames a second and 50 steps: the last frame shown is blended half-way to its successor.
        Assert.Equal(lastShown + 0.5f, played.Max(), 3);
        Assert.Equal(played.Order().ToList(), played);
        Assert.Equal(Recorder.playFrom, Recorder.frameIndex);
    }

    /// <summary>
    /// From 97 the frames 98 and 99 lie ahead, so the step goes to 98; from 98 only 99 is left and
    /// the position stays.
    /// </summary>
    [Theory]
    [InlineData(97, true, 98)]
    [InlineData(98, true, 98)]
    [InlineData(0, false, 0)]
    [InlineData(5, false, 4)]
    public void FrameSteps_NeedTwoFramesAheadForward_AndStopAtTheFirstBack(int at, bool forward, int expected)
    {
        Frames(1);
        Recorder.record = false;
        rig.RecordFrames(100);
        Recorder.prepareReplay();
        Recorder.setFrame(at);

        if (forward)
        {
            Recorder.oneFrameForward();
        }
        else
        {
            Recorder.oneFrameBack();
        }

        Assert.Equal(expected, Recorder.frameIndex);
        Assert.Equal(expected, rig.Shown, 3);
    }

    [Fact]
    public void TheFrameClock_WritesAFrameEverySecondFixedStep_AtTwentyFiveFramesASecond()
    {
        var writtenAt = new List<int>();
        // With writes at steps 3, 5, 7 and so on, the twentieth falls on step 41, the last one
        // run.
        for (var step = 1; step <= 41; step++)
        {
            var before = Recorder.recordedLength();
            Frames(1);
            if (Recorder.recordedLength() > before)
            {
                writtenAt.Add(step);
            }
        }

        // The first slot counts from 0, so it lasts a step longer.
        Assert.Equal(Enumerable.Range(0, 20).Select(n => 3 + 2 * n), writtenAt);
    }

    [Fact]
    public void AReplay_RemembersTheWritePosition_AndRecordingGoesOnFromThereWhenItCloses()
    {
        Frames(61);
        var written = Recorder.recordedLength();
        // The same index serves as write position while recording and as play position in a
        // replay, so closing has to put the old value back or new frames would land in the wrong
        // slot.
        var writePosition = Recorder.frameIndex;

        Recorder.prepareReplay();
        Recorder.Play();
        Frames(40);
        Recorder.exitReplay();

        Assert.Equal(writePosition, Recorder.frameIndex);
        Assert.Equal(written, Recorder.recordedLength());
        Assert.True(Recorder.record);
        // Its clock starts the slot over, counted from 0 as at the start: the first frame after the replay takes a step longer.
        Frames(21);
        Assert.Equal(written + 10, Recorder.recordedLength());
        Assert.Equal(writePosition + 10, Recorder.frameIndex);
    }

    [Fact]
    public void AFilledRing_PlaysFromItsOldestFrame_OnAcrossItsPhysicalEnd_InRecordedOrder()
    {
        Frames(1);
        Recorder.record = false;
        rig.RecordFrames(RepalyRecorder.RingLength + 40);
        Assert.Equal(RepalyRecorder.RingLength, Recorder.recordedLength());

        Recorder.prepareReplay();
        // The 40 extra frames have overwritten numbers 0 to 39, so position 0 now means the oldest
        // survivor, number 40.
        Assert.Equal(40f, rig.Shown);
        // Position 8955 lies in ring slot 8995, five frames before the ring's physical end.
        Recorder.setFrame(RepalyRecorder.RingLength - 45);
        Recorder.Play();
        var shown = new List<float>();
        for (var i = 0; i < 20; i++)
        {
            Frames(1);
            shown.Add(rig.Shown);
        }

        Assert.Equal(shown.Order().ToList(), shown);
        // Position RingLength − 45 holds the number 40 higher, RingLength − 5. Twenty steps of
        // half a frame, the first at blend 0, add 9.5 and end at RingLength + 4.5.
        Assert.Equal(RepalyRecorder.RingLength - 5f, shown[0], 3);
        Assert.Equal(RepalyRecorder.RingLength + 4.5f, shown[^1], 3);
        Assert.False(Recorder.startOver);
    }

    /// <summary>
    /// A single frame has no successor to blend to, so playback must stop by itself instead of
    /// restarting over and over.
    /// </summary>
    [Fact]
    public void ARestartWithNothingPlayable_ShowsTheStartFrameOnce_AndStops()
    {
        Frames(1);
        Recorder.record = false;
        rig.RecordFrames(1);

        Recorder.prepareReplay();
        Recorder.Play();
        Frames(5);

        Assert.False(Recorder.isPlaying);
        Assert.Equal(0f, rig.Shown);
        Assert.Equal(0, Recorder.frameIndex);
        Assert.Empty(Errors);
    }

    [Fact]
    public void RecordingAFrame_AllocatesNothing()
    {
        Frames(1);
        // One call before the measurement keeps first-call costs out of the count. The loop then
        // moves through a thousand slots, so memory allocated per slot on first use would still
        // show up.
        Recorder.recordFrame();
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 1000; i++)
        {
            Recorder.frameIndex = i;
            Recorder.recordFrame();
        }

        Assert.Equal(0L, GC.GetAllocatedBytesForCurrentThread() - before);
    }

    [Fact]
    public void EachFlight_IsAChapter_ByItsTakeOffAndLanding_WithItsPeakHeight()
    {
        Frames(1);
        Recorder.record = false;
        rig.RecordFrames(10);
        Recorder.OnTakeOff();
        for (var n = 0; n < 20; n++)
        {
            // The height climbs from 0 to 10 at n = 10 and falls to 1 at n = 19, so the peak lies
            // inside the flight and not at either end.
            rig.Outer.transform.position = new System.Numerics.Vector3(0f, 10f - MathF.Abs(n - 10), 0f);
            Recorder.recordFrame();
            Recorder.frameIndex++;
        }

        Recorder.OnLanded();
        // Frames recorded after the landing must not stretch the chapter: it starts at 10, the
        // write position at take-off, and ends at 30, the one at landing.
        rig.RecordFrames(5);

        var chapter = Assert.Single(Recorder.Chapters());
        Assert.Equal(new ReplayChapter(10, 30, 10f), chapter);
    }
}
