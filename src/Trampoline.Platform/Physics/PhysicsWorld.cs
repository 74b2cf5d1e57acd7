using System.Numerics;
using Jitter2;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Trampoline.Platform.Core;
using Trampoline.Platform.Mathematics;
using JWorld = Jitter2.World;

namespace Trampoline.Platform.Physics;

/// <summary>
/// The engine's physics: one Jitter2 world stepped single-threaded in each fixed step, after every
/// behaviour's FixedUpdate. Each step: structural changes (colliders, bodies, joints enabled, disabled or
/// edited since the last step) are applied, transforms moved by code are taken in, compound shapes follow
/// their transforms, the world steps, bodies are written back to their transforms, and then the collision
/// and trigger callbacks run. Nothing throws out of the step: failures are logged.
/// </summary>
public sealed partial class PhysicsWorld : EngineSystem
{
    internal const float DefaultFriction = 0.6f;

    /// <summary>Contacts farther apart than this (speculative ones) do not count as touching.</summary>
    internal const float ContactOffset = 0.02f;

    private const float PoseEpsilon = 1e-6f;

    private readonly List<Rigidbody> bodies = [];
    private readonly List<Collider> colliders = [];
    private readonly List<CharacterJoint> joints = [];
    private readonly Dictionary<ulong, ColliderShape> shapesById = [];
    private bool structureDirty;
    private bool bodyOrderDirty;
    private long hierarchyStamp = -1;
    private int nextId;
    private Vector3 gravityValue = new(0f, -9.81f, 0f);
    private bool stepping;
    private readonly Jitter2.Collision.IBroadPhaseFilter jointFilter;

    public PhysicsWorld()
    {
        World = new JWorld
        {
            Gravity = gravityValue.ToJitter(),
            SubstepCount = 2,

            // The regular solver takes contacts in an order that differs from process to process.
            SolveMode = SolveMode.Deterministic,
            NarrowPhaseFilter = new TriggerFilter(this),
        };
        jointFilter = new JointPairFilter(this);
        BroadphasePairs.StartSmall(World.DynamicTree);
    }

    /// <summary>Physics runs first among the systems of a fixed step.</summary>
    public override int Order => -1000;

    /// <summary>World gravity in units per second squared; may change at any time.</summary>
    public Vector3 gravity
    {
        get => gravityValue;
        set
        {
            if (!value.IsFinite())
            {
                Log.Error($"Physics.gravity {value} is not finite; kept {gravityValue}");
                return;
            }

            gravityValue = value;
            World.Gravity = value.ToJitter();
            foreach (var body in bodies)
            {
                if (body.Body is { } jitterBody && body.useGravity)
                {
                    jitterBody.SetActivationState(true);
                }
            }
        }
    }

    /// <summary>The Jitter2 world (for benchmarks and diagnostics of this assembly).</summary>
    internal JWorld World { get; }

    internal int BodyCount => bodies.Count;

    internal int ColliderCount => colliders.Count;

    /// <summary>Number of Jitter2 bodies, the world's static null body included.</summary>
    internal int JitterBodyCount => World.RigidBodies.Count;

    /// <summary>Number of live Jitter2 constraints, counted from every body's connections.</summary>
    internal int JitterConstraintCount
    {
        get
        {
            var set = new HashSet<Jitter2.Dynamics.Constraints.Constraint>();
            foreach (var body in World.RigidBodies)
            {
                foreach (var constraint in body.Constraints)
                {
                    set.Add(constraint);
                }
            }

            return set.Count;
        }
    }

    public override void FixedStep(float deltaSeconds)
    {
        if (deltaSeconds <= 0f || !float.IsFinite(deltaSeconds))
        {
            return;
        }

        try
        {
            SyncIfNeeded();
            PrepareBodies(deltaSeconds);
            FollowTransforms();
            BeginContactStep();
            stepping = true;
            try
            {
                World.Step(deltaSeconds, false);
            }
            finally
            {
                stepping = false;
            }

            FinishKinematicMoves();
            WriteBack();
            CollectContacts();
        }
        catch (Exception e)
        {
            Log.Exception("Physics step failed", e);
            return;
        }

        DispatchCallbacks();
    }

    public override void Dispose()
    {
        World.Dispose();
        base.Dispose();
    }

