using System.Numerics;
using Jitter2.Collision.Shapes;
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

/// <summary>A box of <see cref="size"/> around <see cref="center"/>, in the object's own space.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 centerValue;
    private Vector3 sizeValue = Vector3.One;

    public Vector3 center
    {
        get => centerValue;
        set
        {
            centerValue = value;
            MarkChanged();
        }
    }

    /// <summary>Full size along the object's x, y and z, before the object's scale.</summary>
    public Vector3 size
    {
        get => sizeValue;
        set
        {
            sizeValue = value;
            MarkChanged();
        }
    }

    internal override Vector3 LocalCenter => centerValue;

    internal override ShapeGeometry ComputeGeometry() =>
        ShapeGeometry.Box(sizeValue * Abs(transform.lossyScale));

    private static Vector3 Abs(Vector3 v) => Vector3.Abs(v);
}

/// <summary>A sphere of <see cref="radius"/> around <see cref="center"/>.</summary>
public sealed class SphereCollider : Collider
{
    private Vector3 centerValue;
    private float radiusValue = 0.5f;

    public Vector3 center
    {
        get => centerValue;
        set
        {
            centerValue = value;
            MarkChanged();
        }
    }

    /// <summary>Radius before the object's scale (the largest scale axis applies).</summary>
    public float radius
    {
        get => radiusValue;
        set
        {
            radiusValue = value;
            MarkChanged();
        }
    }

    internal override Vector3 LocalCenter => centerValue;

    internal override ShapeGeometry ComputeGeometry()
    {
        var scale = Vector3.Abs(transform.lossyScale);
        return ShapeGeometry.Sphere(radiusValue * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z)));
    }
}

/// <summary>
/// A capsule around <see cref="center"/>: total <see cref="height"/> (end to end, caps included) along the
/// object's axis <see cref="direction"/> (0 = x, 1 = y, 2 = z), <see cref="radius"/> across.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private Vector3 centerValue;
    private float radiusValue = 0.5f;
    private float heightValue = 2f;
    private int directionValue = 1;

    public Vector3 center
    {
        get => centerValue;
        set
        {
            centerValue = value;
            MarkChanged();
        }
    }

    public float radius
    {
        get => radiusValue;
        set
        {
            radiusValue = value;
            MarkChanged();
        }
    }

    /// <summary>End-to-end length, caps included; a height below twice the radius makes a sphere.</summary>
    public float height
    {
        get => heightValue;
        set
        {
            heightValue = value;
            MarkChanged();
        }
    }

    /// <summary>The object's axis the capsule lies along: 0 = x, 1 = y, 2 = z.</summary>
    public int direction
    {
        get => directionValue;
        set
        {
            if (value is < 0 or > 2)
            {
                Log.Error($"CapsuleCollider.direction {value} on '{name}' is not 0, 1 or 2; kept {directionValue}");
                return;
            }

            directionValue = value;
            MarkChanged();
        }
    }

    internal override Vector3 LocalCenter => centerValue;

    internal override ShapeGeometry ComputeGeometry()
    {
        var scale = Vector3.Abs(transform.lossyScale);
        float along;
        float across;
        switch (directionValue)
        {
            case 0:
                along = scale.X;
                across = MathF.Max(scale.Y, scale.Z);
                break;
            case 2:
                along = scale.Z;
                across = MathF.Max(scale.X, scale.Y);
                break;
            default:
                along = scale.Y;
                across = MathF.Max(scale.X, scale.Z);
                break;
        }

        return ShapeGeometry.Capsule(radiusValue * across, heightValue * along, directionValue);
    }
}

/// <summary>A position and rotation in world space.</summary>
internal readonly record struct Pose(Vector3 Position, Quaternion Rotation);

internal enum ShapeKind
{
    Box,
    Sphere,
    Capsule,
}

