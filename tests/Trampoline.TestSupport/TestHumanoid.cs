/*
 * Builds a humanoid as a tree of game objects under a "Diver", whose own capsule collider and
 * rigidbody form the outer body. The constructor creates the bones parent first and files each one
 * by name; StartRagdoll later looks them up by those names to add rigidbodies and character
 * joints. Created records bodies and joints together in order of creation, while Bodies and Joints
 * hold the same components split by kind. Until StartRagdoll runs, these three lists are empty and
 * the bones have colliders but no bodies of their own.
 */
using System.Numerics;
using Trampoline.Platform.Core;
using Trampoline.Platform.Physics;

namespace Trampoline.TestSupport;

/// <summary>
/// A small humanoid with twelve bone colliders under an outer body, like the game's jumper, and the ragdoll built on
/// it. The physics tests and the physics benchmarks share it, so the benchmarks step the bodies the tests check.
/// </summary>
public sealed class TestHumanoid
{
    /// <summary>The layer of every bone, named "Jumper" as in the game.</summary>
    public const int BoneLayer = 8;

    /// <summary>
    /// Filled by Bone alone and keyed by the full name with its side, such as "Calf.L". A repeated
    /// name would replace the earlier bone without an error.
    /// </summary>
    private readonly Dictionary<string, GameObject> bones = [];

    /// <summary>
    /// The outer capsule fixes the height of the origin: its centre is at -0.2 and half its height
    /// is 2.3, so its lowest point is 2.5 below the diver, exactly at feet. The bones fit inside
    /// that: -0.2 - 0.1 - 1.1 - 1 puts the end of a calf at -2.4.
    /// </summary>
    public TestHumanoid(Vector3 feet, bool capsuleEnabled = false)
    {
        // The bones take the layer by number, so the name has to be tied to that number for code
        // that asks for the layer by name.
        LayerMask.Register(BoneLayer, "Jumper");
        Diver = new GameObject("Diver") { tag = "Diver" };
        Diver.transform.position = feet + new Vector3(0f, 2.5f, 0f);
        var capsule = Diver.AddComponent<CapsuleCollider>();
        capsule.center = new Vector3(0f, -0.2f, 0f);
        capsule.height = 4.6f;
        capsule.radius = 0.8f;
        capsule.enabled = capsuleEnabled;
        Outer = Diver.AddComponent<Rigidbody>();
        Outer.mass = 70f;
        TwistBody = new GameObject("TwistBody", Diver.transform).transform;

        var root = Bone("Root", TwistBody.gameObject, new Vector3(0f, -0.2f, 0f));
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
        // Chest, Neck and the shoulders only carry offsets: they get no collider here and no body
        // in StartRagdoll, which is why the head and the upper arms are jointed to Spine.
        var chest = Bone("Chest", spine, new Vector3(0f, 0.6f, 0f));
        var neck = Bone("Neck", chest, new Vector3(0f, 0.5f, 0f));
        var head = Bone("Head", neck, new Vector3(0f, 0.2f, 0f));
        var ball = head.AddComponent<SphereCollider>();
        ball.radius = 0.3f;
        ball.center = new Vector3(0f, 0.25f, 0f);
        foreach (var (side, x) in new[] { ("L", -0.5f), ("R", 0.5f) })
        {
            var shoulder = Bone("Shoulder." + side, chest, new Vector3(x, 0.35f, 0f));
            // The sign of x moves the arm outward on either side: on the left -0.5 - 0.1 puts it
            // at -0.6 from the chest, on the right at 0.6.
            var upper = Bone("UpperArm." + side, shoulder, new Vector3(MathF.Sign(x) * 0.1f, 0f, 0f));
            Capsule(upper, 0.12f, 0.8f);
            var lower = Bone("LowerArm." + side, upper, new Vector3(0f, -0.8f, 0f));
            Capsule(lower, 0.1f, 0.8f);
        }
    }

    public GameObject Diver { get; }

    public Rigidbody Outer { get; }

    public Transform TwistBody { get; }

    public List<Component> Created { get; } = [];

    public List<CharacterJoint> Joints { get; } = [];

    public List<Rigidbody> Bodies { get; } = [];

    /// <summary>
    /// Throws KeyNotFoundException for a name that is not a bone; "Diver" and "TwistBody" are not
    /// in the dictionary.
    /// </summary>
    public GameObject this[string name] => bones[name];

    /// <summary>The twelve bodies and eleven joints, in the order and with the settings the game uses.</summary>
    public void StartRagdoll()
    {
        // The order matters: AddJoint reads the connected bone's rigidbody at the moment of the
        // call, so the body of the second bone named must have been added before. The left elbow
        // joint, for example, waits for the body of UpperArm.L.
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
        // Pelvis is the one body without a joint of its own. The other eleven lead to it directly
        // or through Spine, a thigh or an upper arm, so the joints form a tree with no loop.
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

    /// <summary>
    /// The position is relative to the parent, so moving one bone's offset shifts the whole limb
    /// below it.
    /// </summary>
    private GameObject Bone(string name, GameObject parent, Vector3 localPosition)
    {
        var bone = new GameObject(name, parent.transform) { layer = BoneLayer };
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

    /// <summary>
    /// The capsule hangs from the bone's origin: a thigh of height 1.1 has its centre at -0.55 and
    /// ends at -1.1, which is where the calf bone is placed.
    /// </summary>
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
        // Each limit is read, changed and assigned back, so the joint's setter receives the new
        // value and the settings not named here keep what the joint started with.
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
