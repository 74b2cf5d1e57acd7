/*
 * Runs bodies into floors, walls and triggers and checks the enter, stay and exit callbacks on
 * both sides along with the resulting motion. A test builds its scene with the base class helpers
 * or Bed, attaches recorders, and advances the world with Steps, during which the callbacks
 * arrive. Several tests then change something at run time, such as a trigger flag, an enabled flag
 * or a position, and step again to see it take effect. The small listener classes at the end
 * capture what ContactRecorder does not: tags, normals and inherited handlers.
 */
using System.Numerics;
using Trampoline.Platform.Core;
using Trampoline.Platform.Mathematics;
using Trampoline.Platform.Physics;

namespace Trampoline.Platform.Tests.Physics;

public class ContactTests : PhysicsTest
{
    /// <summary>
    /// Builds a trigger box without a rigidbody, so it stays where it is put and reports bodies
    /// without holding them.
    /// </summary>
    private static BoxCollider Bed(Vector3 position, Vector3 size, string name = "Bed")
    {
        var bed = new GameObject(name) { tag = "Tramp" };
        bed.transform.position = position;
        var box = bed.AddComponent<BoxCollider>();
        box.size = size;
        box.isTrigger = true;
        return box;
    }

    [Fact]
    public void BodyPassingThroughTrigger_EntersOnce_StaysEveryStep_ExitsOnce_BothSides_AndIsNeverPushed()
    {
        var bed = Bed(new Vector3(0f, 0f, 0f), new Vector3(6f, 1f, 6f));
        var bedLog = bed.gameObject.AddComponent<ContactRecorder>();
        var body = DynamicBox(new Vector3(0f, 3f, 0f), name: "Diver");
        body.useGravity = false;
        // At 5 units a second the body moves 0.1 a step, so 60 steps take it from y = 3 to y = -3,
        // right through the bed.
        body.velocity = new Vector3(0f, -5f, 0f);
        var bodyLog = body.gameObject.AddComponent<ContactRecorder>();

        var overlapSteps = 0;
        for (var i = 0; i < 60; i++)
        {
            Steps(1);
            var y = body.transform.position.Y;
            // Two boxes with half heights of 0.5 overlap while the centres are less than 1 apart.
            // The limit of 0.99 keeps rounding at exactly 1 from deciding whether a step counts.
            if (MathF.Abs(y) < 0.99f)
            {
                overlapSteps++;
            }

            // Checked after every step: a push from the trigger, even a brief one, would show up
            // as a changed velocity.
            Assert.Equal(-5f, body.velocity.Y, 4);
            Assert.Equal(0f, body.velocity.X, 4);
        }

        Assert.Equal(1, bodyLog.Journal.Count(j => j == "TriggerEnter Bed"));
        Assert.Equal(1, bodyLog.Journal.Count(j => j == "TriggerExit Bed"));
        Assert.Equal(1, bedLog.Journal.Count(j => j == "TriggerEnter Diver"));
        Assert.Equal(1, bedLog.Journal.Count(j => j == "TriggerExit Diver"));
        var stays = bodyLog.Journal.Count(j => j == "TriggerStay Bed");
        // The slack covers the edges, where a step may be reported as enter or exit instead of
        // stay, or the boxes just touch.
        Assert.InRange(stays, overlapSteps - 2, overlapSteps + 1);
        Assert.Equal(stays, bedLog.Journal.Count(j => j == "TriggerStay Diver"));
        Assert.Equal("TriggerEnter Bed", bodyLog.Journal[0]);
        Assert.Equal("TriggerExit Bed", bodyLog.Journal[^1]);
        Assert.DoesNotContain(bodyLog.Journal, j => j.StartsWith("Collision", StringComparison.Ordinal));
    }

