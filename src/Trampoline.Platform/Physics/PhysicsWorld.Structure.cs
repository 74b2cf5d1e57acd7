/*
 * Brings the Jitter2 bodies, shapes, masses and joints into line with the engine's objects, on
 * demand and not at each edit. SyncIfNeeded drives it: bodies are sorted if needed, then colliders
 * get their shapes, bodies their masses and joints their constraints. The order matters, because
 * attaching or detaching a shape only raises MassDirty and the mass pass afterwards does the work.
 * ApplyMassIfLive is the shortcut by which a Rigidbody setter gets its new mass at once. Both
 * entry points leave Jitter2 alone while the world is stepping.
 */
using System.Numerics;
using Jitter2;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using Trampoline.Platform.Core;
using Trampoline.Platform.Mathematics;

namespace Trampoline.Platform.Physics;

public sealed partial class PhysicsWorld : EngineSystem
{
    /// <summary>
    /// Callers raise MassDirty first, so a call that does nothing here leaves the flag up for the
    /// mass pass of SyncIfNeeded.
    /// </summary>
    internal void ApplyMassIfLive(Rigidbody rb)
    {
        if (rb.Body is not null && !stepping)
        {
            ApplyMass(rb);
        }
    }

    /// <summary>Applies pending structural changes (before a step or a query).</summary>
    internal void SyncIfNeeded()
    {
        if (stepping)
        {
            return;
        }

        // Read once, before the work: a hierarchy change made during the sync leaves the stored
        // stamp behind, so the next call runs again.
        var stamp = Transform.HierarchyChanges;
        if (!structureDirty && stamp == hierarchyStamp)
        {
            return;
        }

        // Depth counts ancestors, so a hierarchy change can alter the order even when no body
        // joined or left.
        if (bodyOrderDirty || stamp != hierarchyStamp)
        {
            SortBodies();
        }

        hierarchyStamp = stamp;
        // Cleared before the passes, so a change flagged while they run is kept for the next call.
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
                // With Shape back to null, the next sync cannot take the early exit in
                // SyncCollider and tries this collider again.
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

        // Joints come last, since ApplyMass can move a body's Position to a new centre of mass.
        foreach (var joint in joints)
        {
            if (joint.NeedsBuild || !joint.ConstraintsValid)
            {
                joint.Build(this);
            }
        }

        UpdateJointFilter();
    }

    /// <summary>
    /// Sorts parents before their descendants: a root has depth 0, its child 1, its grandchild 2.
    /// </summary>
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