/// <summary>
/// A collider's primitive in world units: a box (full size), a sphere (radius) or a capsule (radius and
/// straight length between the cap centres, along the local y after <see cref="AxisRotation"/>).
/// </summary>
internal readonly record struct ShapeGeometry(ShapeKind Kind, Vector3 Size, float Radius, float Length, int Direction)
{
    public static ShapeGeometry Box(Vector3 size) => new(ShapeKind.Box, size, 0f, 0f, 1);

    public static ShapeGeometry Sphere(float radius) => new(ShapeKind.Sphere, Vector3.Zero, radius, 0f, 1);

    public static ShapeGeometry Capsule(float radius, float height, int direction) =>
        new(ShapeKind.Capsule, Vector3.Zero, radius, MathF.Max(0f, height - 2f * radius), direction);

    /// <summary>Turns the capsule's own y axis onto the collider's chosen axis.</summary>
    public Quaternion AxisRotation => Kind != ShapeKind.Capsule
        ? Quaternion.Identity
        : Direction switch
        {
            0 => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f),
            2 => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
            _ => Quaternion.Identity,
        };

    /// <summary>Why the primitive cannot be built, or null when it is valid.</summary>
    public string? Problem => Kind switch
    {
        ShapeKind.Box when !Size.IsFinite() || Size.X <= 0f || Size.Y <= 0f || Size.Z <= 0f => $"box size {Size} is not positive",
        ShapeKind.Sphere when !float.IsFinite(Radius) || Radius <= 0f => $"sphere radius {Radius} is not positive",
        ShapeKind.Capsule when !float.IsFinite(Radius) || Radius <= 0f || !float.IsFinite(Length) => $"capsule radius {Radius} is not positive",
        _ => null,
    };

    public RigidBodyShape CreatePrimitive() => Kind switch
    {
        ShapeKind.Box => new BoxShape(Size.ToJitter()),
        ShapeKind.Sphere => new SphereShape(Radius),
        _ => new CapsuleShape(Radius, Length),
    };

    /// <summary>Half the world-axis extents of the primitive turned by <paramref name="rotation"/>.</summary>
    public Vector3 LocalExtents(Quaternion rotation)
    {
        if (Kind == ShapeKind.Sphere)
        {
            return new Vector3(Radius);
        }

        var m = Matrix4x4.CreateFromQuaternion(rotation);
        if (Kind == ShapeKind.Box)
        {
            var h = Size * 0.5f;
            return new Vector3(
                MathF.Abs(m.M11) * h.X + MathF.Abs(m.M21) * h.Y + MathF.Abs(m.M31) * h.Z,
                MathF.Abs(m.M12) * h.X + MathF.Abs(m.M22) * h.Y + MathF.Abs(m.M32) * h.Z,
                MathF.Abs(m.M13) * h.X + MathF.Abs(m.M23) * h.Y + MathF.Abs(m.M33) * h.Z);
        }

        // Capsule: the segment's half length along the turned y axis, plus the radius all round.
        var axis = new Vector3(m.M21, m.M22, m.M23) * (Length * 0.5f);
        return Vector3.Abs(axis) + new Vector3(Radius);
    }

    /// <summary>The nearest point of the primitive to a point given in the primitive's own frame.</summary>
    public Vector3 ClosestLocalPoint(Vector3 p)
    {
        switch (Kind)
        {
            case ShapeKind.Box:
                var h = Size * 0.5f;
                return Vector3.Clamp(p, -h, h);
            case ShapeKind.Sphere:
                return ClampToBall(p, Vector3.Zero);
            default:
                var half = Length * 0.5f;
                var onAxis = new Vector3(0f, Math.Clamp(p.Y, -half, half), 0f);
                return ClampToBall(p, onAxis);
        }
    }

    private Vector3 ClampToBall(Vector3 p, Vector3 centre)
    {
        var offset = p - centre;
        var distance = offset.Length();
        return distance <= Radius ? p : centre + offset * (Radius / distance);
    }
}

/// <summary>A Jitter2 shape that knows its collider, placed in its body's frame.</summary>
internal sealed class ColliderShape(RigidBodyShape primitive, Collider collider) : TransformedShape(primitive, Jitter2.LinearMath.JVector.Zero)
{
    public Collider Collider { get; } = collider;

    /// <summary>The trigger flag as of the last sync; the narrow-phase filter reads it.</summary>
    public bool Trigger;

    /// <summary>The placement relative to the body's pivot (before the centre-of-mass shift).</summary>
    public Vector3 PivotPosition;

    public Quaternion PivotRotation = Quaternion.Identity;

    /// <summary>The product of the scales from the collider's object up to the body's world scale, as of the last placement.</summary>
    public Vector3 Scale = Vector3.One;

    /// <summary>That scale when the primitive was last built or checked; a difference asks for a rebuild.</summary>
    public Vector3 BuiltScale = Vector3.One;
}
