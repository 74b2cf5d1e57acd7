/*
 * Checks how bone colliders change owner when a humanoid's bones gain and lose bodies of their
 * own, and how joint constraints come and go with the bodies they link. Three of the tests build a
 * TestHumanoid whose twelve bone colliders start as shapes of one outer body; the last links two
 * plain boxes with a CharacterJoint. Adding or destroying a component shows in the world's counts
 * only after stepping, so steps run between a change and its asserts.
 */
using System.Numerics;
using Trampoline.Platform.Core;
using Trampoline.Platform.Physics;

namespace Trampoline.Platform.Tests.Physics;

public class RagdollTests : PhysicsTest
{
    [Fact]
    public void BoneColliders_AreShapesOfTheOuterBody_UntilTheRagdollGivesEachBoneItsOwnBody()
    {
        Floor();
        var rig = new TestHumanoid(Vector3.Zero);
        Steps(1);
        Assert.Equal(12, rig.Outer.Shapes.Count);
        Assert.Same(rig.Outer, rig["Head"].GetComponent<SphereCollider>()!.attachedRigidbody);

        // The head's own body takes the sphere away from the outer one, which drops from 12 shapes
        // to 11. A step must run before the counts are read.
        var headBody = rig["Head"].AddComponent<Rigidbody>();
        Steps(1);
        Assert.Equal(11, rig.Outer.Shapes.Count);
        Assert.Same(headBody, rig["Head"].GetComponent<SphereCollider>()!.attachedRigidbody);
        Assert.Single(headBody.Shapes);

        // Destroyed at the end of the frame; the next step gives the collider back.
        Component.Destroy(headBody);
        Steps(2);
        Assert.Equal(12, rig.Outer.Shapes.Count);
        Assert.Same(rig.Outer, rig["Head"].GetComponent<SphereCollider>()!.attachedRigidbody);
    }

    [Fact]
    public void TwelveBodyRagdoll_Falls_SettlesWithinItsLimits_AndRemovalLeavesTheWorldAsBefore()
    {
        Floor();
        var rig = new TestHumanoid(new Vector3(0f, 0.5f, 0f));
        Steps(2);
        // The baseline is taken once the floor and the outer body are in the world, so the later
        // checks count only what the ragdoll adds: 12 bodies and 33 constraints, which at 3 per
        // joint means 11 joints.
        var bodiesBefore = World.JitterBodyCount;
        var constraintsBefore = World.JitterConstraintCount;
        var pelvisStart = rig["Pelvis"].transform.position;

        rig.StartRagdoll();
        for (var i = 0; i < 250; i++)
        {
            // The ragdoll takes the outer body's shapes, so nothing could hold it up; it is put to
            // sleep again before each step to keep it from falling.
            rig.Outer.Sleep();
            Steps(1);
        }

        Assert.Equal(bodiesBefore + 12, World.JitterBodyCount);
        Assert.Equal(constraintsBefore + 33, World.JitterConstraintCount);
        Assert.Empty(rig.Outer.Shapes);
        Assert.True(rig["Pelvis"].transform.position.Y < pelvisStart.Y - 0.5f, "the ragdoll did not fall");
        foreach (var body in rig.Bodies)
        {
            var y = body.transform.position.Y;
            Assert.True(y > -0.2f && y < 3f, $"{body.gameObject.name} at {body.transform.position}");
            Assert.True(body.velocity.Length() < 0.5f, $"{body.gameObject.name} still moves at {body.velocity}");
            Assert.Single(body.Shapes);
        }

        foreach (var joint in rig.Joints)
        {
            // The cone is the wider of the two swing limits, taken without sign: -40 and 30 give
            // 40, while 0 is raised to 1. The 8 degrees below allow for a joint that gives a
            // little.
            var swingLimit = MathF.Max(MathF.Abs(joint.swing1Limit.limit), joint.swing2Limit.limit);
            Assert.Equal(Math.Clamp(swingLimit, 1f, 177f), joint.SwingConeDegrees);
            Assert.True(joint.SwingDegrees <= swingLimit + 8f, $"{joint.gameObject.name} swings {joint.SwingDegrees}");
            // A joint may hold its twist limits in reverse, so low 20 and high -70 are checked as
            // the range -70 to 20.
            var low = Math.Clamp(MathF.Min(joint.lowTwistLimit.limit, joint.highTwistLimit.limit), -177f, 177f);
            var high = Math.Clamp(MathF.Max(joint.lowTwistLimit.limit, joint.highTwistLimit.limit), -177f, 177f);
            Assert.InRange(joint.TwistDegrees, low - 8f, high + 8f);
        }

        // Removed as the game does it: last created first.
        for (var i = rig.Created.Count - 1; i >= 0; i--)
        {
            Component.Destroy(rig.Created[i]);
        }

        Steps(2);
        Assert.Equal(bodiesBefore, World.JitterBodyCount);
        Assert.Equal(constraintsBefore, World.JitterConstraintCount);
        Assert.Equal(12, rig.Outer.Shapes.Count);
        // The floor has a collider but no Rigidbody, so the one body counted is the outer one.
        Assert.Equal(1, World.BodyCount);
        Assert.Empty(Errors);
    }

    [Theory]
    [InlineData("bodies first")]
    [InlineData("joints first")]
    [InlineData("shuffled")]
    [InlineData("one per frame")]
    public void RagdollRemovedInAnyOrder_LeavesNoConstraintOrBodyBehind(string order)
    {
        Floor();
        var rig = new TestHumanoid(Vector3.Zero);
        Steps(1);
        var bodiesBefore = World.JitterBodyCount;
        rig.StartRagdoll();
        Steps(20);

        // The fixed seed repeats the same order in every run. "one per frame" also takes the
        // shuffled arm below.
        var random = new Random(17);
        IEnumerable<Component> sequence = order switch
        {
            "bodies first" => rig.Created.OfType<Rigidbody>().Cast<Component>().Concat(rig.Joints),
            "joints first" => rig.Joints.Cast<Component>().Concat(rig.Bodies),
            _ => rig.Created.OrderBy(_ => random.Next()),
        };
        // The query is lazy; ToList settles the order before the first component is destroyed.
        foreach (var component in sequence.ToList())
        {
            Component.Destroy(component);
            if (order == "one per frame")
            {
                Steps(1);
            }
        }

        Steps(2);
        Assert.Equal(bodiesBefore, World.JitterBodyCount);
        Assert.Equal(0, World.JitterConstraintCount);
        Assert.Equal(12, rig.Outer.Shapes.Count);
    }

    [Fact]
    public void JointToAMissingBody_IsRefusedWithAnErrorLog_AndTheWorldKeepsStepping()
    {
        Floor();
        var a = DynamicBox(new Vector3(0f, 3f, 0f), name: "A");
        var joint = a.gameObject.AddComponent<CharacterJoint>();
        Steps(3);
        Assert.Contains(Errors, e => e.Contains("CharacterJoint on 'A' refused", StringComparison.Ordinal));
        Assert.Equal(0, World.JitterConstraintCount);

        // Setting connectedBody later is enough: the refused joint is tried again in the next step
        // and adds its 3 constraints.
        var b = DynamicBox(new Vector3(0f, 4.5f, 0f), name: "B");
        joint.connectedBody = b;
        Steps(1);
        Assert.Equal(3, World.JitterConstraintCount);

        // Losing B must take the constraints with it, and A then lands alone with its centre about
        // 0.5 above the floor.
        Component.Destroy(b);
        Steps(60);
        Assert.Equal(0, World.JitterConstraintCount);
        Assert.InRange(a.transform.position.Y, 0.4f, 0.6f);
    }
}
