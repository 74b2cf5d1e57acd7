/*
 * Poses a jumper rig through its animator and checks the resulting bones against trick positions,
 * twists and a ragdoll fall. xUnit constructs the class anew for every test case, so the engine,
 * rig, animator and extent collider made in the constructor are never shared between cases. Most
 * tests call Hold or Show, which set the pad or twist parameters and evaluate the animator
 * directly; the bones can then be read without an engine tick. The disabled-animator and ragdoll
 * tests do tick the engine, because they check what the animator and physics do to the rig over
 * several frames. ToSegment, Depth and Angle are the geometry helpers behind the assertions.
 */
using System.Numerics;
using Trampoline.Jumper;
using Trampoline.Platform.Animation;
using Trampoline.Platform.Core;
using Trampoline.Platform.Mathematics;
using Trampoline.Platform.Physics;
using Trampoline.Scenes;

namespace Trampoline.Tests.Scenes;

public sealed class PosedJumperTests : IDisposable
{
    private readonly Engine engine;
    private readonly JumperRig rig;
    private readonly Animator animator;
    private readonly HandleCollider extent;

    public PosedJumperTests()
    {
        Log.ConsoleEnabled = false;
        // The engine has to exist before the rig is built: JumperRig.Build takes no engine or
        // scene argument, so its objects depend on the one that is current.
        engine = new Engine();
        rig = JumperRig.Build();
        animator = rig.TwistBody.gameObject.AddComponent<Animator>();
        animator.runtimeAnimatorController = JumperAnimatorController.Create();
        extent = rig.Diver.AddComponent<HandleCollider>();
        extent.allBones = rig.AllBones;
    }

    public void Dispose() => engine.Dispose();

    /// <summary>
    /// Treats the list of trick positions as a 3 by 3 pad stored row by row: index 5 gives row 5 /
    /// 3 = 1 for TuckPikeStraight and column 5 % 3 = 2 for Freestyle. Reordering TrickPositions
    /// therefore moves positions to other cells. The name must be in the list; an unknown one gives
    /// index -1, whose remainder -1 is no valid index.
    /// </summary>
    private void Hold(string position)
    {
        var index = JumperPoses.TrickPositions.ToList().IndexOf(position);
        animator.Play("Position");
        animator.SetBool("PositionPressed", true);
        animator.SetFloat("TuckPikeStraight", JumperAnimatorController.PadCentres[index / 3]);
        animator.SetFloat("Freestyle", JumperAnimatorController.PadCentres[index % 3]);
        // Evaluating writes the pose to the bones at once, so callers can measure straight after
        // Hold returns.
        animator.Evaluate(0.02f);
    }

    /// <summary>
    /// Steps 0.18 units from the hand bone along its own downward axis, turned into world space, so
    /// the point follows the hand however the arm is posed.
    /// </summary>
    private Vector3 Palm(JumperBone hand)
    {
        var t = rig.Bone(hand);
        return t.position + t.rotation.Rotate(-Vector3.UnitY) * 0.18f;
    }

    /// <summary>
    /// Projects p onto the line through a and b and clamps the result to the segment, so a point
    /// past an end is measured to that end. With a = (0,0,0), b = (0,2,0) and p = (1,3,0), t is 6 /
    /// 4 = 1.5, clamped to 1, and the distance to b is about 1.41. The ends must differ, or the
    /// division gives NaN.
    /// </summary>
    private static float ToSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        var t = Math.Clamp(Vector3.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector3.Distance(p, a + ab * t);
    }

    /// <summary>Holds a trick position (a pad cell) or a twist with the given pucking.</summary>
    private void Show(string pose)
    {
        // Pad positions and twists are different animator states with different parameters. A name
        // that is not a pad position is played as a twist, with full pucking for TwistTucked and
        // none otherwise.
        if (JumperPoses.TrickPositions.Contains(pose))
        {
            Hold(pose);
            return;
        }

        animator.Play("Twist");
        animator.SetFloat("pucking", pose == "TwistTucked" ? 1f : 0f);
        animator.Evaluate(0.02f);
    }

