using System.Numerics;
using Trampoline.Jumper;
using Trampoline.Platform.Core;
using Trampoline.Platform.Input;
using Trampoline.Platform.Mathematics;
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
    public void DownInAFlight_QueuesABackSomersault_TuckedHeLandsItOnHisFeet_AndHoldingW_SteersTheNextBounceForward()
    {
        RunUntil(() => takeOffs.Count >= 2);

        // A second into the flight: Down for a third of a second.
        Run(1d);
        engine.Input.KeyDown(KeyCode.DownArrow);
        Run(0.35d);
        engine.Input.KeyUp(KeyCode.DownArrow);
        Run(0.1d);
        Assert.True(bc.nextRotationStrenght.X < -0.95f, $"a full back somersault is queued: {bc.nextRotationStrenght}");

        // 1 held for the first half second of the somersault's flight: the tuck completes the turn the open body would
        // leave some 45 degrees short.
        RunUntil(() => takeOffs.Count >= 3);
        engine.Input.KeyDown(KeyCode.Alpha1);
        Run(0.5d);
        engine.Input.KeyUp(KeyCode.Alpha1);
        RunUntil(() => takeOffs.Count >= 4 || deaths.Count > 0);
        var somersault = takeOffs[3].Flipped - takeOffs[2].Flipped;
        output.WriteLine($"somersault {somersault:0} degrees");
        Assert.Empty(deaths);
        Assert.Equal(BodySides.Feet, takeOffs[3].Hit);
        Assert.InRange(somersault, 340f, 390f);

        // W held through the next bed contact: that bounce leaves forward, and he comes down on the bed again.
        Run(1d);
        engine.Input.KeyDown(KeyCode.W);
        RunUntil(() => takeOffs.Count >= 5 || deaths.Count > 0);
        engine.Input.KeyUp(KeyCode.W);
        RunUntil(() => takeOffs.Count >= 6 || floorLandings.Count > 0 || deaths.Count > 0);
        foreach (var t in takeOffs)
        {
            output.WriteLine($"{t.Time:0.00} s: take-off {t.Velocity} hit {t.Hit} flipped {t.Flipped:0}");
        }

        Assert.Empty(deaths);
        Assert.Empty(floorLandings);
        Assert.True(takeOffs[4].Velocity.Z > 1f, $"the steered bounce goes forward: {takeOffs[4].Velocity}");
        Assert.Equal(BodySides.Feet, takeOffs[5].Hit);
    }

    // The steering keys ramp the stick to its full push in 0.4 s, and the scene's take-off steering leans a full push
    // through a bed contact a few degrees (plus the forward tilt the held key gave him in the air before it): he comes
    // down on the bed again. With Shift the take-off leans a couple of degrees, and a gentle back push through that
    // contact takes the forward travel out of the next bounce (which then drifts gently back toward the middle).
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
    public void WHeldThroughAContact_WithoutShift_LeansTheTakeOffAFewDegrees_AndHeComesDownOnTheBed()
    {
        RunUntil(() => takeOffs.Count >= 2);
        Run(1d);
        engine.Input.KeyDown(KeyCode.W);
        RunUntil(() => takeOffs.Count >= 3 || deaths.Count > 0);
        engine.Input.KeyUp(KeyCode.W);
        RunUntil(() => takeOffs.Count >= 4 || floorLandings.Count > 0 || deaths.Count > 0);

        var steered = takeOffs[2].Velocity;
        var lean = MathF.Atan2(MathF.Sqrt((steered.X * steered.X) + (steered.Z * steered.Z)), steered.Y) * 180f / MathF.PI;
        output.WriteLine($"lean {lean:0.0} degrees");
        Assert.InRange(lean, 3f, 12f);
        Assert.True(steered.Z > 0.7f, $"forward: {steered}");
        Assert.Empty(floorLandings);
        Assert.Empty(deaths);
        Assert.Equal(4, takeOffs.Count);
    }

    // A flip that turned 30 degrees too far leaves him tilted at the take-off: the opposite steering key held
    // through the flight rights him at the scene's in-air steering before he comes down.
    [Theory]
    [InlineData(30f, 0f, KeyCode.S)]
    [InlineData(-30f, 0f, KeyCode.W)]
    [InlineData(0f, 30f, KeyCode.D)]
    [InlineData(0f, -30f, KeyCode.A)]
    public void AThirtyDegreeTiltAtATakeOff_IsRightedWithinTheFlight_ByTheOppositeSteeringKey(float pitch, float roll, KeyCode key)
    {
        RunUntil(() => takeOffs.Count >= 4);
        var diver = GameObject.Find("Diver")!;
        var bounce = diver.GetComponent<Bounce>()!;
        var tiltAtLanding = float.NaN;
        bounce.Released += (_, _) =>
        {
            if (takeOffs.Count == 5)
            {
                diver.transform.Rotate(new Vector3(pitch, 0f, roll));
                engine.Input.KeyDown(key);
            }
        };
        bounce.Landed += () =>
        {
            if (takeOffs.Count == 5 && float.IsNaN(tiltAtLanding))
            {
                tiltAtLanding = Vectors.Angle(diver.transform.up, Vector3.UnitY);
                engine.Input.KeyUp(key);
            }
        };

        RunUntil(() => !float.IsNaN(tiltAtLanding) || deaths.Count > 0 || floorLandings.Count > 0);
        output.WriteLine($"tilt at the landing {tiltAtLanding:0.0} degrees");
        Assert.Empty(deaths);
        Assert.Empty(floorLandings);
        Assert.InRange(tiltAtLanding, 0f, 10f);
    }
}
