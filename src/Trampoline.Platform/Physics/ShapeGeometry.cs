using System.Numerics;
using Jitter2.Collision.Shapes;
using Trampoline.Platform.Mathematics;

namespace Trampoline.Platform.Physics;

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