    /// <summary>
    /// The numbers in a row are the lowest and highest allowed size along X, then Y, then Z. They
    /// tell the shapes apart: tuck stays within 0.1 on all three axes, straight reaches 0.9 to 1.15
    /// in Y alone, and squirrel spreads in X as well.
    /// </summary>
    [Theory]
    [InlineData("tuck", 0f, 0.1f, 0f, 0.1f, 0f, 0.1f)]
    [InlineData("pike", 0f, 0.1f, 0f, 0.3f, 0f, 0.3f)]
    [InlineData("XGrab", 0f, 0.1f, 0f, 0.1f, 0f, 0.1f)]
    [InlineData("straight", 0f, 0.1f, 0.9f, 1.15f, 0f, 0.1f)]
    [InlineData("squirrel", 0.6f, 1.2f, 0.6f, 1f, 0f, 0.2f)]
    [InlineData("TwistStraight", 0f, 0.1f, 0.9f, 1.15f, 0f, 0.1f)]
    [InlineData("TwistTucked", 0f, 0.1f, 0f, 0.6f, 0f, 0.1f)]
    public void TheBodyExtentComponent_MeasuresThePosedRig(string pose, float minX, float maxX, float minY, float maxY, float minZ, float maxZ)
    {
        Show(pose);

        var sizes = extent.getSizes();

        Assert.InRange(sizes.X, minX, maxX);
        Assert.InRange(sizes.Y, minY, maxY);
        Assert.InRange(sizes.Z, minZ, maxZ);
    }

    /// <summary>
    /// A row names the hand and the two bones whose connecting line is the limb it grabs. XGrab
    /// crosses over, so the left hand is measured against the right calf; MethodGrab holds the
    /// foot, measured from foot to toes.
    /// </summary>
    [Theory]
    [InlineData("tuck", JumperBone.HandL, JumperBone.CalfL, JumperBone.FootL)]
    [InlineData("tuck", JumperBone.HandR, JumperBone.CalfR, JumperBone.FootR)]
    [InlineData("pike", JumperBone.HandL, JumperBone.CalfL, JumperBone.FootL)]
    [InlineData("pike", JumperBone.HandR, JumperBone.CalfR, JumperBone.FootR)]
    [InlineData("XGrab", JumperBone.HandL, JumperBone.CalfR, JumperBone.FootR)]
    [InlineData("XGrab", JumperBone.HandR, JumperBone.CalfL, JumperBone.FootL)]
    [InlineData("OneLegGrab", JumperBone.HandR, JumperBone.CalfR, JumperBone.FootR)]
    [InlineData("MethodGrab", JumperBone.HandR, JumperBone.FootR, JumperBone.ToesR)]
    public void GrabbingHands_HoldTheLimbTheyGrab(string position, JumperBone hand, JumperBone from, JumperBone to)
    {
        Hold(position);

        var gap = ToSegment(Palm(hand), rig.Bone(from).position, rig.Bone(to).position);

        // The palm lies on the limb's surface: beside its axis by about the limb's and the hand's thickness.
        Assert.InRange(gap, 0.05f, 0.25f);
    }

    public static TheoryData<string> TrickPositions() => [.. JumperPoses.TrickPositions];

    [Theory]
    [MemberData(nameof(TrickPositions))]
    public void EachPadCell_ShowsItsOwnPositionExactly(string position)
    {
        // A second rig plays the clip from a controller with a single state, so nothing can blend
        // into it. That makes it the reference for what the pad cell should show.
        var single = new AnimatorController("one");
        single.AddState(position, JumperPoses.Clip(position));
        var reference = JumperRig.Build();
        var alone = reference.TwistBody.gameObject.AddComponent<Animator>();
        alone.runtimeAnimatorController = single;
        // No Play call comes first, so the reference relies on the controller starting in the one
        // state it has.
        alone.Evaluate(0.02f);

        Hold(position);

        foreach (var bone in JumperSkeleton.All)
        {
            // The dot product of two unit quaternions is the cosine of half the angle between
            // them. Its absolute value is compared because q and -q are the same rotation; 0.9999
            // allows a difference of about 1.6 degrees per bone.
            var angle = Quaternion.Dot(rig.Bone(bone).localRotation, reference.Bone(bone).localRotation);
            Assert.True(MathF.Abs(angle) > 0.9999f, $"{position}: {bone} differs from the position's own pose");
        }
    }

