/*
 * Casts rays and spheres into small scenes and checks which collider, body and transform they
 * report, where, and how far along. Each test builds its objects and then calls the static cast
 * functions at once. No simulation step runs in between, so a cast has to see colliders, layers
 * and transform changes made just before it. Floor, from the base class, has its top at y = 0
 * unless a test passes another height.
 */
using System.Numerics;
using Trampoline.Platform.Core;
using Trampoline.Platform.Physics;
using PhysicsApi = Trampoline.Platform.Physics.Physics;

namespace Trampoline.Platform.Tests.Physics;

public class CastTests : PhysicsTest
{
    [Fact]
    public void RayDownFromAboveFloor_HitsItAtTheRightPoint()
    {
        var floor = Floor(top: 1f);

        // From y = 501 down to a floor top at y = 1 is 500 units, well inside the limit of 1000,
        // so the expected point keeps the ray's x and z.
        Assert.True(PhysicsApi.Raycast(new Vector3(2f, 501f, -3f), -Vector3.UnitY, out var hit, 1000f));

        Assert.Same(floor, hit.collider);
        AssertNear(new Vector3(2f, 1f, -3f), hit.point);
        AssertNear(Vector3.UnitY, hit.normal);
        Assert.Equal(500f, hit.distance, 3);
        Assert.Null(hit.rigidbody);
        // With no rigidbody on the floor, the hit's transform is the collider's own; compare the
        // child collider test below, where a body takes its place.
        Assert.Same(floor.transform, hit.transform);
    }

    [Fact]
    public void MaskExcludingTheFloorsLayer_Misses_AndOneIncludingItHits()
    {
        // The name has to be registered before NameToLayer is asked for it, because an unknown
        // name gives -1 instead of a layer.
        LayerMask.Register(9, "Bed");
        Floor(layer: LayerMask.NameToLayer("Bed"));

        // The complement of the mask leaves every layer but Bed, so the floor, alone in the scene,
        // cannot be hit.
        Assert.False(PhysicsApi.Raycast(new Vector3(0f, 10f, 0f), -Vector3.UnitY, out _, 100f, ~LayerMask.GetMask("Bed")));
        Assert.True(PhysicsApi.Raycast(new Vector3(0f, 10f, 0f), -Vector3.UnitY, out _, 100f, LayerMask.GetMask("Bed")));
        Assert.True(PhysicsApi.Raycast(new Vector3(0f, 10f, 0f), -Vector3.UnitY, out _, 100f));
    }

    [Fact]
    public void Ray_StopsAtMaxDistance_SkipsTriggers_AndShapesItStartsIn()
    {
        Floor();
        var trigger = new GameObject("Trigger");
        trigger.transform.position = new Vector3(0f, 5f, 0f);
        var box = trigger.AddComponent<BoxCollider>();
        box.size = new Vector3(4f, 1f, 4f);
        box.isTrigger = true;
        var start = new GameObject("Around the start").AddComponent<SphereCollider>();
        start.transform.position = new Vector3(0f, 10f, 0f);
        start.radius = 1f;

        // The floor is 10 units below the start, so 9.9 falls just short and 10.1 just reaches it.
        // The miss also proves that neither the trigger, whose top is 4.5 units down, nor the
        // sphere around the start was counted.
        Assert.False(PhysicsApi.Raycast(new Vector3(0f, 10f, 0f), -Vector3.UnitY, out _, 9.9f));
        Assert.True(PhysicsApi.Raycast(new Vector3(0f, 10f, 0f), -Vector3.UnitY, out var hit, 10.1f));
        Assert.Equal("Floor", hit.collider!.gameObject.name);
        // Going up, the ray leaves the sphere through its surface at y = 11, and that way out must
        // not count as a hit either.
        Assert.False(PhysicsApi.Raycast(new Vector3(0f, 10f, 0f), Vector3.UnitY, out _));
    }

    [Fact]
    public void RayHittingABodysChildCollider_ReportsTheBodyAndItsTransform()
    {
        LayerMask.Register(TestHumanoid.BoneLayer, "Jumper");
        var root = new GameObject("Diver") { layer = LayerMask.NameToLayer("Jumper") };
        root.transform.position = new Vector3(0f, 5f, 0f);
        var child = new GameObject("Head", root.transform) { layer = LayerMask.NameToLayer("Jumper") };
        child.transform.localPosition = new Vector3(0f, 1f, 0f);
        // The child sits at y = 5 + 1 = 6, so its top, where the ray arrives, is at 6.5.
        child.AddComponent<SphereCollider>().radius = 0.5f;
        var body = root.AddComponent<Rigidbody>();

        Assert.True(PhysicsApi.Raycast(new Vector3(0f, 20f, 0f), -Vector3.UnitY, out var hit));
        Assert.Same(body, hit.rigidbody);
        // The transform is that of the body's object, not of the child that owns the collider, so
        // callers can identify the whole figure from any of its limbs.
        Assert.Same(root.transform, hit.transform);
        Assert.Equal(6.5f, hit.point.Y, 3);
        Assert.False(PhysicsApi.Raycast(new Vector3(0f, 20f, 0f), -Vector3.UnitY, out _, 100f, ~LayerMask.GetMask("Jumper")));
    }

