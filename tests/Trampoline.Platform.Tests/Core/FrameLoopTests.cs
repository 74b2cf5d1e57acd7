/*
 * Checks how the engine turns frames of varying length into fixed steps of 0.02 s, and what its
 * clocks and input show inside them. Small behaviours or a FixedStepped handler record what each
 * step sees while the tests tick the engine. Step counts are mostly compared as ranges, because
 * summed frame times can land just short of a step boundary.
 */
using Trampoline.Platform.Core;
using Trampoline.Platform.Input;

namespace Trampoline.Platform.Tests.Core;

public class FrameLoopTests : EngineTest
{
    private sealed class StepCounter : Behaviour
    {
        public int FixedSteps { get; private set; }

        public int FrameUpdates { get; private set; }

        public List<float> DeltasInFixed { get; } = [];

        protected internal override void FixedUpdate()
        {
            FixedSteps++;
            // Inside a fixed step deltaTime is expected to be the step length, whatever the frame
            // length.
            DeltasInFixed.Add(Time.deltaTime);
        }

        protected internal override void Update() => FrameUpdates++;
    }

    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(144)]
    public void FixedSteps_Are50PerSecond_AtAnyFrameRate(int fps)
    {
        var counter = new GameObject("c").AddComponent<StepCounter>();
        Frames(fps * 2, 1d / fps);
        // Two seconds hold 100 steps; 99 is allowed for when rounding leaves the last one just out
        // of reach.
        Assert.InRange(counter.FixedSteps, 99, 100);
        Assert.Equal(fps * 2, counter.FrameUpdates);
        Assert.All(counter.DeltasInFixed, d => Assert.Equal(0.02f, d));
        Assert.Equal(2f, Time.time, 3);
    }

    /// <summary>
    /// 30 frames of play and 120 paused ones make 2.5 s of real time, while game time stays at 0.5
    /// s. Catching up afterwards would add about 125 steps where 25 are expected.
    /// </summary>
    [Fact]
    public void APausedClock_RunsNoFixedStep_KeepsUpdating_AndResumesWithoutCatchingUp()
    {
        var counter = new GameObject("c").AddComponent<StepCounter>();
        Frames(30);
        var (steps, updates, time) = (counter.FixedSteps, counter.FrameUpdates, Time.time);

        Engine.Time.paused = true;
        Frames(120);

        Assert.Equal(steps, counter.FixedSteps);
        Assert.Equal(updates + 120, counter.FrameUpdates);
        Assert.Equal(time, Time.time);
        Assert.Equal(0f, Time.deltaTime);
        Assert.Equal(1d / 60d, Time.unscaledDeltaTime, 5);
        Assert.Equal(2.5f, Time.realtimeSinceStartup, 3);

        Engine.Time.paused = false;
        Frames(30);

        // Half a second more of play: the two paused seconds are not made up for.
        Assert.InRange(counter.FixedSteps - steps, 24, 26);
        Assert.Equal(time + 0.5f, Time.time, 3);
    }

    private sealed class StepKeys : Behaviour
    {
        public int Presses { get; private set; }

        public int HeldSteps { get; private set; }

        protected internal override void FixedUpdate()
        {
            // The full name is needed: within this namespace, plain Input would resolve to the
            // Trampoline.Platform.Input namespace before the class.
            Presses += Trampoline.Platform.Input.Input.GetKeyDown(KeyCode.Space) ? 1 : 0;
            HeldSteps += Trampoline.Platform.Input.Input.GetKey(KeyCode.Space) ? 1 : 0;
        }
    }

    [Fact]
    public void AKeyPressedWhilePaused_IsHeldInTheStepsAfterwards_ButNeverAPressThere()
    {
        var keys = new GameObject("k").AddComponent<StepKeys>();
        Engine.Time.paused = true;
        Engine.Input.KeyDown(KeyCode.Space);
        Frames(5);
        Engine.Time.paused = false;
        Frames(10);

        Assert.Equal(0, keys.Presses);
        // Ten frames are 0.167 s, about 8 steps, each seeing the key held though the press itself
        // went by during the pause.
        Assert.InRange(keys.HeldSteps, 7, 9);

        // A new press while unpaused is the control case: three frames hold at least two steps,
        // and just one of them may report it.
        Engine.Input.KeyUp(KeyCode.Space);
        Engine.Input.KeyDown(KeyCode.Space);
        Frames(3);
        Assert.Equal(1, keys.Presses);
    }

    /// <summary>
    /// Five seconds would need 250 steps. The next second adds only about 50 to the cap, which
    /// shows that the backlog was dropped and not carried over.
    /// </summary>
    [Fact]
    public void LongStall_RunsAtMostTheCap_AndTheLoopRecovers()
    {
        var counter = new GameObject("c").AddComponent<StepCounter>();
        Engine.Tick(5.0);
        Assert.Equal(Engine.Time.maxStepsPerFrame, counter.FixedSteps);
        Frames(60);
        Assert.InRange(counter.FixedSteps, Engine.Time.maxStepsPerFrame + 49, Engine.Time.maxStepsPerFrame + 51);
    }

    [Fact]
    public void TimeInsideFixedStep_IsTheStepsOwnTime()
    {
        var times = new List<double>();
        Engine.FixedStepped += () => times.Add(Engine.Time.fixedTime);
        Engine.Tick(0.05);
        // The frame holds two whole steps; the remaining 0.01 s shows up in time but not in a
        // step.
        Assert.Equal([0.02, 0.04], times.Select(t => Math.Round(t, 5)));
        Assert.Equal(0.05, Engine.Time.time, 5);
    }

    [Theory]
    [InlineData(1d / 60d)]
    [InlineData(1d / 20d)]
    public void RealTimeInsideFixedStep_AdvancesOneStepPerStep_AndIsTheFramesAfterwards(double frame)
    {
        var times = new List<double>();
        Engine.FixedStepped += () => times.Add(Engine.Time.realtimeSinceStartup);
        for (var i = 0; i < 30; i++)
        {
            Engine.Tick(frame);
        }

        // Pairs each reading with the next, across frame borders too. Frames of 1/60 s sometimes
        // hold no step and frames of 1/20 s hold two or three, yet the gap must stay 0.02 s.
        var steps = times.Zip(times.Skip(1), (a, b) => Math.Round(b - a, 5)).ToList();
        Assert.All(steps, d => Assert.Equal(0.02, d));
        Assert.Equal(30d * frame, Engine.Time.realtimeSinceStartup, 5);
    }

    [Fact]
    public void SameInputs_GiveTheSameRun()
    {
        static List<double> Run()
        {
            using var engine = new Engine();
            var values = new List<double>();
            engine.FixedStepped += () => values.Add(engine.Time.fixedTime * 3.0);
            for (var i = 0; i < 100; i++)
            {
                engine.Tick(1d / 60d);
            }

            return values;
        }

        // Compares the raw doubles without rounding, so the runs must match exactly.
        Assert.Equal(Run(), Run());
        // Run created and disposed engines of its own, so the fixture's engine is made current
        // again before teardown.
        Engine.MakeCurrent();
    }
}
