/*
 * Builds and removes the ragdoll on a complete jumper and counts the bodies and joints found on
 * its bones. StartRagdoll adds components, records them in createdComponents and switches the
 * animator off; StopRagdoll takes those components away and switches it on again. The bones own
 * colliders of their own, so the tests also check that removal leaves these alone.
 */
using System.Numerics;
using Trampoline.Jumper;
using Trampoline.Platform.Core;
using Trampoline.Platform.Physics;
using Trampoline.Tests.Game;

namespace Trampoline.Tests.Jumper;

public sealed class RagdollCreatorTests : GameTest
{
    private readonly TestJumper jumper;

    public RagdollCreatorTests()
    {
        jumper = new TestJumper(new Vector3(0f, 20f, 0f));
        Frames(1);
    }

    /// <summary>
    /// The bone fields are nullable and the null check is only suppressed here, so a test that
    /// clears a bone must count createdComponents instead.
    /// </summary>
    private IEnumerable<Transform> RagdollBones => new[]
    {
        jumper.Ragdoll.mainBody, jumper.Ragdoll.pelvis, jumper.Ragdoll.thighL, jumper.Ragdoll.thighR, jumper.Ragdoll.calfL,
        jumper.Ragdoll.calfR, jumper.Ragdoll.upperArmL, jumper.Ragdoll.upperArmR, jumper.Ragdoll.lowerArmL,
        jumper.Ragdoll.lowerArmR, jumper.Ragdoll.middleSpine, jumper.Ragdoll.head,
    }.Select(b => b!);

    private int BodiesOnBones => RagdollBones.Sum(b => b.GetComponents<Rigidbody>().Length);

    private int JointsOnBones => RagdollBones.Sum(b => b.GetComponents<CharacterJoint>().Length);

    [Fact]
    public void StartRagdoll_AddsTwelveBodiesAndElevenJoints_AndStopsTheAnimator()
    {
        jumper.Ragdoll.StartRagdoll();

        // Twelve bodies and eleven joints make 23; the pelvis is the one bone without a joint,
        // since the others hang from it directly or through a neighbour.
        Assert.Equal(23, jumper.Ragdoll.createdComponents.Count);
        Assert.Equal(12, BodiesOnBones);
        Assert.Equal(11, JointsOnBones);
        Assert.False(jumper.Animator.enabled);
        Assert.Equal(21f, jumper.Ragdoll.createdComponents.OfType<Rigidbody>().Sum(b => b.mass), 4);
        Assert.All(jumper.Ragdoll.createdComponents.OfType<Rigidbody>(), b => Assert.Equal(CollisionDetectionMode.ContinuousSpeculative, b.collisionDetectionMode));
    }

    [Fact]
    public void TheJoints_CarryTheirAxesLimitsAndConnections()
    {
        jumper.Ragdoll.StartRagdoll();

        var knee = jumper.Ragdoll.calfL!.GetComponent<CharacterJoint>()!;
        // A joint sits on the child bone and connects to its parent's body, so the knee is found
        // on the calf, not the thigh.
        Assert.Same(jumper.Ragdoll.thighL!.GetComponent<Rigidbody>(), knee.connectedBody);
        Assert.Equal(Vector3.UnitX, knee.axis);
        Assert.Equal(-Vector3.UnitZ, knee.swingAxis);
        Assert.Equal(-80f, knee.lowTwistLimit.limit);
        Assert.Equal(RagdollRecipe.KneeHighTwist, knee.highTwistLimit.limit);

        var neck = jumper.Ragdoll.head!.GetComponent<CharacterJoint>()!;
        Assert.Same(jumper.Ragdoll.middleSpine!.GetComponent<Rigidbody>(), neck.connectedBody);
        Assert.Equal(10f, neck.swingLimitSpring.spring);
        Assert.Equal(25f, neck.swing1Limit.limit);
        Assert.Equal(RagdollRecipe.NeckHighTwist, neck.highTwistLimit.limit);
    }

    [Fact]
    public void ASecondStartRagdoll_AddsNothing()
    {
        jumper.Ragdoll.StartRagdoll();
        jumper.Ragdoll.StartRagdoll();

        Assert.Equal(23, jumper.Ragdoll.createdComponents.Count);
        Assert.Equal(12, BodiesOnBones);
    }

    [Fact]
    public void AnAnimatorSwitchedBackOn_DoesNotGetASecondRagdoll()
    {
        jumper.Ragdoll.StartRagdoll();
        // Shows that the guard against building twice cannot rest on the animator being off. The
        // second call must add nothing yet still switch the animator off again.
        jumper.Animator.enabled = true;

        jumper.Ragdoll.StartRagdoll();

        Assert.Equal(12, BodiesOnBones);
        Assert.False(jumper.Animator.enabled);
    }

    [Fact]
    public void StopRagdoll_WithTheRagdollOff_TouchesNothing()
    {
        // The colliders are counted beforehand because the bones carry them without a ragdoll; the
        // same number must be left afterwards.
        var colliders = RagdollBones.Sum(b => b.GetComponents<Collider>().Length);

        jumper.Ragdoll.StopRagdoll();

        Assert.True(jumper.Animator.enabled);
        Assert.Empty(jumper.Ragdoll.createdComponents);
        Assert.Equal(colliders, RagdollBones.Sum(b => b.GetComponents<Collider>().Length));
        Assert.Equal(0, BodiesOnBones);
    }

    [Fact]
    public void AfterStopRagdoll_NoBodyOrJointRemains_AndTheBonesKeepTheirColliders()
    {
        var colliders = RagdollBones.Sum(b => b.GetComponents<Collider>().Length);
        jumper.Ragdoll.StartRagdoll();
        // Lets the simulation run with the ragdoll in place, so removal is tested on bodies and
        // joints already in use.
        Frames(10);

        jumper.Ragdoll.StopRagdoll();

        // No frame runs between StopRagdoll and these counts, so the removal has to take effect at
        // once rather than at the end of a frame.
        Assert.Equal(0, BodiesOnBones);
        Assert.Equal(0, JointsOnBones);
        Assert.Empty(jumper.Ragdoll.createdComponents);
        Assert.True(jumper.Animator.enabled);
        Assert.Equal(colliders, RagdollBones.Sum(b => b.GetComponents<Collider>().Length));
        // Further frames would bring out errors from anything still referring to the removed
        // components.
        Frames(5);
        Assert.Empty(Errors);
    }

    [Fact]
    public void TheRagdoll_CanBeBuiltAgainAfterAReset()
    {
        jumper.Ragdoll.StartRagdoll();
        Frames(3);
        jumper.Ragdoll.StopRagdoll();
        Frames(3);

        // Rebuilding needs StopRagdoll to have reset the built state as well as removed the
        // components; otherwise the guard would block this call.
        jumper.Ragdoll.StartRagdoll();
        Frames(3);

        Assert.Equal(12, BodiesOnBones);
        Assert.Equal(11, JointsOnBones);
        Assert.Empty(Errors);
    }

    [Fact]
    public void AMissingBone_IsLogged_AndTheRestIsBuilt()
    {
        jumper.Ragdoll.head = null;

        jumper.Ragdoll.StartRagdoll();

        // Without the head, its body and its neck joint are missing: 23 - 2 = 21. No other joint
        // connects to the head, so the rest stays whole.
        Assert.Equal(21, jumper.Ragdoll.createdComponents.Count);
        Assert.Contains(Errors, e => e.Contains("head", StringComparison.Ordinal));
    }
}
