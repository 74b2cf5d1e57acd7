/*
 * Checks the ragdoll's build list as plain data, without an engine. A step either gives a bone its
 * body or joins that bone to another, and the steps are meant to run in list order. The tests
 * therefore pin the exact sequence and the limits as well as the totals.
 */
using Trampoline.Jumper;

namespace Trampoline.Tests.Jumper;

public sealed class RagdollRecipeTests
{
    [Fact]
    public void TheRagdoll_IsTwelveBodiesAndElevenJoints_Weighing21()
    {
        var steps = RagdollRecipe.Steps;

        Assert.Equal(23, steps.Count);
        Assert.Equal(11, steps.Count(s => s.IsJoint));
        var bodies = steps.Where(s => !s.IsJoint).Select(s => s.Bone).ToArray();
        // Comparing sorted lists proves that every enum value gets exactly one body, so a new
        // RagdollBone needs a step of its own.
        Assert.Equal(Enum.GetValues<RagdollBone>().Order(), bodies.Order());
        Assert.Equal(21f, steps.Where(s => !s.IsJoint).Sum(s => s.Mass), 4);
    }

    [Fact]
    public void EveryJoint_ComesAfterTheBodiesOfBothItsBones()
    {
        var built = new HashSet<RagdollBone>();
        foreach (var step in RagdollRecipe.Steps)
        {
            if (step.IsJoint)
            {
                // Joining needs a body at both ends, so a joint step placed before either body
                // step would have nothing to connect.
                Assert.Contains(step.Bone, built);
                Assert.Contains(step.ConnectedTo!.Value, built);
            }
            else
            {
                Assert.True(built.Add(step.Bone), $"{step.Bone} gets a second body");
            }
        }
    }

    [Fact]
    public void TheBuildOrder_IsTheTuningTable()
    {
        // A body step prints as its bone and a joint step as child>parent, so lowerArmL>upperArmL
        // follows both arm bodies.
        var order = string.Join(" ", RagdollRecipe.Steps.Select(s => s.IsJoint ? $"{s.Bone}>{s.ConnectedTo}" : $"{s.Bone}"));

        Assert.Equal(
            "lowerArmL lowerArmR upperArmL lowerArmL>upperArmL upperArmR lowerArmR>upperArmR middleSpine " +
            "upperArmL>middleSpine upperArmR>middleSpine head head>middleSpine pelvis middleSpine>pelvis " +
            "calfL calfR thighL calfL>thighL thighR calfR>thighR thighL>pelvis thighR>pelvis mainBody mainBody>pelvis",
            order);
    }

    [Theory]
    [InlineData(RagdollBone.lowerArmL, -90f, 0f, 0f)]
    [InlineData(RagdollBone.upperArmR, -70f, 0f, 50f)]
    [InlineData(RagdollBone.head, -40f, 10f, 25f)]
    [InlineData(RagdollBone.middleSpine, -20f, 0f, 10f)]
    [InlineData(RagdollBone.calfR, -80f, 0f, 0f)]
    [InlineData(RagdollBone.thighR, -330f, 0f, -100f)]
    public void JointLimits_FollowTheTable(RagdollBone bone, float lowTwist, float spring, float swing1)
    {
        // Single also fails if a bone has two joints, or none, as with the pelvis.
        var joint = RagdollRecipe.Steps.Single(s => s.IsJoint && s.Bone == bone);

        Assert.Equal((lowTwist, spring, swing1), (joint.LowTwist, joint.SwingSpring, joint.Swing1));
        Assert.True(joint.HighTwist >= joint.LowTwist, "the high twist limit lies above the low one");
    }
}
