using System.Numerics;
using Trampoline.Platform.Animation;

namespace Trampoline.Scenes;

/// <summary>
/// The jumper's body poses and motion clips, as local bone rotations against the rig's rest pose (every bone
/// at identity: standing, arms hanging, facing +z, left is -x). Angles are degrees. Conventions of the joints:
/// a negative x turn swings a hanging thigh or arm forward (hip or shoulder flexion), a positive x turn bends
/// a knee (the shin swings back), points a foot, or curls the spine, neck and head forward; a negative z turn
/// lifts a left limb out to the side (positive for the right).
/// Clips are shared assets, built once; every clip keys every bone of <see cref="AllPaths"/>, so blends and
/// cross-fades between any two of them are complete and the animator pulls every bone back from a ragdoll.
/// </summary>
public static class JumperPoses
{
    public const string Root = "Root";
    public const string Pelvis = Root + "/Pelvis";
    public const string ThighL = Pelvis + "/Thigh.L";
    public const string ThighR = Pelvis + "/Thigh.R";
    public const string CalfL = ThighL + "/Calf.L";
    public const string CalfR = ThighR + "/Calf.R";
    public const string FootL = CalfL + "/Foot.L";
    public const string FootR = CalfR + "/Foot.R";
    public const string ToesL = FootL + "/Toes.L";
    public const string ToesR = FootR + "/Toes.R";
    public const string Spine = Pelvis + "/Spine";
    public const string Chest = Spine + "/Chest";
    public const string Neck = Chest + "/Neck";
    public const string Head = Neck + "/Head";
    public const string HeadTop = Head + "/HeadTop";
    public const string ShoulderL = Chest + "/Shoulder.L";
    public const string ShoulderR = Chest + "/Shoulder.R";
    public const string UpperArmL = ShoulderL + "/UpperArm.L";
    public const string UpperArmR = ShoulderR + "/UpperArm.R";
    public const string LowerArmL = UpperArmL + "/LowerArm.L";
    public const string LowerArmR = UpperArmR + "/LowerArm.R";
    public const string HandL = LowerArmL + "/Hand.L";
    public const string HandR = LowerArmR + "/Hand.R";

    /// <summary>Body height in scene units and the height of the soles below the jumper's centre.</summary>
    public const float Height = JumperSkeleton.Height;

    public const float FloorY = JumperSkeleton.Floor;

    /// <summary>Height of the ankle joint above the sole (the reference tables' 0.039 of the body height).</summary>
    public const float AnkleHeight = 0.039f * Height;

    /// <summary>Where the "Root" bone rests below the twist body: at the hip joints, 0.53 of the height above the soles.</summary>
    public static readonly Vector3 RootRest = JumperSkeleton.RestLocalPosition(JumperBone.Root);

    /// <summary>From the wrist joint to the middle of the palm, along the hand.</summary>
    public const float PalmReach = 0.18f;

    /// <summary>
    /// The rig's joints at rest (local positions below the twist body, from <see cref="JumperSkeleton"/>). The
    /// poses ground their feet with it; the tests build a bare skeleton from it.
    /// </summary>
    public static readonly IReadOnlyList<(string Path, Vector3 LocalPosition)> ReferenceSkeleton =
        JumperSkeleton.All.Select(b => (JumperSkeleton.Path(b), JumperSkeleton.RestLocalPosition(b))).ToArray();

    /// <summary>Every bone the clips key (the end markers carry no rotation of their own).</summary>
    public static readonly IReadOnlyList<string> AllPaths =
    [
        Root, Pelvis, ThighL, CalfL, FootL, ToesL, ThighR, CalfR, FootR, ToesR, Spine, Chest, Neck, Head,
        ShoulderL, UpperArmL, LowerArmL, HandL, ShoulderR, UpperArmR, LowerArmR, HandR,
    ];

    /// <summary>The nine trick pad positions by their names, in the pad's reading order (rows tuck, pike, straight).</summary>
    public static readonly IReadOnlyList<string> TrickPositions =
        ["tuck", "Aladin", "XGrab", "pike", "truckdriver", "OneLegGrab", "straight", "squirrel", "MethodGrab"];

    private static readonly Lazy<IReadOnlyDictionary<string, AnimationClip>> Library = new(BuildLibrary);

    /// <summary>Every clip by name: the trick positions, the flight, twist and take-off poses and the ground motions.</summary>
    public static IReadOnlyDictionary<string, AnimationClip> Clips => Library.Value;

