using System.Numerics;

namespace Trampoline.Jumper;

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
