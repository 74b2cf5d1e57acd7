using System.Numerics;
using Jitter2.Dynamics;
using Trampoline.Platform.Core;
using Trampoline.Platform.Mathematics;

namespace Trampoline.Platform.Physics;

/// <summary>
/// Base of the box, capsule and sphere colliders. A collider belongs to the nearest enabled
/// <see cref="Rigidbody"/> on its object or above it, as one shape of that body's compound that follows the
/// collider's transform every step; with no body above it, it is static. Tag and layer are those of the
/// collider's object. Changes of <see cref="isTrigger"/>, <see cref="Behaviour.enabled"/>, size or tag take
/// effect at the next physics step.
/// </summary>
public abstract class Collider : Behaviour
{
    private bool trigger;

    internal ColliderShape? Shape;
    internal RigidBody? StaticBody;
    internal Rigidbody? Owner;
    internal ShapeGeometry Geometry;
    internal long StaticPoseVersion = -1;
    internal bool Registered;
    internal bool Refused;
    internal int Id;

    /// <summary>A trigger never pushes; overlaps are reported to both sides as trigger enter / stay / exit.</summary>
    public bool isTrigger
    {
        get => trigger;
        set
        {
            if (trigger != value)
            {
                trigger = value;
                MarkChanged();
            }
        }
    }

    /// <summary>The body this collider is a shape of, or null for a static collider.</summary>
    public Rigidbody? attachedRigidbody
    {
        get
        {
            if (Registered && World is { } world)
            {
                world.SyncIfNeeded();
                return Owner;
            }

            return PhysicsWorld.FindOwner(this);
        }
    }

    /// <summary>The world-space axis-aligned box around the collider, in scene units.</summary>
    public Bounds bounds
    {
        get
        {
            var pose = WorldPose();
            var geometry = ComputeGeometry();
            var extents = geometry.LocalExtents(pose.Rotation);
            return new Bounds(pose.Position, extents * 2f);
        }
    }

    internal PhysicsWorld? World { get; private set; }

    /// <summary>
    /// The point of the collider's surface or volume nearest to <paramref name="position"/> (world space);
    /// a point inside the collider is returned unchanged.
    /// </summary>
    public Vector3 ClosestPoint(Vector3 position)
    {
        var pose = WorldPose();
        var geometry = ComputeGeometry();
        var local = Vector3.Transform(position - pose.Position, Quaternion.Inverse(pose.Rotation));
        var closest = geometry.ClosestLocalPoint(local);
        return pose.Position + Vector3.Transform(closest, pose.Rotation);
    }

    protected internal override void OnEnable()
    {
        World = gameObject.Engine.GetSystem<PhysicsWorld>();
        World.Register(this);
    }

    protected internal override void OnDisable()
    {
        World?.Unregister(this);
    }

    /// <summary>The collider's primitive in world units (scale applied), centred on its own origin.</summary>
    internal abstract ShapeGeometry ComputeGeometry();

    /// <summary>The centre offset in the object's own space (before scale).</summary>
    internal abstract Vector3 LocalCenter { get; }

    /// <summary>Where the primitive sits: the world position of its centre and its world rotation.</summary>
    internal Pose WorldPose()
    {
        var t = transform;
        var rotation = t.rotation * ComputeGeometry().AxisRotation;
        return new Pose(t.TransformPoint(LocalCenter), rotation);
    }

    /// <summary>Size, centre or trigger flag changed: rebuilt at the next step.</summary>
    protected void MarkChanged()
    {
        if (Registered)
        {
            World?.MarkColliderChanged(this);
        }
    }
}
