using Trampoline.Jumper;
using Trampoline.Platform.Core;
using Trampoline.Platform.Input;
using Trampoline.Scenes;
using Xunit.Abstractions;

namespace Trampoline.Tests.Controls;

/// <summary>
/// A keyboard player times a trick key to the take-off in the Jump scene: a press a moment before the bed lets
/// him go counts for that take-off, as a press right at it does (its finger reaches the jumper two fixed steps later).
/// </summary>
public sealed class JumpSceneTrickTimingTests(ITestOutputHelper output)
{
    /// <summary>The third take-off of the scene's drop onto the bed, at full height; every run of the scene has it at the same time.</summary>
    private static readonly Lazy<double> ThirdTakeOff = new(() =>
    {
        using var run = new TimedRun();
        run.RunUntil(() => run.TakeOffs.Count >= 3);
        return run.TakeOffs[2].Time;
    });

    [Theory]
    [InlineData(KeyCode.E, 0.14)]
    [InlineData(KeyCode.E, 0.10)]
    [InlineData(KeyCode.E, 0.05)]
    [InlineData(KeyCode.E, 0.0)]
    [InlineData(KeyCode.DownArrow, 0.14)]
    [InlineData(KeyCode.DownArrow, 0.10)]
    [InlineData(KeyCode.DownArrow, 0.05)]
    [InlineData(KeyCode.DownArrow, 0.02)]
    [InlineData(KeyCode.DownArrow, 0.0)]
    public void ATrickKeyPressedJustBeforeTheTakeOff_ActsInThatFlight(KeyCode key, double secondsBefore)
    {
        var (twisted, flipped) = PressBeforeTheThirdTakeOff(key, secondsBefore);

        // The key's finger reaches the jumper two fixed steps after the key: a twist pressed earlier in the window runs
        // from the take-off as long as the key is held after it (0.4 s from the press), so less the earlier it came; a
        // flip pressed at the take-off itself starts those steps late, a few degrees short of one queued before.
        if (key == KeyCode.E)
        {
            Assert.InRange(twisted, 40f, 120f);
            Assert.Equal(0f, flipped);
        }
        else
        {
            Assert.InRange(flipped, 280f, 420f);
            Assert.Equal(0f, twisted);
        }
    }

    [Theory]
    [InlineData(KeyCode.E)]
    [InlineData(KeyCode.DownArrow)]
    public void ATrickKeyPressedWellBeforeTheLanding_TwistsOnlyInTheDescent_AndQueuesItsFlipAsAlways(KeyCode key)
    {
        var (twisted, flipped) = PressBeforeTheThirdTakeOff(key, 0.4);

        // The twist it started in the descent ends at the landing; a flip queued then waits for the take-off, as always.
        Assert.Equal(0f, twisted);
        Assert.InRange(flipped, key == KeyCode.DownArrow ? 280f : 0f, key == KeyCode.DownArrow ? 420f : 0f);
    }

    /// <summary>Holds a key for 0.4 s from the given time before the third take-off; returns the degrees twisted and flipped in the flight after it.</summary>
    private (float Twisted, float Flipped) PressBeforeTheThirdTakeOff(KeyCode key, double secondsBefore)
    {
        var releaseAt = ThirdTakeOff.Value;
        using var run = new TimedRun();
        run.RunUntil(() => run.Time >= releaseAt - secondsBefore - 1e-6);
        var pressed = run.Time;
        run.Engine.Input.KeyDown(key);
        run.RunUntil(() => run.Time >= pressed + 0.4 - 1e-6);
        run.Engine.Input.KeyUp(key);
        run.RunUntil(() => run.TakeOffs.Count >= 4);
        Assert.Equal(releaseAt, run.TakeOffs[2].Time, 6);
        var (from, to) = (run.TakeOffs[2], run.TakeOffs[3]);
        output.WriteLine($"{key} {releaseAt - pressed:0.000} s before the take-off: twisted {to.Twisted - from.Twisted:0}, flipped {to.Flipped - from.Flipped:0}");
        Assert.Empty(run.Deaths);
        return (to.Twisted - from.Twisted, to.Flipped - from.Flipped);
    }

    private sealed class TimedRun : IDisposable
    {
        public TimedRun()
        {
            Log.ConsoleEnabled = false;
            SceneCatalog.RegisterAll(Engine.Scenes);
            Assert.True(Engine.Scenes.LoadNow(JumpScene.Name));
            var diver = GameObject.Find("Diver")!;
            var bc = diver.GetComponent<BodyController>()!;
            diver.GetComponent<Bounce>()!.Released += (_, _) => TakeOffs.Add((Time, bc.TwistedBy, bc.FlippedBy));
            diver.GetComponent<RayCasts>()!.FatalContact += _ => Deaths.Add(Time);
        }

        public Engine Engine { get; } = new();

        public List<(double Time, float Twisted, float Flipped)> TakeOffs { get; } = [];

        public List<double> Deaths { get; } = [];

        public double Time => Engine.Time.time;

        public void RunUntil(Func<bool> done)
        {
            for (var i = 0; i < 1200 && !done(); i++)
            {
                Engine.Tick(1d / 60d);
            }
        }

        public void Dispose() => Engine.Dispose();
    }
}
