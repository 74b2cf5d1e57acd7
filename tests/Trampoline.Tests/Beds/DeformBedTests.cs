/*
 * Presses a trampoline bed with a ball or the jumper and checks the reported contact, the movement
 * of the bones and the shape of the bed's mesh. The constructor replaces the model's DeformBed
 * with a BedProbe, whose Enter lets a test start a press without waiting for the physics. Tests
 * then place the ball by hand and step frames, with heights given relative to Surface. The jumper
 * comes from JumperTest and is parked to the side, so he presses the bed only in tests that bring
 * him in.
 */
using System.Numerics;
using Trampoline.Beds;
using Trampoline.Jumper;
using Trampoline.Platform.Core;
using Trampoline.Platform.Physics;
using Trampoline.Scenes;
using Trampoline.Tests.Jumper;

namespace Trampoline.Tests.Beds;

public class DeformBedTests : JumperTest
{
    private readonly TrampolineModel model;
    private readonly BedProbe bed;

    public DeformBedTests()
    {
        model = TrampolineModel.Build("Trampoline", Vector3.Zero);
        // Removed at once and before the probe is added, so that two bed components never answer
        // the same contact.
        Component.DestroyImmediate(model.DeformBed);
        bed = model.Bed.AddComponent<BedProbe>();

        // The jumper waits beside the trampoline until a test brings him in.
        Body.position = new Vector3(40f, 10f, 0f);
        Frames(1);
    }

    private float Surface => model.Bed.transform.position.Y;

    private Vector3 BonePosition(int i) => model.Bones[i].position;

    /// <summary>A kinematic ball of radius 0.5 with no contact analysis.</summary>
    private Rigidbody Ball(Vector3 position)
    {
        var ball = new GameObject("Ball");
        ball.transform.position = position;
        var body = ball.AddComponent<Rigidbody>();
        // Kinematic, so that gravity and contacts do not move it and its height is what the test
        // sets. With a radius of 0.5, a centre at Surface + 0.5 just touches the bed.
        body.isKinematic = true;
        ball.AddComponent<SphereCollider>().radius = 0.5f;
        return body;
    }

    [Fact]
    public void TheJumperFallingIn_IsReportedToHisContactAnalysis_AndBounces()
    {
        Body.useGravity = true;
        Body.position = new Vector3(1f, Surface + 4f, 0.5f);
        Body.velocity = new Vector3(0f, -10f, 0f);

        // Stops at the first frame with a press, so the checks see the landing itself; if none
        // comes within 60 frames, the first check fails.
        for (var i = 0; i < 60 && !bed.isDeformed; i++)
        {
            Frames(1);
        }

        Assert.True(bed.isDeformed);
        Assert.Same(Body, bed.bouncingRigidbody);
        Assert.Equal(BodySides.Feet, RayCasts.hitIndex);
        Assert.True(Bounce.hasBounce());
        Assert.InRange(bed.hitPoint.Y, Surface - 0.5f, Surface + 1e-3f);
        Assert.Equal(1, Landings);
    }

    [Fact]
    public void AnEntryWhileAPressIsInProgress_ReportsNoSecondContact()
    {
        // The jumper is moving down fast, as in a real landing, so it is the press already in
        // progress that keeps his entry from being reported.
        Body.velocity = new Vector3(0f, -10f, 0f);
        var first = Ball(new Vector3(2f, Surface + 0.4f, 0f));
        bed.Enter(first.GetComponent<Collider>()!);

        bed.Enter(Body.GetComponent<CapsuleCollider>()!);

        Assert.Same(first, bed.bouncingRigidbody);
        Assert.Equal(BodySides.None, RayCasts.hitIndex);
        Assert.False(Bounce.hasBounce());
    }

    [Fact]
    public void ABodyWithoutContactAnalysis_DeformsTheBed_AndNothingFails()
    {
        var ball = Ball(new Vector3(0f, Surface + 0.5f, 0f));

        bed.Enter(ball.GetComponent<Collider>()!);
        ball.position = new Vector3(0f, Surface - 0.2f, 0f);
        Frames(2);

        Assert.True(bed.isDeformed);
        // The bones aim at the ball's centre less the offset fixed at entry, which is 1 unit in
        // height here: -0.2 - 1 = -1.2.
        Assert.All(Enumerable.Range(0, 4), i => Assert.Equal(Surface - 1.2f, BonePosition(i).Y, 3));
        Assert.DoesNotContain(Logs, l => l.Contains("rror", StringComparison.Ordinal) || l.Contains("xception", StringComparison.Ordinal));
    }

