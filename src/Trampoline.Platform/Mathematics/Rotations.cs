using System.Numerics;

namespace Trampoline.Platform.Mathematics;

/// <summary>
/// Quaternion helpers. Euler angles are degrees, applied z first, then x, then y
/// (<c>q = Ry * Rx * Rz</c>), and read back in 0..360. A positive angle about +y turns +z toward +x.
/// </summary>
public static class Rotations
{
    /// <summary>The rotation of the given Euler angles in degrees (z, then x, then y).</summary>
    public static Quaternion Euler(float x, float y, float z)
    {
        var qy = Quaternion.CreateFromAxisAngle(Vector3.UnitY, y * Mathx.Deg2Rad);
        var qx = Quaternion.CreateFromAxisAngle(Vector3.UnitX, x * Mathx.Deg2Rad);
        var qz = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, z * Mathx.Deg2Rad);
        return Quaternion.Normalize(qy * qx * qz);
    }

    public static Quaternion Euler(Vector3 degrees) => Euler(degrees.X, degrees.Y, degrees.Z);

    /// <summary>The Euler angles (degrees, each in 0..360) that rebuild this rotation with <see cref="Euler(float,float,float)"/>.</summary>
    public static Vector3 ToEuler(this Quaternion q)
    {
        q = Quaternion.Normalize(q);
        var column0 = Vector3.Transform(Vector3.UnitX, q);
        var column1 = Vector3.Transform(Vector3.UnitY, q);
        var column2 = Vector3.Transform(Vector3.UnitZ, q);

        // With R = Ry Rx Rz: R[1,2] = -sin x, R[0,2] = sin y cos x, R[2,2] = cos y cos x,
        // R[1,0] = cos x sin z, R[1,1] = cos x cos z.
        var sinX = Mathx.Clamp(-column2.Y, -1f, 1f);
        float x, y, z;
        if (MathF.Abs(sinX) < 0.99999f)
        {
            x = MathF.Asin(sinX);
            y = MathF.Atan2(column2.X, column2.Z);
            z = MathF.Atan2(column0.Y, column1.Y);
        }
        else
        {
            // Looking straight up or down: z and y turn about the same axis; put it all in y.
            x = MathF.Sign(sinX) * MathF.PI / 2f;
            y = MathF.Atan2(-column0.Z, column0.X);
            z = 0f;
        }

        return new Vector3(
            Mathx.WrapAngle360(x * Mathx.Rad2Deg),
            Mathx.WrapAngle360(y * Mathx.Rad2Deg),
            Mathx.WrapAngle360(z * Mathx.Rad2Deg));
    }

    /// <summary>A rotation of <paramref name="degrees"/> about <paramref name="axis"/> (any length but zero).</summary>
    public static Quaternion AngleAxis(float degrees, Vector3 axis)
    {
        var length = axis.Length();
        if (length < Mathx.Epsilon)
        {
            return Quaternion.Identity;
        }

        return Quaternion.CreateFromAxisAngle(axis / length, degrees * Mathx.Deg2Rad);
    }

    /// <summary>Turns a direction by the rotation.</summary>
    public static Vector3 Rotate(this Quaternion q, Vector3 v) => Vector3.Transform(v, q);

    /// <summary>
    /// The rotation that looks along <paramref name="forward"/> (its +z) with its +y as close to
    /// <paramref name="up"/> as possible. A zero forward gives the identity.
    /// </summary>
    public static Quaternion LookRotation(Vector3 forward, Vector3 up)
    {
        var f = forward.Normalized();
        if (f == Vector3.Zero)
        {
            return Quaternion.Identity;
        }

        var right = Vector3.Cross(up, f);
        if (right.LengthSquared() < 1e-10f)
        {
            // Forward parallel to up: pick any right that is perpendicular.
            right = Vector3.Cross(MathF.Abs(f.Y) < 0.99f ? Vector3.UnitY : Vector3.UnitZ, f);
            if (right.LengthSquared() < 1e-10f)
            {
                right = Vector3.Cross(Vector3.UnitX, f);
            }
        }

        right = Vector3.Normalize(right);
        var newUp = Vector3.Cross(f, right);
        var basis = new Matrix4x4(
            right.X, right.Y, right.Z, 0f,
            newUp.X, newUp.Y, newUp.Z, 0f,
            f.X, f.Y, f.Z, 0f,
            0f, 0f, 0f, 1f);
        return Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(basis));
    }

    public static Quaternion LookRotation(Vector3 forward) => LookRotation(forward, Vector3.UnitY);

    /// <summary>The shortest rotation that turns direction <paramref name="from"/> onto <paramref name="to"/>.</summary>
    public static Quaternion FromToRotation(Vector3 from, Vector3 to)
    {
        var a = from.Normalized();
        var b = to.Normalized();
        if (a == Vector3.Zero || b == Vector3.Zero)
        {
            return Quaternion.Identity;
        }

        var dot = Vector3.Dot(a, b);
        if (dot < -0.999999f)
        {
            var axis = Vector3.Cross(Vector3.UnitX, a);
            if (axis.LengthSquared() < 1e-8f)
            {
                axis = Vector3.Cross(Vector3.UnitY, a);
            }

            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.PI);
        }

        var cross = Vector3.Cross(a, b);
        return Quaternion.Normalize(new Quaternion(cross, 1f + dot));
    }

    /// <summary>Angle in degrees (0..180) between two rotations.</summary>
    public static float Angle(Quaternion a, Quaternion b)
    {
        var dot = MathF.Min(MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))), 1f);
        return dot > 0.999999f ? 0f : 2f * MathF.Acos(dot) * Mathx.Rad2Deg;
    }

    /// <summary>Turns <paramref name="from"/> toward <paramref name="to"/> by at most maxDegrees; never overshoots.</summary>
    public static Quaternion RotateTowards(Quaternion from, Quaternion to, float maxDegrees)
    {
        var angle = Angle(from, to);
        if (angle < 1e-5f)
        {
            return to;
        }

        return SlerpUnclamped(from, to, MathF.Min(1f, maxDegrees / angle));
    }

    /// <summary>Spherical interpolation with t clamped to 0..1, along the shorter arc.</summary>
    public static Quaternion Slerp(Quaternion a, Quaternion b, float t) => SlerpUnclamped(a, b, Mathx.Clamp01(t));

    public static Quaternion SlerpUnclamped(Quaternion a, Quaternion b, float t) =>
        Quaternion.Normalize(Quaternion.Slerp(a, b, t));

    /// <summary>Normalised linear interpolation along the shorter arc, t clamped to 0..1.</summary>
    public static Quaternion Lerp(Quaternion a, Quaternion b, float t)
    {
        t = Mathx.Clamp01(t);
        if (Quaternion.Dot(a, b) < 0f)
        {
            b = -b;
        }

        return Quaternion.Normalize(new Quaternion(
            a.X + (b.X - a.X) * t,
            a.Y + (b.Y - a.Y) * t,
            a.Z + (b.Z - a.Z) * t,
            a.W + (b.W - a.W) * t));
    }

    public static Quaternion Inverse(Quaternion q) => Quaternion.Inverse(q);

    /// <summary>Axis (length 1) and angle in degrees (0..360) of the rotation.</summary>
    public static void ToAngleAxis(this Quaternion q, out float degrees, out Vector3 axis)
    {
        q = Quaternion.Normalize(q);
        if (q.W < 0f)
        {
            q = -q;
        }

        degrees = 2f * MathF.Acos(Mathx.Clamp(q.W, -1f, 1f)) * Mathx.Rad2Deg;
        var s = MathF.Sqrt(MathF.Max(0f, 1f - q.W * q.W));
        axis = s < 1e-6f ? Vector3.UnitX : new Vector3(q.X, q.Y, q.Z) / s;
    }

    public static bool IsFinite(this Quaternion q) =>
        float.IsFinite(q.X) && float.IsFinite(q.Y) && float.IsFinite(q.Z) && float.IsFinite(q.W);
}