    /// <summary>Points well inside a cell (near its corners and edges) and the cell they lie in.</summary>
    [Theory]
    [InlineData(95f, 95f, "tuck")]
    [InlineData(330f, 330f, "tuck")]
    [InlineData(430f, 100f, "Aladin")]
    [InlineData(1030f, 330f, "XGrab")]
    [InlineData(200f, 670f, "pike")]
    [InlineData(550f, 430f, "truckdriver")]
    [InlineData(890f, 670f, "OneLegGrab")]
    [InlineData(100f, 1030f, "straight")]
    [InlineData(670f, 770f, "squirrel")]
    [InlineData(1030f, 1030f, "MethodGrab")]
    public void AFingerAnywhereInsideACell_HoldsThatCellsPosition(float freestyle, float tuckPikeStraight, string position)
    {
        var single = new AnimatorController("one");
        single.AddState(position, JumperPoses.Clip(position));
        var reference = JumperRig.Build();
        var alone = reference.TwistBody.gameObject.AddComponent<Animator>();
        alone.runtimeAnimatorController = single;
        alone.Evaluate(0.02f);

        // Raw pad coordinates are set here instead of cell centres. Freestyle 330 must still show
        // the first column unblended while 430 already belongs to the second, so blending has to
        // stay within a narrow band between them.
        animator.Play("Position");
        animator.SetFloat("Freestyle", freestyle);
        animator.SetFloat("TuckPikeStraight", tuckPikeStraight);
        animator.Evaluate(0.02f);

        foreach (var bone in JumperSkeleton.All)
        {
            var angle = Quaternion.Dot(rig.Bone(bone).localRotation, reference.Bone(bone).localRotation);
            Assert.True(MathF.Abs(angle) > 0.9999f, $"({freestyle}, {tuckPikeStraight}): {bone} is not {position}'s");
        }
    }

    [Fact]
    public void AcrossACellEdge_ThePositionsBlend()
    {
        // Freestyle stays at the centre of the first column, so just the tuck and pike rows can
        // mix.
        animator.Play("Position");
        animator.SetFloat("Freestyle", JumperAnimatorController.PadCentres[0]);
        animator.SetFloat("TuckPikeStraight", JumperAnimatorController.PadEdges[1]);
        animator.Evaluate(0.02f);

        // Halfway between tuck and pike: the hips as closed as both, the knees half bent.
        var knee = Vector3.Distance(rig.Bone(JumperBone.ThighL).position, rig.Bone(JumperBone.FootL).position);
        // The blended distance was read before this call because Hold poses the same rig again and
        // overwrites it.
        Hold("tuck");
        var tucked = Vector3.Distance(rig.Bone(JumperBone.ThighL).position, rig.Bone(JumperBone.FootL).position);
        Hold("pike");
        var piked = Vector3.Distance(rig.Bone(JumperBone.ThighL).position, rig.Bone(JumperBone.FootL).position);
        // A bent knee brings the foot nearer to the top of the thigh, so this distance grows from
        // tuck to pike. The blend must lie in the middle 60 percent: if tucked were 0.3 and piked
        // 0.9, between 0.42 and 0.78.
        Assert.InRange(knee, tucked + 0.2f * (piked - tucked), tucked + 0.8f * (piked - tucked));
    }

    [Fact]
    public void ADisabledAnimator_LeavesTheRigWhereTheRagdollPutIt()
    {
        animator.Play("InAir");
        // One frame runs with the animator enabled, so it has already posed the rig before it is
        // switched off.
        engine.Tick(1d / 60d);
        animator.enabled = false;
        var thigh = rig.Bone(JumperBone.ThighL);
        var flung = Rotations.Euler(-70f, 10f, 25f);
        thigh.localRotation = flung;
        var root = rig.mainBody.localPosition + new Vector3(0.3f, -0.4f, 0.1f);
        rig.mainBody.localPosition = root;

        for (var i = 0; i < 10; i++)
        {
            engine.Tick(1d / 60d);
        }

        // The comparison is exact, so any write to these transforms during the ten frames fails
        // the test. Both values are local, so movement of a parent would not show here.
        Assert.Equal(flung, thigh.localRotation);
        Assert.Equal(root, rig.mainBody.localPosition);
    }

