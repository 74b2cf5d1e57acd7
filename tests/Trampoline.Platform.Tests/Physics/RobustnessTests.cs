/*
 * Checks that bad input, such as colliders without volume, values that are not finite and
 * callbacks that throw, is reported in Errors while the world goes on stepping, and that the same
 * scene gives the same result twice. Most tests put a healthy body or callback beside the bad one
 * and judge by the error count, the height at which a unit box rests and, for colliders, raycasts.
 * The scene for the repeat test runs in an engine of its own, after which the test's engine is
 * made current again.
 */
using System.Numerics;
using Trampoline.Platform.Core;
using Trampoline.Platform.Mathematics;
using Trampoline.Platform.Physics;
using PhysicsApi = Trampoline.Platform.Physics.Physics;

namespace Trampoline.Platform.Tests.Physics;

public class RobustnessTests : PhysicsTest
{
    [Theory]
    [InlineData("box zero", true)]
    [InlineData("box negative", true)]
    [InlineData("sphere zero", true)]
    [InlineData("capsule negative", true)]
    [InlineData("zero scale", true)]
    [InlineData("box NaN center", true)]
    [InlineData("sphere infinite center", false)]
    [InlineData("box zero", false)]
    public void BadCollider_IsRefusedWithAnErrorLog_AndTheWorldKeepsSteppingAndAnswering(string kind, bool withBody)
    {
        var floor = Floor();
        var bad = new GameObject("Bad");
        bad.transform.position = new Vector3(5f, 3f, 0f);
        Collider collider = kind switch
        {
            "box zero" => Box(bad, Vector3.Zero),
            "box negative" => Box(bad, new Vector3(1f, -1f, 1f)),
            "sphere zero" => Sphere(bad, 0f),
            "capsule negative" => Capsule(bad, -0.5f),
            "box NaN center" => Box(bad, Vector3.One, new Vector3(float.NaN, 0f, 0f)),
            "sphere infinite center" => Sphere(bad, 1f, new Vector3(0f, float.PositiveInfinity, 0f)),
            _ => Box(bad, Vector3.One),
        };
        // This case starts from the valid unit box of the default arm; only the zero y scale makes
        // it flat.
        if (kind == "zero scale")
        {
            bad.transform.localScale = new Vector3(1f, 0f, 1f);
        }

        if (withBody)
        {
            bad.AddComponent<Rigidbody>();
        }

        var good = DynamicBox(new Vector3(0f, 3f, 0f));

        Steps(100);

        // Single means that the refusal is logged once, not again in each of the 100 steps.
        Assert.Single(Errors, e => e.Contains("on 'Bad' refused", StringComparison.Ordinal));
        Assert.InRange(good.transform.position.Y, 0.45f, 0.55f);
        Assert.Null(collider.Shape);
        // The first ray runs from y = 10 down to y = 2, past the bad collider's starting place at
        // 3 but short of the floor. The second, away from it, must still find the floor.
        Assert.False(PhysicsApi.Raycast(new Vector3(5f, 10f, 0f), -Vector3.UnitY, out var hit, 8f) && hit.collider == collider);
        Assert.True(PhysicsApi.Raycast(new Vector3(-5f, 10f, 0f), -Vector3.UnitY, out var ground, 20f));
        Assert.Same(floor, ground.collider);
    }

    [Fact]
    public void AChildColliderMovedAbsurdlyFar_KeepsItsLastPlace_AndEveryBodyStepsOn()
    {
        Floor();
        var body = DynamicBox(new Vector3(5f, 3f, 0f));
        var limb = new GameObject("Limb", body.transform);
        limb.transform.localPosition = new Vector3(0f, 1f, 0f);
        Sphere(limb, 0.3f);
        var good = DynamicBox(new Vector3(0f, 3f, 0f));
        Steps(5);

        // 1e30 is a finite number, so a test for NaN or infinity alone would let it through.
        limb.transform.localPosition = new Vector3(1e30f, 1e30f, 0f);
        Steps(100);

        // The message comes once although the limb stays out of range for 100 steps, and moving it
        // back below adds no second one.
        Assert.Single(Errors, e => e.Contains("'Limb' would be placed", StringComparison.Ordinal));
        Assert.DoesNotContain(Errors, e => e.Contains("Physics step failed", StringComparison.Ordinal));
        Assert.InRange(good.transform.position.Y, 0.45f, 0.55f);
        Assert.True(body.transform.position.IsFinite());

        limb.transform.localPosition = new Vector3(0f, 1f, 0f);
        Steps(5);
        Assert.Single(Errors, e => e.Contains("'Limb' would be placed", StringComparison.Ordinal));
    }

    [Fact]
    public void RefusedCollider_WorksOnceItsSizeIsFixed()
    {
        ExpectError("BoxCollider on 'Box' refused: box size <0, 0, 0> is not positive");
        Floor();
        var body = DynamicBox(new Vector3(0f, 3f, 0f), Vector3.Zero);
        Steps(5);
        Assert.Null(body.GetComponent<BoxCollider>()!.Shape);

        // A valid size is picked up in the next step without adding the collider again. Only 5
        // steps have passed, so the body has fallen about 6 cm and is still above the floor; much
        // later it would already be below it.
        body.GetComponent<BoxCollider>()!.size = Vector3.One;
        Steps(150);
        Assert.InRange(body.transform.position.Y, 0.45f, 0.55f);
    }

