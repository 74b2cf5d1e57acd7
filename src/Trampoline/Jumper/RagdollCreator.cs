using System.Numerics;
using Trampoline.Platform.Animation;
using Trampoline.Platform.Core;
using Trampoline.Platform.Physics;

namespace Trampoline.Jumper;

/// <summary>The twelve bones the ragdoll gives a rigid body of their own.</summary>
public enum RagdollBone
{
    mainBody,
    pelvis,
    thighL,
    thighR,
    calfL,
    calfR,
    upperArmL,
    upperArmR,
    lowerArmL,
    lowerArmR,
    middleSpine,
    head,
}

/// <summary>
/// One step of building the ragdoll: a rigid body of <see cref="Mass"/> on <see cref="Bone"/>, or, when
/// <see cref="ConnectedTo"/> is set, a character joint on <see cref="Bone"/> connected to that bone's body.
/// Angles in degrees; axes in the bone's own frame.
/// </summary>
public readonly record struct RagdollStep(
    RagdollBone Bone,
    float Mass,
    RagdollBone? ConnectedTo,
    Vector3 Axis,
    Vector3 SwingAxis,
    float LowTwist,
    float HighTwist,
    float SwingSpring,
    float Swing1)
{
    public bool IsJoint => ConnectedTo is not null;

    public static RagdollStep Body(RagdollBone bone, float mass) => new(bone, mass, null, default, default, 0f, 0f, 0f, 0f);

    public static RagdollStep Joint(
        RagdollBone bone,
        RagdollBone connectedTo,
        Vector3 axis,
        Vector3 swingAxis,
        float lowTwist,
        float highTwist,
        float swingSpring,
        float swing1) =>
        new(bone, 0f, connectedTo, axis, swingAxis, lowTwist, highTwist, swingSpring, swing1);
}

/// <summary>
/// The ragdoll, in the order it is built. Every joint comes after the bodies of both of its bones, so a joint
/// always has a body to sit on and one to connect to; removing in reverse order takes each joint away before the
/// bodies it holds. Masses total 21 (the living jumper's outer body is 70 and sleeps while he is a ragdoll).
/// </summary>
/// <remarks>
/// High twist limits, chosen by what each joint can do in a real body (the low limits bend the "natural" way):
/// elbows and knees 0 (they do not overextend), shoulders 10, neck 25, spine 20, hips 70 (the leg swings
/// forward far more than back) and the root-to-pelvis joint 0 (it has no axis and is held rigid).
/// The right hip's low twist of -330 and swing of -100 are kept as tuned: a low limit that far round leaves
/// that hip's twist all but free.
/// </remarks>
public static class RagdollRecipe
{
    public const float ElbowHighTwist = 0f;
    public const float ShoulderHighTwist = 10f;
    public const float NeckHighTwist = 25f;
    public const float SpineHighTwist = 20f;
    public const float KneeHighTwist = 0f;
    public const float HipHighTwist = 70f;
    public const float RootHighTwist = 0f;

    private static readonly Vector3 X = Vector3.UnitX;
    private static readonly Vector3 Y = Vector3.UnitY;
    private static readonly Vector3 Z = Vector3.UnitZ;

    public static IReadOnlyList<RagdollStep> Steps { get; } =
    [
        RagdollStep.Body(RagdollBone.lowerArmL, 1.25f),
        RagdollStep.Body(RagdollBone.lowerArmR, 1.25f),
        RagdollStep.Body(RagdollBone.upperArmL, 1.25f),
        RagdollStep.Joint(RagdollBone.lowerArmL, RagdollBone.upperArmL, Y, -Y, -90f, ElbowHighTwist, 0f, 0f),
        RagdollStep.Body(RagdollBone.upperArmR, 1.25f),
        RagdollStep.Joint(RagdollBone.lowerArmR, RagdollBone.upperArmR, Y, -Y, -90f, ElbowHighTwist, 0f, 0f),
        RagdollStep.Body(RagdollBone.middleSpine, 3.125f),
        RagdollStep.Joint(RagdollBone.upperArmL, RagdollBone.middleSpine, -Y, Z, -70f, ShoulderHighTwist, 0f, 50f),
        RagdollStep.Joint(RagdollBone.upperArmR, RagdollBone.middleSpine, -Y, Z, -70f, ShoulderHighTwist, 0f, 50f),
        RagdollStep.Body(RagdollBone.head, 1.25f),
        RagdollStep.Joint(RagdollBone.head, RagdollBone.middleSpine, X, Z, -40f, NeckHighTwist, 10f, 25f),
        RagdollStep.Body(RagdollBone.pelvis, 3.125f),
        RagdollStep.Joint(RagdollBone.middleSpine, RagdollBone.pelvis, X, Z, -20f, SpineHighTwist, 0f, 10f),
        RagdollStep.Body(RagdollBone.calfL, 1.875f),
        RagdollStep.Body(RagdollBone.calfR, 1.875f),
        RagdollStep.Body(RagdollBone.thighL, 1.875f),
        RagdollStep.Joint(RagdollBone.calfL, RagdollBone.thighL, X, -Z, -80f, KneeHighTwist, 0f, 0f),
        RagdollStep.Body(RagdollBone.thighR, 1.875f),
        RagdollStep.Joint(RagdollBone.calfR, RagdollBone.thighR, X, -Z, -80f, KneeHighTwist, 0f, 0f),
        RagdollStep.Joint(RagdollBone.thighL, RagdollBone.pelvis, Z, Z, -30f, HipHighTwist, 0f, 100f),
        RagdollStep.Joint(RagdollBone.thighR, RagdollBone.pelvis, Z, Z, -330f, HipHighTwist, 0f, -100f),
        RagdollStep.Body(RagdollBone.mainBody, 1f),
        RagdollStep.Joint(RagdollBone.mainBody, RagdollBone.pelvis, Vector3.Zero, Vector3.Zero, 0f, RootHighTwist, 0f, 0f),
    ];
}