        // List.Sort is not stable, so Id breaks ties and keeps the order of equally deep bodies
        // repeatable.
        bodies.Sort(static (a, b) => a.Depth != b.Depth ? a.Depth.CompareTo(b.Depth) : a.Id.CompareTo(b.Id));
        bodyOrderDirty = false;
    }

    /// <summary>
    /// Keeps the shape when owner, geometry and trigger flag all match; otherwise the old shape is
    /// dropped and a new one built, never edited in place.
    /// </summary>
    private void SyncCollider(Collider collider)
    {
        var owner = FindOwner(collider);
        var geometry = collider.ComputeGeometry();
        var shape = collider.Shape;
        if (shape is not null && collider.Owner == owner && geometry == collider.Geometry && shape.Trigger == collider.isTrigger)
        {
            // The geometry was just recomputed and came out equal, so the shape counts as built
            // for its present scale.
            shape.BuiltScale = shape.Scale;
            return;
        }

        DetachShape(collider);
        var problem = geometry.Problem ?? PlacementProblem(collider);
        if (problem is not null)
        {
            // A refused collider has no shape and is tried at each sync; the flag limits this
            // message to the first refusal.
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
        // These fields are set before Jitter2 is called, so that DetachShape can find the shape if
        // a later line throws.
        collider.Geometry = geometry;
        collider.Shape = shape;
        collider.Owner = owner;
        // An owner that has no Jitter2 body yet takes the else branch, and its collider gets a
        // static body of its own.
        if (owner?.Body is { } body)
        {
            PlaceInBody(owner, shape);
            shape.BuiltScale = shape.Scale;
            // Preserve leaves the body's mass as it is; MassDirty below has ApplyMass compute it
            // once for all the shapes.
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
            // Notes which version of the transform the static pose was taken from.
            collider.StaticPoseVersion = collider.transform.WorldVersion;
        }

        shapesById[shape.ShapeId] = shape;
    }

    /// <summary>
    /// Undoes AttachShape in either of its forms, and does nothing for a collider without a shape.
    /// </summary>
    private void DetachShape(Collider collider)
    {
        if (collider.Shape is not { } shape)
        {
            return;
        }

        shapesById.Remove(shape.ShapeId);
        // Tested before Owner, because a collider with a static body can also have an owner.
        if (collider.StaticBody is { } staticBody)
        {
            World.Remove(staticBody);
            collider.StaticBody = null;
        }
        else if (collider.Owner is { } owner && owner.Body is { } body && owner.Shapes.Remove(shape))
        {
            // Reached only if the shape was in the owner's list, so one that never got that far is
            // not removed from the body.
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
    /// <summary>How far from its body's centre a collider of the body may sit, units.</summary>
    internal const float MaxShapeOffset = 10_000f;

    /// <summary>
    /// Compares squares, with the limit included: (6000, 8000, 0) gives 100,000,000 and just
    /// passes.
    /// </summary>
    internal static bool IsSanePlacement(Vector3 point, Quaternion rotation) =>
        point.IsFinite() && point.LengthSquared() <= MaxShapeOffset * MaxShapeOffset && rotation.IsFinite();

    private static bool PlaceInBody(Rigidbody owner, ColliderShape shape)
    {
        var collider = shape.Collider;
        var bodyTransform = owner.transform;
        var t = collider.transform;
        Vector3 point;
        var rotation = Quaternion.Identity;
        // The point is built in the body's unscaled frame and multiplied by this scale last. With
        // no rotations, a child at x = 1 with scale 2 and centre x = 0.5 gives 1 + 0.5 * 2 = 2; a
        // body scale of 3 makes it 6.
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
            // Climbs one parent at a time, each applying its scale, then rotation, then position;
            // the body's own rotation stays out because the result is relative to it.
            for (var p = t.parent; p is not null && p != bodyTransform; p = p.parent)
            {
                point = p.localPosition + p.localRotation.Rotate(point * p.localScale);
                rotation = p.localRotation * rotation;
                scale *= p.localScale;
            }

            point *= bodyScale;
        }

        shape.Scale = scale;

        // Multiplied on the right, so it turns the primitive within the collider's frame before
        // the collider's own rotation applies.
        rotation *= collider.Geometry.AxisRotation;

        // One collider placed absurdly (a pose driven by an absurd value) would make Jitter2's step throw for every
        // body, every step: it keeps its last good place instead, and the world steps on.
        if (!IsSanePlacement(point, rotation))
        {
            if (!shape.PlacementRefused)
            {
                shape.PlacementRefused = true;
                Log.Error($"Physics: the collider of '{collider.name}' would be placed {point} from its body '{owner.name}'; it keeps its last place");
            }

            return false;
        }

        // Re-arms the message, so a later refusal is logged again.
        shape.PlacementRefused = false;
        // Compared with the last pose applied, not the last one computed, so slow drift adds up
        // until it counts as a move.
        var moved = !NearlyEqual(point, shape.PivotPosition) || !NearlyEqual(rotation, shape.PivotRotation);
        if (moved)
        {
            shape.PivotPosition = point;
            shape.PivotRotation = rotation;
            // Jitter2 places shapes relative to the centre of mass, while PivotPosition is
            // relative to the object's origin.
            shape.Translation = (point - owner.AppliedCenterOfMass).ToJitter();
            shape.Transformation = rotation.ToJitterMatrix();
        }

        return moved;
    }

    private static bool IsFinite(JVector v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    private static bool IsFinite(JQuaternion q) => float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);

    private static bool NearlyEqual(Vector3 a, Vector3 b) =>
        MathF.Abs(a.X - b.X) <= PoseEpsilon && MathF.Abs(a.Y - b.Y) <= PoseEpsilon && MathF.Abs(a.Z - b.Z) <= PoseEpsilon;

    /// <summary>
    /// The absolute value is there because q and -q are the same rotation.
    /// </summary>
    private static bool NearlyEqual(Quaternion a, Quaternion b) =>
        MathF.Abs(Quaternion.Dot(a, b)) >= 1f - PoseEpsilon * PoseEpsilon;

    /// <summary>Mass, centre of mass and inertia from the solid shapes, keeping the object's origin in place.</summary>
    private void ApplyMass(Rigidbody rb)
    {
        if (rb.Body is not { } body)
        {
            return;
        }

        // Cleared before the work, so a failure is not repeated at each sync; only a new change
        // raises it again.
        rb.MassDirty = false;
        // Must be taken while AppliedCenterOfMass still holds the old value that body.Position was
        // built around.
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

                // Measured from the origin for now, so com comes out in the object's frame; the
                // second loop sets the final translation.
                shape.Translation = shape.PivotPosition.ToJitter();
                shape.CalculateMassInertia(out _, out var com, out var shapeMass);
                weighted += com.ToNumerics() * shapeMass;
                total += shapeMass;
            }

            // Mass-weighted mean: masses 1 at x = 0 and 3 at x = 4 give 12 / 4 = 3. Without solid
            // shapes it is the origin.
            rb.CenterOfMassValue = total > 0f ? weighted / total : Vector3.Zero;
        }

        var inertia = JSymmetricMatrix.Zero;
        var unitMass = 0f;
        foreach (var shape in rb.Shapes)
        {
            // Triggers are shifted too, as they must follow the new centre, but they add no mass
            // or inertia.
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
        // A matrix without a positive determinant cannot serve as an inertia to invert, so it gets
        // the sphere as well; mass 5 puts 2 on the diagonal.
        if (unitMass <= 0f || inertia.Determinant() <= 0f)
        {
            // No solid shape: the inertia of a unit sphere of the body's mass.
            inertia = JSymmetricMatrix.Identity * (0.4f * mass);
        }
        else
        {
            // Inertia is proportional to mass: shapes totalling 4 on a body of mass 2 are scaled
            // by 0.5.
            inertia *= mass / unitMass;
        }

        // Saved here and put back below, so that a change of mass leaves the motion as it was.
        var velocity = body.Velocity;
        var angular = body.AngularVelocity;
        body.SetMassInertia(inertia, mass, false);
        rb.AppliedCenterOfMass = rb.CenterOfMassValue;
        // Position is the centre of mass, so it moves for the origin to stay: unrotated, with the
        // origin at y = 5 and a new centre at y = 1, it becomes 6.
        body.Position = (pivot + body.Orientation.ToNumerics().Rotate(rb.AppliedCenterOfMass)).ToJitter();
        body.Velocity = velocity;
        body.AngularVelocity = angular;
        // Keeps the recorded position in step with a shift that moved the centre of mass but not
        // the object.
        rb.WrittenPosition = body.Position;
    }
}
