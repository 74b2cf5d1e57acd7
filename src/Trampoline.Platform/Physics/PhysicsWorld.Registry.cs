/*
 * Keeps the lists of bodies, colliders and joints that the world simulates. Registering a
 * Rigidbody creates its Jitter2 body at once, while colliders and joints are only listed and
 * marked. Changes set structureDirty, on which FollowTransforms calls SyncIfNeeded. Bodies and
 * colliders draw their ids from the same counter.
 */
using Jitter2;
using Trampoline.Platform.Core;
using Trampoline.Platform.Mathematics;

namespace Trampoline.Platform.Physics;

public sealed partial class PhysicsWorld : EngineSystem
{
    /// <summary>The nearest enabled body on the collider's object or above it.</summary>
    internal static Rigidbody? FindOwner(Collider collider)
    {
        for (var t = collider.transform; t is not null; t = t.parent)
        {
            var components = t.gameObject.Components;
            for (var i = 0; i < components.Count; i++)
            {
                // A non-null Body means the Rigidbody is registered; others are passed over and
                // the search goes on upwards.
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
        // The Jitter2 body sits at the centre of mass, the transform at the pivot: an unrotated
        // transform at y = 2 with a centre of mass at y = 0.5 puts the body at 2.5.
        body.Position = (t.position + t.rotation.Rotate(rb.AppliedCenterOfMass)).ToJitter();
        // Baseline for later steps: PrepareBodies takes the transform in again only if its version
        // differs, and WriteBack returns to this pose after a non-finite result.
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

        // Loops over a copy, so DetachShape may change rb.Shapes meanwhile.
        foreach (var shape in rb.Shapes.ToArray())
        {
            DetachShape(shape.Collider);
        }

        rb.Shapes.Clear();
        foreach (var joint in joints)
        {
            if (joint.Uses(rb))
            {
                // Constraints go before the body they refer to is removed; the joint stays listed,
                // marked for building again.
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
        // Registering twice adds no duplicate but still requests a rebuild.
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
        // Forgets the pose version, since FollowTransforms skips a static collider whose version
        // still matches.
        collider.StaticPoseVersion = -1;
        structureDirty = true;
    }

    internal void MarkJointChanged(CharacterJoint joint)
    {
        joint.NeedsBuild = true;
        structureDirty = true;
    }
}