    [Fact]
    public void NaNVelocityPositionMassOrGravity_AreRefusedWithErrorLogs()
    {
        var body = DynamicBox(new Vector3(0f, 3f, 0f));
        // A good value is set first, so the test can tell that the refused writes leave it in
        // place.
        body.velocity = new Vector3(1f, 0f, 0f);

        body.velocity = new Vector3(float.NaN, 0f, 0f);
        body.angularVelocity = new Vector3(0f, float.PositiveInfinity, 0f);
        body.position = new Vector3(float.NaN, 1f, 1f);
        body.transform.position = new Vector3(0f, float.NaN, 0f);
        body.mass = 0f;
        body.mass = -3f;
        body.AddForce(new Vector3(float.NaN, 0f, 0f));
        body.MovePosition(new Vector3(0f, float.NaN, 0f));
        PhysicsApi.gravity = new Vector3(0f, float.NaN, 0f);
        Steps(10);

        // One log for each bad write above: velocity, angular velocity, position, transform
        // position, mass twice, force, move target and gravity.
        Assert.Equal(9, Errors.Count());
        Assert.Equal(1f, body.velocity.X, 3);
        Assert.Equal(1f, body.mass);
        Assert.True(body.transform.position.IsFinite());
        Assert.Equal(new Vector3(0f, -9.81f, 0f), PhysicsApi.gravity);
    }

    [Fact]
    public void CallbackThatThrows_IsLogged_AndOtherCallbacksAndTheStepGoOn()
    {
        Floor();
        var body = DynamicBox(new Vector3(0f, 1f, 0f), name: "Diver");
        body.gameObject.AddComponent<Thrower>();
        // Both handlers sit on the same body, so the contact that makes Thrower fail must still
        // reach the recorder.
        var log = body.gameObject.AddComponent<ContactRecorder>();

        Steps(60);

        Assert.Contains(Errors, e => e.Contains("Thrower.OnCollisionEnter", StringComparison.Ordinal));
        Assert.Contains("CollisionEnter Floor", log.Journal);
        Assert.InRange(body.transform.position.Y, 0.45f, 0.55f);
    }

    [Fact]
    public void TwoRunsOfTheSameScene_GiveIdenticalPositions()
    {
        var first = RunScene();
        var second = RunScene();

        Assert.Equal(first.Count, second.Count);
        // Two empty lists would also be equal; more than 12 entries show that the ragdoll's bodies
        // are among them.
        Assert.True(first.Count > 12);
        for (var i = 0; i < first.Count; i++)
        {
            // There is no tolerance here: any difference in the order or arithmetic of the steps
            // shows up as a failure.
            Assert.Equal(first[i], second[i]);
        }
    }

    /// <summary>A game-like scene in an engine of its own: bounces through a trigger, a ragdoll, a compound body.</summary>
    private List<Vector3> RunScene()
    {
        var positions = new List<Vector3>();
        using (var engine = new Engine())
        {
            Floor();
            var bed = new GameObject("Bed") { tag = "Tramp" };
            bed.transform.position = new Vector3(6f, 1f, 0f);
            var bedBox = bed.AddComponent<BoxCollider>();
            bedBox.size = new Vector3(4f, 0.2f, 4f);
            bedBox.isTrigger = true;
            var boxes = new List<Rigidbody>();
            for (var i = 0; i < 5; i++)
            {
                // Each box is 1.1 higher than the last, so the unit boxes start without touching,
                // and they fall through the trigger bed at height 1.
                var box = DynamicBox(new Vector3(6f + i * 0.3f, 4f + i * 1.1f, 0.2f * i));
                box.angularVelocity = new Vector3(i, 1f, 0.5f);
                boxes.Add(box);
            }

            var rig = new TestHumanoid(new Vector3(-4f, 1f, 0f));
            rig.Outer.angularVelocity = new Vector3(0.5f, 0.2f, 0f);
            for (var frame = 0; frame < 150; frame++)
            {
                if (frame == 40)
                {
                    rig.StartRagdoll();
                }

                if (frame > 40)
                {
                    // From the frame after the switch the outer body is kept asleep, as its shapes
                    // now belong to the bones.
                    rig.Outer.Sleep();
                }

                // The arm is turned through its transform in every frame, both while it is a shape
                // of the outer body and once it has its own.
                rig["UpperArm.L"].transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, frame * 0.02f);
                // A tick of 1/60 s is shorter than a 0.02 s step, so ticks and steps do not pair
                // up one to one; 150 ticks cover 2.5 s.
                engine.Tick(1d / 60d);
            }

            // Positions are read from the solver's own list, so the order of the bodies is
            // compared too, and they are copied out before the engine is disposed.
            foreach (var body in engine.GetSystem<PhysicsWorld>().World.RigidBodies)
            {
                positions.Add(body.Position.ToNumerics());
            }
        }

        // The scene's engine is disposed by now, so the test's engine must be current again before
        // anything else creates objects.
        Engine.MakeCurrent();
        return positions;
    }

    private static BoxCollider Box(GameObject target, Vector3 size, Vector3 center = default)
    {
        var box = target.AddComponent<BoxCollider>();
        box.size = size;
        box.center = center;
        return box;
    }

    private static SphereCollider Sphere(GameObject target, float radius, Vector3 center = default)
    {
        var sphere = target.AddComponent<SphereCollider>();
        sphere.radius = radius;
        sphere.center = center;
        return sphere;
    }

    private static CapsuleCollider Capsule(GameObject target, float radius)
    {
        var capsule = target.AddComponent<CapsuleCollider>();
        capsule.radius = radius;
        return capsule;
    }

    private sealed class Thrower : Behaviour, ICollisionHandler
    {
        void ICollisionHandler.OnCollisionEnter(Collision collision) => throw new InvalidOperationException("boom");
    }
}
