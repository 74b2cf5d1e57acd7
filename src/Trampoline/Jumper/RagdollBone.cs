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
