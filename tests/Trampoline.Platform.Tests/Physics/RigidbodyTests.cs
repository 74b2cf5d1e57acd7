/*
 * Checks the motion of single bodies by running fixed steps of 0.02 s and comparing positions and
 * velocities with values worked out by hand. Each test builds its own bodies, changes them through
 * the Rigidbody, the Transform or the global gravity, and steps the world before reading the
 * result, because forces and moved transforms take effect only in a step. Where gravity acts on a
 * free body, each step adds 9.81 x 0.02 = 0.1962 m/s downward. The later tests cover bodies made
 * of child colliders, scaling, the centre of mass and sleep.
 */
using System.Numerics;
using Trampoline.Platform.Core;
using Trampoline.Platform.Mathematics;
using Trampoline.Platform.Physics;

namespace Trampoline.Platform.Tests.Physics;

public class RigidbodyTests : PhysicsTest
{
    [Fact]
    public void BoxDroppedOnFloor_ComesToRestOnIt()
    {
        Floor();
        var box = DynamicBox(new Vector3(0f, 5f, 0f));

        Steps(200);

        // A unit box rests with its centre 0.5 above the floor's top at 0; the range leaves room
        // for a slight sink into the floor.
        Assert.InRange(box.transform.position.Y, 0.45f, 0.52f);
        Assert.True(box.velocity.Length() < 0.05f, $"still moving at {box.velocity}");
        Assert.InRange(Quaternion.Dot(box.transform.rotation, Quaternion.Identity), 0.999f, 1.001f);
        Assert.Empty(Errors);
    }

    [Fact]
    public void FrozenInXAndZAndRotation_FallsStraightDownWhilePushedSideways()
    {
        var body = DynamicBox(new Vector3(1f, 20f, 2f));
        body.constraints = RigidbodyConstraints.FreezePositionX | RigidbodyConstraints.FreezePositionZ | RigidbodyConstraints.FreezeRotation;

        for (var i = 0; i < 30; i++)
        {
            // Force, torque and a direct velocity write all push against the frozen axes. Only y
            // is free, and 30 steps of falling cover about 1.8 m, from 20 to roughly 18.2.
            body.AddForce(new Vector3(50f, 0f, -30f));
            body.AddTorque(new Vector3(5f, 5f, 5f));
            body.velocity += new Vector3(3f, 0f, 3f);
            Steps(1);
        }

        var p = body.transform.position;
        Assert.Equal(1f, p.X, 4);
        Assert.Equal(2f, p.Z, 4);
        Assert.True(p.Y < 18.5f, $"did not fall: {p}");
        Assert.Equal(Quaternion.Identity, body.transform.rotation);
        Assert.Equal(0f, body.velocity.X, 4);
    }

    /// <summary>
    /// Counterpart to the frozen case: without constraints the same kind of push must move the
    /// body, which shows that the force itself works.
    /// </summary>
    [Fact]
    public void Unfrozen_PushedSideways_Moves()
    {
        var body = DynamicBox(new Vector3(0f, 20f, 0f));
        for (var i = 0; i < 10; i++)
        {
            body.AddForce(new Vector3(50f, 0f, 0f));
            Steps(1);
        }

        Assert.True(body.transform.position.X > 0.5f);
    }

    /// <summary>
    /// The push is 2 along x. VelocityChange gives 2 whatever the mass, Impulse 2 / 4 = 0.5,
    /// Acceleration 2 x 0.02 = 0.04 and Force 2 / 4 x 0.02 = 0.01.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.VelocityChange, 1f, 2f)]
    [InlineData(ForceMode.VelocityChange, 10f, 2f)]
    [InlineData(ForceMode.Impulse, 4f, 0.5f)]
    [InlineData(ForceMode.Acceleration, 10f, 0.04f)]
    [InlineData(ForceMode.Force, 4f, 0.01f)]
    public void AddForce_ChangesVelocityByMode(ForceMode mode, float mass, float expected)
    {
        var body = DynamicBox(new Vector3(0f, 20f, 0f), mass: mass);
        body.useGravity = false;
        body.AddForce(new Vector3(2f, 0f, 0f), mode);
        // AddForce only stores the push; the velocity stays 0 until the step applies it.
        Assert.Equal(0f, body.velocity.X);

        Steps(1);

        Assert.Equal(expected, body.velocity.X, 3);
    }

