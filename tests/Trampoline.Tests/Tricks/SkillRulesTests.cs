/*
 * Exercises SkillRules as plain functions, following a skill from measured degrees to marks:
 * rotation becomes credited quarters, twist becomes half twists per somersault, and these give the
 * notation and difficulty. The deductions take a whole SkillFigures record, which a helper fills
 * with fixed values except for those under test. Rows sit close to both sides of many thresholds,
 * so a small change to a limit shows up here.
 */
using System.Numerics;
using Trampoline.Tricks;

namespace Trampoline.Tests.Tricks;

/// <summary>The sport's counting of one skill: credited quarters, half twists per somersault, notation, difficulty, deductions.</summary>
public sealed class SkillRulesTests
{
    /// <summary>
    /// Feet to feet allows multiples of four: 170 degrees is 1.9 quarters and goes to 0, 190 is 2.1
    /// and goes to 4. With a landing on the back only odd counts fit, so the same 170 gives 1. The
    /// cap keeps that parity, 20 or 21, and NaN gives 0.
    /// </summary>
    [Theory]
    // Feet to feet: whole somersaults, an under- or over-turned one still counts as itself.
    [InlineData(0f, Attitude.Feet, Attitude.Feet, 0)]
    [InlineData(170f, Attitude.Feet, Attitude.Feet, 0)]
    [InlineData(190f, Attitude.Feet, Attitude.Feet, 4)]
    [InlineData(300f, Attitude.Feet, Attitude.Feet, 4)]
    [InlineData(430f, Attitude.Feet, Attitude.Feet, 4)]
    [InlineData(545f, Attitude.Feet, Attitude.Feet, 8)]
    [InlineData(30f, Attitude.Feet, Attitude.Seat, 0)]
    // Upright to lying, or back: an odd number of quarters.
    [InlineData(40f, Attitude.Feet, Attitude.Back, 1)]
    [InlineData(170f, Attitude.Feet, Attitude.Back, 1)]
    [InlineData(190f, Attitude.Feet, Attitude.Front, 3)]
    [InlineData(420f, Attitude.Back, Attitude.Feet, 5)]
    // Lying to lying: an even number.
    [InlineData(60f, Attitude.Back, Attitude.Front, 0)]
    [InlineData(100f, Attitude.Back, Attitude.Back, 2)]
    // A flight far past any athlete's counts as the most somersaults there are.
    [InlineData(100_000f, Attitude.Feet, Attitude.Feet, 20)]
    [InlineData(100_000f, Attitude.Feet, Attitude.Back, 21)]
    [InlineData(float.PositiveInfinity, Attitude.Back, Attitude.Back, 20)]
    [InlineData(float.NaN, Attitude.Feet, Attitude.Feet, 0)]
    public void TheQuartersCredited_AreTheNearestTheAttitudesAllow(float degrees, Attitude from, Attitude landing, int expected)
    {
        Assert.Equal(expected, SkillRules.Quarters(degrees, from, landing));
    }

    /// <summary>
    /// Rounding works on the running total, so the parts cannot drift from the whole: 250 degrees
    /// is 1.4 half twists and gives 1, then 250 + 290 = 540 is exactly 3, leaving 2 for the second
    /// somersault. Degrees beyond the last credited somersault are added to it: with 8 quarters,
    /// 170 + 30 = 200 gives 1. A skill without a somersault still has one entry.
    /// </summary>
    [Theory]
    [InlineData(4, new[] { 360f }, new[] { 2 })]
    [InlineData(4, new[] { 200f, 90f }, new[] { 2 })]
    [InlineData(8, new[] { 0f, 180f }, new[] { 0, 1 })]
    [InlineData(8, new[] { 350f, 10f }, new[] { 2, 0 })]
    [InlineData(8, new[] { 250f, 290f }, new[] { 1, 2 })]
    [InlineData(8, new[] { 0f, 170f, 30f }, new[] { 0, 1 })]
    [InlineData(0, new[] { 80f }, new[] { 0 })]
    public void TheTwists_AreCountedPerSomersault_AndAddUpToTheWholeSkills(int quarters, float[] degrees, int[] expected)
    {
        Assert.Equal(expected, SkillRules.Twists(quarters, degrees));
    }

    /// <summary>
    /// A lone untwisted entry is written 0, as in 40o, while in a multiple somersault it becomes a
    /// dash, as in 8-1&lt;.
    /// </summary>
    [Theory]
    [InlineData(4, new[] { 0 }, BodyShape.Tuck, "40o")]
    [InlineData(4, new[] { 2 }, BodyShape.Straight, "42/")]
    [InlineData(8, new[] { 0, 1 }, BodyShape.Pike, "8-1<")]
    [InlineData(0, new[] { 0 }, BodyShape.Straight, "00/")]
    [InlineData(4, new[] { 3 }, BodyShape.Straight, "43/")]
    [InlineData(12, new[] { 0, 0, 0 }, BodyShape.Tuck, "12---o")]
    public void TheNotation_IsQuartersThenTwistsPerSomersaultThenShape(int quarters, int[] twists, BodyShape shape, string expected)
    {
        Assert.Equal(expected, SkillRules.Notation(quarters, twists, shape));
    }

