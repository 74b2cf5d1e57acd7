using System.Numerics;
using Trampoline.Physics;
using Trampoline.Platform.Animation;
using Trampoline.Platform.Core;
using Trampoline.Platform.Mathematics;
using Trampoline.Scenes;
using Xunit.Abstractions;

namespace Trampoline.Tests.Scenes;

public sealed class PosedJumperTests : IDisposable
{
    private readonly Engine engine;
    private readonly JumperRig rig;
    private readonly Animator animator;
    private readonly HandleCollider extent;
    private readonly ITestOutputHelper output;

    public PosedJumperTests(ITestOutputHelper output)
    {
        this.output = output;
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

    [Fact]
    public void Diagnose()
    {
        foreach (var position in JumperPoses.TrickPositions.Concat(["TwistStraight", "TwistTucked"]))
        {
            if (JumperPoses.TrickPositions.Contains(position)) Hold(position); else { animator.Play(position.StartsWith("TwistS") ? "Twist" : "Twist"); animator.SetFloat("pucking", position == "TwistTucked" ? 1f : 0f); animator.Evaluate(0.02f); }
            var s = extent.getSizes();
            string D(JumperBone hand, JumperBone a, JumperBone b) => ToSegment(Palm(hand), rig.Bone(a).position, rig.Bone(b).position).ToString("0.00");
            output.WriteLine($"{position,-12} sizes {s.X:0.00} {s.Y:0.00} {s.Z:0.00}  L->shinL {D(JumperBone.HandL, JumperBone.CalfL, JumperBone.FootL)} L->shinR {D(JumperBone.HandL, JumperBone.CalfR, JumperBone.FootR)} R->shinR {D(JumperBone.HandR, JumperBone.CalfR, JumperBone.FootR)} R->shinL {D(JumperBone.HandR, JumperBone.CalfL, JumperBone.FootL)} R->footR {D(JumperBone.HandR, JumperBone.FootR, JumperBone.ToesR)} L->footL {D(JumperBone.HandL, JumperBone.FootL, JumperBone.ToesL)} palmL {rig.Diver.transform.InverseTransformPoint(Palm(JumperBone.HandL))} palmR {rig.Diver.transform.InverseTransformPoint(Palm(JumperBone.HandR))}");
        }
    }
}
