/*
 * Plays scripted jumps and checks what the flight readout shows and what the headless trace
 * records about them. Three of the tests run a JumpScenario and read the on-screen texts, banner
 * and button through Readout, some while the run is under way and some after it. The last one runs
 * the same scene through the headless host and compares its landing and bounce events with the
 * game probe.
 */
using System.Text.Json;
using Trampoline.Controls;
using Trampoline.Platform.Core;
using Trampoline.Platform.Hosting;
using Trampoline.Platform.UI;
using Trampoline.Scenes;
using Trampoline.Tests.Scenes;
using Trampoline.Tricks;

namespace Trampoline.Tests.Tricks;

/// <summary>The Jump scene's screen and trace tell the player what his flights did: the degrees, the verdict of each landing, a crash and how to get up.</summary>
public sealed class FlightReadoutSceneTests
{
    /// <summary>
    /// Looked up afresh on each use, since every test loads its own scene. A scenario must be
    /// running, or Find has no canvas to return.
    /// </summary>
    private static FlightReadout Readout => GameObject.Find("Canvas")!.GetComponent<FlightReadout>()!;

    [Fact]
    public void AStraightBackSomersault_CountsUpOnScreen_AndItsLandingShowsAVerdictForAMoment()
    {
        using var run = new JumpScenario("back-somersault-straight.txt");
        var figures = new List<string>();
        var landingAt = 0d;
        var verdictAtLanding = "";
        run.RunTo(15d, () =>
        {
            // Four take-offs with four landings means he is in the flight after the fourth
            // take-off, so figures from earlier flights stay out. A text is added when it differs
            // from the last one.
            if (run.TakeOffs.Count >= 4 && run.Landings.Count == 4 && figures.LastOrDefault() != Readout.Figures!.text)
            {
                figures.Add(Readout.Figures!.text);
            }

            // The zero in landingAt works as a latch: the verdict is captured once, at the first
            // callback that sees the fifth landing, because it is hidden again later.
            if (run.Landings.Count == 5 && landingAt == 0d)
            {
                landingAt = run.Time;
                verdictAtLanding = Readout.Verdict!.gameObject.activeSelf ? Readout.Verdict.text : "(hidden)";
            }
        });

        // From the take-off the figures climb from a few degrees; the twist stays at nothing.
        Assert.True(figures.Count > 100, $"{figures.Count} changes");
        // A single digit in the first figure shows that the count started afresh at this take-off.
        Assert.Matches("^FLIP <b>[0-9]°</b>", figures[0]);
        Assert.All(figures, f => Assert.EndsWith("TWIST <b>0°</b>", f));
        Assert.Contains(figures, f => f.StartsWith("FLIP <b>18", StringComparison.Ordinal));

        // Held straight he lands on his feet short of the full turn: under-rotated, with the flight's figures.
        Assert.StartsWith("<b>UNDER-ROTATED</b>\n<size=26>flip 32", verdictAtLanding);
        Assert.Empty(run.Deaths);
        Assert.False(Readout.CrashBanner!.activeSelf);
        // By 15 seconds the verdict captured at the landing must have gone from the screen.
        Assert.False(Readout.Verdict!.gameObject.activeSelf);
    }

    /// <summary>
    /// The two times lie on either side of the scripted reset: the first finds the crash still on
    /// screen, the second finds it cleared.
    /// </summary>
    [Theory]
    [InlineData("crash-head-on-bed.txt", 19.5d, 20.5d, "head first on the bed", "^FLIP <b>1[5-9][0-9]°")]
    [InlineData("crash-back-on-floor.txt", 8.5d, 9.5d, "hit the floor on his back", "^FLIP <b>0°")]
    public void ACrash_SaysWhatHappenedAndHowToGetUp_UntilTheReset(string scenario, double before, double after, string what, string figures)
    {
        using var run = new JumpScenario(scenario);
        run.RunTo(before);

        // The crashed flight's figures stay while he lies there, whatever the bed does with the ragdoll.
        Assert.Matches(figures, Readout.Figures!.text);

        Assert.Single(run.Deaths);
        var banner = Readout.CrashBanner!;
        Assert.True(banner.activeSelf);
        var text = Readout.CrashText!.text;
        Assert.StartsWith("<b>Crashed:</b>", text);
        Assert.Contains(what, text);
        Assert.Contains("Press <color=#ffd466>R</color>", text);
        var reset = GameObject.Find("Reset")!.GetComponent<Image>()!;
        // The reset button is lit while the crash banner is up, and must have lost that colour
        // after the reset.
        Assert.Equal(Readout.ResetLitColor, reset.color);

        run.RunTo(after);

        Assert.False(banner.activeSelf);
        Assert.NotEqual(Readout.ResetLitColor, reset.color);
        Assert.Equal("FLIP <b>0°</b>   TWIST <b>0°</b>", Readout.Figures!.text);
        Assert.Empty(run.Errors);
    }