    public static AnimationClip Clip(string name) =>
        Clips.TryGetValue(name, out var clip) ? clip : throw new ArgumentException($"No jumper clip '{name}'.", nameof(name));

    // ---- Flight -------------------------------------------------------------------------------------------

    /// <summary>Neutral flight: long body, toes pointed, arms a little out and forward for balance.</summary>
    internal static BodyPose Flight(float armSpread = 28f) => new BodyPose()
        .Legs(thighX: -6f, thighZ: -3f, knee: 8f, foot: 40f)
        .Set(Chest, -3f, 0f, 0f)
        .Arms(x: -14f, z: -armSpread, elbow: -22f);

    /// <summary>Straight: the body stretched long, legs together, arms pressed to the sides, toes pointed.</summary>
    internal static BodyPose Straight() => new BodyPose()
        .Legs(thighX: 0f, thighZ: 1.5f, knee: 0f, foot: 30f)
        .Set(Chest, -2f, 0f, 0f)
        .Arms(x: 0f, z: 3f, elbow: -4f)
        .Both(HandL, 0f, 0f, 6f);

    /// <summary>Tuck: knees pulled to the chest, back rounded, chin down, each hand holding its shin below the knee.</summary>
    internal static BodyPose Tuck()
    {
        var pose = new BodyPose()
            .Legs(thighX: -128f, thighZ: -7f, knee: 142f, foot: 35f)
            .Set(Spine, 30f, 0f, 0f)
            .Set(Chest, 24f, 0f, 0f)
            .Set(Neck, 18f, 0f, 0f)
            .Set(Head, 10f, 0f, 0f);
        return pose
            .Reach(UpperArmL, pose.OnShin(CalfL, 0.35f, new Vector3(-0.09f, 0f, 0.12f)), pole: new Vector3(-1f, -0.3f, -0.4f))
            .Reach(UpperArmR, pose.OnShin(CalfR, 0.35f, new Vector3(0.09f, 0f, 0.12f)), pole: new Vector3(1f, -0.3f, -0.4f));
    }

    /// <summary>
    /// Pike: legs straight and together, the body folded at the hips (the pelvis tips forward and takes the trunk
    /// down onto the thighs, a hip angle of about 55°), the back long, each hand on its shin above the ankle.
    /// </summary>
    internal static BodyPose Pike()
    {
        var pose = new BodyPose()
            .Set(Pelvis, 38f, 0f, 0f)
            .Legs(thighX: -112f, thighZ: -1.5f, knee: 0f, foot: 50f)
            .Set(Spine, 14f, 0f, 0f)
            .Set(Chest, 10f, 0f, 0f)
            .Set(Neck, 6f, 0f, 0f)
            .Set(Head, -4f, 0f, 0f);
        return pose
            .Reach(UpperArmL, pose.OnShin(CalfL, 0.6f, new Vector3(-0.09f, 0f, 0.15f)), pole: new Vector3(-1f, 0.6f, 0f))
            .Reach(UpperArmR, pose.OnShin(CalfR, 0.6f, new Vector3(0.09f, 0f, 0.15f)), pole: new Vector3(1f, 0.6f, 0f));
    }

    /// <summary>Aladin: sitting cross-legged on the air like on a flying carpet, arms folded over the chest.</summary>
    internal static BodyPose Aladin() => new BodyPose()
        .Aim(ThighL, new Vector3(-0.68f, 0.02f, 0.74f), front: new Vector3(-1f, 0.22f, 0f))
        .Aim(ThighR, new Vector3(0.68f, -0.14f, 0.74f), front: new Vector3(1f, 0.22f, 0f))
        .Set(CalfL, 132f, 0f, 0f)
        .Set(CalfR, 132f, 0f, 0f)
        .Both(FootL, 25f, 0f, 0f)
        .Set(Spine, -4f, 0f, 0f)
        .Set(Chest, 2f, 0f, 0f)
        .Set(Head, -6f, 0f, 0f)
        .Aim(UpperArmL, new Vector3(0.05f, -0.8f, 0.5f), front: new Vector3(1f, 0.4f, 0.2f))
        .Aim(UpperArmR, new Vector3(-0.05f, -0.8f, 0.5f), front: new Vector3(-1f, 0.55f, 0.2f))
        .Set(LowerArmL, -112f, 0f, 0f)
        .Set(LowerArmR, -104f, 0f, 0f);

