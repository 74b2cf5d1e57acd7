/*
 * Checks how JumperIntent cleans up what a player asks for before it reaches the bounce, the
 * animator and the rotation state. Steering is normalised or released, heights and pad values are
 * clamped, and values that are not numbers are refused. The constructor runs one frame first, so
 * the tests meet a jumper whose scene has started.
 */
using System.Numerics;
using Trampoline.Jumper;
using Trampoline.Tests.Game;

namespace Trampoline.Tests.Jumper;

public sealed class JumperIntentTests : GameTest
{
    private readonly TestJumper jumper;

    public JumperIntentTests()
    {
        jumper = new TestJumper(new Vector3(0f, 30f, 0f));
        Frames(1);
    }

    private JumperIntent Intent => jumper.Bounce.Intent;

    [Theory]
    [InlineData(3f, 0f, 4f, 0.5f, 0.6f, 0.8f, 0.5f)]
    [InlineData(1e-23f, 0f, 1e-23f, 1f, 0f, 0f, 0f)]
    [InlineData(0f, 0f, 0f, 1f, 0f, 0f, 0f)]
    [InlineData(1f, 0f, 0f, 0f, 0f, 0f, 0f)]
    [InlineData(1f, 0f, 0f, float.NaN, 0f, 0f, 0f)]
    public void Steer_KeepsADirectionOfLengthOne_OrReleasesTheStick(float x, float y, float z, float strength, float dirX, float dirZ, float expectedStrength)
    {
        // (3, 0, 4) has length 5 and becomes (0.6, 0, 0.8). Squaring 1e-23 underflows to zero in a
        // float, so that stick counts as released, and a strength of zero or NaN clears the
        // direction as well.
        Intent.Steer(new Vector3(x, y, z), strength);

        Assert.Equal(dirX, Intent.SteeringDir.X, 5);
        Assert.Equal(dirZ, Intent.SteeringDir.Z, 5);
        Assert.Equal(expectedStrength, Intent.SteeringStrength);
    }

    [Theory]
    [InlineData(12f, 12f)]
    [InlineData(5f, 10f)]
    [InlineData(100f, 15f)]
    [InlineData(float.NaN, 15f)]
    [InlineData(float.PositiveInfinity, 15f)]
    public void ChooseHeight_ClampsToTheBouncesRange_AndRefusesWhatIsNoNumber(float chosen, float expected)
    {
        // The range here is 10 to 15. NaN compares false with both bounds and would slip through a
        // plain clamp, so it has to be caught separately.
        Intent.ChooseHeight(chosen);

        Assert.Equal(expected, jumper.Bounce.currentHeight);
    }

    [Fact]
    public void ChooseHeight_WithARangeTunedUpsideDown_DoesNotThrow()
    {
        // Math.Clamp throws when the minimum exceeds the maximum; here the maximum wins instead,
        // giving 15.
        jumper.Bounce.minHeight = 20f;
        jumper.Bounce.maxHeight = 15f;

        Intent.ChooseHeight(18f);

        Assert.Equal(15f, jumper.Bounce.currentHeight);
    }

    [Theory]
    [InlineData(200f, 550f, 200f, 550f)]
    [InlineData(1e37f, 1e37f, JumperIntent.MaxPadValue, JumperIntent.MaxPadValue)]
    [InlineData(-5f, 2000f, 0f, JumperIntent.MaxPadValue)]
    public void HoldPosition_ReachesTheAnimatorWithinThePadsRange(float tuckPikeStraight, float freestyle, float shownTuck, float shownFree)
    {
        Intent.HoldPosition(tuckPikeStraight, freestyle);

        Assert.True(jumper.Animator.GetBool(JumperAnimation.PositionPressed));
        Assert.Equal(shownTuck, jumper.Animator.GetFloat(JumperAnimation.TuckPikeStraight));
        Assert.Equal(shownFree, jumper.Animator.GetFloat(JumperAnimation.Freestyle));
        Assert.Equal((shownTuck, shownFree), (jumper.BC.TuckPikeStraight, jumper.BC.Freestyle));
    }

    [Fact]
    public void HoldPosition_IgnoresValuesThatAreNoNumbers_AndReleaseLetsGo()
    {
        // One NaN is enough to refuse the whole call, even though the other value is valid.
        Intent.HoldPosition(float.NaN, 200f);
        Assert.False(jumper.Animator.GetBool(JumperAnimation.PositionPressed));

        Intent.HoldPosition(200f, 200f);
        Intent.ReleasePosition();
        Assert.False(jumper.Animator.GetBool(JumperAnimation.PositionPressed));
        Assert.False(Intent.PositionPressed);
    }

    [Fact]
    public void StopBounce_TogglesAndClears_AndTellsItsListeners()
    {
        var seen = new List<bool>();
        Intent.StopBounceChanged += seen.Add;

        Assert.True(Intent.ToggleStopBounce());
        Assert.False(Intent.ToggleStopBounce());
        Intent.ClearStopBounce();

        // The third entry comes from ClearStopBounce, which reports false even though the flag was
        // already off.
        Assert.Equal([true, false, false], seen);
    }
}
