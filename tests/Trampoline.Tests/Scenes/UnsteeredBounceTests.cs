/*
 * Drops the jumper onto the middle of the bed in five orientations, without any steering, and
 * checks that he gains no sideways speed. Each case writes a one-line scenario, runs it for 20
 * seconds and samples the speed through a callback as it goes. The recorded take-offs are then
 * checked for the side that hit and for their direction.
 */
using System.Globalization;
using Trampoline.Jumper;
using Xunit.Abstractions;

namespace Trampoline.Tests.Scenes;

/// <summary>Bounces nobody steers go straight up and down, whichever side of him meets the bed.</summary>
public sealed class UnsteeredBounceTests(ITestOutputHelper output)
{
    private const float Still = 1e-3f;

    [Theory]
    [InlineData("0 0 0", BodySides.Feet)]
    [InlineData("-90 0 0", BodySides.Back)]
    [InlineData("90 0 0", BodySides.Front)]
    [InlineData("0 0 -90", BodySides.Right)]
    [InlineData("0 0 90", BodySides.Left)]
    public void DroppedAboveTheMiddle_HeLeavesTheBedWithNoSidewaysSpeed_BounceAfterBounce(string euler, int side)
    {
        using var run = JumpScenario.FromText($"0.1 command place 0 12 0 {euler}\n");
        var fastestSideways = 0f;
        run.RunTo(20d, () =>
        {
            // Sampling runs from the first take-off up to the fourth, which covers three flights
            // and the bed contacts between them.
            if (run.TakeOffs.Count > 0 && run.TakeOffs.Count < 4)
            {
                fastestSideways = MathF.Max(fastestSideways, (run.Body.velocity with { Y = 0f }).Length());
            }
        });

        Assert.True(run.TakeOffs.Count >= 3, $"only {run.TakeOffs.Count} take-offs");
        Assert.All(run.TakeOffs.Take(3), t =>
        {
            Assert.Equal(side, t.Hit);
            Assert.True((t.Velocity with { Y = 0f }).Length() < Still, $"take-off {t.Velocity}");
        });
        // The final drift from the middle is written to the test output and not asserted.
        var drift = run.Body.position with { Y = 0f };
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"side {side}: fastest sideways {fastestSideways:0.000000} after the take-offs, {drift.Length():0.000000} off the middle"));
        Assert.True(fastestSideways < Still, $"sideways at {fastestSideways} units per second in the flights");
        Assert.False(run.GM.isDead);
        Assert.Empty(run.Errors);
    }
}
