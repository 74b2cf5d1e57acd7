using System.Globalization;
using System.Numerics;
using Trampoline.Jumper;
using Trampoline.Platform.Core;
using Trampoline.Platform.Mathematics;
using Trampoline.Platform.Storage;
using Trampoline.Scenes;
using Xunit.Abstractions;

namespace Trampoline.Tests.Scenes;

/// <summary>The assist presets on the Jump scene: what each changes in what the player meets.</summary>
public sealed class AssistPresetTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData("classic", 2.9f, 3.2f)]
    [InlineData("easy", 2.9f, 3.2f)]
    [InlineData("realistic", 1.7f, 2.0f)]
    public void AFlightAtTheTopHeight_LastsThePresetsTime_AndHeBouncesOnHisFeetOnTheBed(string name, float shortest, float longest)
    {
        var preset = AssistPreset.Find(name)!;
        using var run = new JumpScenario("drop-on-bed.txt", assist: preset);

        run.RunTo(20d);

        // From a release at the top height to the next bed contact.
        var flights = run.TakeOffs
            .Where(t => t.Velocity.Length() > preset.TopHeight * 0.99f)
            .Select(t => run.Landings.FirstOrDefault(l => l > t.Time) - t.Time)
            .Where(f => f > 0d)
            .ToArray();
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{name}: flights {string.Join(", ", flights.Select(f => f.ToString("0.00", CultureInfo.InvariantCulture)))} s"));
        Assert.True(flights.Length >= 2, $"{flights.Length} flights at the top height");
        Assert.All(flights, f => Assert.InRange(f, shortest, longest));
        Assert.All(run.TakeOffs, t => Assert.Equal(BodySides.Feet, t.Hit));
        Assert.Empty(run.Deaths);
        Assert.InRange(MathF.Abs(run.Body.position.X) + MathF.Abs(run.Body.position.Z), 0f, 0.5f);
    }

    [Theory]
    [InlineData("classic", 15f, false)]
    [InlineData("easy", 15f, true)]
    [InlineData("easy", 19f, true)]
    [InlineData("easy", 25f, false)]
    public void AFeetLandingTiltedBy_IsStoodUpright_OnlyWithinTheEasyPresetsTwentyDegrees(string name, float tilt, bool righted)
    {
        // Put at rest above the middle of the bed, leaning back, he falls onto it on his feet.
        using var run = JumpScenario.FromText(string.Create(CultureInfo.InvariantCulture, $"0.1 command place 0 9 0 {-tilt} 0 0"), AssistPreset.Find(name));
        var upAtRelease = Vector3.Zero;
        run.RunTo(5d, () =>
        {
            if (run.TakeOffs.Count == 1 && upAtRelease == Vector3.Zero)
            {
                upAtRelease = run.Body.transform.up;
            }
        });

        var takeOff = run.TakeOffs[0];
        var sideways = new Vector2(takeOff.Velocity.X, takeOff.Velocity.Z).Length();
        var leaning = Vectors.Angle(upAtRelease, Vectors.Up);
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{name}, {tilt} degrees: take-off {takeOff.Velocity}, sideways {sideways:0.0000}, leaning {leaning:0.0} at the release"));
        Assert.Equal(BodySides.Feet, takeOff.Hit);
        if (righted)
        {
            Assert.InRange(sideways, 0f, 1e-3f);
            Assert.InRange(leaning, 0f, 0.5f);
        }
        else
        {
            Assert.True(sideways > 0.3f, $"the lean carries into the take-off: {takeOff.Velocity}");
            Assert.True(leaning > tilt - 5f, $"still leaning {leaning} degrees");
        }
    }

    [Theory]
    [InlineData("classic", 0.95f, 1f)]
    [InlineData("easy", 0.4f, 0.6f)]
    public void AHeldSteeringKey_PushesTheStick_AtThePresetsRamp(string name, float least, float most)
    {
        // W held for 0.4 s in the middle of the first flight (no bed contact scales the push meanwhile).
        using var run = JumpScenario.FromText("2.0 key down W\n2.6 key up W", AssistPreset.Find(name));

        run.RunTo(2.0d + 0.4d + (2d / 60d));

        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{name}: push {run.Bounce.SteeringStrength:0.000} after 0.4 s"));
        Assert.InRange(run.Bounce.SteeringStrength, least, most);
    }

    // Down queued in the third flight takes a full-strength back somersault at the third take-off (6.96 s); key 1 tucks
    // it from there for the time given. Clean: within 20 degrees of one turn. Classic lands it clean only with a tuck
    // of about 0.35 to 0.6 s; easy, whose tuck speeds it up less, from no tuck at all to about 0.6 s.
    [Theory]
    [InlineData("classic", 0d, false)]
    [InlineData("classic", 0.2d, false)]
    [InlineData("classic", 0.5d, true)]
    [InlineData("easy", 0d, true)]
    [InlineData("easy", 0.2d, true)]
    [InlineData("easy", 0.5d, true)]
    public void TheTuckWindow_ThatLandsABackSomersaultClean_IsWiderInEasy(string name, double tuck, bool clean)
    {
        var tuckKeys = tuck > 0d ? string.Create(CultureInfo.InvariantCulture, $"6.96 key down Alpha1\n{6.96 + tuck} key up Alpha1\n") : string.Empty;
        using var run = JumpScenario.FromText("5.8 key down DownArrow\n6.15 key up DownArrow\n" + tuckKeys, AssistPreset.Find(name));
        var flipped = new List<float>();
        run.RunTo(11d, () =>
        {
            if (flipped.Count < run.TakeOffs.Count)
            {
                flipped.Add(run.BC.FlippedBy);
            }
        });

        var somersault = MathF.Abs(flipped[3] - flipped[2]);
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{name}, tuck {tuck} s: {somersault:0.0} degrees"));
        Assert.Equal(BodySides.Feet, run.TakeOffs[3].Hit);
        Assert.Equal(clean, MathF.Abs(somersault - 360f) <= 20f);
    }

    [Fact]
    public void ThePresetComesFromTheRunsChoice_ElseTheStoredPreference_ElseClassic()
    {
        Log.ConsoleEnabled = false;
        using var engine = new Engine();
        var logs = new List<string>();
        engine.LogWritten += e => logs.Add(e.Text);
        engine.MakeCurrent();
        var selection = engine.GetSystem<AssistSelection>();

        Assert.Same(AssistPreset.Classic, selection.Current());
        PlayerPrefs.SetString(AssistPreset.PreferenceKey, "Realistic");
        Assert.Same(AssistPreset.Realistic, selection.Current());
        selection.ForThisRun = AssistPreset.Easy;
        Assert.Same(AssistPreset.Easy, selection.Current());

        selection.ForThisRun = null;
        PlayerPrefs.SetString(AssistPreset.PreferenceKey, "turbo");
        Assert.Same(AssistPreset.Classic, selection.Current());
        Assert.Contains(logs, l => l.Contains("'turbo'", StringComparison.Ordinal));
    }
}
