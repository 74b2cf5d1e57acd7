using System.Text.Json;
using Trampoline.Controls;
using Trampoline.Platform.Core;
using Trampoline.Platform.Hosting;
using Trampoline.Scenes;
using Trampoline.Tests.Scenes;
using Trampoline.Tricks;

namespace Trampoline.Tests.Tricks;

/// <summary>
/// Scripted flights in the Jump scene, each flown from the fourth take-off (about 9.9 s, at the full height) to its
/// landing at about 13 s, come out named and noted as a trampolinist would name them. The flip and twist speeds are
/// pinned by the script (the scene's tuning moves as the play feel is tuned), so the flights stay the same skills.
/// </summary>
public sealed class SkillSceneTests
{
    public static TheoryData<string, string, string, string> Flights => new()
    {
        { "nothing", "# no input: he bounces straight", "straight jump", "00/" },
        { "tuck held at the top", "10.6 command position 200 200\n11.6 command release", "tuck jump", "00o" },
        { "pike held into the landing", "11.0 command position 550 200", "seat drop", "00<" },
        { "back flip, tucked", "8 command queueFlip -1 0 0 0.5\n9.9 command position 200 200\n12.2 command release", "back tuck", "40o" },
        { "front flip, half twist", "8 command queueFlip 1 0 0 0.75\n8 command position 900 200\n10.1 command twist 3\n10.7 command twist 0\n12.8 command release", "barani", "41/" },
        { "back flip, full twist", "8 command queueFlip -1 0 0 0.62\n8 command position 900 200\n10.1 command twist 3\n11.3 command twist 0\n12.8 command release", "full", "42/" },
        { "front flip, one and a half twists", "8 command queueFlip 1 0 0 0.65\n8 command position 900 200\n10.1 command twist 3\n11.9 command twist 0\n12.8 command release", "rudy", "43/" },
        { "two back flips, tucked", "8 command queueFlip -1 0 0 0.93\n9.9 command position 200 200\n12.4 command release", "double back", "8--o" },
        { "quarter back, half twist, on the stomach", "8 command queueFlip -1 0 0 0.2\n8 command position 900 200\n10.1 command twist 3\n10.7 command twist 0", "half twist to front drop", "11/" },
    };

    /// <summary>The speeds the flights were written for: flips at 280 and twists at 300 degrees per second per unit.</summary>
    private const string Pinned = "1 command tune rotationStrength 280\n1 command tune twistPower 300\n";

    [Theory]
    [MemberData(nameof(Flights))]
    public void AScriptedFlight_IsNamedAndNotedAsItsSkill(string what, string script, string name, string notation)
    {
        using var run = JumpScenario.FromText(Pinned + script);
        var skills = new List<(double Time, Skill Skill)>();
        run.Bounce.GetComponent<FlightAnalysis>()!.Judged += r =>
        {
            if (r.Skill is { } skill)
            {
                skills.Add((run.FixedTime, skill));
            }
        };
        run.RunTo(14d);

        var landed = skills.Single(s => s.Time > 12.5d && s.Time < 14d).Skill;
        Assert.True((name, notation) == (landed.Name, landed.Notation), $"{what}: {landed.Name} {landed.Notation} ({landed.Figures})");
        Assert.InRange(landed.Figures.TimeOfFlight, 2.5f, 3.5f);

        // The screen names it at the top, with its flight time and height, until the next landing.
        var readout = GameObject.Find("Canvas")!.GetComponent<FlightReadout>()!;
        Assert.True(readout.SkillLine!.gameObject.activeInHierarchy, what);
        Assert.StartsWith($"<b>{name.ToUpperInvariant()}</b>", readout.SkillLine.text);
        Assert.Contains(notation, readout.SkillLine.text);
        Assert.Matches(@"^[0-9]\.[0-9] s$", readout.SkillSeconds!.text);
        Assert.Matches(@"^[0-9]\.[0-9] m$", readout.SkillMetres!.text);
        Assert.True(readout.SkillFigures!.activeInHierarchy);
        Assert.Empty(run.Deaths);
        Assert.Empty(run.Errors);
    }

    [Fact]
    public void EachLanding_IsTracedAsASkill_WithItsFiguresAndDifficulty()
    {
        var output = new StringWriter();
        Log.ConsoleEnabled = false;
        var script = Path.Combine(JumpScenario.ScenarioFolder, "twisting-somersault.txt");
        Assert.Equal(0, HeadlessHost.Run(new HeadlessOptions { Scene = JumpScene.Name, Seconds = 14, ScriptPath = script }, SceneCatalog.RegisterAll, output, new StringWriter()));
        var skills = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(l => JsonDocument.Parse(l).RootElement)
            .Where(l => l.TryGetProperty("event", out var e) && e.GetString() == "skill")
            .ToList();

        Assert.Equal(5, skills.Count);
        Assert.All(skills.Take(4), s => Assert.Equal("straight jump", s.GetProperty("name").GetString()));
        var full = skills[^1];
        Assert.Equal("full", full.GetProperty("name").GetString());
        Assert.Equal("42/", full.GetProperty("notation").GetString());
        Assert.Equal(4, full.GetProperty("somersaults").GetInt32());
        Assert.Equal(2, full.GetProperty("twists").GetInt32());
        Assert.Equal("straight", full.GetProperty("shape").GetString());
        Assert.Equal("feet", full.GetProperty("landing").GetString());
        Assert.InRange(full.GetProperty("tof").GetDouble(), 2.5d, 3.5d);
        Assert.Equal(0.7d, full.GetProperty("difficulty").GetDouble(), 3);
    }
}
