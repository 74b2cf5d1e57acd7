using System.Numerics;

namespace Trampoline.Jumper;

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