    [Fact]
    public void ACapsuleSlidingOnTheFloor_StaysInContactEveryStep()
    {
        Floor();
        var body = DynamicCapsule(new Vector3(0f, 1f, -10f), height: 2f, name: "Runner");
        // Without this the capsule could tip over, and its contact would no longer be that of an
        // upright runner.
        body.constraints = RigidbodyConstraints.FreezeRotation;
        var log = body.gameObject.AddComponent<ContactRecorder>();
        Steps(20);

        log.Journal.Clear();
        for (var i = 0; i < 40; i++)
        {
            // Pushed along like a runner: a fresh velocity change every step, so the contact drifts all the time.
            body.AddForce(new Vector3(0f, 0f, 8f) - (body.velocity with { Y = 0f }), ForceMode.VelocityChange);
            Steps(1);
        }

        // 40 steps at 8 units a second cover at most about 6.4 units, from z = -10 to -3.6; the
        // bound leaves room for friction but fails if the capsule hardly slides.
        Assert.True(body.position.Z > -4.5f, $"at {body.position}");
        // Exactly one stay for each of the 40 steps: a contact that drifts must not be dropped and
        // entered anew.
        Assert.Equal(40, log.Journal.Count(j => j == "CollisionStay Floor"));
        Assert.DoesNotContain(log.Journal, j => j.StartsWith("CollisionExit", StringComparison.Ordinal));
    }

    [Fact]
    public void CapsuleLandingOnFloor_ReportsCollisionWithNormalUp_StaysWhileResting_ExitsWhenLifted()
    {
        var floor = Floor();
        var floorLog = floor.gameObject.AddComponent<ContactRecorder>();
        var body = DynamicCapsule(new Vector3(0f, 3f, 0f), name: "Diver");
        body.constraints = RigidbodyConstraints.FreezeRotation;
        var log = body.gameObject.AddComponent<ContactRecorder>();

        Steps(100);

        Assert.Equal("CollisionEnter Floor", log.Journal[0]);
        // A single enter means the capsule did not bounce off and land again.
        var collision = Assert.Single(log.Collisions);
        Assert.Same(floor, collision.collider);
        Assert.Null(collision.rigidbody);
        Assert.NotEmpty(collision.contacts);
        foreach (var contact in collision.contacts)
        {
            // Seen from the body, the normal points from the floor towards the body.
            Assert.True(Vector3.Dot(contact.normal, Vector3.UnitY) > 0.99f, $"normal {contact.normal}");
            Assert.InRange(contact.point.Y, -0.05f, 0.05f);
            Assert.Same(body.GetComponent<CapsuleCollider>(), contact.thisCollider);
            Assert.Same(floor, contact.otherCollider);
        }

        var floorSide = Assert.Single(floorLog.Collisions);
        // The floor hears of the same contact with the normal reversed, and with the body as the
        // other side's rigidbody.
        Assert.True(Vector3.Dot(floorSide.contacts[0].normal, Vector3.UnitY) < -0.99f);
        Assert.Same(body, floorSide.rigidbody);

        var enterIndex = log.Journal.IndexOf("CollisionEnter Floor");
        var staysAfter = log.Journal.Skip(enterIndex + 1).ToList();
        Assert.All(staysAfter, j => Assert.Equal("CollisionStay Floor", j));
        Assert.True(staysAfter.Count > 50);

        log.Journal.Clear();
        // Moving the transform takes the capsule far above the floor, so the contact must end with
        // one exit and no further stay.
        body.transform.position = new Vector3(0f, 10f, 0f);
        Steps(2);
        Assert.Equal(["CollisionExit Floor"], log.Journal);
    }

    [Fact]
    public void CompoundBoneCollider_MovedByItsTransform_HitsWhatItMovesInto()
    {
        var wall = new GameObject("Wall");
        wall.transform.position = new Vector3(2f, 0f, 0f);
        wall.AddComponent<BoxCollider>().size = new Vector3(1f, 4f, 1f);

        var root = new GameObject("Body");
        root.AddComponent<SphereCollider>().radius = 0.3f;
        var arm = new GameObject("Arm", root.transform);
        var armBox = arm.AddComponent<BoxCollider>();
        // Centre 1.25 and length 2.5 make the arm reach from the body's origin to z = 2.5, so
        // turning it about the origin swings its tip.
        armBox.center = new Vector3(0f, 0f, 1.25f);
        armBox.size = new Vector3(0.2f, 0.2f, 2.5f);
        var body = root.AddComponent<Rigidbody>();
        body.useGravity = false;
        var log = root.AddComponent<ContactRecorder>();

        // The arm swings from +z toward +x, like an animated bone, into the wall.
        for (var i = 0; i <= 30; i++)
        {
            // The child's transform is turned directly, 3 degrees a step up to 90, so the body's
            // compound shape has to follow it between steps.
            arm.transform.localRotation = Rotations.Euler(0f, i * 3f, 0f);
            Steps(1);
        }

        var hit = Assert.Single(log.Collisions);
        Assert.Equal("Wall", hit.gameObject.name);
        // The handler sits on the root, yet the contact names the arm's collider, so a listener
        // can tell which limb was hit.
        Assert.Same(armBox, hit.contacts[0].thisCollider);
        // The tip meets the wall's +z face: the normal points out of that face, and the body is pushed off.
        Assert.True(hit.contacts[0].normal.Z > 0.5f, $"normal {hit.contacts[0].normal}");
        Assert.True(root.transform.position.Length() > 0.05f, $"the body was not pushed away: {root.transform.position}");
    }