    /// <summary>XGrab: tucked with the knees apart and the arms crossed, each hand grabbing the other side's shin.</summary>
    internal static BodyPose XGrab()
    {
        var pose = new BodyPose()
            .Legs(thighX: -118f, thighZ: -20f, knee: 125f, foot: 35f)
            .Set(Spine, 26f, 0f, 0f)
            .Set(Chest, 22f, 0f, 0f)
            .Set(Neck, 14f, 0f, 0f)
            .Set(Head, 6f, 0f, 0f);
        return pose
            .Reach(UpperArmL, pose.OnShin(CalfR, 0.3f, new Vector3(0f, 0f, 0.13f)), pole: new Vector3(-1f, -0.2f, -0.3f))
            .Reach(UpperArmR, pose.OnShin(CalfL, 0.5f, new Vector3(0f, 0f, 0.17f)), pole: new Vector3(1f, -0.4f, -0.3f));
    }

    /// <summary>Truckdriver: seated pike with bent knees, both hands out in front turning a big steering wheel.</summary>
    internal static BodyPose Truckdriver() => new BodyPose()
        .Legs(thighX: -95f, thighZ: -10f, knee: 80f, foot: 30f)
        .Set(Spine, 10f, 0f, 0f)
        .Set(Chest, 8f, -10f, 0f)
        .Set(Head, -4f, 0f, 0f)
        .Set(UpperArmL, -62f, 40f, -22f)
        .Set(UpperArmR, -48f, -40f, 26f)
        .Set(LowerArmL, -62f, 0f, 0f)
        .Set(LowerArmR, -76f, 0f, 0f)
        .Set(HandL, 0f, 0f, 20f)
        .Set(HandR, 0f, 0f, -20f);

    /// <summary>OneLegGrab: the right knee pulled to the chest and held below the knee, the left leg long, the left arm out.</summary>
    internal static BodyPose OneLegGrab()
    {
        var pose = new BodyPose()
            .Set(ThighL, -4f, 0f, -4f)
            .Set(CalfL, 4f, 0f, 0f)
            .Set(FootL, 50f, 0f, 0f)
            .Set(ThighR, -120f, 0f, 6f)
            .Set(CalfR, 135f, 0f, 0f)
            .Set(FootR, 35f, 0f, 0f)
            .Set(Spine, 16f, 0f, 0f)
            .Set(Chest, 12f, 0f, 0f)
            .Set(Neck, 8f, 0f, 0f)
            .Set(UpperArmL, -20f, 0f, -75f)
            .Set(LowerArmL, -15f, 0f, 0f);
        return pose.Reach(UpperArmR, pose.OnShin(CalfR, 0.3f, new Vector3(0.08f, 0f, 0.12f)), pole: new Vector3(1f, -0.4f, -0.3f));
    }

    /// <summary>Squirrel: spread wide like a flying squirrel, arms out to the sides, legs apart, chest open.</summary>
    internal static BodyPose Squirrel() => new BodyPose()
        .Legs(thighX: 6f, thighZ: -32f, knee: 18f, foot: 45f)
        .Set(Spine, -8f, 0f, 0f)
        .Set(Chest, -8f, 0f, 0f)
        .Set(Head, -12f, 0f, 0f)
        .Arms(x: -10f, z: -88f, elbow: -18f)
        .Both(HandL, 0f, 0f, -10f);

    /// <summary>MethodGrab: knees bent, both feet kicked up behind, back arched, the right hand holding the right foot.</summary>
    internal static BodyPose MethodGrab()
    {
        var pose = new BodyPose()
            .Set(ThighL, 12f, 0f, -8f)
            .Set(ThighR, 22f, 0f, 6f)
            .Set(CalfL, 105f, 0f, 0f)
            .Set(CalfR, 112f, 0f, 0f)
            .Both(FootL, 40f, 0f, 0f)
            .Set(Spine, -14f, 0f, 0f)
            .Set(Chest, -12f, 14f, 0f)
            .Set(Head, -14f, 0f, 0f)
            .Set(UpperArmL, -150f, 0f, -25f)
            .Set(LowerArmL, -12f, 0f, 0f);
        return pose.Reach(UpperArmR, pose.PointOf(FootR) + new Vector3(0.13f, 0f, 0f), pole: new Vector3(1f, 0.2f, 0.2f));
    }

