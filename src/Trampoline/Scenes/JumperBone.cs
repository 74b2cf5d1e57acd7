namespace Trampoline.Scenes;

/// <summary>The bones of the jumper's skeleton, in the order the skinned meshes index them.</summary>
public enum JumperBone
{
    Root,
    Pelvis,
    ThighL,
    CalfL,
    FootL,
    ToesL,
    ThighR,
    CalfR,
    FootR,
    ToesR,
    Spine,
    Chest,
    Neck,
    Head,
    HeadTop,
    ShoulderL,
    UpperArmL,
    LowerArmL,
    HandL,
    ShoulderR,
    UpperArmR,
    LowerArmR,
    HandR,
}
