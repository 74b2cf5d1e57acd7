/*
 * Builds the smooth surfaces of one body in the skeleton's rest pose, and gives the bone weights
 * that make points on them follow the joints. The constructor turns tables of cross-sections into
 * one loft per part; fingers are lofted on request instead. Limb centres are laid along the rest
 * positions of the bones, with x below zero on the left, y up and z forward. The static weight
 * methods take the coordinate their part's sections are keyed by: height for torso and neck, z for
 * feet, distance from the first joint for the rest. A section key and the weight ramp over the
 * same joint therefore have to be changed together.
 */
using System.Numerics;
using Trampoline.Scenes.Modeling;

namespace Trampoline.Scenes;

/// <summary>
/// The lofted surfaces of one body (male or female) on the shared skeleton: torso, arms, legs, neck, head,
/// hands and feet, each with its bone weighting. Skin and garments are cut from the same surfaces; garments
/// are pushed out of the skin by a few hundredths of a unit.
/// </summary>
internal sealed class JumperBody
{
    /// <summary>
    /// Tells a loft which way the front half depth of its sections points. The feet run along z
    /// themselves, so they pass up instead.
    /// </summary>
    private static readonly Vector3 Forward = Vector3.UnitZ;

    public JumperBody(bool female)
    {
        // Set before the neck is built, because NeckScale reads it.
        Female = female;
        Torso = new LoftSurface(TorsoSections(female), Forward, startDome: 0.09f, endDome: 0.03f, axis: Vector3.UnitY);
        ArmL = Arm(-1f, female);
        ArmR = Arm(1f, female);
        LegL = Leg(-1f, female);
        LegR = Leg(1f, female);
        // The feet take no female flag: both bodies share one shape, which is why Leg leaves its
        // ankle section unscaled.
        FootL = Foot(-1f);
        FootR = Foot(1f);
        HandL = Hand(-1f, female);
        HandR = Hand(1f, female);
        ThumbL = Thumb(-1f, female);
        ThumbR = Thumb(1f, female);
        // Starts at 1.2, well below the torso's last section (1.43 male, 1.42 female), so the two
        // surfaces overlap and no gap shows at the collar.
        Neck = new LoftSurface(
            [
                new Section(1.2f, new Vector3(0f, 1.2f, -0.04f), 0.16f * NeckScale, 0.14f * NeckScale, 0.15f * NeckScale),
                new Section(1.45f, new Vector3(0f, 1.45f, -0.035f), 0.135f * NeckScale, 0.12f * NeckScale, 0.135f * NeckScale),
                new Section(1.66f, new Vector3(0f, 1.66f, -0.02f), 0.14f * NeckScale, 0.12f * NeckScale, 0.14f * NeckScale),
            ],
            Forward,
            endDome: 0.05f,
            axis: Vector3.UnitY);
    }

    public bool Female { get; }

    private float NeckScale => Female ? 0.86f : 1f;

    public LoftSurface Torso { get; }

    public LoftSurface ArmL { get; }

    public LoftSurface ArmR { get; }

    public LoftSurface LegL { get; }

    public LoftSurface LegR { get; }

    public LoftSurface FootL { get; }

    public LoftSurface FootR { get; }

    public LoftSurface HandL { get; }

    public LoftSurface HandR { get; }

    public LoftSurface ThumbL { get; }

    public LoftSurface ThumbR { get; }

    public LoftSurface Neck { get; }

    /// <summary>Arm parameter (distance from the shoulder joint) of the elbow.</summary>
    public static float ElbowS => Distance(JumperBone.UpperArmR, JumperBone.LowerArmR);

    /// <summary>Arm parameter of the wrist.</summary>
    public static float WristS => ElbowS + Distance(JumperBone.LowerArmR, JumperBone.HandR);

    /// <summary>Leg parameter (distance from the hip joint) of the knee.</summary>
    public static float KneeS => Distance(JumperBone.ThighR, JumperBone.CalfR);

    /// <summary>Leg parameter of the ankle.</summary>
    public static float AnkleS => KneeS + Distance(JumperBone.CalfR, JumperBone.FootR);