    [Fact]
    public void TheRigsRagdoll_FallsToTheFloor_InOnePiece()
    {
        var floor = new GameObject("Ground") { tag = "Floor" };
        // The box is 1 unit high and centred at -0.5, which puts the floor's surface at height 0.
        floor.transform.position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().size = new Vector3(100f, 1f, 100f);
        rig.Diver.transform.position = new Vector3(0f, 4f, 0f);
        // A kinematic body is not moved by gravity or forces, so the rig's own body does not fall
        // alongside the ragdoll's parts.
        rig.Body.isKinematic = true;
        var ragdoll = rig.TwistBody.gameObject.AddComponent<RagdollCreator>();
        // The assignments below go by index, so they depend on the order of RagdollBones: main
        // body, pelvis, thighs, calves, upper arms, lower arms, middle spine, head, with left
        // before right.
        var bones = rig.RagdollBones;
        (ragdoll.mainBody, ragdoll.pelvis, ragdoll.thighL, ragdoll.thighR, ragdoll.calfL, ragdoll.calfR) = (bones[0], bones[1], bones[2], bones[3], bones[4], bones[5]);
        (ragdoll.upperArmL, ragdoll.upperArmR, ragdoll.lowerArmL, ragdoll.lowerArmR, ragdoll.middleSpine, ragdoll.head) = (bones[6], bones[7], bones[8], bones[9], bones[10], bones[11]);
        animator.Play("InAir");
        engine.Tick(1d / 60d);

        ragdoll.StartRagdoll();
        // 150 frames are 2.5 seconds. A free fall from 4 units takes about 0.9 seconds, which
        // leaves the rest for the ragdoll to settle.
        for (var i = 0; i < 150; i++)
        {
            engine.Tick(1d / 60d);
        }

        Assert.Equal(23, ragdoll.createdComponents.Count);
        (JumperBone Child, JumperBone Parent)[] joints =
        [
            (JumperBone.LowerArmL, JumperBone.UpperArmL), (JumperBone.LowerArmR, JumperBone.UpperArmR),
            (JumperBone.CalfL, JumperBone.ThighL), (JumperBone.CalfR, JumperBone.ThighR),
            (JumperBone.ThighL, JumperBone.Pelvis), (JumperBone.ThighR, JumperBone.Pelvis),
            (JumperBone.Spine, JumperBone.Pelvis), (JumperBone.Head, JumperBone.Spine),
        ];
        // A joint lets bones turn but should not let them part, so the distance between neighbours
        // is compared with the rest skeleton whatever pose the fall ended in.
        foreach (var (child, parent) in joints)
        {
            var rest = Vector3.Distance(JumperSkeleton.RestPosition(child), JumperSkeleton.RestPosition(parent));
            var now = Vector3.Distance(rig.Bone(child).position, rig.Bone(parent).position);
            Assert.True(MathF.Abs(now - rest) < 0.25f, $"{child} drifted from {parent}: {now} against {rest} at rest");
        }

        // The lower bound catches a bone that fell through the floor, the upper one a bone that
        // hung in the air or was flung up.
        foreach (var bone in bones)
        {
            Assert.True(bone.position.Y is > -0.2f and < 2f, $"{bone.name} at {bone.position} after the fall");
        }
    }

    public static TheoryData<string> EveryClip() => [.. JumperPoses.Clips.Keys];

    /// <summary>How deep a point lies inside a bone's collider (negative outside).</summary>
    private static float Depth(Collider collider, Vector3 world)
    {
        // In the collider's local space the shape lines up with the axes, which keeps the formulas
        // below simple.
        var p = collider.transform.InverseTransformPoint(world);
        if (collider is CapsuleCollider capsule)
        {
            // The height includes both round caps, so the straight core reaches height / 2 -
            // radius either way: height 0.5 and radius 0.1 give 0.15. A capsule no taller than its
            // two caps becomes a sphere with a core of 0.
            var half = MathF.Max(0f, capsule.height / 2f - capsule.radius);
            var q = p - capsule.center;
            // The depth is the radius less the distance to the nearest point of the core, which is
            // taken to run along local Y.
            return capsule.radius - Vector3.Distance(q, new Vector3(0f, Math.Clamp(q.Y, -half, half), 0f));
        }

        // Colliders other than capsules must be boxes, or the cast throws.
        var box = (BoxCollider)collider;
        // Each component is the distance beyond a pair of faces, negative between them. The
        // largest one belongs to the nearest face, so negating it gives the depth: in a unit box,
        // a point 0.4 from the centre along X gives -0.1, -0.5, -0.5 and a depth of 0.1.
        var outside = Vector3.Abs(p - box.center) - box.size / 2f;
        return -MathF.Max(outside.X, MathF.Max(outside.Y, outside.Z));
    }

