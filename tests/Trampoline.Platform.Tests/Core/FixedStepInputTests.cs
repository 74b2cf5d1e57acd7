using System.Numerics;
using Trampoline.Platform.Core;
using Trampoline.Platform.Hosting;
using Trampoline.Platform.Input;

namespace Trampoline.Platform.Tests.Core;

/// <summary>Input stamped with its time, read inside fixed steps: each event reaches the step its time falls in.</summary>
public sealed class FixedStepInputTests : EngineTest
{
    /// <summary>Records, per fixed step, what the step's view of the input shows.</summary>
    private sealed class StepReader : Behaviour
    {
        public List<(double Time, bool Held, bool Pressed, bool Released, TouchPhase? Finger)> Steps { get; } = [];

        public List<bool> HeldInFrames { get; } = [];

        public Vector2? PutFingerDownAt { get; set; }

        protected internal override void FixedUpdate()
        {
            var input = Engine.Current!.Input;
            TouchPhase? finger = input.Touches.Count > 0 ? input.Touches[0].phase : null;
            Steps.Add((Time.fixedTime, input.GetKey(KeyCode.Space), input.GetKeyDown(KeyCode.Space), input.GetKeyUp(KeyCode.Space), finger));
            if (PutFingerDownAt is { } at)
            {
                input.TouchBegan(7, at);
                PutFingerDownAt = null;
            }
        }

        protected internal override void Update() => HeldInFrames.Add(Engine.Current!.Input.GetKey(KeyCode.Space));
    }

    // Space from 0.33 s to 0.47 s: down in the step of 0.34 s (the first at or after 0.33), up in that of 0.48 s, at any
    // frame rate. At 30 fps the frame that reaches 0.33 s (0.3333) holds only the step of 0.32 s, which must not see it.
    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(144)]
    public void AScriptedKey_ReachesTheFirstFixedStepAtOrAfterItsTime_AtAnyFrameRate(int fps)
    {
        var reader = new GameObject("reader").AddComponent<StepReader>();
        var script = InputScript.Parse("0.33 key down Space\n0.47 key up Space\n");
        for (var frame = 1; frame <= fps; frame++)
        {
            script.Feed(Engine, frame / (double)fps);
            Engine.Tick(1d / fps);
        }

        var held = reader.Steps.Where(s => s.Held).Select(s => Math.Round(s.Time, 2)).ToArray();
        Assert.Equal(0.34, held[0]);
        Assert.Equal(0.46, held[^1]);
        Assert.Equal([0.34], reader.Steps.Where(s => s.Pressed).Select(s => Math.Round(s.Time, 2)));
        Assert.Equal([0.48], reader.Steps.Where(s => s.Released).Select(s => Math.Round(s.Time, 2)));
        Assert.Contains(true, reader.HeldInFrames);
    }

    [Fact]
    public void AFingerPutDownInAFixedStep_ReachesTheNextStep_AndTheNextFrame()
    {
        var reader = new GameObject("reader").AddComponent<StepReader>();
        Frames(1);
        var stepsBefore = reader.Steps.Count;
        reader.PutFingerDownAt = new Vector2(10f, 20f);

        Frames(6);

        // The step that put it down did not see it; the step after it sees it begin, the ones after hold it.
        Assert.Null(reader.Steps[stepsBefore].Finger);
        Assert.Equal(TouchPhase.Began, reader.Steps[stepsBefore + 1].Finger);
        Assert.Equal(TouchPhase.Stationary, reader.Steps[stepsBefore + 2].Finger);
        Assert.Single(Engine.Input.Touches);
    }

    [Fact]
    public void ATapWithinOneStep_ShowsItsPressAndItsRelease_AndAFingersTapBothPhasesInTurn()
    {
        var reader = new GameObject("reader").AddComponent<StepReader>();
        Frames(1);
        var first = reader.Steps.Count;
        Engine.Input.KeyDown(KeyCode.Space);
        Engine.Input.KeyUp(KeyCode.Space);
        Engine.Input.TouchBegan(3, Vector2.One);
        Engine.Input.TouchEnded(3, Vector2.One);

        Frames(4);

        Assert.Equal((false, true, true), (reader.Steps[first].Held, reader.Steps[first].Pressed, reader.Steps[first].Released));
        Assert.Equal(TouchPhase.Began, reader.Steps[first].Finger);
        Assert.Equal(TouchPhase.Ended, reader.Steps[first + 1].Finger);
        Assert.Null(reader.Steps[first + 2].Finger);
    }

    [Fact]
    public void AnEventStampedAhead_WaitsForItsStepAndItsFrame()
    {
        var reader = new GameObject("reader").AddComponent<StepReader>();
        Engine.Input.KeyDown(KeyCode.Space, at: 0.5d);

        Frames(29);
        Assert.DoesNotContain(true, reader.HeldInFrames);
        Assert.DoesNotContain(reader.Steps, s => s.Held);

        Frames(2);
        Assert.Equal(0.5, Math.Round(reader.Steps.First(s => s.Held).Time, 2));
        Assert.True(reader.HeldInFrames[^1]);
    }
}