    /// <summary>
    /// A triple tuck is worth 1.6; in pike it gains 0.1 per somersault, and one half twist adds
    /// 0.1, giving 2.0. A single somersault with twist gets no shape bonus: straight with one half
    /// twist is 0.5 + 0.1 = 0.6, the same as without twist.
    /// </summary>
    [Theory]
    // The worked examples of the rules.
    [InlineData(4, new[] { 0 }, BodyShape.Tuck, 0.5f)]
    [InlineData(4, new[] { 0 }, BodyShape.Pike, 0.6f)]
    [InlineData(4, new[] { 0 }, BodyShape.Straight, 0.6f)]
    [InlineData(4, new[] { 1 }, BodyShape.Straight, 0.6f)]
    [InlineData(4, new[] { 2 }, BodyShape.Straight, 0.7f)]
    [InlineData(8, new[] { 0, 0 }, BodyShape.Tuck, 1.0f)]
    [InlineData(8, new[] { 0, 0 }, BodyShape.Pike, 1.2f)]
    // Triples and quadruples, drops, jumps.
    [InlineData(12, new[] { 0, 0, 0 }, BodyShape.Tuck, 1.6f)]
    [InlineData(12, new[] { 0, 0, 1 }, BodyShape.Pike, 2.0f)]
    [InlineData(16, new[] { 0, 0, 0, 0 }, BodyShape.Tuck, 2.2f)]
    [InlineData(1, new[] { 0 }, BodyShape.Straight, 0.1f)]
    [InlineData(0, new[] { 0 }, BodyShape.Tuck, 0f)]
    [InlineData(0, new[] { 2 }, BodyShape.Straight, 0.2f)]
    [InlineData(5, new[] { 0 }, BodyShape.Pike, 0.7f)]
    public void TheDifficulty_FollowsTheRules(int quarters, int[] twists, BodyShape shape, float expected)
    {
        Assert.Equal(expected, SkillRules.Difficulty(quarters, twists, shape, Attitude.Feet), 3);
    }

    [Fact]
    public void ASkillLandedOnASide_IsWorthNothing()
    {
        Assert.Equal(0f, SkillRules.Difficulty(4, [0], BodyShape.Tuck, Attitude.Side));
    }

    /// <summary>
    /// Each part has its own steps, and rotation is judged by the distance from 360 degrees: 25 off
    /// costs 0.1, 40 costs 0.2 and 70 costs 0.3. The last row adds all three parts: 0.3 + 0.3 + 0.2
    /// = 0.8.
    /// </summary>
    [Theory]
    [InlineData(0f, 360f, 0f, 0f)]
    [InlineData(0.2f, 360f, 0f, 0.1f)]
    [InlineData(0.3f, 360f, 0f, 0.2f)]
    [InlineData(0.6f, 360f, 0f, 0.3f)]
    [InlineData(0f, 385f, 0f, 0.1f)]
    [InlineData(0f, 320f, 0f, 0.2f)]
    [InlineData(0f, 290f, 0f, 0.3f)]
    [InlineData(0f, 360f, 3f, 0.1f)]
    [InlineData(0f, 360f, 6f, 0.2f)]
    [InlineData(0.6f, 290f, 6f, 0.8f)]
    public void TheExecutionDeduction_AddsFormRotationAndTravel(float outOfShape, float flipped, float travelUnits, float expected)
    {
        var figures = Figures(4, flipped, outOfShape, Attitude.Feet, new Vector2(travelUnits, 0f));
        Assert.Equal(expected, SkillRules.Deduction(figures), 3);
    }

    [Fact]
    public void ALandingOnASide_CostsHalfAPoint_AndTheDeductionStopsAtOne()
    {
        Assert.Equal(0.5f, SkillRules.Deduction(Figures(4, 360f, 0f, Attitude.Side, Vector2.Zero)), 3);
        // The parts come to 0.3 + 0.3 + 0.2 + 0.5 = 1.3, which is cut to 1.
        Assert.Equal(1f, SkillRules.Deduction(Figures(4, 290f, 0.6f, Attitude.Side, new Vector2(6f, 0f))), 3);
    }

    /// <summary>
    /// The limits differ by axis: the first step falls between 2.85 and 2.9 along x, but between
    /// 1.4 and 1.45 along z.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(2.85f, 1.4f, 0f)]
    [InlineData(2.9f, 0f, 0.1f)]
    [InlineData(0f, 1.45f, 0.1f)]
    [InlineData(4.3f, 0f, 0.2f)]
    [InlineData(5.6f, 2.7f, 0.2f)]
    [InlineData(5.7f, 0f, 0.3f)]
    public void TheDisplacementDeduction_GoesByTheBedsZones(float x, float z, float expected)
    {
        Assert.Equal(expected, SkillRules.DisplacementDeduction(new Vector2(x, z)), 3);
        // The mirrored point must cost the same, since the zones are symmetrical about the centre.
        Assert.Equal(expected, SkillRules.DisplacementDeduction(new Vector2(-x, -z)), 3);
    }

    [Fact]
    public void ALandingOffTheMainBed_HasTheLargestDisplacementDeduction()
    {
        // Null stands for a landing with no point on the main bed.
        Assert.Equal(0.3f, SkillRules.DisplacementDeduction(null), 3);
    }

    /// <summary>
    /// The first point stays at zero, so the distance to landingPoint is the whole travel.
    /// </summary>
    private static SkillFigures Figures(int quarters, float flipped, float outOfShape, Attitude landing, Vector2 landingPoint) =>
        new(quarters, SomersaultDirection.Back, [0], BodyShape.Tuck, null, Attitude.Feet, landing, flipped, outOfShape, 1.8f, 8f, Vector2.Zero, landingPoint);
}