    /// <summary>
    /// A side below zero is the left; zero counts as right, as in the weight methods.
    /// </summary>
    public LoftSurface ArmOf(int side) => side < 0 ? ArmL : ArmR;

    public LoftSurface LegOf(int side) => side < 0 ? LegL : LegR;

    /// <summary>
    /// Measured in the rest pose. The joint parameters above use the right-hand bones for both
    /// sides, so the skeleton has to stay mirrored for the left limbs to fit.
    /// </summary>
    private static float Distance(JumperBone a, JumperBone b) =>
        Vector3.Distance(JumperSkeleton.RestPosition(a), JumperSkeleton.RestPosition(b));

    /// <summary>
    /// Eased ramp from 0 to 1, flat at both ends so weights start and stop without a crease; a
    /// quarter of the way gives 0.156. The bounds may be given in falling order, which makes it
    /// rise as x falls. They must differ, or the division has no valid result.
    /// </summary>
    private static float Smooth(float from, float to, float x)
    {
        var t = Math.Clamp((x - from) / (to - from), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    // ---- sections -------------------------------------------------------------------------------------

    private static List<Section> TorsoSections(bool female)
    {
        // The height serves as both section key and centre, so the y given to TorsoWeights is the
        // loft's own parameter. Centres stay at x = 0, which keeps the torso symmetrical.
        Section S(float y, float z, float width, float front, float back, float square = 2.3f) =>
            new(y, new Vector3(0f, y, z), width, front, back) { Square = square };

        if (!female)
        {
            return
            [
                S(-0.3f, 0f, 0.4f, 0.22f, 0.25f, 2.3f) with { BackLobe = 0.03f, BackSpread = 0.55f },
                S(-0.17f, 0f, 0.44f, 0.235f, 0.28f, 2.4f) with { BackLobe = 0.05f, BackSpread = 0.55f },
                S(-0.03f, 0f, 0.45f, 0.24f, 0.27f, 2.3f) with { BackLobe = 0.035f, BackSpread = 0.55f },
                S(0.13f, 0f, 0.41f, 0.235f, 0.225f, 2.2f),
                S(0.33f, 0f, 0.36f, 0.23f, 0.2f, 2.05f),
                S(0.56f, 0f, 0.39f, 0.245f, 0.215f, 2.1f),
                S(0.8f, 0f, 0.45f, 0.28f, 0.245f, 2.2f) with { FrontLobe = 0.015f, FrontSpread = 0.6f, BackLobe = 0.02f, BackSpread = 0.9f },
                S(1f, 0f, 0.49f, 0.3f, 0.26f, 2.3f) with { FrontLobe = 0.03f, FrontSpread = 0.6f, BackLobe = 0.02f, BackSpread = 0.9f },
                S(1.14f, -0.01f, 0.49f, 0.26f, 0.26f, 2.4f) with { FrontLobe = 0.015f, FrontSpread = 0.6f },
                S(1.24f, -0.02f, 0.45f, 0.2f, 0.235f, 2.4f),
                S(1.32f, -0.03f, 0.36f, 0.15f, 0.185f, 2.3f),
                S(1.39f, -0.04f, 0.2f, 0.13f, 0.145f, 2f),
                S(1.43f, -0.04f, 0.155f, 0.125f, 0.14f, 2f),
            ];
        }

        // Against the male table the waist is narrower (0.33 against 0.36), the hips are wider
        // (0.47 against 0.45) and the front lobes deeper. The heights differ slightly too, so rows
        // can't be paired by index.
        return
        [
            S(-0.3f, 0f, 0.41f, 0.21f, 0.27f, 2.3f) with { BackLobe = 0.04f, BackSpread = 0.55f },
            S(-0.17f, 0f, 0.46f, 0.225f, 0.3f, 2.4f) with { BackLobe = 0.06f, BackSpread = 0.55f },
            S(-0.03f, 0f, 0.47f, 0.23f, 0.29f, 2.4f) with { BackLobe = 0.045f, BackSpread = 0.55f },
            S(0.13f, 0f, 0.41f, 0.22f, 0.23f),
            S(0.35f, 0f, 0.33f, 0.2f, 0.19f, 2.2f),
            S(0.58f, 0f, 0.345f, 0.215f, 0.2f, 2.2f),
            S(0.8f, 0f, 0.385f, 0.24f, 0.215f) with { FrontLobe = 0.055f, FrontSpread = 0.55f },
            S(0.95f, 0f, 0.4f, 0.25f, 0.225f, 2.3f) with { FrontLobe = 0.085f, FrontSpread = 0.52f },
            S(1.1f, -0.01f, 0.41f, 0.235f, 0.235f, 2.4f) with { FrontLobe = 0.03f, FrontSpread = 0.55f },
            S(1.22f, -0.02f, 0.38f, 0.18f, 0.215f, 2.4f),
            S(1.31f, -0.03f, 0.29f, 0.135f, 0.17f, 2.3f),
            S(1.38f, -0.04f, 0.17f, 0.115f, 0.125f, 2f),
            S(1.42f, -0.04f, 0.135f, 0.11f, 0.12f, 2f),
        ];
    }

    private static LoftSurface Arm(float side, bool female)
    {
        var upper = side < 0 ? JumperBone.UpperArmL : JumperBone.UpperArmR;
        var lower = side < 0 ? JumperBone.LowerArmL : JumperBone.LowerArmR;
        var hand = side < 0 ? JumperBone.HandL : JumperBone.HandR;
        var path = new[] { JumperSkeleton.RestPosition(upper), JumperSkeleton.RestPosition(lower), JumperSkeleton.RestPosition(hand) };
        // Scales thickness but not length: both bodies share the skeleton, so the joints must stay
        // where they are.
        var k = female ? 0.88f : 1f;

        // (distance from the shoulder, half width sideways, half depth front, half depth back)
        (float S, float W, float F, float B)[] keys =
        [
            (0f, 0.16f, 0.165f, 0.165f),
            (0.15f, 0.15f, 0.145f, 0.145f),
            (0.36f, 0.125f, 0.14f, 0.13f),
            (0.6f, 0.108f, 0.112f, 0.118f),
            (ElbowS, 0.098f, 0.092f, 0.1f),
            (ElbowS + 0.12f, 0.1f, 0.1f, 0.098f),
            (ElbowS + 0.25f, 0.092f, 0.094f, 0.088f),
            (ElbowS + 0.45f, 0.072f, 0.07f, 0.066f),
            (WristS, 0.05f, 0.07f, 0.068f),
        ];
        // The key doubles as distance along the bones, so the section at ElbowS is centred on the
        // elbow itself. The keys rise in order only while the upper arm is longer than 0.6 and the
        // forearm longer than 0.45.
        var sections = keys.Select(key => new Section(key.S, PointAlong(path, key.S), key.W * k, key.F * k, key.B * k)).ToList();
        return new LoftSurface(sections, Forward, startDome: 0.145f * k, endDome: 0.04f);
    }

    private static LoftSurface Leg(float side, bool female)
    {
        var thigh = side < 0 ? JumperBone.ThighL : JumperBone.ThighR;
        var calf = side < 0 ? JumperBone.CalfL : JumperBone.CalfR;
        var foot = side < 0 ? JumperBone.FootL : JumperBone.FootR;
        var path = new[] { JumperSkeleton.RestPosition(thigh), JumperSkeleton.RestPosition(calf), JumperSkeleton.RestPosition(foot) };
        // The female thigh is widened and the calf narrowed, while knee and ankle keep factor 1:
        // the widest thigh section becomes 0.23 × 1.05 = 0.2415, the calf bulge 0.14 × 0.92 =
        // 0.1288.
        var top = female ? 1.05f : 1f;
        var low = female ? 0.92f : 1f;

        (float S, float W, float F, float B, float K)[] keys =
        [
            (0f, 0.2f, 0.19f, 0.21f, top),
            (0.22f, 0.23f, 0.215f, 0.225f, top),
            (0.5f, 0.2f, 0.2f, 0.19f, top),
            (0.85f, 0.165f, 0.165f, 0.15f, 1f),
            (KneeS, 0.14f, 0.14f, 0.13f, 1f),
            (KneeS + 0.14f, 0.13f, 0.12f, 0.14f, low),
            (KneeS + 0.34f, 0.14f, 0.115f, 0.165f, low),
            (KneeS + 0.7f, 0.105f, 0.09f, 0.105f, low),
            (AnkleS - 0.14f, 0.08f, 0.075f, 0.075f, low),
            (AnkleS, 0.085f, 0.08f, 0.08f, 1f),
        ];
        // As on the arm, keys mix fixed distances with joint offsets. They stay in order while
        // KneeS exceeds 0.85 and the calf is longer than 0.84.
        var sections = keys.Select(key => new Section(key.S, PointAlong(path, key.S), key.W * key.K, key.F * key.K, key.B * key.K)).ToList();
        return new LoftSurface(sections, Forward, startDome: 0.14f * top, endDome: 0.08f);
    }

    private static LoftSurface Foot(float side)
    {
        // Foot positions are plain numbers, not read from the skeleton, so moving the ankle's rest
        // position means changing this table as well.
        var x = 0.19f * side;
        // Splay is multiplied by the side so both feet turn outward: at z = 0.48 the centres lie
        // at x = -0.215 and 0.215.
        Section S(float z, float y, float width, float up, float down, float square, float splay = 0f) =>
            new(z, new Vector3(x + splay * side, y, z), width, up, down) { Square = square };

        // Keyed by z from heel to toes; "front" of the sections is up (the instep), "back" is the sole.
        return new LoftSurface(
            [
                S(-0.12f, -2.405f, 0.075f, 0.08f, 0.092f, 2.2f),
                S(-0.02f, -2.37f, 0.095f, 0.125f, 0.13f, 2.5f),
                S(0.12f, -2.4f, 0.112f, 0.09f, 0.1f, 2.6f, 0.005f),
                S(0.28f, -2.43f, 0.128f, 0.058f, 0.07f, 2.7f, 0.012f),
                S(0.4f, -2.455f, 0.133f, 0.043f, 0.045f, 2.6f, 0.02f),
                S(0.48f, -2.46f, 0.122f, 0.035f, 0.04f, 2.4f, 0.025f),
            ],
            Vector3.UnitY,
            startDome: 0.05f,
            endDome: 0.05f);
    }

    /// <summary>Distance from the wrist to the knuckles, where the fingers start.</summary>
    private const float KnuckleS = 0.22f;

    private static LoftSurface Hand(float side, bool female)
    {
        var bone = side < 0 ? JumperBone.HandL : JumperBone.HandR;
        var wrist = JumperSkeleton.RestPosition(bone);
        var k = female ? 0.9f : 1f;

        // The palm, hanging along -y with its inside toward the thigh, closed at the knuckles.
        Section S(float s, float curl, float width, float front, float back) =>
            new(s, wrist + new Vector3(-side * curl, -s, 0.01f + s * 0.03f), width * k, front * k, back * k) { Square = 2.4f };

        // The last palm section reaches 0.02 past the knuckles, so the finger roots start inside
        // the palm.
        return new LoftSurface(
            [
                S(0f, 0f, 0.052f, 0.074f, 0.072f),
                S(0.08f, 0.002f, 0.062f, 0.104f, 0.1f),
                S(0.18f, 0.004f, 0.058f, 0.11f, 0.104f),
                S(KnuckleS + 0.02f, 0.008f, 0.05f, 0.1f, 0.095f),
            ],
            Forward,
            startDome: 0.02f,
            endDome: 0.03f * k);
    }

    /// <summary>
    /// The four fingers from the knuckles, index (by the thumb, in front) to little finger, each curling a little
    /// toward the palm.
    /// </summary>
    public IEnumerable<LoftSurface> Fingers(int side)
    {
        // Runs lazily: each enumeration lofts four new surfaces, so keep the result if it is
        // needed twice.
        var wrist = JumperSkeleton.RestPosition(side < 0 ? JumperBone.HandL : JumperBone.HandR);
        var k = Female ? 0.9f : 1f;
        (float Z, float Length, float Radius)[] fingers =
        [
            (0.07f, 0.17f, 0.026f), (0.024f, 0.19f, 0.027f), (-0.022f, 0.175f, 0.025f), (-0.064f, 0.14f, 0.022f),
        ];
        foreach (var (z, length, radius) in fingers)
        {
            // The bend grows with the square of f, so a finger leaves the palm nearly straight and
            // curls at the tip: the sideways offset is 0.006 at the knuckle, 0.0185 halfway and
            // 0.056 at the tip, before scaling.
            Vector3 Along(float f) => wrist + new Vector3(-side * (0.006f + 0.05f * f * f), -KnuckleS - length * f, 0.01f + KnuckleS * 0.03f + z) * k;
            Section F(float f, float r) => Section.Round(f, Along(f), r * k);
            yield return new LoftSurface([F(0f, radius), F(0.5f, radius * 0.93f), F(1f, radius * 0.82f)], Forward, startDome: 0.01f, endDome: radius * 0.8f * k);
        }
    }

    private static LoftSurface Thumb(float side, bool female)
    {
        var bone = side < 0 ? JumperBone.HandL : JumperBone.HandR;
        var wrist = JumperSkeleton.RestPosition(bone);
        var k = female ? 0.9f : 1f;
        // Offsets are scaled as well as the radius, so the smaller hand gets a shorter thumb. It
        // starts inside the palm and runs down and forward.
        var start = wrist + new Vector3(-side * 0.012f, -0.06f, 0.06f) * k;
        var end = wrist + new Vector3(-side * 0.03f, -0.27f, 0.13f) * k;
        // Here s is a fraction from root to tip, not a distance as on the palm.
        Section S(float s, float radius) => Section.Round(s, Vector3.Lerp(start, end, s), radius * k);
        return new LoftSurface([S(0f, 0.042f), S(0.45f, 0.036f), S(1f, 0.028f)], Forward, startDome: 0.03f, endDome: 0.028f * k);
    }

    /// <summary>The point at a given distance along a polyline.</summary>
    private static Vector3 PointAlong(Vector3[] path, float distance)
    {
        // Walks the segments, taking each passed length off the distance: with lengths 1 and 0.8,
        // distance 1.2 leaves 0.2, a quarter of the second segment. Neighbouring points must
        // differ, since the length is a divisor.
        for (var i = 0; i + 1 < path.Length; i++)
        {
            var length = Vector3.Distance(path[i], path[i + 1]);
            // The last segment takes whatever is left. Lerp does not clamp, so a distance slightly
            // past the end continues in a straight line.
            if (distance <= length || i + 2 == path.Length)
            {
                return Vector3.Lerp(path[i], path[i + 1], distance / length);
            }

            distance -= length;
        }

        // Reached only by a path of a single point; an empty one throws here.
        return path[^1];
    }

    // ---- weights --------------------------------------------------------------------------------------

    public static SkinWeights TorsoWeights(float y, Vector3 p)
    {
        // The pelvis-to-spine ramp ends at 0.42 and the spine-to-chest ramp starts at 0.55, so at
        // the 0.5 switch both sides give pure spine and the surface does not tear.
        var lower = SkinWeights.Blend(JumperBone.Pelvis.Index(), JumperBone.Spine.Index(), Smooth(0.05f, 0.42f, y));
        var weights = y < 0.5f ? lower : SkinWeights.Blend(JumperBone.Spine.Index(), JumperBone.Chest.Index(), Smooth(0.55f, 0.92f, y));
        // The choice at x = 0 has no effect, because both pulls below are zero near the middle.
        var side = p.X < 0f ? -1 : 1;

        // The tops of the shoulders ride on the collar bones; the buttocks and groin follow the thighs a little.
        var shoulder = Smooth(0.2f, 0.42f, MathF.Abs(p.X)) * Smooth(0.95f, 1.22f, y);
        if (shoulder > 0f)
        {
            // The pull needs both width and height: at |x| = 0.31 and y = 1.085 each ramp is 0.5,
            // giving 0.25 × 0.85 = 0.2125. The cap of 0.85 leaves some torso weight even at the
            // outermost point.
            weights = weights.Mix(SkinWeights.One((side < 0 ? JumperBone.ShoulderL : JumperBone.ShoulderR).Index()), shoulder * 0.85f);
        }

        // The first ramp has falling bounds, so the thigh's pull grows downward from y = 0.02 and
        // is full at -0.32.
        var hip = Smooth(0.02f, -0.32f, y) * Smooth(0.04f, 0.24f, MathF.Abs(p.X));
        if (hip > 0f)
        {
            weights = weights.Mix(SkinWeights.One((side < 0 ? JumperBone.ThighL : JumperBone.ThighR).Index()), hip * 0.45f);
        }

        return weights;
    }

    public static SkinWeights ArmWeights(int side, float s)
    {
        var upper = (side < 0 ? JumperBone.UpperArmL : JumperBone.UpperArmR).Index();
        var lower = (side < 0 ? JumperBone.LowerArmL : JumperBone.LowerArmR).Index();
        var hand = (side < 0 ? JumperBone.HandL : JumperBone.HandR).Index();
        // The elbow ramp is complete at ElbowS + 0.08, so by this switch the weight is all on the
        // lower arm, where the wrist ramp begins.
        if (s < ElbowS + 0.2f)
        {
            return SkinWeights.Blend(upper, lower, Smooth(ElbowS - 0.1f, ElbowS + 0.08f, s));
        }

        // Stops at half hand weight at the wrist; HandWeights starts from the same half, so sleeve
        // end and palm move together when the wrist bends.
        return SkinWeights.Blend(lower, hand, 0.5f * Smooth(WristS - 0.12f, WristS, s));
    }

    /// <summary>
    /// Here s is the distance from the wrist, not from the shoulder. The hand bone takes over fully
    /// at 0.07, before the knuckles.
    /// </summary>
    public static SkinWeights HandWeights(int side, float s)
    {
        var lower = (side < 0 ? JumperBone.LowerArmL : JumperBone.LowerArmR).Index();
        var hand = (side < 0 ? JumperBone.HandL : JumperBone.HandR).Index();
        return SkinWeights.Blend(lower, hand, 0.5f + 0.5f * Smooth(0f, 0.07f, s));
    }

    public static SkinWeights LegWeights(int side, float s)
    {
        var thigh = (side < 0 ? JumperBone.ThighL : JumperBone.ThighR).Index();
        var calf = (side < 0 ? JumperBone.CalfL : JumperBone.CalfR).Index();
        var foot = (side < 0 ? JumperBone.FootL : JumperBone.FootR).Index();
        if (s < KneeS + 0.3f)
        {
            return SkinWeights.Blend(thigh, calf, Smooth(KneeS - 0.12f, KneeS + 0.1f, s));
        }

        // The ramp runs on past the last leg section, so at AnkleS the foot has about 80 percent
        // and the rest stays with the calf.
        return SkinWeights.Blend(calf, foot, Smooth(AnkleS - 0.1f, AnkleS + 0.04f, s));
    }

    /// <summary>
    /// Takes the z that keys the foot sections; the toe bend is centred at 0.35, and the foremost
    /// section moves wholly with the toes.
    /// </summary>
    public static SkinWeights FootWeights(int side, float z)
    {
        var foot = (side < 0 ? JumperBone.FootL : JumperBone.FootR).Index();
        var toes = (side < 0 ? JumperBone.ToesL : JumperBone.ToesR).Index();
        return SkinWeights.Blend(foot, toes, Smooth(0.28f, 0.42f, z));
    }

    public static SkinWeights NeckWeights(float y)
    {
        // Below 1.28 the neck follows the chest alone, like the torso around it, so the buried
        // part does not slide out when the head turns. The head has full weight from 1.64, just
        // under the top section at 1.66.
        if (y < 1.4f)
        {
            return SkinWeights.Blend(JumperBone.Chest.Index(), JumperBone.Neck.Index(), Smooth(1.28f, 1.42f, y));
        }

        return SkinWeights.Blend(JumperBone.Neck.Index(), JumperBone.Head.Index(), Smooth(1.48f, 1.64f, y));
    }
}
