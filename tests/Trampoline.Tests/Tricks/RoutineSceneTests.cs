using System.Numerics;
using Trampoline.Controls;
using Trampoline.Platform.Core;
using Trampoline.Replay;
using Trampoline.Tests.Scenes;
using Trampoline.Tricks;

namespace Trampoline.Tests.Tricks;

/// <summary>A routine flown in the Jump scene: its score card, the best routine kept, and its ghost in the next attempt.</summary>
public sealed class RoutineSceneTests
{
    [Fact]
    public void TenBouncesAfterRoutineStart_GiveAScoreCard_AndTheNextAttemptFliesTheGhostFrameForFrame()
    {
        using var run = JumpScenario.FromText("2 command routine start\n40 command routine start");
        var routine = run.Bounce.GetComponent<Routine>()!;
        var ghost = GameObject.Find("EventSystem")!.GetComponent<RoutineGhost>()!;
        var card = GameObject.Find("Canvas")!.GetComponent<ScoreCard>()!;
        var landings = new List<(double Time, float TimeOfFlight)>();
        run.Bounce.GetComponent<FlightAnalysis>()!.Judged += r => landings.Add((run.FixedTime, r.Skill?.Figures.TimeOfFlight ?? 0f));
        var firstTakeOff = Vector3.Zero;
        var started = 0d;
        var endedAt = 0d;
        routine.FirstTakeOff += () => (firstTakeOff, started) = (run.Body.position, run.FixedTime);
        routine.Ended += _ => endedAt = run.FixedTime;

        run.RunTo(39d);

        // Ten straight bounces: nine of them repeat the first, so the difficulty is nothing; the time of flight is theirs.
        var score = routine.LastScore!;
        Assert.True(score.Complete);
        Assert.Equal(10, score.Skills.Count);
        Assert.Equal(9, score.Skills.Count(s => s.Repeat));
        Assert.All(score.Skills, s => Assert.Equal("straight jump", s.Skill.Name));
        Assert.Equal(0f, score.Difficulty);
        var flown = landings.Where(l => l.Time > started && l.Time <= endedAt).ToList();
        Assert.Equal(10, flown.Count);
        Assert.Equal(flown.Sum(l => l.TimeOfFlight), score.TimeOfFlight, 2);
        Assert.InRange(score.TimeOfFlight, 25f, 35f);
        Assert.True(card.Card!.activeSelf);
        Assert.Equal(11, card.Columns[1].text.Split('\n').Length);
        Assert.Contains("(repeat)", card.Columns[1].text);

        // The best routine is kept, its recording from the first take-off on.
        Assert.Single(ghost.Book.Entries);
        var best = ghost.BestFrames;
        Assert.InRange(best.Count, 30 * 25 - 10, 34 * 25);
        Assert.True(Vector3.Distance(firstTakeOff, best[0].outterJumperPosition) < 1f, $"{firstTakeOff} vs {best[0].outterJumperPosition}");

        // The next attempt: from its first take-off the ghost shows the stored frames one after the other.
        var shown = new SortedSet<int>();
        var worst = 0f;
        run.RunTo(52d, () =>
        {
            if (!ghost.Playing)
            {
                return;
            }

            var exact = ghost.GhostSeconds * ghost.BestFrameRate;
            var k = (int)MathF.Round(exact);
            if (MathF.Abs(exact - k) > 1e-3f || k >= best.Count)
            {
                return;
            }

            shown.Add(k);
            var positions = best[k].positions.Span;
            for (var p = 0; p < ghost.Parts.Count; p++)
            {
                worst = MathF.Max(worst, Vector3.Distance(ghost.Parts[p].position - ghost.Offset, positions[p]));
            }
        });

        Assert.True(ghost.Playing);
        Assert.False(card.Card!.activeSelf);
        Assert.InRange(shown.Count, 100, 400);
        Assert.Equal(shown.Count, shown.Max - shown.Min + 1);
        Assert.True(worst < 1e-3f, $"the ghost was {worst} units off its stored frame");
        Assert.True(ghost.Offset.Length() > 2f, "the ghost flies beside him, not through him");
        Assert.Empty(run.Errors);
    }
}