    [Fact]
    public void TriggerSwitchedToSolidAtRunTime_HoldsTheBodyFromTheNextStep_AndTagChangeIsSeen()
    {
        // The bed's top is at y = 0 and the box's underside starts at -0.1, so they overlap from
        // the first step.
        var bed = Bed(new Vector3(0f, -0.5f, 0f), new Vector3(10f, 1f, 10f));
        var body = DynamicBox(new Vector3(0f, 0.4f, 0f), name: "Diver");
        var log = body.gameObject.AddComponent<ContactRecorder>();
        var tags = new List<string>();
        body.gameObject.AddComponent<TagRecorder>().Tags = tags;
        Steps(2);
        Assert.Contains("TriggerEnter Bed", log.Journal);

        // From here the same pair must change kind: the trigger contact ends with an exit and a
        // solid one begins with an enter.
        bed.isTrigger = false;
        bed.gameObject.tag = "Floor";
        Steps(60);

        Assert.InRange(body.transform.position.Y, 0.4f, 0.6f);
        Assert.Contains("TriggerExit Bed", log.Journal);
        Assert.Contains("CollisionEnter Bed", log.Journal);
        // The name is still Bed, so the tag is what shows that a callback reads the object's
        // present state.
        Assert.Equal("Floor", tags[^1]);

        // The body is resting by now and has to start falling again once its support is gone.
        bed.isTrigger = true;
        Steps(30);
        Assert.True(body.transform.position.Y < -1f, "a trigger again lets the body through");
    }

