/*
 * Drives a Routine component by hand, without flying a scene: Begin arms it, then take-offs,
 * judged landings, standing or a reset are fed in as calls. The scores it raises through Ended
 * gather in a list that the tests inspect. Skills are built with the real SkillRules, so the
 * expected totals depend on those rules as well as on the routine's own sums.
 */
using System.Numerics;
using Trampoline.Platform.Core;
using Trampoline.Tricks;

namespace Trampoline.Tests.Tricks;

/// <summary>A routine counts ten skills from its first take-off, flags repeats, ends early at a crash, a stop or a reset, and sums the sport's marks.</summary>
public sealed class RoutineTests : EngineTest
{
    private readonly Routine routine;
    /// <summary>
    /// Collects each score raised by Ended, so Assert.Single proves that a routine ended exactly
    /// once. xUnit builds a new instance per test, so the list starts empty.
    /// </summary>
    private readonly List<RoutineScore> ended = [];

    public RoutineTests()
    {
        routine = new GameObject("Diver").AddComponent<Routine>();
        routine.Ended += ended.Add;
    }

    /// <summary>A known routine: ten different skills with their flight times, deductions and landing points.</summary>
    private static readonly (int Quarters, SomersaultDirection Direction, int[] Twists, BodyShape Shape, float Tof, float Flipped, float OutOfShape, float LandingX)[] KnownRoutine =
    [
        (4, SomersaultDirection.Back, [0], BodyShape.Tuck, 1.80f, 360f, 0f, 0f),        // back tuck 0.5
        (4, SomersaultDirection.Back, [0], BodyShape.Pike, 1.75f, 370f, 0.2f, 1f),      // back pike 0.6, form 0.1
        (4, SomersaultDirection.Forward, [1], BodyShape.Straight, 1.70f, 340f, 0f, 3f), // barani 0.6, travel 0.1, zone 0.1
        (4, SomersaultDirection.Back, [2], BodyShape.Straight, 1.72f, 330f, 0f, 0f),    // full 0.7, rotation 0.1
        (8, SomersaultDirection.Back, [0, 0], BodyShape.Tuck, 1.85f, 720f, 0f, 0f),     // double back 1.0
        (8, SomersaultDirection.Back, [0, 0], BodyShape.Pike, 1.83f, 720f, 0f, 0f),     // double back pike 1.2
        (4, SomersaultDirection.Forward, [3], BodyShape.Straight, 1.78f, 360f, 0f, 0f), // rudy 0.8
        (0, SomersaultDirection.None, [0], BodyShape.Tuck, 1.60f, 0f, 0f, 0f),          // tuck jump 0
        (4, SomersaultDirection.Back, [4], BodyShape.Straight, 1.81f, 360f, 0f, 4.5f),  // double full 0.9, travel 0.1, zone 0.2
        (4, SomersaultDirection.Back, [0], BodyShape.Straight, 1.76f, 360f, 0f, 0f),    // back layout 0.6
    ];

    /// <summary>
    /// No call ends this routine: the tenth judged skill must do it alone.
    /// </summary>
    [Fact]
    public void AKnownRoutine_IsJudgedToItsDifficultyTimeOfFlightExecutionAndDisplacement()
    {
        routine.Begin();
        foreach (var s in KnownRoutine)
        {
            Fly(Skill(s.Quarters, s.Direction, s.Twists, s.Shape, s.Tof, s.Flipped, s.OutOfShape, s.LandingX));
        }

        var score = Assert.Single(ended);
        Assert.True(score.Complete);
        Assert.Equal("complete", score.EndedBy);
        Assert.Equal(10, score.Skills.Count);
        // Each skill here carries the same name, so a repeat cannot be recognised by name alone.
        Assert.DoesNotContain(score.Skills, s => s.Repeat);
        // 0.5 + 0.6 + 0.6 + 0.7 + 1.0 + 1.2 + 0.8 + 0 + 0.9 + 0.6 = 6.9.
        Assert.Equal(6.9f, score.Difficulty, 3);
        Assert.Equal(17.6f, score.TimeOfFlight, 3);
        // Deductions: the pike's form, the barani's and the double full's travel, the full's rotation.
        Assert.Equal(2f * (10f - 0.4f), score.Execution, 3);
        // Displacement starts from 10 and loses 0.1 for the landing 3 units out and 0.2 for the
        // one at 4.5; the landing 1 unit out costs nothing.
        Assert.Equal(10f - 0.1f - 0.2f, score.Displacement, 3);
        // Execution enters as 2 × 9.6 = 19.2, which brings the total to 53.4.
        Assert.Equal(6.9f + 19.2f + 17.6f + 9.7f, score.Total, 3);
        Assert.False(routine.Active);
    }