    [Fact]
    public void TransformMovedByCode_IsTakenInBeforeTheNextStep_AndVelocityKept()
    {
        var body = DynamicBox(new Vector3(0f, 20f, 0f));
        body.useGravity = false;
        body.velocity = new Vector3(1f, 0f, 0f);
        Steps(1);

        body.transform.position = new Vector3(10f, 3f, 0f);
        body.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f);
        Steps(1);

        // The new place is taken in first and the kept velocity then moves the body on: 10 + 1 x
        // 0.02 = 10.02.
        Assert.Equal(10.02f, body.transform.position.X, 3);
        Assert.Equal(3f, body.transform.position.Y, 3);
        Assert.Equal(1f, body.velocity.X, 3);
        // W is the cosine of half the angle, so twice its arccosine gives back the 0.5 radians.
        Assert.Equal(0.5f, 2f * MathF.Acos(body.transform.rotation.W), 3);
    }

    [Fact]
    public void Kinematic_IgnoresGravity_AndCarriesWhatStandsOnIt()
    {
        var platformObject = new GameObject("Platform");
        platformObject.AddComponent<BoxCollider>().size = new Vector3(4f, 0.5f, 4f);
        var platform = platformObject.AddComponent<Rigidbody>();
        platform.isKinematic = true;
        // The platform's top is at 0.25, so the box would rest at 0.75 and starts just above that.
        // The 30 steps let it settle before the platform moves.
        var box = DynamicBox(new Vector3(0f, 0.8f, 0f));
        Steps(30);

        for (var i = 0; i < 25; i++)
        {
            // Each target is built from the position reached so far, so the total of 25 x 0.04 = 1
            // m comes out only if every step arrives at its target.
            platform.MovePosition(platform.position + new Vector3(0f, 0.04f, 0f));
            Steps(1);
        }

        Assert.Equal(1f, platform.transform.position.Y, 3);
        Assert.True(box.transform.position.Y > 1.5f, $"box at {box.transform.position}");
    }

    [Fact]
    public void KinematicTurntable_TurnedWithMoveRotation_CarriesTheBoxOnIt_AndEndsAtTheTarget()
    {
        var tableObject = new GameObject("Table");
        tableObject.AddComponent<BoxCollider>().size = new Vector3(5f, 0.5f, 5f);
        var table = tableObject.AddComponent<Rigidbody>();
        table.isKinematic = true;
        var box = DynamicBox(new Vector3(1.5f, 0.76f, 0f), new Vector3(0.5f, 0.5f, 0.5f));
        // The box drops about 0.26 m onto the table's top at 0.25; it must have landed before the
        // turn starts, or friction could not carry it.
        Steps(20);

        // A quarter turn to -90 degrees about y in 50 steps: +x turns toward +z.
        for (var i = 1; i <= 50; i++)
        {
            table.MoveRotation(Rotations.Euler(0f, -90f * i / 50f, 0f));
            Steps(1);
        }

        // Steps without a new target show that the table stops where it was sent and does not keep
        // turning.
        Steps(10);
        Assert.True(Quaternion.Dot(Rotations.Euler(0f, -90f, 0f), table.transform.rotation) > 0.99999f, $"table at {table.transform.rotation}");
        Assert.Equal(Vector3.Zero, table.transform.position);
        var p = box.transform.position;
        // The box started at x = 1.5, so a quarter turn brings it near z = 1.5. Its own height is
        // used in the expected point, which leaves only sideways slip to be measured.
        Assert.True(Vector3.Distance(new Vector3(0f, p.Y, 1.5f), p) < 0.3f, $"box at {p}");
    }

    [Theory]
    [InlineData(ForceMode.Force)]
    [InlineData(ForceMode.Impulse)]
    [InlineData(ForceMode.VelocityChange)]
    public void Kinematic_IsNotMovedByForcesOrTorques(ForceMode mode)
    {
        var body = DynamicBox(new Vector3(0f, 5f, 0f));
        body.isKinematic = true;

        body.AddForce(new Vector3(100f, 0f, 0f), mode);
        body.AddTorque(new Vector3(0f, 100f, 0f), mode);
        Steps(10);

        // Exact equality holds because the body is kinematic before its first step, so neither
        // gravity nor the pushes ever move it.
        Assert.Equal(new Vector3(0f, 5f, 0f), body.transform.position);
        Assert.Equal(Quaternion.Identity, body.transform.rotation);
        Assert.Equal(Vector3.Zero, body.velocity);
    }

    [Fact]
    public void Gravity_IsSettable_AndDoublingItDoublesTheAcceleration()
    {
        var body = DynamicBox(new Vector3(0f, 100f, 0f));
        Steps(5);
        var v0 = body.velocity.Y;
        Steps(25);
        // 25 steps of 0.02 s last 0.5 s, so the velocity gained over that time gives the
        // acceleration.
        var normal = (body.velocity.Y - v0) / 0.5f;

        Platform.Physics.Physics.gravity = new Vector3(0f, -19.62f, 0f);
        // One step under the new gravity runs before v1 is read, so the second measurement holds
        // nothing of the old value.
        Steps(1);
        var v1 = body.velocity.Y;
        Steps(25);
        var doubled = (body.velocity.Y - v1) / 0.5f;

        Assert.Equal(-9.81f, normal, 2);
        Assert.Equal(2f, doubled / normal, 3);
    }

    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(5f, 1f)]
    [InlineData(1f, 5f)]
    [InlineData(5f, 0f)]
    public void AStep_AppliesTheGravityOfThatStep_NotTheOneBeforeIt(float before, float during)
    {
        var body = DynamicBox(new Vector3(0f, 100f, 0f));
        Platform.Physics.Physics.gravity = new Vector3(0f, -9.81f * before, 0f);
        Steps(3);

        Platform.Physics.Physics.gravity = new Vector3(0f, -9.81f * during, 0f);
        body.velocity = new Vector3(1f, 10f, 0f);
        Steps(1);

        // With 5 before and 1 during, the step must give 10 - 0.1962 = 9.8038; using the earlier
        // gravity would give 9.019.
        Assert.Equal(10f - (9.81f * during * 0.02f), body.velocity.Y, 4);
        Assert.Equal(1f, body.velocity.X, 5);
    }

    [Fact]
    public void FromRest_TheFirstStepFallsAlready()
    {
        var body = DynamicBox(new Vector3(0f, 100f, 0f));

        Steps(50);

        // 50 steps x 0.1962 = 9.81. If the first step did not pull, the result would be -9.6138.
        Assert.Equal(-9.81f, body.velocity.Y, 3);
    }

    [Fact]
    public void ABodyLockedToItsXAxis_IsNotPulledDownByGravity()
    {
        var body = DynamicBox(new Vector3(0f, 100f, 0f));
        body.constraints = RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezePositionZ | RigidbodyConstraints.FreezeRotation;
        body.velocity = new Vector3(2f, 0f, 0f);

        Steps(10);

        Assert.Equal(new Vector3(2f, 0f, 0f), body.velocity);
        Assert.Equal(100f, body.transform.position.Y, 5);
    }

    [Fact]
    public void CompoundFromChildren_FallsAsOneBody_AndChildrenFollow()
    {
        Floor();
        var root = new GameObject("Root");
        root.transform.position = new Vector3(0f, 3f, 0f);
        var left = new GameObject("Left", root.transform);
        left.transform.localPosition = new Vector3(-1f, 0f, 0f);
        left.AddComponent<SphereCollider>().radius = 0.5f;
        var right = new GameObject("Right", root.transform);
        right.transform.localPosition = new Vector3(1f, 0f, 0f);
        right.AddComponent<SphereCollider>().radius = 0.5f;
        // The body is added to the root after the child spheres exist and takes both as its
        // shapes, so the world holds one body and the spheres stay 2 apart while falling.
        var body = root.AddComponent<Rigidbody>();

        Steps(150);

        Assert.Equal(1, World.BodyCount);
        Assert.Same(body, left.GetComponent<SphereCollider>()!.attachedRigidbody);
        Assert.InRange(left.transform.position.Y, 0.45f, 0.55f);
        Assert.InRange(right.transform.position.Y, 0.45f, 0.55f);
        Assert.Equal(2f, Vector3.Distance(left.transform.position, right.transform.position), 3);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ColliderScaledAtRunTime_TakesItsNewSizeAtTheNextStep(bool onAChild)
    {
        Floor();
        var root = new GameObject("Root");
        root.transform.position = new Vector3(0f, 0.5f, 0f);
        var holder = onAChild ? new GameObject("Ball", root.transform) : root;
        holder.AddComponent<SphereCollider>().radius = 0.5f;
        var body = root.AddComponent<Rigidbody>();
        // Without this the ball could roll, and a child holder would turn with it.
        body.constraints = RigidbodyConstraints.FreezeRotation;
        Steps(50);
        Assert.InRange(root.transform.position.Y, 0.45f, 0.55f);

        // Doubling the scale turns radius 0.5 into 1 while the ball rests on the floor, so it
        // starts half a metre deep and needs the following steps to be pushed out.
        holder.transform.localScale = new Vector3(2f, 2f, 2f);
        Steps(100);

        // A ball of radius 1 rests with its centre 1 above the floor.
        Assert.InRange(holder.transform.position.Y, 0.95f, 1.05f);
        Assert.Equal(1f, holder.GetComponent<SphereCollider>()!.bounds.extents.Y, 3);
        Assert.Empty(Errors);
    }

    [Fact]
    public void CenterOfMass_IsComputedFromSolidColliders_AndResetRecomputes()
    {
        var root = new GameObject("Root");
        var child = new GameObject("Weight", root.transform);
        child.transform.localPosition = new Vector3(2f, 0f, 0f);
        child.AddComponent<SphereCollider>();
        var trigger = new GameObject("Sensor", root.transform);
        trigger.transform.localPosition = new Vector3(0f, 5f, 0f);
        var sensor = trigger.AddComponent<BoxCollider>();
        // A trigger adds nothing to the centre of mass; if it counted, its height of 5 would pull
        // y above 0.
        sensor.isTrigger = true;
        var body = root.AddComponent<Rigidbody>();

        // Read before any step has run, so the value has to be worked out on demand.
        Assert.Equal(new Vector3(2f, 0f, 0f), body.centerOfMass);

        body.centerOfMass = new Vector3(0f, 1f, 0f);
        // The root sits unrotated at the origin, so local and world centre are the same here.
        Assert.Equal(new Vector3(0f, 1f, 0f), body.worldCenterOfMass);
        body.ResetCenterOfMass();
        Assert.Equal(new Vector3(2f, 0f, 0f), body.centerOfMass);
        Assert.Equal(Vector3.Zero, root.transform.position);
    }

    [Fact]
    public void Sleep_StopsTheBodyAtOnce_AndWakeUpReleasesIt()
    {
        var body = DynamicBox(new Vector3(0f, 50f, 0f));
        Steps(10);
        // After 10 steps the body falls at about 2 m/s, so a single step that still moved it would
        // break the exact comparison of y below.
        body.Sleep();
        Steps(1);
        var y = body.transform.position.Y;
        Steps(5);

        Assert.True(body.IsSleeping());
        Assert.Equal(y, body.transform.position.Y);

        body.WakeUp();
        Steps(5);
        Assert.False(body.IsSleeping());
        Assert.True(body.transform.position.Y < y);
    }
}