    [Fact]
    public void DisabledCollider_LetsBodiesThrough_AndEnablingRestoresIt()
    {
        var floor = Floor();
        floor.enabled = false;
        var body = DynamicBox(new Vector3(0f, 1f, 0f));
        Steps(40);
        Assert.True(body.transform.position.Y < 0f);

        floor.enabled = true;
        body.transform.position = new Vector3(0f, 2f, 0f);
        // The speed gained while falling is cleared, and the body is put back above the floor, so
        // that it lands as from a fresh drop.
        body.velocity = Vector3.Zero;
        Steps(100);
        Assert.InRange(body.transform.position.Y, 0.45f, 0.55f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void BodyAsleepInsideATrigger_StaysInside_UntilItWakesAndLeaves(bool putToSleep)
    {
        Floor();
        Bed(new Vector3(0f, 1f, 0f), new Vector3(6f, 2f, 6f), "Zone");
        var body = DynamicBox(new Vector3(0f, 0.5f, 0f), name: "Sleeper");
        var log = body.gameObject.AddComponent<ContactRecorder>();
        // Sleep is reached in two ways: on request after a few steps, or by resting until the body
        // falls asleep on its own.
        if (putToSleep)
        {
            Steps(5);
            body.Sleep();
            Steps(1);
        }
        else
        {
            Steps(300);
        }

        Assert.True(body.IsSleeping());
        log.Journal.Clear();

        Steps(20);

        // A sleeping body is still inside, so stay has to be reported on all 20 steps although
        // nothing moves.
        Assert.Equal(20, log.Journal.Count(j => j == "TriggerStay Zone"));
        Assert.DoesNotContain("TriggerExit Zone", log.Journal);

        // The zone ends at x = 3, so x = 10 is clearly outside. The body is not woken explicitly;
        // changing its transform has to be enough for the exit to be noticed.
        body.transform.position = new Vector3(10f, 0.5f, 0f);
        Steps(2);
        // The box also touches the floor, so collision entries share the journal and are filtered
        // out before the last one is taken.
        Assert.Equal("TriggerExit Zone", log.Journal.Last(j => j.StartsWith("Trigger", StringComparison.Ordinal)));
    }

    [Fact]
    public void TriggerOnTheMovingBody_IsReportedToBothSides()
    {
        var floor = Floor();
        var floorLog = floor.gameObject.AddComponent<ContactRecorder>();
        var body = DynamicBox(new Vector3(0f, 2f, 0f), name: "Probe");
        body.GetComponent<BoxCollider>()!.isTrigger = true;
        var log = body.gameObject.AddComponent<ContactRecorder>();

        Steps(60);

        Assert.Contains("TriggerEnter Floor", log.Journal);
        Assert.Contains("TriggerEnter Probe", floorLog.Journal);
        Assert.True(body.transform.position.Y < -1f, "a trigger body is not held by the floor");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void KinematicBodyMovedThroughAStaticCollider_ReportsTheTriggerToBothSides(bool kinematicIsTrigger)
    {
        var slab = new GameObject("Slab");
        var slabBox = slab.AddComponent<BoxCollider>();
        slabBox.size = new Vector3(4f, 1f, 4f);
        // Exactly one of the two colliders is a trigger in either case, and neither side is a
        // dynamic body, since the slab has no rigidbody and the lift is kinematic.
        slabBox.isTrigger = !kinematicIsTrigger;
        var slabLog = slab.AddComponent<ContactRecorder>();
        var body = DynamicBox(new Vector3(0f, 3f, 0f), name: "Lift");
        body.isKinematic = true;
        body.GetComponent<BoxCollider>()!.isTrigger = kinematicIsTrigger;
        var log = body.gameObject.AddComponent<ContactRecorder>();

        for (var i = 0; i < 40; i++)
        {
            body.MovePosition(body.position + new Vector3(0f, -0.2f, 0f));
            Steps(1);
        }

        // 40 moves of 0.2 lower the lift by 8, from 3 to -5; nothing may hold it back.
        Assert.Equal(-5f, body.transform.position.Y, 3);
        foreach (var (journal, other) in new[] { (log.Journal, "Slab"), (slabLog.Journal, "Lift") })
        {
            Assert.Equal(1, journal.Count(j => j == "TriggerEnter " + other));
            Assert.Equal(1, journal.Count(j => j == "TriggerExit " + other));
            // The boxes overlap while the centres are less than 1 apart, which at 0.2 a step is
            // the nine positions from 0.8 to -0.8; the range allows for the edges.
            Assert.InRange(journal.Count(j => j == "TriggerStay " + other), 5, 10);
            Assert.DoesNotContain(journal, j => j.StartsWith("Collision", StringComparison.Ordinal));
        }
    }

    [Fact]
    public void ClosestPointAndBounds_FollowTheColliderPlacement()
    {
        var go = new GameObject("Capsule");
        go.transform.position = new Vector3(1f, 2f, 3f);
        go.transform.rotation = Rotations.Euler(0f, 0f, 90f);
        var capsule = go.AddComponent<CapsuleCollider>();
        capsule.radius = 0.5f;
        capsule.height = 3f;
        capsule.center = new Vector3(0f, 0.5f, 0f);

        // Turned 90 degrees about z, the capsule's y axis lies along world -x.
        var b = capsule.bounds;
        // The local offset of 0.5 along y turns into -0.5 along x, so the centre is at 1 - 0.5 =
        // 0.5. No step has run, so the bounds come from the current transform.
        Assert.Equal(0.5f, b.center.X, 4);
        Assert.True(Vector3.Distance(new Vector3(3f, 1f, 1f), b.size) < 1e-4f, $"size {b.size}");
        AssertNear(new Vector3(0.5f, 2.5f, 3f), capsule.ClosestPoint(new Vector3(0.5f, 10f, 3f)));
        // The capsule spans x from 0.5 - 1.5 = -1 to 2, so a point beyond its end maps to the tip
        // at -1.
        AssertNear(new Vector3(-1f, 2f, 3f), capsule.ClosestPoint(new Vector3(-5f, 2f, 3f)));
        // A point already inside comes back unchanged.
        AssertNear(new Vector3(0.6f, 2.1f, 3f), capsule.ClosestPoint(new Vector3(0.6f, 2.1f, 3f)));

        var box = new GameObject("Box").AddComponent<BoxCollider>();
        box.size = new Vector3(2f, 2f, 2f);
        // Each axis is clamped to the box's range of -1 to 1: 5 becomes 1, 0.5 stays, and -7
        // becomes -1.
        Assert.Equal(new Vector3(1f, 0.5f, -1f), box.ClosestPoint(new Vector3(5f, 0.5f, -7f)));
        var sphere = new GameObject("Ball").AddComponent<SphereCollider>();
        sphere.radius = 2f;
        Assert.Equal(new Vector3(0f, 2f, 0f), sphere.ClosestPoint(new Vector3(0f, 9f, 0f)));
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Fact]
    public void CallbacksReachOverridesInheritedFromABaseBehaviour_OnTheBodyAndOnTheTouchingChild()
    {
        Floor();
        var body = DynamicBox(new Vector3(0f, 1f, 0f), name: "Diver");
        body.constraints = RigidbodyConstraints.FreezeRotation;
        var foot = new GameObject("Foot", body.transform);
        // The foot's lowest point is 0.6 + 0.2 = 0.8 below the body's centre, while the box ends
        // at 0.5, which gives a resting height of 0.8.
        foot.transform.localPosition = new Vector3(0f, -0.6f, 0f);
        foot.AddComponent<SphereCollider>().radius = 0.2f;
        var onBody = body.gameObject.AddComponent<DerivedListener>();
        var onFoot = foot.AddComponent<DerivedListener>();

        Steps(30);

        // Only the foot touches: the box stands 0.3 above the floor on it.
        Assert.Equal(1, onBody.Enters);
        Assert.Equal(1, onFoot.Enters);
        Assert.InRange(body.transform.position.Y, 0.75f, 0.85f);
    }

    [Fact]
    public void StayCallbacksOfSeveralPairsInOneStep_EachSeeTheirOwnOtherSideAndNormals()
    {
        // One collision object serves every stay callback: each must still read its own pair, seen from its own side.
        var floor = Floor();
        var left = DynamicCapsule(new Vector3(-2f, 1f, 0f), name: "Left");
        var right = DynamicCapsule(new Vector3(2f, 1f, 0f), name: "Right");
        left.constraints = right.constraints = RigidbodyConstraints.FreezeRotation;
        var floorSide = floor.gameObject.AddComponent<StayRecorder>();
        var leftSide = left.gameObject.AddComponent<StayRecorder>();
        var rightSide = right.gameObject.AddComponent<StayRecorder>();

        Steps(60);

        Assert.Contains(floorSide.Seen, s => s.Other == "Left");
        Assert.Contains(floorSide.Seen, s => s.Other == "Right");
        // The floor sees a body on the other side and a normal pointing down; the capsules below
        // see no body and a normal pointing up.
        Assert.All(floorSide.Seen, s => Assert.True(s.NormalY < -0.99f && s.HasBody && s.Count > 0, $"{s}"));
        Assert.All(leftSide.Seen, s => Assert.Equal(("Floor", false), (s.Other, s.HasBody)));
        Assert.All(rightSide.Seen, s => Assert.Equal(("Floor", false), (s.Other, s.HasBody)));
        Assert.All(leftSide.Seen.Concat(rightSide.Seen), s => Assert.True(s.NormalY > 0.99f && s.Count > 0, $"{s}"));
        Assert.True(leftSide.Seen.Count > 30 && rightSide.Seen.Count > 30);
    }

    /// <summary>
    /// Copies plain values out during the callback, one entry per contact point, because the shared
    /// collision object may describe another pair by the time the test looks.
    /// </summary>
    private sealed class StayRecorder : Behaviour, ICollisionHandler
    {
        public List<(string Other, bool HasBody, float NormalY, int Count)> Seen { get; } = [];

        void ICollisionHandler.OnCollisionStay(Collision collision)
        {
            foreach (var contact in collision.contacts)
            {
                Seen.Add((collision.gameObject.name, collision.rigidbody is not null, contact.normal.Y, collision.contactCount));
            }
        }
    }

    /// <summary>
    /// Holds the handler that DerivedListener inherits without declaring anything, so a lookup
    /// limited to a type's own methods would miss it.
    /// </summary>
    private class BaseListener : Behaviour, ICollisionHandler
    {
        public int Enters { get; private set; }

        void ICollisionHandler.OnCollisionEnter(Collision collision) => Enters++;
    }

    private sealed class DerivedListener : BaseListener;

    /// <summary>
    /// Reads the tag at the moment of each stay callback, so a later tag change shows up in the
    /// entries that follow.
    /// </summary>
    private sealed class TagRecorder : Behaviour, ICollisionHandler
    {
        public List<string> Tags { get; set; } = [];

        void ICollisionHandler.OnCollisionStay(Collision collision) => Tags.Add(collision.gameObject.tag);
    }
}