    [Fact]
    public void ARepeat_IsFlagged_AndItsDifficultyCountsOnce()
    {
        routine.Begin();
        var backTuck = Skill(4, SomersaultDirection.Back, [0], BodyShape.Tuck, 1.8f, 360f, 0f, 0f);
        Fly(backTuck);
        Fly(Skill(4, SomersaultDirection.Back, [0], BodyShape.Pike, 1.8f, 360f, 0f, 0f));
        // Only the measured flip differs, 350 instead of 360 degrees, so the repeat must be found
        // from the skill's counted figures and not from equality of the whole record.
        Fly(backTuck with { Figures = backTuck.Figures with { FlippedDegrees = 350f } });
        routine.OnStanding();

        var score = Assert.Single(ended);
        Assert.Equal([false, false, true], score.Skills.Select(s => s.Repeat));
        Assert.Equal(0.5f + 0.6f, score.Difficulty, 3);
        // A repeat loses its difficulty but keeps its flight time: 3 × 1.8 = 5.4.
        Assert.Equal(5.4f, score.TimeOfFlight, 3);
        Assert.Equal("stop", score.EndedBy);
        Assert.False(score.Complete);
    }

    [Theory]
    [InlineData("crash")]
    [InlineData("reset")]
    public void ACrashOrAReset_EndsTheRoutineEarly_WithTheSkillsSoFar(string how)
    {
        routine.Begin();
        Fly(Skill(4, SomersaultDirection.Back, [0], BodyShape.Tuck, 1.8f, 360f, 0f, 0f));
        // A second flight is opened and left unfinished, so the score must hold the first skill
        // and nothing for this one.
        routine.OnTakeOff();
        if (how == "crash")
        {
            // The crash report carries no skill, so there is nothing to add before the routine
            // closes.
            routine.OnJudged(new LandingReport(LandingVerdict.Crash, 170f, 0f, ByTramp: true));
        }
        else
        {
            routine.OnReset();
        }

        var score = Assert.Single(ended);
        Assert.Single(score.Skills);
        Assert.Equal(how, score.EndedBy);
        Assert.Equal(0.5f, score.Difficulty, 3);
    }

    [Fact]
    public void TheRoutine_StartsAtTheNextTakeOff_NotWithTheFlightItWasArmedIn()
    {
        routine.Begin();
        // This landing arrives with no take-off since Begin, as when the routine is armed in
        // mid-air, so its skill must be ignored.
        routine.OnJudged(new LandingReport(LandingVerdict.Clean, 0f, 0f, Skill: Skill(0, SomersaultDirection.None, [0], BodyShape.Straight, 1.5f, 0f, 0f, 0f)));
        Assert.Empty(routine.Skills);
        Assert.False(routine.Started);

        // Standing still before the first take-off does not end a routine that has not begun.
        routine.OnStanding();
        Assert.True(routine.Active);
        Fly(Skill(4, SomersaultDirection.Back, [0], BodyShape.Tuck, 1.8f, 360f, 0f, 0f));
        Assert.Single(routine.Skills);
        Assert.Empty(ended);
    }

    /// <summary>
    /// Flies one whole skill. The take-off has to come first: it starts an armed routine, and a
    /// landing judged before it is not counted.
    /// </summary>
    private void Fly(Skill skill)
    {
        routine.OnTakeOff();
        routine.OnJudged(new LandingReport(LandingVerdict.Clean, skill.Figures.FlippedDegrees, 0f, Skill: skill));
    }

    /// <summary>
    /// Builds a skill from feet to feet whose notation, difficulty and deductions come from
    /// SkillRules. The landing moves along x only, so landingX sets both the travel and the bed
    /// zone.
    /// </summary>
    private static Skill Skill(int quarters, SomersaultDirection direction, int[] twists, BodyShape shape, float tof, float flipped, float outOfShape, float landingX)
    {
        var figures = new SkillFigures(quarters, direction, twists, shape, null, Attitude.Feet, Attitude.Feet, flipped, outOfShape, tof, 8f, Vector2.Zero, new Vector2(landingX, 0f));
        return new Skill(
            figures,
            "skill",
            SkillRules.Notation(quarters, twists, shape),
            SkillRules.Difficulty(quarters, twists, shape, Attitude.Feet),
            SkillRules.Deduction(figures),
            SkillRules.DisplacementDeduction(figures.LandingPoint));
    }
}
