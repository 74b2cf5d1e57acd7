using System.Numerics;
using Jitter2;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Trampoline.Platform.Core;
using Trampoline.Platform.Mathematics;

namespace Trampoline.Platform.Physics;

public sealed partial class PhysicsWorld : EngineSystem
{
    /// <summary>Moves the Jitter2 body to the transform's placement now (a teleport that keeps velocity).</summary>
    internal void TakeInTransform(Rigidbody rb)
    {
        if (rb.Body is not { } body)
        {
            return;
        }

        var t = rb.transform;
        var orientation = t.rotation;

        // The orientation goes into the body's data directly, so that the position's setter moves the body
        // (inertia, contact cache, broadphase) once, with the whole new pose, instead of once per part.
        body.Data.Orientation = orientation.ToJitter();
        body.Position = (t.position + orientation.Rotate(rb.AppliedCenterOfMass)).ToJitter();
        body.SetActivationState(true);
        rb.WrittenPosition = body.Position;
        rb.WrittenOrientation = body.Orientation;
        rb.WrittenVersion = t.WorldVersion;
    }

    internal void Sleep(Rigidbody rb)
    {
        if (rb.Body is not { } body || body.MotionType == MotionType.Static)
        {
            return;
        }

        body.Velocity = JVector.Zero;
        body.AngularVelocity = JVector.Zero;
        rb.PendingLinear = Vector3.Zero;
        rb.PendingAngular = Vector3.Zero;
        var island = body.Island;
        if (island is not null && island.Bodies.Count == 1)
        {
            World.ForceSleepIsland(island);
        }
        else
        {
            body.SetActivationState(false);
        }
    }

    /// <summary>Code moves, pending forces and velocity targets, damping: everything that precedes a step.</summary>
    private void PrepareBodies(float dt)
    {
        foreach (var rb in bodies)
        {
            if (rb.Body is not { } body)
            {
                continue;
            }

            var t = rb.transform;
            if (t.WorldVersion != rb.WrittenVersion)
            {
                TakeInTransform(rb);
            }

            if (rb.isKinematic && (rb.MoveTarget is not null || rb.RotateTarget is not null))
            {
                SweepKinematic(rb, body, dt);
            }

            if (rb.MoveTarget is { } target)
            {
                rb.MoveTarget = null;
                body.Position = (target + body.Orientation.ToNumerics().Rotate(rb.AppliedCenterOfMass)).ToJitter();
            }

            if (rb.RotateTarget is { } turn)
            {
                rb.RotateTarget = null;
                var pivot = rb.PivotOf(body.Position.ToNumerics(), body.Orientation.ToNumerics());
                body.Orientation = turn.ToJitter();
                body.Position = (pivot + turn.Rotate(rb.AppliedCenterOfMass)).ToJitter();
            }

            if (rb.isKinematic)
            {
                // Forces do not move a kinematic body; only code does.
                rb.PendingLinear = Vector3.Zero;
                rb.PendingAngular = Vector3.Zero;
            }

            if (rb.PendingLinear != Vector3.Zero)
            {
                body.Velocity += rb.PendingLinear.ToJitter();
                rb.PendingLinear = Vector3.Zero;
            }

            if (rb.PendingAngular != Vector3.Zero)
            {
                body.AngularVelocity += rb.PendingAngular.ToJitter();
                rb.PendingAngular = Vector3.Zero;
            }

            PrepareGravity(rb, body, dt);

            var linear = Math.Clamp(rb.drag * dt, 0f, 1f);
            var angularDamping = Math.Clamp(rb.angularDrag * dt, 0f, 1f);
            if (body.Damping.linear != linear || body.Damping.angular != angularDamping)
            {
                body.Damping = (linear, angularDamping);
            }
        }
    }

    /// <summary>
    /// Jitter2 prepares each body's per-substep velocity change from gravity at the end of a step, for the next one:
    /// left alone, a body's first step would not fall, and a step after a gravity change (the run-up raises it on
    /// alternate frames) would use the old value. Prepared here, every step falls with the gravity it is taken
    /// with. The body's forces never go through Jitter2 (<see cref="Rigidbody.AddForce"/> changes the velocity
    /// itself), so gravity is all there is to prepare.
    /// </summary>
    private void PrepareGravity(Rigidbody rb, RigidBody body, float dt)
    {
        ref var data = ref body.Data;
        if (rb.isKinematic || !rb.useGravity || body.MotionType != MotionType.Dynamic)
        {
            data.DeltaVelocity = JVector.Zero;
            return;
        }

        var change = gravityValue * (dt / World.SubstepCount);
        var allowed = body.AllowedMotion;
        data.DeltaVelocity = new JVector(
            (allowed & MotionAxes.LinearX) != 0 ? change.X : 0f,
            (allowed & MotionAxes.LinearY) != 0 ? change.Y : 0f,
            (allowed & MotionAxes.LinearZ) != 0 ? change.Z : 0f);
    }