    [Fact]
    public void TheBonesFollowTheJumper_AtMostOneUnitPerFrame_AndTheBedMeshDips()
    {
        var ball = Ball(new Vector3(3f, Surface + 0.5f, 1f));
        var start = BonePosition(0);

        bed.Enter(ball.GetComponent<Collider>()!);
        // The same target as the bed uses: the body's position less the offset taken at entry.
        var target = ball.position - bed.hitOffset;
        // Enter itself already makes the first step of one unit, so the next frame brings the
        // distance to 2. The ball stands far enough from bone 0 for neither step to be cut short.
        Assert.Equal(1f, Vector3.Distance(start, BonePosition(0)), 3);
        Frames(1);
        Assert.Equal(2f, Vector3.Distance(start, BonePosition(0)), 3);

        Frames(4);
        Assert.True(Vector3.Distance(target, BonePosition(0)) < 1e-3f, $"{BonePosition(0)}");
        var dipped = model.Plane.GetMeshForDrawing()!.vertices.Min(v => v.Y);
        // The bed's middle is carried all the way to the jumper's pressing point.
        Assert.Equal(target.Y - Surface, dipped, 3);
        Assert.True(dipped < -0.3f, $"the bed's lowest point is only {dipped} below its rest");
    }

    [Fact]
    public void BonesSunkToTheirDeepest_StayWhileThePressGoesOn()
    {
        var deepest = model.Bones[2];
        // Bone 2 is put by hand at a depth along its local Z that counts as fully sunk, and must
        // then not move at all.
        deepest.localPosition = new Vector3(0f, 0f, -0.095f);
        var held = deepest.position;
        var ball = Ball(new Vector3(0f, Surface + 0.5f, 0f));

        bed.Enter(ball.GetComponent<Collider>()!);
        Frames(2);

        Assert.Equal(held, deepest.position);
        // Shows that the press was moving the other bones, so bone 2 was held and not merely idle.
        Assert.NotEqual(bed.originalPositions[0], BonePosition(0));
    }

    [Fact]
    public void ATargetMoreThanTwoUnitsBelowTheBed_LeavesTheBonesForThatFrame()
    {
        var ball = Ball(new Vector3(0f, Surface + 0.5f, 0f));
        bed.Enter(ball.GetComponent<Collider>()!);
        Frames(1);
        var before = BonePosition(1);

        // With the entry offset of 1, a centre at -1.1 puts the target at -2.1, just past the two
        // units.
        ball.position = new Vector3(0f, Surface - 1.1f, 0f);
        Frames(1);

        Assert.Equal(before, BonePosition(1));
        Assert.True(bed.isDeformed);
    }

    [Fact]
    public void RisingAboveTheContactPoint_SnapsEveryBoneBack()
    {
        var ball = Ball(new Vector3(0f, Surface + 0.5f, 0f));
        bed.Enter(ball.GetComponent<Collider>()!);
        ball.position = new Vector3(0f, Surface, 0f);
        Frames(2);

        // The offset of 1 makes Surface + 1 the turning point: at 0.99 the target is still 0.01
        // below the bed and the press goes on, at 1.01 it is above and the bones are released.
        ball.position = new Vector3(0f, Surface + 0.99f, 0f);
        Frames(1);
        Assert.True(bed.isDeformed);

        ball.position = new Vector3(0f, Surface + 1.01f, 0f);
        Frames(1);

        Assert.False(bed.isDeformed);
        Assert.All(Enumerable.Range(0, 4), i => Assert.True(Vector3.Distance(bed.originalPositions[i], BonePosition(i)) < 1e-5f));
        Assert.True(model.Plane.GetMeshForDrawing()!.vertices.All(v => MathF.Abs(v.Y) < 1e-4f));
    }

    /// <summary>The bed component with its trigger entry callable from a test.</summary>
    private sealed class BedProbe : DeformBed
    {
        /// <summary>
        /// Calls the handler through the interface directly, so a test picks the moment of entry
        /// and the collider.
        /// </summary>
        public void Enter(Collider other) => ((ITriggerHandler)this).OnTriggerEnter(other);
    }
}