/// <summary>
/// Turns the animated jumper into a ragdoll when he dies and back when he is reset. Sits on the twist body next
/// to the animator: the ragdoll is on exactly while the animator is off.
/// </summary>
public class RagdollCreator : Behaviour
{
    public Transform? mainBody;
    public Transform? pelvis;
    public Transform? thighL;
    public Transform? thighR;
    public Transform? calfL;
    public Transform? calfR;
    public Transform? upperArmL;
    public Transform? upperArmR;
    public Transform? lowerArmL;
    public Transform? lowerArmR;
    public Transform? middleSpine;
    public Transform? head;

    /// <summary>Every rigid body and joint the ragdoll added, in the order of creation.</summary>
    public List<Component> createdComponents = [];

    private Animator? Animator => GetComponent<Animator>();

    /// <summary>True while the ragdoll's bodies and joints exist.</summary>
    public bool IsRagdoll => createdComponents.Count > 0;

    /// <summary>Builds the ragdoll and stops the animator; does nothing while the ragdoll is already on.</summary>
    public void StartRagdoll()
    {
        var animator = Animator;
        if (animator is { enabled: false })
        {
            return;
        }

        // An animator switched back on by other code while the ragdoll stands must not get a second one.
        if (!IsRagdoll)
        {
            BuildRagdoll();
        }

        if (animator is not null)
        {
            animator.enabled = false;
        }
    }

    /// <summary>Removes exactly what the ragdoll added, joints before the bodies they hold, and restarts the animator.</summary>
    public void StopRagdoll()
    {
        var animator = Animator;
        if (animator is { enabled: false })
        {
            animator.enabled = true;
        }

        // At once rather than at the frame's end: the reset that calls this places the jumper right after, and
        // no ragdoll body may take part in another physics step.
        for (var i = createdComponents.Count - 1; i >= 0; i--)
        {
            DestroyImmediate(createdComponents[i]);
        }

        createdComponents.Clear();
    }

    private void BuildRagdoll()
    {
        var bodies = new Dictionary<RagdollBone, Rigidbody>();
        foreach (var step in RagdollRecipe.Steps)
        {
            if (Bone(step.Bone) is not { } bone)
            {
                Log.Error($"RagdollCreator on '{name}': bone {step.Bone} is not set; it stays limp in the animation pose");
                continue;
            }

            if (!step.IsJoint)
            {
                bodies[step.Bone] = AddRigidbody(bone, step.Mass);
            }
            else if (bodies.TryGetValue(step.ConnectedTo!.Value, out var connected) && bodies.ContainsKey(step.Bone))
            {
                AddJoint(bone, connected, step);
            }
        }
    }

    private Rigidbody AddRigidbody(Transform bone, float mass)
    {
        var body = bone.gameObject.AddComponent<Rigidbody>();
        createdComponents.Add(body);
        body.mass = mass;
        body.collisionDetectionMode = CollisionDetectionMode.ContinuousSpeculative;
        return body;
    }

    private void AddJoint(Transform bone, Rigidbody connected, RagdollStep step)
    {
        var joint = bone.gameObject.AddComponent<CharacterJoint>();
        createdComponents.Add(joint);
        joint.axis = step.Axis;
        joint.swingAxis = step.SwingAxis;

        var low = joint.lowTwistLimit;
        low.limit = step.LowTwist;
        joint.lowTwistLimit = low;

        var high = joint.highTwistLimit;
        high.limit = step.HighTwist;
        joint.highTwistLimit = high;

        var spring = joint.swingLimitSpring;
        spring.spring = step.SwingSpring;
        joint.swingLimitSpring = spring;

        var swing1 = joint.swing1Limit;
        swing1.limit = step.Swing1;
        joint.swing1Limit = swing1;

        joint.connectedBody = connected;
    }

    private Transform? Bone(RagdollBone bone) => bone switch
    {
        RagdollBone.mainBody => mainBody,
        RagdollBone.pelvis => pelvis,
        RagdollBone.thighL => thighL,
        RagdollBone.thighR => thighR,
        RagdollBone.calfL => calfL,
        RagdollBone.calfR => calfR,
        RagdollBone.upperArmL => upperArmL,
        RagdollBone.upperArmR => upperArmR,
        RagdollBone.lowerArmL => lowerArmL,
        RagdollBone.lowerArmR => lowerArmR,
        RagdollBone.middleSpine => middleSpine,
        RagdollBone.head => head,
        _ => null,
    };
}