    /// <summary>
    /// A kinematic body's move and turn become the velocities that carry it there in this step, so it pushes and
    /// carries what it meets; the pose is set to the target exactly after the step.
    /// </summary>
    private static void SweepKinematic(Rigidbody rb, RigidBody body, float dt)
    {
        var from = body.Orientation.ToNumerics();
        var com = body.Position.ToNumerics();
        var pivot = rb.MoveTarget ?? rb.PivotOf(com, from);
        var to = rb.RotateTarget ?? from;
        rb.MoveTarget = null;
        rb.RotateTarget = null;

        var targetCom = pivot + to.Rotate(rb.AppliedCenterOfMass);
        var turn = to * Quaternion.Inverse(from);
        if (turn.W < 0f)
        {
            turn = -turn;
        }

        // Axis times angle of the turn (world axes), from its quaternion.
        var half = MathF.Acos(Math.Clamp(turn.W, -1f, 1f));
        var sinHalf = MathF.Sin(half);
        var axisAngle = sinHalf > 1e-6f ? new Vector3(turn.X, turn.Y, turn.Z) * (2f * half / sinHalf) : new Vector3(turn.X, turn.Y, turn.Z) * 2f;

        body.Velocity = ((targetCom - com) / dt).ToJitter();
        body.AngularVelocity = (axisAngle / dt).ToJitter();
        rb.KinematicMoving = true;
        rb.KinematicEnd = (targetCom, to);
    }

    /// <summary>Compound shapes follow their transforms; static colliders follow theirs.</summary>
    private void FollowTransforms()
    {
        foreach (var rb in bodies)
        {
            if (rb.Body is not { } body)
            {
                continue;
            }

            var moved = false;
            foreach (var shape in rb.Shapes)
            {
                moved |= PlaceInBody(rb, shape);

                // A rescaled collider needs a new primitive: rebuilt by the sync below.
                if (!NearlyEqual(shape.Scale, shape.BuiltScale))
                {
                    shape.BuiltScale = shape.Scale;
                    MarkColliderChanged(shape.Collider);
                }
            }

            if (moved && !body.IsActive)
            {
                body.SetActivationState(true);
            }
        }

        foreach (var collider in colliders)
        {
            if (collider.StaticBody is not { } staticBody)
            {
                continue;
            }

            var version = collider.transform.WorldVersion;
            if (version == collider.StaticPoseVersion)
            {
                continue;
            }

            collider.StaticPoseVersion = version;
            if (collider.ComputeGeometry() != collider.Geometry)
            {
                structureDirty = true;
                continue;
            }

            var pose = collider.WorldPose();
            staticBody.Position = pose.Position.ToJitter();
            staticBody.Orientation = pose.Rotation.ToJitter();
        }

        if (structureDirty)
        {
            SyncIfNeeded();
        }
    }

    private void FinishKinematicMoves()
    {
        foreach (var rb in bodies)
        {
            if (rb.KinematicMoving && rb.Body is { } body)
            {
                rb.KinematicMoving = false;
                body.Velocity = JVector.Zero;
                body.AngularVelocity = JVector.Zero;
                body.Position = rb.KinematicEnd.Position.ToJitter();
                body.Orientation = rb.KinematicEnd.Rotation.ToJitter();
            }
        }
    }

    /// <summary>Writes each moved body to its transform, parents before children.</summary>
    private void WriteBack()
    {
        foreach (var rb in bodies)
        {
            if (rb.Body is not { } body)
            {
                continue;
            }

            var t = rb.transform;
            var position = body.Position;
            var orientation = body.Orientation;
            if (!IsFinite(position) || !IsFinite(orientation) || !IsFinite(body.Velocity) || !IsFinite(body.AngularVelocity))
            {
                // A blown-up solve must not spread into the scene: back to the last good pose, at rest.
                Log.Error($"Rigidbody on '{rb.gameObject.name}' left the step with a non-finite state; put back at rest");
                body.Position = rb.WrittenPosition;
                body.Orientation = rb.WrittenOrientation;
                body.Velocity = JVector.Zero;
                body.AngularVelocity = JVector.Zero;
                continue;
            }

            if (position.Equals(rb.WrittenPosition) && orientation.Equals(rb.WrittenOrientation) && t.WorldVersion == rb.WrittenVersion)
            {
                continue;
            }

            var rotation = orientation.ToNumerics();
            t.SetPositionAndRotation(rb.PivotOf(position.ToNumerics(), rotation), rotation);
            rb.WrittenPosition = position;
            rb.WrittenOrientation = orientation;
        }

        foreach (var rb in bodies)
        {
            rb.WrittenVersion = rb.transform.WorldVersion;
        }
    }
}
