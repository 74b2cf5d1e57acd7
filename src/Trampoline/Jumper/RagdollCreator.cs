using Trampoline.Platform.Animation;
using Trampoline.Platform.Core;
using Trampoline.Platform.Physics;

namespace Trampoline.Jumper;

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