    /// <summary>The nearest enabled body on the collider's object or above it.</summary>
    internal static Rigidbody? FindOwner(Collider collider)
    {
        for (var t = collider.transform; t is not null; t = t.parent)
        {
            var components = t.gameObject.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (components[i] is Rigidbody rb && !rb.IsDestroyed && rb.Body is not null)
                {
                    return rb;
                }
            }
        }

        return null;
    }

    internal void Register(Rigidbody rb)
    {
        if (rb.Body is not null)
        {
            return;
        }

        rb.Id = nextId++;
        var body = World.CreateRigidBody();
        rb.ConfigureBody(body);
        var t = rb.transform;
        body.Orientation = t.rotation.ToJitter();
        rb.AppliedCenterOfMass = rb.CenterOfMassValue;
        body.Position = (t.position + t.rotation.Rotate(rb.AppliedCenterOfMass)).ToJitter();
        rb.WrittenPosition = body.Position;
        rb.WrittenOrientation = body.Orientation;
        rb.WrittenVersion = t.WorldVersion;
        rb.MassDirty = true;
        bodies.Add(rb);
        bodyOrderDirty = true;
        structureDirty = true;
        ApplyMass(rb);
    }

    internal void Unregister(Rigidbody rb)
    {
        if (rb.Body is not { } body)
        {
            return;
        }

        foreach (var shape in rb.Shapes.ToArray())
        {
            DetachShape(shape.Collider);
        }

        rb.Shapes.Clear();
        foreach (var joint in joints)
        {
            if (joint.Uses(rb))
            {
                joint.ReleaseConstraints(this);
                joint.NeedsBuild = true;
            }
        }

        World.Remove(body);
        rb.Body = null;
        bodies.Remove(rb);
        structureDirty = true;
    }

    internal void Register(Collider collider)
    {
        if (collider.Registered)
        {
            return;
        }

        collider.Registered = true;
        collider.Id = nextId++;
        collider.Refused = false;
        colliders.Add(collider);
        structureDirty = true;
    }

    internal void Unregister(Collider collider)
    {
        if (!collider.Registered)
        {
            return;
        }

        DetachShape(collider);
        collider.Registered = false;
        colliders.Remove(collider);
        structureDirty = true;
    }

    internal void Register(CharacterJoint joint)
    {
        if (!joints.Contains(joint))
        {
            joints.Add(joint);
        }

        joint.NeedsBuild = true;
        structureDirty = true;
    }

    internal void Unregister(CharacterJoint joint)
    {
        joint.ReleaseConstraints(this);
        joints.Remove(joint);
        structureDirty = true;
    }

    internal void MarkColliderChanged(Collider collider)
    {
        collider.Refused = false;
        collider.StaticPoseVersion = -1;
        structureDirty = true;
    }

    internal void MarkJointChanged(CharacterJoint joint)
    {
        joint.NeedsBuild = true;
        structureDirty = true;
    }

    internal void ApplyMassIfLive(Rigidbody rb)
    {
        if (rb.Body is not null && !stepping)
        {
            ApplyMass(rb);
        }
    }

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

    /// <summary>Applies pending structural changes (before a step or a query).</summary>
    internal void SyncIfNeeded()
    {
        if (stepping)
        {
            return;
        }

        var stamp = Transform.HierarchyChanges;
        if (!structureDirty && stamp == hierarchyStamp)
        {
            return;
        }

        if (bodyOrderDirty || stamp != hierarchyStamp)
        {
            SortBodies();
        }

        hierarchyStamp = stamp;
        structureDirty = false;

        // One bad collider or body must not keep the others from being brought up to date.
        foreach (var collider in colliders)
        {
            try
            {
                SyncCollider(collider);
            }
            catch (Exception e)
            {
                DetachShape(collider);
                collider.Refused = true;
                Log.Exception($"{collider.GetType().Name} on '{collider.gameObject.name}' refused", e);
            }
        }

        foreach (var rb in bodies)
        {
            if (rb.MassDirty)
            {
                try
                {
                    ApplyMass(rb);
                }
                catch (Exception e)
                {
                    Log.Exception($"Rigidbody on '{rb.gameObject.name}': mass and inertia not applied", e);
                }
            }
        }

        foreach (var joint in joints)
        {
            if (joint.NeedsBuild || !joint.ConstraintsValid)
            {
                joint.Build(this);
            }
        }

        UpdateJointFilter();
    }

    private void SortBodies()
    {
        foreach (var rb in bodies)
        {
            var depth = 0;
            for (var t = rb.transform.parent; t is not null; t = t.parent)
            {
                depth++;
            }

            rb.Depth = depth;
        }

        bodies.Sort(static (a, b) => a.Depth != b.Depth ? a.Depth.CompareTo(b.Depth) : a.Id.CompareTo(b.Id));
        bodyOrderDirty = false;
    }

    private void SyncCollider(Collider collider)
    {
        var owner = FindOwner(collider);
        var geometry = collider.ComputeGeometry();
        var shape = collider.Shape;
        if (shape is not null && collider.Owner == owner && geometry == collider.Geometry && shape.Trigger == collider.isTrigger)
        {
            shape.BuiltScale = shape.Scale;
            return;
        }

        DetachShape(collider);
        var problem = geometry.Problem ?? PlacementProblem(collider);
        if (problem is not null)
        {
            if (!collider.Refused)
            {
                collider.Refused = true;
                Log.Error($"{collider.GetType().Name} on '{collider.gameObject.name}' refused: {problem}");
            }

            return;
        }

        AttachShape(collider, owner, geometry);
    }

    /// <summary>Why the collider cannot be placed in the world (a centre or pose that is not a number), or null.</summary>
    private static string? PlacementProblem(Collider collider)
    {
        if (!collider.LocalCenter.IsFinite())
        {
            return $"center {collider.LocalCenter} is not finite";
        }

        var pose = collider.WorldPose();
        return pose.Position.IsFinite() && pose.Rotation.IsFinite() ? null : $"world placement {pose.Position} is not finite";
    }

    private void AttachShape(Collider collider, Rigidbody? owner, ShapeGeometry geometry)
    {
        var shape = new ColliderShape(geometry.CreatePrimitive(), collider) { Trigger = collider.isTrigger };
        collider.Geometry = geometry;
        collider.Shape = shape;
        collider.Owner = owner;
        if (owner?.Body is { } body)
        {
            PlaceInBody(owner, shape);
            shape.BuiltScale = shape.Scale;
            body.AddShape(shape, MassInertiaUpdateMode.Preserve);
            owner.Shapes.Add(shape);
            owner.MassDirty = true;
        }
        else
        {
            var staticBody = World.CreateRigidBody();
            staticBody.MotionType = MotionType.Static;
            staticBody.Tag = collider;
            staticBody.Friction = DefaultFriction;
            var pose = collider.WorldPose();
            staticBody.Position = pose.Position.ToJitter();
            staticBody.Orientation = pose.Rotation.ToJitter();
            staticBody.AddShape(shape, MassInertiaUpdateMode.Preserve);
            collider.StaticBody = staticBody;
            collider.StaticPoseVersion = collider.transform.WorldVersion;
        }

        shapesById[shape.ShapeId] = shape;
    }

    private void DetachShape(Collider collider)
    {
        if (collider.Shape is not { } shape)
        {
            return;
        }

        shapesById.Remove(shape.ShapeId);
        if (collider.StaticBody is { } staticBody)
        {
            World.Remove(staticBody);
            collider.StaticBody = null;
        }
        else if (collider.Owner is { } owner && owner.Body is { } body && owner.Shapes.Remove(shape))
        {
            body.RemoveShape(shape, MassInertiaUpdateMode.Preserve);
            owner.MassDirty = true;
        }

        collider.Shape = null;
        collider.Owner = null;
    }

    /// <summary>
    /// Places a compound shape at its collider's pose relative to the body's pivot; true when it moved.
    /// The pose is composed from local transforms up to the body, so an unmoved bone gives the same bits.
    /// </summary>
    private static bool PlaceInBody(Rigidbody owner, ColliderShape shape)
    {
        var collider = shape.Collider;
        var bodyTransform = owner.transform;
        var t = collider.transform;
        Vector3 point;
        var rotation = Quaternion.Identity;
        var bodyScale = bodyTransform.lossyScale;
        var scale = bodyScale;
        if (t == bodyTransform)
        {
            point = collider.LocalCenter * bodyScale;
        }
        else
        {
            rotation = t.localRotation;
            scale *= t.localScale;
            point = t.localPosition + t.localRotation.Rotate(collider.LocalCenter * t.localScale);
            for (var p = t.parent; p is not null && p != bodyTransform; p = p.parent)
            {
                point = p.localPosition + p.localRotation.Rotate(point * p.localScale);
                rotation = p.localRotation * rotation;
                scale *= p.localScale;
            }

            point *= bodyScale;
        }

        shape.Scale = scale;

        rotation *= collider.Geometry.AxisRotation;
        var moved = !NearlyEqual(point, shape.PivotPosition) || !NearlyEqual(rotation, shape.PivotRotation);
        if (moved)
        {
            shape.PivotPosition = point;
            shape.PivotRotation = rotation;
            shape.Translation = (point - owner.AppliedCenterOfMass).ToJitter();
            shape.Transformation = rotation.ToJitterMatrix();
        }

        return moved;
    }

    private static bool IsFinite(JVector v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private static bool IsFinite(JQuaternion q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);

    private static bool NearlyEqual(Vector3 a, Vector3 b) =>
        MathF.Abs(a.X - b.X) <= PoseEpsilon && MathF.Abs(a.Y - b.Y) <= PoseEpsilon && MathF.Abs(a.Z - b.Z) <= PoseEpsilon;

    private static bool NearlyEqual(Quaternion a, Quaternion b) =>
        MathF.Abs(Quaternion.Dot(a, b)) >= 1f - PoseEpsilon * PoseEpsilon;

    /// <summary>Mass, centre of mass and inertia from the solid shapes, keeping the object's origin in place.</summary>
    private void ApplyMass(Rigidbody rb)
    {
        if (rb.Body is not { } body)
        {
            return;
        }

        rb.MassDirty = false;
        var pivot = rb.PivotOf(body.Position.ToNumerics(), body.Orientation.ToNumerics());
        foreach (var shape in rb.Shapes)
        {
            PlaceInBody(rb, shape);
        }

        if (!rb.ExplicitCenterOfMass)
        {
            var weighted = Vector3.Zero;
            var total = 0f;
            foreach (var shape in rb.Shapes)
            {
                if (shape.Trigger)
                {
                    continue;
                }

                shape.Translation = shape.PivotPosition.ToJitter();
                shape.CalculateMassInertia(out _, out var com, out var shapeMass);
                weighted += com.ToNumerics() * shapeMass;
                total += shapeMass;
            }

            rb.CenterOfMassValue = total > 0f ? weighted / total : Vector3.Zero;
        }

        var inertia = JSymmetricMatrix.Zero;
        var unitMass = 0f;
        foreach (var shape in rb.Shapes)
        {
            shape.Translation = (shape.PivotPosition - rb.CenterOfMassValue).ToJitter();
            if (shape.Trigger)
            {
                continue;
            }

            shape.CalculateMassInertia(out var shapeInertia, out _, out var shapeMass);
            inertia += shapeInertia;
            unitMass += shapeMass;
        }

        var mass = rb.mass;
        if (unitMass <= 0f || inertia.Determinant() <= 0f)
        {
            // No solid shape: the inertia of a unit sphere of the body's mass.
            inertia = JSymmetricMatrix.Identity * (0.4f * mass);
        }
        else
        {
            inertia *= mass / unitMass;
        }

        var velocity = body.Velocity;
        var angular = body.AngularVelocity;
        body.SetMassInertia(inertia, mass, false);
        rb.AppliedCenterOfMass = rb.CenterOfMassValue;
        body.Position = (pivot + body.Orientation.ToNumerics().Rotate(rb.AppliedCenterOfMass)).ToJitter();
        body.Velocity = velocity;
        body.AngularVelocity = angular;
        rb.WrittenPosition = body.Position;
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

            var linear = Math.Clamp(rb.drag * dt, 0f, 1f);
            var angularDamping = Math.Clamp(rb.angularDrag * dt, 0f, 1f);
            if (body.Damping.linear != linear || body.Damping.angular != angularDamping)
            {
                body.Damping = (linear, angularDamping);
            }
        }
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