    /// <summary>Twisting: long body, arms wrapped tight over the chest so the twist spins fast.</summary>
    internal static BodyPose TwistStraight() => new BodyPose()
        .Legs(thighX: 0f, thighZ: 2f, knee: 0f, foot: 55f)
        .Aim(UpperArmL, new Vector3(0.1f, -0.75f, 0.55f), front: new Vector3(1f, 0.6f, 0f))
        .Aim(UpperArmR, new Vector3(-0.1f, -0.75f, 0.55f), front: new Vector3(-1f, 0.75f, 0f))
        .Set(LowerArmL, -135f, 0f, 0f)
        .Set(LowerArmR, -128f, 0f, 0f)
        .Set(Head, 4f, 0f, 0f);

    /// <summary>Tucked twisting (a "puck"): half tuck with the arms still wrapped, what a pressed position makes of a twist.</summary>
    internal static BodyPose TwistTucked() => TwistStraight()
        .Legs(thighX: -88f, thighZ: -3f, knee: 92f, foot: 40f)
        .Set(Spine, 18f, 0f, 0f)
        .Set(Chest, 12f, 0f, 0f)
        .Set(Neck, 10f, 0f, 0f)
        .Set(Head, 4f, 0f, 0f);

    // ---- Take-offs from the bed ---------------------------------------------------------------------------

    /// <summary>
    /// Through the bed on the feet, from the contact: knees and hips give under the landing, deepest as the bed
    /// bottoms out, heels down and arms swung down and back; then legs and hips drive straight, toes last, arms
    /// sweeping up past the head, and open into flight.
    /// </summary>
    private static AnimationClip StandingJumpClip() => new KeyedPoses("StandingJump")
        .Key(0f, new BodyPose().Legs(-32f, -2f, 44f, -8f).Set(Spine, 10f, 0f, 0f).Set(Head, -4f, 0f, 0f)
            .Arms(x: -20f, z: -12f, elbow: -16f))
        .Key(0.07f, BedCrouch())
        .Key(0.2f, new BodyPose().Legs(-2f, -2f, 3f, 45f).Set(Chest, -4f, 0f, 0f).Set(Head, -4f, 0f, 0f)
            .Arms(x: -165f, z: -14f, elbow: -6f))
        .Key(0.42f, new BodyPose().Legs(-3f, -2f, 4f, 50f).Arms(x: -80f, z: -38f, elbow: -12f))
        .Key(0.6f, Flight())
        .Clip();

    /// <summary>The bottom of a feet bounce: knees bent by 70° (an angle of about 105°), hips to about 110°, chest over the knees, arms down and back before their swing.</summary>
    internal static BodyPose BedCrouch() => new BodyPose()
        .Legs(thighX: -52f, thighZ: -2f, knee: 70f, foot: -12f)
        .Set(Spine, 18f, 0f, 0f)
        .Set(Chest, 8f, 0f, 0f)
        .Set(Head, -10f, 0f, 0f)
        .Arms(x: 28f, z: -10f, elbow: -12f);

    /// <summary>
    /// Opening out of a tuck, pike or any held position: the legs kick out long while the hips are still bent,
    /// the arms reach up, then the body lengthens into flight.
    /// </summary>
    /// <summary>The kick-out: legs long and reaching, hips still bent, arms forward and up.</summary>
    private static BodyPose KickOut() => new BodyPose()
        .Legs(thighX: -62f, thighZ: -2f, knee: 12f, foot: 45f)
        .Set(Spine, 10f, 0f, 0f)
        .Set(Chest, 6f, 0f, 0f)
        .Arms(x: -110f, z: -22f, elbow: -14f);

    private static AnimationClip OpenClip() => new KeyedPoses("Open")
        .Key(0f, KickOut())
        .Key(0.06f, KickOut())
        .Key(0.12f, new BodyPose().Legs(-24f, -2f, 6f, 45f).Set(Spine, 2f, 0f, 0f).Arms(x: -150f, z: -24f, elbow: -8f))
        .Key(0.2f, Flight())
        .Clip();

    /// <summary>Leaving the bed from the stomach: arms push away, head and chest lift, legs long behind.</summary>
    private static AnimationClip StomachJumpClip() => new KeyedPoses("StomachJump")
        .Key(0f, new BodyPose().Legs(8f, -4f, 10f, 50f).Set(Chest, -14f, 0f, 0f).Set(Head, -24f, 0f, 0f)
            .Arms(x: -80f, z: -35f, elbow: -70f))
        .Key(0.18f, new BodyPose().Legs(4f, -4f, 6f, 50f).Set(Chest, -10f, 0f, 0f).Set(Head, -14f, 0f, 0f)
            .Arms(x: -95f, z: -30f, elbow: -10f))
        .Key(0.6f, Flight())
        .Clip();

