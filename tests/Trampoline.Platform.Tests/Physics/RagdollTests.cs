using System.Numerics;
using Trampoline.Platform.Core;
using Trampoline.Platform.Physics;

namespace Trampoline.Platform.Tests.Physics;

/// <summary>A small humanoid with twelve bone colliders under an outer body, and the ragdoll built on it.</summary>
internal sealed class TestHumanoid
{
    private readonly Dictionary<string, GameObject> bones = [];

    public TestHumanoid(Vector3 feet)
    {
        Diver = new GameObject("Diver");
        Diver.transform.position = feet + new Vector3(0f, 2.5f, 0f);
        var capsule = Diver.AddComponent<CapsuleCollider>();
        capsule.center = new Vector3(0f, -0.2f, 0f);
        capsule.height = 4.6f;
        capsule.radius = 0.8f;
        capsule.enabled = false;
        Outer = Diver.AddComponent<Rigidbody>();
        Outer.mass = 70f;
        var twist = new GameObject("TwistBody", Diver.transform);

        var root = Bone("Root", twist, new Vector3(0f, -0.2f, 0f));
        Box(root, new Vector3(0.5f, 0.3f, 0.4f), new Vector3(0f, 0.15f, 0f));
        var pelvis = Bone("Pelvis", root, Vector3.Zero);
        Box(pelvis, new Vector3(0.8f, 0.5f, 0.5f), new Vector3(0f, 0.1f, 0f));
        foreach (var (side, x) in new[] { ("L", -0.3f), ("R", 0.3f) })
        {
            var thigh = Bone("Thigh." + side, pelvis, new Vector3(x, -0.1f, 0f));
            Capsule(thigh, 0.18f, 1.1f);
            var calf = Bone("Calf." + side, thigh, new Vector3(0f, -1.1f, 0f));
            Capsule(calf, 0.15f, 1f);
        }

        var spine = Bone("Spine", pelvis, new Vector3(0f, 0.35f, 0f));
        Box(spine, new Vector3(0.8f, 0.6f, 0.45f), new Vector3(0f, 0.3f, 0f));
        var chest = Bone("Chest", spine, new Vector3(0f, 0.6f, 0f));
        var neck = Bone("Neck", chest, new Vector3(0f, 0.5f, 0f));
        var head = Bone("Head", neck, new Vector3(0f, 0.2f, 0f));
        var ball = head.AddComponent<SphereCollider>();
        ball.radius = 0.3f;
        ball.center = new Vector3(0f, 0.25f, 0f);
        foreach (var (side, x) in new[] { ("L", -0.5f), ("R", 0.5f) })
        {
            var shoulder = Bone("Shoulder." + side, chest, new Vector3(x, 0.35f, 0f));
            var upper = Bone("UpperArm." + side, shoulder, new Vector3(MathF.Sign(x) * 0.1f, 0f, 0f));
            Capsule(upper, 0.12f, 0.8f);
            var lower = Bone("LowerArm." + side, upper, new Vector3(0f, -0.8f, 0f));
            Capsule(lower, 0.1f, 0.8f);
        }
    }

    public GameObject Diver { get; }

    public Rigidbody Outer { get; }

    public List<Component> Created { get; } = [];

    public List<CharacterJoint> Joints { get; } = [];

    public List<Rigidbody> Bodies { get; } = [];

    public GameObject this[string name] => bones[name];

    /// <summary>The twelve bodies and eleven joints, in the order and with the settings the game uses.</summary>
    public void StartRagdoll()
    {
        AddBody("LowerArm.L", 1.25f);
        AddBody("LowerArm.R", 1.25f);
        AddBody("UpperArm.L", 1.25f);
        AddJoint("LowerArm.L", "UpperArm.L", Vector3.UnitY, -Vector3.UnitY, -90f, 0f, 0f, 0f);
        AddBody("UpperArm.R", 1.25f);
        AddJoint("LowerArm.R", "UpperArm.R", Vector3.UnitY, -Vector3.UnitY, -90f, 0f, 0f, 0f);
        AddBody("Spine", 3.125f);
        AddJoint("UpperArm.L", "Spine", -Vector3.UnitY, Vector3.UnitZ, -70f, 10f, 0f, 50f);
        AddJoint("UpperArm.R", "Spine", -Vector3.UnitY, Vector3.UnitZ, -70f, 10f, 0f, 50f);
        AddBody("Head", 1.25f);
        AddJoint("Head", "Spine", Vector3.UnitX, Vector3.UnitZ, -40f, 25f, 10f, 25f);
        AddBody("Pelvis", 3.125f);
        AddJoint("Spine", "Pelvis", Vector3.UnitX, Vector3.UnitZ, -20f, 20f, 0f, 10f);
        AddBody("Calf.L", 1.875f);
        AddBody("Calf.R", 1.875f);
        AddBody("Thigh.L", 1.875f);
        AddJoint("Calf.L", "Thigh.L", Vector3.UnitX, -Vector3.UnitZ, -80f, 0f, 0f, 0f);
        AddBody("Thigh.R", 1.875f);
        AddJoint("Calf.R", "Thigh.R", Vector3.UnitX, -Vector3.UnitZ, -80f, 0f, 0f, 0f);
        AddJoint("Thigh.L", "Pelvis", Vector3.UnitZ, Vector3.UnitZ, -30f, 30f, 0f, 100f);
        AddJoint("Thigh.R", "Pelvis", Vector3.UnitZ, Vector3.UnitZ, -330f, 30f, 0f, -100f);
        AddBody("Root", 1f);
        AddJoint("Root", "Pelvis", Vector3.Zero, Vector3.Zero, 0f, 0f, 0f, 0f);
    }

