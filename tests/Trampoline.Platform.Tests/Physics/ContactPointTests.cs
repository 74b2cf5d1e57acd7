/*
 * Steps small scenes and checks contacts at their edges: how many points a resting box has, when a
 * near miss or a lift-off stops counting, and how triggers, joints and deactivation change what is
 * reported. Most tests attach a ContactRecorder, let the scene settle, and clear its journal so
 * that the assertions see just the steps that follow. PointProbe hands the latest contact points
 * to a test, and DeactivatesWhatItTouches changes the scene from inside a callback.
 */
using System.Numerics;
using Trampoline.Platform.Core;
using Trampoline.Platform.Physics;

namespace Trampoline.Platform.Tests.Physics;

/// <summary>The contact points a callback carries, which contacts count, and who hears of them.</summary>
public sealed class ContactPointTests : PhysicsTest
{
    /// <summary>
    /// Switches the other object off in the middle of callback delivery, so that the test can see
    /// whether the other side is still called afterwards.
    /// </summary>
    private sealed class DeactivatesWhatItTouches : Behaviour, ICollisionHandler
    {
        void ICollisionHandler.OnCollisionEnter(Collision collision) => collision.gameObject.SetActive(false);
    }

    [Fact]
    public void ABoxRestingAwayFromTheMiddle_TouchesAtItsFourCorners_OnTheFloorsSurface_AndTheListStaysThatSize()
    {
        Floor();
        // The box starts 0.1 above its resting height and away from the origin, so points given in
        // the box's own space instead of world space would fail the ranges below.
        var body = DynamicBox(new Vector3(6f, 0.6f, -3f), new Vector3(1f, 1f, 1f));
        var log = body.gameObject.AddComponent<ContactRecorder>();
        var points = new List<Vector3>();
        body.gameObject.AddComponent<PointProbe>().Sink = points;
        Steps(100);
        log.Journal.Clear();

        Steps(1);

        // One step gives exactly one stay entry, however many points the contact has.
        Assert.Equal(["CollisionStay Floor"], log.Journal);
        Assert.InRange(World.ContactPointCount, 4, 4);

        // The points are where the bodies meet: halfway between the two surfaces, under the box's corners.
        Assert.Equal(4, points.Count);
        foreach (var p in points)
        {
            Assert.InRange(p.Y, -0.03f, 0.03f);
            Assert.InRange(MathF.Abs(p.X - 6f), 0.45f, 0.55f);
            Assert.InRange(MathF.Abs(p.Z + 3f), 0.45f, 0.55f);
        }

        // The signs relative to the box's centre name a quadrant; four distinct pairs mean one
        // point under each corner, not several crowded at one.
        Assert.Equal(4, points.Select(p => (MathF.Sign(p.X - 6f), MathF.Sign(p.Z + 3f))).Distinct().Count());
        Steps(200);
        // Another 200 steps must not pile up points for the same resting contact.
        Assert.InRange(World.ContactPointCount, 4, 4);
    }

    [Fact]
    public void ABodyHoveringJustAboveTheFloor_IsNoContact()
    {
        Floor();
        // The box's underside is 0.05 above the floor, and gravity is off so that the gap stays
        // open.
        var body = DynamicBox(new Vector3(0f, 0.5f + 0.05f, 0f));
        body.useGravity = false;
        var log = body.gameObject.AddComponent<ContactRecorder>();

        Steps(20);

        Assert.Empty(log.Journal);
        Assert.Equal(0, World.ContactPointCount);
    }

    [Fact]
    public void ABodyLiftingOffTheFloor_LeavesTheContact_AsSoonAsItIsClearOfIt()
    {
        Floor();
        var body = DynamicBox(new Vector3(0f, 0.6f, 0f));
        var log = body.gameObject.AddComponent<ContactRecorder>();
        Steps(60);
        Assert.Contains("CollisionStay Floor", log.Journal);
        log.Journal.Clear();

        // 0.04 units a step: clear of the floor by more than the contact offset after the first step.
        body.useGravity = false;
        body.velocity = new Vector3(0f, 2f, 0f);
        Steps(2);

        Assert.Contains("CollisionExit Floor", log.Journal);
    }

    [Fact]
    public void AnObjectSwitchedOffByAnEarlierCallback_HearsNothingOfTheContact()
    {
        var floor = Floor();
        // The floor's handler has to run before the body's for this to hold: it deactivates the
        // body, whose own enter callback must then be dropped.
        floor.gameObject.AddComponent<DeactivatesWhatItTouches>();
        var body = DynamicBox(new Vector3(0f, 2f, 0f));
        var log = body.gameObject.AddComponent<ContactRecorder>();

        Steps(80);

        Assert.False(body.gameObject.activeSelf);
        Assert.Empty(log.Journal);
    }

    [Fact]
    public void AKinematicSphere_WhoseBoxOnlyTouchesATriggersBox_IsNotInTheTrigger()
    {
        var trigger = new GameObject("Trigger");
        var zone = trigger.AddComponent<SphereCollider>();
        zone.radius = 1f;
        zone.isTrigger = true;
        var zoneLog = trigger.AddComponent<ContactRecorder>();

        // Their boxes overlap at the corner; the spheres are 0.26 apart.
        var mover = new GameObject("Mover");
        // The centres are 1.6 * sqrt(2) = 2.26 apart against radii adding up to 2, yet on each
        // axis 1.6 is less than 2, so the bounding boxes do overlap.
        mover.transform.position = new Vector3(1.6f, 1.6f, 0f);
        mover.AddComponent<SphereCollider>().radius = 1f;
        var body = mover.AddComponent<Rigidbody>();
        body.isKinematic = true;
        Steps(3);
        Assert.Empty(zoneLog.Journal);

        // At 1.2 on both axes the centres are 1.70 apart, less than 2, so the spheres now really
        // overlap.
        body.MovePosition(new Vector3(1.2f, 1.2f, 0f));
        Steps(2);
        Assert.Contains("TriggerEnter Mover", zoneLog.Journal);
    }

    [Fact]
    public void BodiesJoinedWithoutCollision_CollideAgainOnceTheJointIsGone()
    {
        Floor();
        // The lower box's top and the upper box's underside are both at y = 1, so without the
        // joint they would touch from the start.
        var lower = DynamicBox(new Vector3(0f, 0.5f, 0f), new Vector3(2f, 1f, 2f), name: "Lower");
        var upper = DynamicBox(new Vector3(0f, 1.5f, 0f), new Vector3(1f, 1f, 1f), name: "Upper");
        var joint = upper.gameObject.AddComponent<CharacterJoint>();
        joint.connectedBody = lower;
        joint.enableCollision = false;
        var log = upper.gameObject.AddComponent<ContactRecorder>();
        Steps(20);
        Assert.DoesNotContain(log.Journal, j => j.EndsWith("Lower", StringComparison.Ordinal));

        Component.Destroy(joint);
        Steps(20);

        Assert.Contains("CollisionStay Lower", log.Journal);
        // The upper box must still be resting at about 1.5, which shows that the restored contact
        // carries it and is not merely reported.
        Assert.InRange(upper.transform.position.Y, 1.45f, 1.55f);
    }

    /// <summary>
    /// Replaces the list's content on each stay callback, so Sink holds the points of the latest
    /// one. With no Sink set it does nothing.
    /// </summary>
    private sealed class PointProbe : Behaviour, ICollisionHandler
    {
        public List<Vector3>? Sink { get; set; }

        void ICollisionHandler.OnCollisionStay(Collision collision)
        {
            Sink?.Clear();
            Sink?.AddRange(collision.contacts.Select(c => c.point));
        }
    }
}