    [Fact]
    public void ADeathTheGameDecidesOn_IsACrashToo_AndNothingAfterItIsJudged()
    {
        using var run = new JumpScenario("drop-on-bed.txt");
        var verdicts = new List<LandingVerdict>();
        // Subscribed before the run starts, so the first landing is caught too.
        run.Bounce.GetComponent<FlightAnalysis>()!.Judged += r => verdicts.Add(r.Verdict);
        run.RunTo(2d);
        Assert.Equal([LandingVerdict.Clean], verdicts);

        // The death is declared by a direct call and not by a landing, yet it must reach the
        // analysis as a crash. The six seconds that follow would expose a further verdict.
        run.GM.Dead(byTramp: false);
        run.RunTo(8d);

        Assert.Equal([LandingVerdict.Clean, LandingVerdict.Crash], verdicts);
        Assert.True(Readout.CrashBanner!.activeSelf);
        Assert.Contains("hit the floor", Readout.CrashText!.text);
    }

    [Fact]
    public void TheTrace_CountsEachFlightFromItsTakeOff_AndJudgesEachLanding()
    {
        var script = Path.Combine(JumpScenario.ScenarioFolder, "crash-head-on-bed.txt");
        var output = new StringWriter();
        var errors = new StringWriter();
        Log.ConsoleEnabled = false;
        // 15 seconds include the crash but stop short of the reset in this scenario, so the crash
        // is the last landing in the trace.
        Assert.Equal(0, HeadlessHost.Run(new HeadlessOptions { Scene = JumpScene.Name, Seconds = 15, ScriptPath = script }, SceneCatalog.RegisterAll, output, errors));
        var lines = output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => JsonDocument.Parse(l).RootElement).ToList();
        // Returns false for a line without the key, so events, probes and other lines can be
        // filtered from one list.
        bool Is(JsonElement l, string kind, string name) => l.TryGetProperty(kind, out var v) && v.GetString() == name;

        var landings = lines.Where(l => Is(l, "event", "landing")).ToList();
        Assert.Equal(["clean", "clean", "clean", "clean", "crash"], landings.Select(l => l.GetProperty("verdict").GetString()));
        // Half a somersault is 180 degrees; the range allows for coming down somewhat short of it
        // or past it.
        Assert.InRange(landings[^1].GetProperty("flipped").GetDouble(), 150d, 230d);
        Assert.Equal(0d, landings[^1].GetProperty("twisted").GetDouble());

        // The probe's flip is this flight's: nothing before the half somersault's take-off, then up to its landing.
        var landedAt = landings[^1].GetProperty("t").GetDouble();
        // Takes the last bounce before the crash landing, so any bounce recorded after it does not
        // count as the take-off.
        var takeOff = lines.Where(l => Is(l, "event", "bounce")).Select(l => l.GetProperty("t").GetDouble()).Last(t => t < landedAt);
        var game = lines.Where(l => Is(l, "probe", "game")).ToList();
        Assert.All(game.Where(p => p.GetProperty("t").GetDouble() < takeOff), p => Assert.Equal(0d, p.GetProperty("flipped").GetDouble()));
        // Times are compared exactly, so the trace must hold one game probe with the very time of
        // the take-off event. Its flip may already have grown a little, but stays below 5 degrees.
        Assert.True(game.Single(p => p.GetProperty("t").GetDouble() == takeOff).GetProperty("flipped").GetDouble() < 5d);
        // The latest probe no later than the landing must agree with the landing event's flip to
        // three decimals.
        var atLanding = game.Last(p => p.GetProperty("t").GetDouble() <= landedAt).GetProperty("flipped").GetDouble();
        Assert.Equal(landings[^1].GetProperty("flipped").GetDouble(), atLanding, 3);
    }
}
