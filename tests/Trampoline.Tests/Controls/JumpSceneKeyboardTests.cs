using System.Numerics;
using Trampoline.Jumper;
using Trampoline.Platform.Core;
using Trampoline.Platform.Input;
using Trampoline.Scenes;
using Xunit.Abstractions;

namespace Trampoline.Tests.Controls;

/// <summary>The Jump scene played with the keyboard alone: its keys become fingers on the game screen.</summary>
public sealed class JumpSceneKeyboardTests : IDisposable
{
    private readonly ITestOutputHelper output;
    private readonly Engine engine = new();
    private readonly List<(double Time, Vector3 Velocity, int Hit, float Flipped)> takeOffs = [];
    private readonly List<double> floorLandings = [];
    private readonly List<double> deaths = [];
    private readonly BodyController bc;

    public JumpSceneKeyboardTests(ITestOutputHelper output)
    {
        this.output = output;
        Log.ConsoleEnabled = false;
        SceneCatalog.RegisterAll(engine.Scenes);
        Assert.True(engine.Scenes.LoadNow(JumpScene.Name));
        var diver = GameObject.Find("Diver")!;
        bc = diver.GetComponent<BodyController>()!;
        var bounce = diver.GetComponent<Bounce>()!;
        var contacts = diver.GetComponent<RayCasts>()!;
        bounce.Released += (v, hit) => takeOffs.Add((engine.Time.time, v, hit, bc.FlippedBy));
        contacts.LandedOnFloor += _ => floorLandings.Add(engine.Time.time);
        contacts.FatalContact += _ => deaths.Add(engine.Time.time);
    }

    public void Dispose() => engine.Dispose();

    private void RunUntil(Func<bool> done, double seconds = 10d)
    {
        for (var i = 0; i < seconds * 60d && !done(); i++)
        {
            engine.Tick(1d / 60d);
        }
    }

    private void Run(double seconds) => RunUntil(() => false, seconds);

    [Fact]
    public void DownInAFlight_QueuesABackSomersault_HeLandsItOnHisFeet_AndHoldingW_SteersTheNextBounceForward()
    {
        RunUntil(() => takeOffs.Count >= 2);

        // A second into the flight: Down for a third of a second.
        Run(1d);
        engine.Input.KeyDown(KeyCode.DownArrow);
        Run(0.35d);
        engine.Input.KeyUp(KeyCode.DownArrow);
        Run(0.1d);
        Assert.True(bc.nextRotationStrenght.X < -0.95f, $"a full back somersault is queued: {bc.nextRotationStrenght}");

        RunUntil(() => takeOffs.Count >= 4 || deaths.Count > 0);
        var somersault = takeOffs[3].Flipped - takeOffs[2].Flipped;
        output.WriteLine($"somersault {somersault:0} degrees");
        Assert.Empty(deaths);
        Assert.Equal(BodySides.Feet, takeOffs[3].Hit);
        Assert.InRange(somersault, 330f, 400f);

        // W held through the next bed contact: that bounce leaves forward, off the bed, and he lands on his feet.
        Run(1d);
        engine.Input.KeyDown(KeyCode.W);
        RunUntil(() => takeOffs.Count >= 5 || deaths.Count > 0);
        engine.Input.KeyUp(KeyCode.W);
        RunUntil(() => floorLandings.Count > 0 || deaths.Count > 0);
        foreach (var t in takeOffs)
        {
            output.WriteLine($"{t.Time:0.00} s: take-off {t.Velocity} hit {t.Hit} flipped {t.Flipped:0}");
        }

        Assert.Empty(deaths);
        Assert.True(takeOffs[4].Velocity.Z > 3f, $"the steered bounce goes forward: {takeOffs[4].Velocity}");
        Assert.Single(floorLandings);
        Run(0.5d);
        Assert.True(bc.groundedSettings, "standing beside the trampoline");
    }

    // A full push of the stick through a bed contact leaves at 45 degrees, off the bed. With Shift the take-off leans a
    // few degrees, he comes down on the bed again, and a gentle back push through that contact takes the forward
    // travel out of the next bounce (which then drifts gently back toward the middle).
    [Fact]
    public void ShiftW_NudgesABounceForward_AndShiftS_TakesTheTravelOutAgain()
    {
        RunUntil(() => takeOffs.Count >= 2);
        Run(1d);
        engine.Input.KeyDown(KeyCode.LeftShift);
        engine.Input.KeyDown(KeyCode.W);
        RunUntil(() => takeOffs.Count >= 3 || deaths.Count > 0);
        engine.Input.KeyUp(KeyCode.W);
        Run(1d);
        engine.Input.KeyDown(KeyCode.S);
        RunUntil(() => takeOffs.Count >= 4 || floorLandings.Count > 0 || deaths.Count > 0);
        engine.Input.KeyUp(KeyCode.S);
        engine.Input.KeyUp(KeyCode.LeftShift);
        foreach (var t in takeOffs)
        {
            output.WriteLine($"{t.Time:0.00} s: take-off {t.Velocity}");
        }

        Assert.Empty(floorLandings);
        Assert.Empty(deaths);
        Assert.Equal(4, takeOffs.Count);
        var nudged = takeOffs[2].Velocity;
        var lean = MathF.Atan2(MathF.Sqrt((nudged.X * nudged.X) + (nudged.Z * nudged.Z)), nudged.Y) * 180f / MathF.PI;
        Assert.InRange(lean, 1.5f, 5f);
        Assert.True(nudged.Z > 0.3f, $"nudged forward: {nudged}");
        Assert.InRange(takeOffs[3].Velocity.Z, -1.5f, 0f);
    }

    [Fact]
    public void WHeldThroughAContact_WithoutShift_TakesHimOffTheBed()
    {
        RunUntil(() => takeOffs.Count >= 2);
        Run(1d);
        engine.Input.KeyDown(KeyCode.W);
        RunUntil(() => takeOffs.Count >= 3 || deaths.Count > 0);
        engine.Input.KeyUp(KeyCode.W);
        RunUntil(() => takeOffs.Count >= 4 || floorLandings.Count > 0 || deaths.Count > 0);

        var steered = takeOffs[2].Velocity;
        var lean = MathF.Atan2(MathF.Sqrt((steered.X * steered.X) + (steered.Z * steered.Z)), steered.Y) * 180f / MathF.PI;
        Assert.True(lean > 30f, $"a full push leans far: {lean}");
        Assert.True(floorLandings.Count > 0 || deaths.Count > 0, "off the bed");
    }
}
