/*
 * Drives a jumper's Bounce directly, without a real contact, and reads the result back from the
 * animator and the rotation state. A bounce start reads the side from Contacts.hitIndex, so the
 * test sets that first. A jump moves the queued flip into the current one. A frame runs before
 * either call so that the scene has started.
 */
using System.Numerics;
using Trampoline.Jumper;
using Trampoline.Tests.Game;

namespace Trampoline.Tests.Jumper;

/// <summary>What the bounce tells the jumper's animation when a bounce starts and when he jumps from standing.</summary>
public sealed class BounceTakeOffTests : GameTest
{
    private static readonly string[] TakeOffTriggers = [JumperAnimation.StandingJump, JumperAnimation.StomachJump, JumperAnimation.BackJump, JumperAnimation.SideJump];

    private readonly TestJumper jumper;

    public BounceTakeOffTests() => jumper = new TestJumper(new Vector3(0f, 16f, 0f));

    [Theory]
    [InlineData(BodySides.Feet, JumperAnimation.StandingJump, null)]
    [InlineData(BodySides.Front, JumperAnimation.StomachJump, null)]
    [InlineData(BodySides.Back, JumperAnimation.BackJump, null)]
    [InlineData(BodySides.Right, JumperAnimation.SideJump, false)]
    [InlineData(BodySides.Left, JumperAnimation.SideJump, true)]
    [InlineData(BodySides.Head, null, null)]
    public void ABounceStart_FiresTheTakeOffOfTheSideHeLandedOn(int side, string? trigger, bool? landedRight)
    {
        Frames(1);
        var animator = jumper.Animator;
        // Starts the flag at the opposite of the expected value, so the later check passes only if
        // startBouncing wrote it.
        animator.SetBool(JumperAnimation.SideLandedRight, !(landedRight ?? false));
        jumper.Contacts.hitIndex = side;

        jumper.Bounce.startBouncing(new Vector3(0f, -12f, 0f), Vector3.UnitY * 12f, Vector3.UnitY, new Vector3(0f, 3f, 0f), null);

        // Comparing filtered lists also proves that no other take-off fired; a null trigger, as
        // for the head, expects an empty list.
        Assert.Equal(TakeOffTriggers.Where(t => t == trigger), TakeOffTriggers.Where(animator.GetTrigger));
        if (landedRight is { } right)
        {
            Assert.Equal(right, animator.GetBool(JumperAnimation.SideLandedRight));
        }
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void AJumpFromStanding_StartsTheQueuedFlip_AndTellsTheAnimationOnlyWhenHeStands(bool standing)
    {
        Frames(1);
        jumper.Animator.SetBool(JumperAnimation.IsGrounded, standing);
        jumper.Animator.SetBool(JumperAnimation.Jump, false);
        var queued = new Vector3(-1f, 0f, 0f);
        jumper.BC.nextRotationStrenght = queued;
        var airborne = 0;
        jumper.Bounce.Airborne += () => airborne++;

        jumper.Bounce.Jump();

        Assert.Equal(standing, jumper.Animator.GetBool(JumperAnimation.Jump));
        // The flip hand-over and the single Airborne event are expected in both cases; only the
        // Jump flag depends on standing.
        Assert.Equal(queued, jumper.BC.currentRotationStrength);
        Assert.Equal(Vector3.Zero, jumper.BC.nextRotationStrenght);
        Assert.Equal(1, airborne);
    }
}