    /// <summary>Leaving the bed from the back: hips flexed, legs swinging up, chin tucked, arms reaching forward.</summary>
    private static AnimationClip BackJumpClip() => new KeyedPoses("BackJump")
        .Key(0f, new BodyPose().Legs(-60f, -3f, 25f, 40f).Set(Spine, 10f, 0f, 0f).Set(Head, 18f, 0f, 0f)
            .Arms(x: -30f, z: -30f, elbow: -15f))
        .Key(0.2f, new BodyPose().Legs(-45f, -3f, 10f, 50f).Set(Spine, 8f, 0f, 0f).Set(Head, 12f, 0f, 0f)
            .Arms(x: -80f, z: -20f, elbow: -10f))
        .Key(0.6f, Flight())
        .Clip();

    /// <summary>Leaving the bed from a side: the body pushes off sideways, bent away from the bed, one arm thrown up.</summary>
    private static AnimationClip SideJumpClip(string name, bool right)
    {
        var push = new BodyPose()
            .Legs(-10f, -8f, 15f, 40f)
            .Set(Spine, 0f, 0f, 12f)
            .Set(Chest, 0f, 0f, 10f)
            .Set(Head, 0f, 0f, 8f)
            .Set(UpperArmL, -20f, 0f, -140f)
            .Set(LowerArmL, -10f, 0f, 0f)
            .Set(UpperArmR, -10f, 0f, 40f)
            .Set(LowerArmR, -30f, 0f, 0f);
        var settle = new BodyPose()
            .Legs(-6f, -4f, 8f, 45f)
            .Set(Spine, 0f, 0f, 6f)
            .Set(UpperArmL, -20f, 0f, -80f)
            .Set(LowerArmL, -15f, 0f, 0f)
            .Set(UpperArmR, -14f, 0f, 30f)
            .Set(LowerArmR, -20f, 0f, 0f);
        return new KeyedPoses(name)
            .Key(0f, right ? push.Mirrored() : push)
            .Key(0.2f, right ? settle.Mirrored() : settle)
            .Key(0.6f, Flight())
            .Clip();
    }

    // ---- On the ground ------------------------------------------------------------------------------------

    /// <summary>Standing relaxed, breathing: arms loose at the sides, weight shifting a little.</summary>
    private static AnimationClip IdleClip()
    {
        BodyPose Stand(float breath) => new BodyPose()
            .Set(ThighL, 0f, -4f, -2.5f).Set(ThighR, 0f, 4f, 2.5f)
            .Set(Spine, -1f + breath, 0f, 0f)
            .Set(Chest, -2f - breath * 2f, 0f, 0f)
            .Set(Head, 2f, 0f, 0f)
            .Arms(x: -4f - breath, z: -5f - breath * 2f, elbow: -12f)
            .Grounded();
        return new KeyedPoses("Idle", WrapMode.Loop)
            .Key(0f, Stand(0f))
            .Key(1.6f, Stand(1.5f))
            .Key(3.2f, Stand(0f))
            .Clip();
    }

