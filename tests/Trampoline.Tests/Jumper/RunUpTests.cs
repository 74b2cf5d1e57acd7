using System.Numerics;
using Trampoline.Jumper;
using Trampoline.Platform.Physics;
using Trampoline.Tests.Game;

namespace Trampoline.Tests.Jumper;

/// <summary>The run-up controller on a jumper standing on flat ground, away from the bed.</summary>
public sealed class RunUpTests : GameTest
{
    private static readonly Vector3 Regular = new(0f, -9.81f, 0f);
    private readonly TestJumper jumper;

    public RunUpTests()
    {
        jumper = new TestJumper(new Vector3(30f, 2.55f, 0f));
        Frames(1);
        jumper.Contacts.enabled = false;
        jumper.BC.enabled = false;
        jumper.Capsule.enabled = true;
        jumper.Capsule.center = new Vector3(0f, -0.2f, 0f);
        jumper.Body.constraints = RigidbodyConstraints.FreezeRotation;
        jumper.RunUp.isEnabled = true;
        jumper.Animator.SetBool("isReadyToWalk", true);
        Frames(10);
    }

    private RigidbodyFPSController RunUp => jumper.RunUp;

    [Theory]
    [InlineData(0f, 1f, 0f, 10f)]
    [InlineData(0f, -1f, 0f, -5f)]
    [InlineData(1f, 0f, 5f, 0f)]
    [InlineData(-1f, 0f, -5f, 0f)]
    public void FullStick_RunsAtSpeed_BackwardAndSidewaysAtHalf(float axisX, float axisY, float expectedX, float expectedZ)
    {
        RunUp.AxisX = axisX;
        RunUp.AxisY = axisY;

        Frames(25);

        AssertRunsAt(new Vector3(expectedX, 0f, expectedZ));
    }

    /// <summary>
    /// At the target velocity, less what the ground's friction takes back in the physics step after each velocity
    /// change: at most 0.6 × 9.81 × 5 × 0.02 ≈ 0.59 units per second while the gravity is raised.
    /// </summary>
    private void AssertRunsAt(Vector3 target)
    {
        const float FrictionLoss = 0.6f;
        var v = jumper.Body.velocity with { Y = 0f };
        var along = Vector3.Dot(v, Vector3.Normalize(target));
        Assert.InRange(along, target.Length() - FrictionLoss, target.Length() + 0.01f);
        Assert.True((v - (Vector3.Normalize(target) * along)).Length() < 0.05f, $"drifts sideways: {v}");
    }

    [Fact]
    public void TheStick_FollowsTheJumpersHeading()
    {
        jumper.Diver.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2f);
        RunUp.AxisY = 1f;

        Frames(25);

