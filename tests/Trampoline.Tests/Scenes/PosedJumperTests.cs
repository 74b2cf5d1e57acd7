using System.Numerics;
using Trampoline.Physics;
using Trampoline.Platform.Animation;
using Trampoline.Platform.Core;
using Trampoline.Platform.Mathematics;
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
        engine = new Engine();
        rig = JumperRig.Build();
        animator = rig.TwistBody.gameObject.AddComponent<Animator>();
        animator.runtimeAnimatorController = JumperAnimatorController.Create();
        extent = rig.Diver.AddComponent<HandleCollider>();
        extent.allBones = rig.AllBones;
    }

    public void Dispose() => engine.Dispose();

    private void Hold(string position)
    {
        var index = JumperPoses.TrickPositions.ToList().IndexOf(position);
        animator.Play("Position");
        animator.SetBool("PositionPressed", true);
        animator.SetFloat("TuckPikeStraight", JumperAnimatorController.PadCentres[index / 3]);
        animator.SetFloat("Freestyle", JumperAnimatorController.PadCentres[index % 3]);
        animator.Evaluate(0.02f);
    }

    private Vector3 Palm(JumperBone hand)
    {
        var t = rig.Bone(hand);
        return t.position + t.rotation.Rotate(-Vector3.UnitY) * 0.18f;
    }

    private static float ToSegment(Vector3 p, Vector3 a, Vector3 b)
    {
        var ab = b - a;
        var t = Math.Clamp(Vector3.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector3.Distance(p, a + ab * t);
    }

    /// <summary>Holds a trick position (a pad cell) or a twist with the given pucking.</summary>
    private void Show(string pose)
    {
        if (JumperPoses.TrickPositions.Contains(pose))
        {
            Hold(pose);
            return;
        }

        animator.Play("Twist");
        animator.SetFloat("pucking", pose == "TwistTucked" ? 1f : 0f);
        animator.Evaluate(0.02f);
    }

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
        var single = new AnimatorController("one");
        single.AddState(position, JumperPoses.Clip(position));
        var reference = JumperRig.Build();
        var alone = reference.TwistBody.gameObject.AddComponent<Animator>();
        alone.runtimeAnimatorController = single;
        alone.Evaluate(0.02f);

        Hold(position);

        foreach (var bone in JumperSkeleton.All)
        {
            var angle = Quaternion.Dot(rig.Bone(bone).localRotation, reference.Bone(bone).localRotation);
            Assert.True(MathF.Abs(angle) > 0.9999f, $"{position}: {bone} differs from the position's own pose");
        }
    }

    [Fact]
    public void ADisabledAnimator_LeavesTheRigWhereTheRagdollPutIt()
    {
        animator.Play("InAir");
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

        Assert.Equal(flung, thigh.localRotation);
        Assert.Equal(root, rig.mainBody.localPosition);
    }
}