    /// <summary>
    /// A gait cycle: the left thigh furthest forward at 0, the right one at half the cycle. The stance knee gives
    /// by <paramref name="stanceBend"/> under the body; the swing knee folds by <paramref name="kneeSwing"/>,
    /// peaking <paramref name="kneeLead"/> radians of phase before the thigh passes under the hip (a runner
    /// folds the heel up right after the toes leave). A walk always keeps a foot on the floor (its rise and fall
    /// come from the legs alone); a run floats up to <paramref name="flight"/> with both feet off the floor
    /// between steps and is lowest at mid-stance.
    /// </summary>
    private static AnimationClip GaitClip(string name, float cycle, float swing, float kneeStance, float stanceBend, float kneeSwing,
        float kneeLead, float armSwing, float elbow, float lean, float flight)
    {
        var motion = new KeyedPoses(name, WrapMode.Loop);
        const int Steps = 12;
        for (var i = 0; i <= Steps; i++)
        {
            var phase = i / (float)Steps;
            var angle = phase * MathF.Tau;
            var swingL = -swing * MathF.Cos(angle);
            float Knee(float a) =>
                kneeStance + stanceBend * MathF.Max(0f, MathF.Sin(a)) + kneeSwing * MathF.Max(0f, MathF.Sin(a - MathF.PI + kneeLead));
            var kneeL = Knee(angle);
            var kneeR = Knee(angle + MathF.PI);
            var lift = flight * MathF.Abs(MathF.Cos(angle));
            var pose = new BodyPose()
                .Set(ThighL, swingL - kneeL * 0.25f, 0f, -2f)
                .Set(ThighR, -swingL - kneeR * 0.25f, 0f, 2f)
                .Set(CalfL, kneeL, 0f, 0f)
                .Set(CalfR, kneeR, 0f, 0f)
                .Set(FootL, -(swingL - kneeL * 0.25f) - kneeL + 8f * MathF.Sin(angle), 0f, 0f)
                .Set(FootR, -(-swingL - kneeR * 0.25f) - kneeR - 8f * MathF.Sin(angle), 0f, 0f)
                .Set(Pelvis, 0f, 6f * MathF.Cos(angle), 0f)
                .Set(Spine, lean, -4f * MathF.Cos(angle), 0f)
                .Set(Chest, lean * 0.5f, -6f * MathF.Cos(angle), 0f)
                .Set(UpperArmL, armSwing * MathF.Cos(angle), 0f, -6f)
                .Set(UpperArmR, -armSwing * MathF.Cos(angle), 0f, 6f)
                .Set(LowerArmL, elbow, 0f, 0f)
                .Set(LowerArmR, elbow, 0f, 0f)
                .Grounded(lift);
            motion.Key(phase * cycle, pose);
        }

        return motion.Clip();
    }

    /// <summary>Side steps toward +x (the jumper's right) or -x: the leading leg opens, the other closes to it.</summary>
    private static AnimationClip SideStepClip(string name, bool right)
    {
        var motion = new KeyedPoses(name, WrapMode.Loop);
        const int Steps = 8;
        for (var i = 0; i <= Steps; i++)
        {
            var angle = i / (float)Steps * MathF.Tau;
            var open = 14f * MathF.Max(0f, MathF.Sin(angle));
            var close = 10f * MathF.Max(0f, -MathF.Sin(angle));
            var lift = 22f * MathF.Max(0f, MathF.Sin(angle * 2f));
            var pose = new BodyPose()
                .Set(ThighL, -lift * 0.4f, 0f, -2f - close)
                .Set(ThighR, -lift * 0.3f, 0f, 2f + open)
                .Set(CalfL, 6f + lift * 0.5f, 0f, 0f)
                .Set(CalfR, 6f + lift * 0.6f, 0f, 0f)
                .Set(Spine, 4f, 0f, 0f)
                .Arms(x: -12f, z: -10f - open * 0.5f, elbow: -40f)
                .Grounded();
            motion.Key(i / (float)Steps * 0.8f, right ? pose : pose.Mirrored());
        }

        return motion.Clip();
    }

    /// <summary>Taking off from the floor: legs extend, toes leave last, arms drive up.</summary>
    private static AnimationClip JumpClip() => new KeyedPoses("Jump")
        .Key(0f, new BodyPose().Legs(-35f, -2f, 60f, 0f).Set(Spine, 14f, 0f, 0f).Arms(x: 30f, z: -8f, elbow: -10f).Grounded())
        .Key(0.12f, new BodyPose().Legs(-4f, -2f, 4f, 40f).Arms(x: -140f, z: -14f, elbow: -8f))
        .Key(0.45f, Flight())
        .Clip();

    /// <summary>Soft landing: knees and hips give, arms come forward for balance.</summary>
    private static AnimationClip LandClip() => new KeyedPoses("Land")
        .Key(0f, new BodyPose().Legs(-25f, -3f, 40f, 0f).Set(Spine, 8f, 0f, 0f).Arms(x: -40f, z: -25f, elbow: -20f).FlatFeet().Grounded())
        .Key(0.18f, Crouch(depth: 0.55f))
        .Key(0.4f, Crouch(depth: 0.5f))
        .Clip();

    /// <summary>Hard landing: a deep squat that takes the impact, hands near the floor.</summary>
    private static AnimationClip LandHardClip() => new KeyedPoses("LandHard")
        .Key(0f, Crouch(depth: 0.6f))
        .Key(0.15f, Crouch(depth: 1f))
        .Key(0.9f, Crouch(depth: 0.95f))
        .Clip();

