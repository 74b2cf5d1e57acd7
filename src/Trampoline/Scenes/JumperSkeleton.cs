using System.Numerics;

namespace Trampoline.Scenes;

/// <summary>
/// The rest pose of the jumper's skeleton: standing upright, arms hanging, facing +z, left toward −x. Heights
/// follow the classic anthropometric fractions of a 4.6-unit body whose soles are at y = −2.5 and whose crown is
/// at +2.1 of the outer jumper object. Every bone's local rotation is identity at rest.
/// </summary>
public static class JumperSkeleton
{
    /// <summary>Standing height of the body, in scene units.</summary>
    public const float Height = 4.6f;

    /// <summary>Height of the soles in the outer object's space.</summary>
    public const float Floor = -2.5f;

    private static readonly (string Name, JumperBone? Parent, Vector3 Position)[] Table =
    [
        ("Root", null, new Vector3(0f, HipY, 0f)),
        ("Pelvis", JumperBone.Root, new Vector3(0f, HipY, 0f)),
        ("Thigh.L", JumperBone.Pelvis, new Vector3(-HipX, HipY, 0f)),
        ("Calf.L", JumperBone.ThighL, new Vector3(-0.2f, KneeY, 0.01f)),
        ("Foot.L", JumperBone.CalfL, new Vector3(-0.19f, AnkleY, -0.03f)),
        ("Toes.L", JumperBone.FootL, new Vector3(-0.2f, -2.44f, 0.37f)),
        ("Thigh.R", JumperBone.Pelvis, new Vector3(HipX, HipY, 0f)),
        ("Calf.R", JumperBone.ThighR, new Vector3(0.2f, KneeY, 0.01f)),
        ("Foot.R", JumperBone.CalfR, new Vector3(0.19f, AnkleY, -0.03f)),
        ("Toes.R", JumperBone.FootR, new Vector3(0.2f, -2.44f, 0.37f)),
        ("Spine", JumperBone.Pelvis, new Vector3(0f, 0.3f, -0.02f)),
        ("Chest", JumperBone.Spine, new Vector3(0f, 0.8f, -0.03f)),
        ("Neck", JumperBone.Chest, new Vector3(0f, 1.36f, -0.04f)),
        ("Head", JumperBone.Neck, new Vector3(0f, 1.58f, 0f)),
        ("HeadTop", JumperBone.Head, new Vector3(0f, 2f, 0f)),
        ("Shoulder.L", JumperBone.Chest, new Vector3(-0.08f, 1.27f, -0.02f)),
        ("UpperArm.L", JumperBone.ShoulderL, new Vector3(-ShoulderX, ShoulderY, -0.03f)),
        ("LowerArm.L", JumperBone.UpperArmL, new Vector3(-0.54f, ElbowY, -0.05f)),
        ("Hand.L", JumperBone.LowerArmL, new Vector3(-0.58f, WristY, 0f)),
        ("Shoulder.R", JumperBone.Chest, new Vector3(0.08f, 1.27f, -0.02f)),
        ("UpperArm.R", JumperBone.ShoulderR, new Vector3(ShoulderX, ShoulderY, -0.03f)),
        ("LowerArm.R", JumperBone.UpperArmR, new Vector3(0.54f, ElbowY, -0.05f)),
        ("Hand.R", JumperBone.LowerArmR, new Vector3(0.58f, WristY, 0f)),
    ];

    // Fractions of the standing height above the soles: hip joint 0.530, knee 0.285, ankle 0.039, elbow 0.630,
    // wrist 0.485. The shoulder joint sits a little below the acromion (0.818) where the arm pivots.
    private const float HipY = Floor + 0.530f * Height;
    private const float KneeY = Floor + 0.285f * Height;
    private const float AnkleY = Floor + 0.039f * Height;
    private const float ElbowY = Floor + 0.630f * Height;
    private const float WristY = Floor + 0.485f * Height;
    private const float ShoulderY = Floor + 0.818f * Height - 0.1f;
    private const float ShoulderX = 0.47f;
    private const float HipX = 0.21f;

    public static int Count => Table.Length;

    /// <summary>The bone's object name ("Thigh.L", "Head", ...).</summary>
    public static string Name(JumperBone bone) => Table[(int)bone].Name;

    public static JumperBone? Parent(JumperBone bone) => Table[(int)bone].Parent;

    /// <summary>The bone's rest position in the outer jumper object's (and the twist body's) space.</summary>
    public static Vector3 RestPosition(JumperBone bone) => Table[(int)bone].Position;

    /// <summary>The bone's rest position relative to its parent bone (to the twist body for the root).</summary>
    public static Vector3 RestLocalPosition(JumperBone bone)
    {
        var parent = Parent(bone);
        return parent is null ? RestPosition(bone) : RestPosition(bone) - RestPosition(parent.Value);
    }

    /// <summary>The path of the bone below the twist body, as animation clips address it.</summary>
    public static string Path(JumperBone bone)
    {
        var parent = Parent(bone);
        return parent is null ? Name(bone) : Path(parent.Value) + "/" + Name(bone);
    }

    public static IEnumerable<JumperBone> All => Enum.GetValues<JumperBone>();

    public static int Index(this JumperBone bone) => (int)bone;
}