    [Theory]
    [InlineData(1.5f, true)]
    [InlineData(0.9f, false)]
    public void SphereCast_FindsGroundWithinItsDistance_AndNotBeyond(float maxDistance, bool expected)
    {
        var floor = Floor();

        // A sphere of radius 2 centred 3 units up touches the floor after 1 unit of travel.
        var found = PhysicsApi.SphereCast(new Vector3(1f, 3f, 0f), 2f, -Vector3.UnitY, out var hit, maxDistance);

        Assert.Equal(expected, found);
        if (expected)
        {
            Assert.Same(floor, hit.collider);
            // The distance is how far the sphere's centre travelled (3 - 2 = 1), not how far the
            // touched surface is from the start.
            Assert.Equal(1f, hit.distance, 2);
            AssertNear(Vector3.UnitY, hit.normal);
            Assert.True(Vector3.Distance(new Vector3(1f, 0f, 0f), hit.point) < 0.02f, $"point {hit.point}");
        }
    }

    [Fact]
    public void SphereCast_IgnoresCollidersOverlappingItsStart_AndTriggers()
    {
        Floor();
        var capsuleObject = new GameObject("Own capsule");
        capsuleObject.transform.position = new Vector3(0f, 3f, 0f);
        capsuleObject.AddComponent<CapsuleCollider>();
        var sensor = new GameObject("Sensor");
        sensor.transform.position = new Vector3(0f, 0.5f, 0f);
        var box = sensor.AddComponent<BoxCollider>();
        box.isTrigger = true;

        // The capsule shares the sphere's centre and so overlaps it from the start. The sensor
        // rises above the floor and would be met earlier, so a distance of 2 (3 minus the radius
        // 1) shows that both were passed over.
        Assert.True(PhysicsApi.SphereCast(new Vector3(0f, 3f, 0f), 1f, -Vector3.UnitY, out var hit, 5f));
        Assert.Equal("Floor", hit.collider!.gameObject.name);
        Assert.Equal(2f, hit.distance, 2);
    }

    [Theory]
    [InlineData(QueryTriggerInteraction.UseGlobal, false, "Floor")]
    [InlineData(QueryTriggerInteraction.UseGlobal, true, "Sensor")]
    [InlineData(QueryTriggerInteraction.Ignore, true, "Floor")]
    [InlineData(QueryTriggerInteraction.Collide, false, "Sensor")]
    public void Casts_HitTriggersOnlyWhenAskedTo(QueryTriggerInteraction triggers, bool hitTriggersByDefault, string expected)
    {
        Floor();
        var sensor = new GameObject("Sensor");
        sensor.transform.position = new Vector3(0f, 5f, 0f);
        var box = sensor.AddComponent<BoxCollider>();
        box.size = new Vector3(4f, 1f, 4f);
        box.isTrigger = true;
        // This global default decides the outcome for UseGlobal alone; the Ignore and Collide rows
        // set it to the opposite to show that the argument wins.
        PhysicsApi.queriesHitTriggers = hitTriggersByDefault;

        Assert.True(PhysicsApi.Raycast(new Vector3(0f, 10f, 0f), -Vector3.UnitY, out var rayHit, 20f, PhysicsApi.DefaultRaycastLayers, triggers));
        Assert.True(PhysicsApi.SphereCast(new Vector3(0f, 10f, 0f), 0.5f, -Vector3.UnitY, out var sphereHit, 20f, PhysicsApi.DefaultRaycastLayers, triggers));

        Assert.Equal(expected, rayHit.collider!.gameObject.name);
        Assert.Equal(expected, sphereHit.collider!.gameObject.name);
        // The sensor's top is at 5 + 0.5 = 5.5, which is 4.5 below the start, while the floor is
        // 10 below.
        Assert.Equal(expected == "Floor" ? 10f : 4.5f, rayHit.distance, 3);
    }

    [Fact]
    public void NaNCast_IsRefusedWithAnErrorLog()
    {
        Floor();
        Assert.False(PhysicsApi.Raycast(new Vector3(float.NaN, 1f, 0f), -Vector3.UnitY, out _));
        Assert.False(PhysicsApi.SphereCast(Vector3.Zero, -1f, -Vector3.UnitY, out _));
        // One error comes from the NaN origin and one from the negative radius. The zero direction
        // is tried after this count, so the test requires it to miss but says nothing about
        // logging.
        Assert.Equal(2, Errors.Count());
        Assert.False(PhysicsApi.Raycast(Vector3.One, Vector3.Zero, out _));
    }

    private static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
}
