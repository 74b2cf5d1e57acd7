/*
 * Checks the run-up arithmetic on plain vectors, with no engine and no physics step.
 */
using System.Numerics;
using Trampoline.Jumper;

namespace Trampoline.Tests.Jumper;

public sealed class RunUpMotionTests
{
    [Theory]
    [InlineData(0f, 1f, 0f, 1f)]
    [InlineData(0f, -1f, 0f, -0.5f)]
    [InlineData(1f, 0f, 0.5f, 0f)]
    [InlineData(-1f, 0f, -0.5f, 0f)]
    [InlineData(0.4f, 0.8f, 0.2f, 0.8f)]
    public void SidewaysAndBackwardInput_CountHalf(float axisX, float axisY, float localX, float localZ) =>
        Assert.Equal(new Vector3(localX, 0f, localZ), RunUpMotion.LocalInput(axisX, axisY));

    [Fact]
    public void TheVelocityChange_IsClampedPerAxis_AndLeavesTheVerticalAlone()
    {
        // Target less current velocity, per axis: x is 30 - 2 = 28, cut to 10; z is -4 - 1 = -5
        // and fits.
        var change = RunUpMotion.VelocityChange(new Vector3(30f, 0f, -4f), new Vector3(2f, -7f, 1f), 10f);

        Assert.Equal(new Vector3(10f, 0f, -5f), change);
    }

    [Fact]
    public void AJump_KeepsHalfTheTravel_AndRisesAtTwoWithTheDefaultHeight()
    {
        // The rise replaces the old -0.3 rather than adding to it: sqrt(2 × 2) = 2.
        var v = RunUpMotion.JumpVelocity(new Vector3(6f, -0.3f, -4f), 2f);

        Assert.Equal(new Vector3(3f, 2f, -2f), v);
    }
}