    [Theory]
    [MemberData(nameof(EveryClip))]
    public void NoHand_SinksIntoTheBody(string clip)
    {
        // The clip runs alone in its own controller, so the sampled poses are the clip's and not a
        // blend.
        var controller = new AnimatorController("clip");
        controller.AddState(clip, JumperPoses.Clip(clip));
        animator.runtimeAnimatorController = controller;
        foreach (var time in (ReadOnlySpan<float>)[0f, 0.2f, 0.4f, 0.6f, 0.8f, 1f])
        {
            animator.Play(clip, 0, time);
            // A step of zero applies the pose at the chosen time without moving the clip on.
            animator.Evaluate(0f);
            foreach (var (hand, upperArm) in new[] { (JumperBone.HandL, rig.upperArmL), (JumperBone.HandR, rig.upperArmR) })
            {
                var wrist = rig.Bone(hand);
                var along = wrist.rotation.Rotate(-Vector3.UnitY);
                // Two points on the hand's line are tested, at one and two palm reaches from the
                // wrist, so that fingers poking through are noticed as well as the palm.
                Vector3[] points = [wrist.position + along * JumperPoses.PalmReach, wrist.position + along * 2f * JumperPoses.PalmReach];
                // The hand's own upper arm and both forearms are left out, while the opposite
                // upper arm is still checked.
                foreach (var bone in rig.RagdollBones.Where(b => b != upperArm && b != rig.lowerArmL && b != rig.lowerArmR))
                {
                    var depth = points.Max(p => Depth(bone.GetComponent<Collider>()!, p));

                    // A grab rests on the limb's surface; anything deeper goes through the body.
                    Assert.True(depth < 0.05f, $"{clip}@{time}: {hand} is {depth:0.00} inside {bone.name}");
                }
            }
        }
    }

    /// <summary>
    /// The angle at the vertex between the directions to a and b, in degrees; 180 means the three
    /// points lie in a straight line. Rounding can push the dot product just past 1, where Acos
    /// returns NaN, hence the clamp. Neither point may coincide with the vertex.
    /// </summary>
    private static float Angle(Vector3 vertex, Vector3 a, Vector3 b) =>
        MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(a - vertex), Vector3.Normalize(b - vertex)), -1f, 1f)) * Mathx.Rad2Deg;

    /// <summary>The sport's shapes: straight opens the hips past 135°, pike closes them with straight knees, tuck closes both.</summary>
    [Theory]
    [InlineData("tuck", false, false)]
    [InlineData("pike", false, true)]
    [InlineData("straight", true, true)]
    [InlineData("TwistTucked", false, false)]
    [InlineData("TwistStraight", true, true)]
    public void Shapes_MeetTheSportsHipAndKneeAngles(string pose, bool hipsOpen, bool kneesOpen)
    {
        Show(pose);

        foreach (var (thigh, calf, foot) in new[] { (JumperBone.ThighL, JumperBone.CalfL, JumperBone.FootL), (JumperBone.ThighR, JumperBone.CalfR, JumperBone.FootR) })
        {
            // A bone's position is the joint at its upper end, so the thigh bone gives the hip and
            // the calf bone gives the knee.
            var hip = rig.Bone(thigh).position;
            var knee = rig.Bone(calf).position;
            var hipAngle = Angle(hip, rig.Bone(JumperBone.Neck).position, knee);
            var kneeAngle = Angle(knee, hip, rig.Bone(foot).position);
            // The comparison with 135 is evaluated first and then matched against the flag, so a
            // closed shape fails when it is too open and an open one when it is too closed.
            Assert.True(hipAngle > 135f == hipsOpen, $"{pose}: hip {hipAngle:0}°");
            Assert.True(kneeAngle > 135f == kneesOpen, $"{pose}: knee {kneeAngle:0}°");
        }
    }
}