        AssertRunsAt(new Vector3(10f, 0f, 0f));
    }

    [Fact]
    public void BeforeTheStandUpFinishes_TheStickDoesNothing_AndAJumpWaits()
    {
        jumper.Animator.SetBool("isReadyToWalk", false);
        RunUp.AxisY = 1f;
        RunUp.doJump = true;

        Frames(20);

        Assert.True(MathF.Abs(jumper.Body.velocity.Z) < 0.05f);
        Assert.True(RunUp.doJump);
        Assert.True(jumper.Diver.transform.position.Y < 2.7f);
    }

    [Fact]
    public void AJump_KeepsHalfTheTravel_AndRisesAtAboutTwo()
    {
        RunUp.AxisY = 1f;
        Frames(25);
        var before = jumper.Body.velocity;

        RunUp.doJump = true;
        var risingAt = 0f;
        for (var i = 0; i < 5 && RunUp.doJump; i++)
        {
            Frames(1);
            risingAt = jumper.Body.velocity.Y;
        }

        Assert.False(RunUp.doJump);
        Assert.InRange(risingAt, 1.5f, 2.05f);
        Assert.InRange(jumper.Body.velocity.Z, before.Z * 0.5f - 1f, before.Z * 0.5f + 1f);
    }

    /// <summary>
    /// The raised gravity that keeps him on the ground alternates from frame to frame; whichever frame the jump
    /// falls in, its step rises at the set speed less one step of ordinary gravity.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void AJump_LeavesAtItsSetSpeed_LessOneStepOfOrdinaryGravity_InAnyFrame(int framesBefore)
    {
        Frames(framesBefore);
        RunUp.doJump = true;
        for (var i = 0; i < 5 && RunUp.doJump; i++)
        {
            Frames(1);
        }

        Assert.False(RunUp.doJump);
        Assert.Equal(MathF.Sqrt(2f * RunUp.jumpHeight) - (9.81f * 0.02f), jumper.Body.velocity.Y, 3);
    }

    /// <summary>
    /// The stick's velocity change of the jump step counts before the jump halves the travel: standing still and
    /// pushing forward as he jumps leaves at half the run speed, and letting go as he jumps from a run leaves
    /// with no travel at all (not flying backward).
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 5f)]
    [InlineData(1f, 0f, 0f)]
    public void AJumpHalvesTheTravelAfterTheStepsVelocityChange(float stickBefore, float stickAtJump, float expectedZ)
    {
        RunUp.AxisY = stickBefore;
        Frames(25);

        RunUp.AxisY = stickAtJump;
        RunUp.doJump = true;
        for (var i = 0; i < 5 && RunUp.doJump; i++)
        {
            Frames(1);
        }

        Assert.False(RunUp.doJump);
        Assert.True(jumper.Body.velocity.Y > 1.5f, $"does not leave the ground: {jumper.Body.velocity}");
        Assert.InRange(jumper.Body.velocity.Z, expectedZ - 0.6f, expectedZ + 0.05f);
    }

    [Fact]
    public void AStandingJump_StartsTheQueuedFlip()
    {
        jumper.BC.nextRotationStrenght = new Vector3(-1f, 0f, 0f);
        RunUp.doJump = true;

        for (var i = 0; i < 5 && RunUp.doJump; i++)
        {
            Frames(1);
        }

        Assert.False(RunUp.doJump);
        Assert.Equal((new Vector3(-1f, 0f, 0f), Vector3.Zero), (jumper.BC.currentRotationStrength, jumper.BC.nextRotationStrenght));
    }

    [Fact]
    public void AJumpRequestedInTheAir_WaitsForTheNextStepWithContact()
    {
        jumper.Diver.transform.position = new Vector3(30f, 6f, 0f);
        jumper.Body.velocity = Vector3.Zero;
        Frames(1);
        RunUp.doJump = true;

        Frames(8);
        Assert.True(RunUp.doJump);

        Frames(60);
        Assert.False(RunUp.doJump);
    }

    [Fact]
    public void WhileTouching_GravityAlternatesFrameByFrame_AndLeavingContactRestoresIt()
    {
        var seen = new List<float>();
        for (var i = 0; i < 6; i++)
        {
            Frames(1);
            seen.Add(MathF.Round(Physics.gravity.Y, 2));
        }

        Assert.Equal(3, seen.Count(g => g == -49.05f));
        Assert.Equal(3, seen.Count(g => g == -9.81f));
        for (var i = 1; i < seen.Count; i++)
        {
            Assert.NotEqual(seen[i - 1], seen[i]);
        }

        jumper.Diver.transform.position = new Vector3(30f, 40f, 0f);
        Frames(2);
        Assert.Equal(Regular, Physics.gravity);
        Frames(3);
        Assert.Equal(Regular, Physics.gravity);
    }

    [Fact]
    public void SwitchingTheRunUpOff_NeverLeavesTheGravityRaised()
    {
        for (var i = 0; i < 8 && !RunUp.IsGravityRaised; i++)
        {
            Frames(1);
        }

        Assert.True(RunUp.IsGravityRaised);

        RunUp.enabled = false;

        Assert.Equal(Regular, Physics.gravity);
    }
}