    /// <summary>Standing up out of a landing crouch; its end lets the jumper walk.</summary>
    private static AnimationClip StandUpClip() => new KeyedPoses("StandUp")
        .Key(0f, Crouch(depth: 0.5f))
        .Key(0.35f, Crouch(depth: 0.22f))
        .Key(0.7f, new BodyPose().Arms(x: -4f, z: -5f, elbow: -12f).Set(Chest, -2f, 0f, 0f).Grounded())
        .Clip();

    /// <summary>A squat, from 0 (standing) to 1 (hips near the heels), feet flat on the floor.</summary>
    internal static BodyPose Crouch(float depth)
    {
        var hip = -118f * depth;
        var knee = 138f * depth;
        return new BodyPose()
            .Legs(thighX: hip, thighZ: -6f * depth, knee: knee, foot: 0f)
            .FlatFeet()
            .Set(Spine, 30f * depth, 0f, 0f)
            .Set(Chest, 14f * depth, 0f, 0f)
            .Set(Neck, -10f * depth, 0f, 0f)
            .Set(Head, -14f * depth, 0f, 0f)
            .Arms(x: -10f - 70f * depth, z: -10f - 18f * depth, elbow: -20f - 20f * depth)
            .Grounded();
    }

    private static IReadOnlyDictionary<string, AnimationClip> BuildLibrary()
    {
        var clips = new Dictionary<string, AnimationClip>(StringComparer.Ordinal);
        void Add(AnimationClip clip) => clips.Add(clip.name, clip);
        void Hold(string name, BodyPose pose) => Add(new KeyedPoses(name).Key(0f, pose).Clip());

        Hold("tuck", Tuck());
        Hold("pike", Pike());
        Hold("straight", Straight());
        Hold("Aladin", Aladin());
        Hold("XGrab", XGrab());
        Hold("truckdriver", Truckdriver());
        Hold("OneLegGrab", OneLegGrab());
        Hold("squirrel", Squirrel());
        Hold("MethodGrab", MethodGrab());
        Hold("TwistStraight", TwistStraight());
        Hold("TwistTucked", TwistTucked());
        Add(new KeyedPoses("InAir", WrapMode.Loop)
            .Key(0f, Flight(26f))
            .Key(1.2f, Flight(33f).Set(Head, -3f, 0f, 0f))
            .Key(2.4f, Flight(26f))
            .Clip());
        Add(StandingJumpClip());
        Add(OpenClip());
        Add(StomachJumpClip());
        Add(BackJumpClip());
        Add(SideJumpClip("SideJump", right: false));
        Add(SideJumpClip("SideJumpRight", right: true));
        Add(IdleClip());
        Add(GaitClip("WalkForward", cycle: 1.05f, swing: 24f, kneeStance: 6f, stanceBend: 8f, kneeSwing: 50f, kneeLead: 0.3f,
            armSwing: 22f, elbow: -18f, lean: 3f, flight: 0f));
        Add(GaitClip("RunForward", cycle: 0.68f, swing: 40f, kneeStance: 14f, stanceBend: 26f, kneeSwing: 100f, kneeLead: 0.8f,
            armSwing: 45f, elbow: -85f, lean: 12f, flight: 0.18f));
        Add(SideStepClip("StepRight", right: true));
        Add(SideStepClip("StepLeft", right: false));
        Add(JumpClip());
        Add(LandClip());
        Add(LandHardClip());
        Add(StandUpClip());
        return clips;
    }

    /// <summary>Key frames of whole-body poses, turned into a clip that keys every bone at every key.</summary>
    private sealed class KeyedPoses(string name, WrapMode wrap = WrapMode.Once)
    {
        private readonly List<(float Time, BodyPose Pose)> keys = [];

        public KeyedPoses Key(float time, BodyPose pose)
        {
            keys.Add((time, pose));
            return this;
        }

        public AnimationClip Clip()
        {
            var clip = new AnimationClip(name, wrap);
            foreach (var (time, pose) in keys)
            {
                foreach (var path in AllPaths)
                {
                    clip.AddRotationKey(path, time, pose.Rotation(path));
                }

                clip.AddPositionKey(Root, time, RootRest + pose.RootOffset);
            }

            if (keys.Count == 1)
            {
                clip.length = 1f;
            }

            return clip;
        }
    }
}