    private GameObject Bone(string name, GameObject parent, Vector3 localPosition)
    {
        var bone = new GameObject(name, parent.transform) { layer = LayerMask.NameToLayer("Jumper") };
        bone.transform.localPosition = localPosition;
        bones[name] = bone;
        return bone;
    }

    private static void Box(GameObject bone, Vector3 size, Vector3 center)
    {
        var box = bone.AddComponent<BoxCollider>();
        box.size = size;
        box.center = center;
    }

    private static void Capsule(GameObject bone, float radius, float height)
    {
        var capsule = bone.AddComponent<CapsuleCollider>();
        capsule.radius = radius;
        capsule.height = height;
        capsule.center = new Vector3(0f, -height / 2f, 0f);
    }

    private void AddBody(string bone, float mass)
    {
        var body = bones[bone].AddComponent<Rigidbody>();
        Created.Add(body);
        Bodies.Add(body);
        body.mass = mass;
        body.collisionDetectionMode = CollisionDetectionMode.ContinuousSpeculative;
    }

    private void AddJoint(string bone, string connectedTo, Vector3 axis, Vector3 swingAxis, float lowTwist, float highTwist, float swingSpring, float swing1)
    {
        var joint = bones[bone].AddComponent<CharacterJoint>();
        Created.Add(joint);
        Joints.Add(joint);
        joint.axis = axis;
        joint.swingAxis = swingAxis;
        var low = joint.lowTwistLimit;
        low.limit = lowTwist;
        joint.lowTwistLimit = low;
        var high = joint.highTwistLimit;
        high.limit = highTwist;
        joint.highTwistLimit = high;
        var spring = joint.swingLimitSpring;
        spring.spring = swingSpring;
        joint.swingLimitSpring = spring;
        var swing = joint.swing1Limit;
        swing.limit = swing1;
        joint.swing1Limit = swing;
        joint.connectedBody = bones[connectedTo].GetComponent<Rigidbody>();
    }
}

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
        var bodiesBefore = World.JitterBodyCount;
        var constraintsBefore = World.JitterConstraintCount;
        var pelvisStart = rig["Pelvis"].transform.position;

        rig.StartRagdoll();
        for (var i = 0; i < 250; i++)
        {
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
            var swingLimit = MathF.Max(MathF.Abs(joint.swing1Limit.limit), joint.swing2Limit.limit);
            Assert.Equal(Math.Clamp(swingLimit, 1f, 177f), joint.SwingConeDegrees);
            Assert.True(joint.SwingDegrees <= swingLimit + 8f, $"{joint.gameObject.name} swings {joint.SwingDegrees}");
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

        var random = new Random(17);
        IEnumerable<Component> sequence = order switch
        {
            "bodies first" => rig.Created.OfType<Rigidbody>().Cast<Component>().Concat(rig.Joints),
            "joints first" => rig.Joints.Cast<Component>().Concat(rig.Bodies),
            _ => rig.Created.OrderBy(_ => random.Next()),
        };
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

        var b = DynamicBox(new Vector3(0f, 4.5f, 0f), name: "B");
        joint.connectedBody = b;
        Steps(1);
        Assert.Equal(3, World.JitterConstraintCount);

        Component.Destroy(b);
        Steps(60);
        Assert.Equal(0, World.JitterConstraintCount);
        Assert.InRange(a.transform.position.Y, 0.4f, 0.6f);
    }
}
