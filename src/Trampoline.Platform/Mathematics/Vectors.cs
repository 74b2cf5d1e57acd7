using System.Numerics;

namespace Trampoline.Platform.Mathematics;

/// <summary>
/// Vector helpers in the engine's left-handed world (+x right, +y up, +z forward).
/// </summary>
public static class Vectors
{
    public static readonly Vector3 Right = Vector3.UnitX;
    public static readonly Vector3 Left = -Vector3.UnitX;
    public static readonly Vector3 Up = Vector3.UnitY;
    public static readonly Vector3 Down = -Vector3.UnitY;
    public static readonly Vector3 Forward = Vector3.UnitZ;
    public static readonly Vector3 Back = -Vector3.UnitZ;

    private const float NormalizeEpsilon = 1e-5f;

    /// <summary>The vector scaled to length 1, or zero when it is too short to have a direction.</summary>
    public static Vector3 Normalized(this Vector3 v)
    {
        var length = v.Length();
        return length > NormalizeEpsilon ? v / length : Vector3.Zero;
    }

    public static Vector2 Normalized(this Vector2 v)
    {
        var length = v.Length();
        return length > NormalizeEpsilon ? v / length : Vector2.Zero;
    }

    public static float Magnitude(this Vector3 v) => v.Length();

    public static float SqrMagnitude(this Vector3 v) => v.LengthSquared();

    /// <summary>Linear interpolation with t clamped to 0..1.</summary>
    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => Vector3.Lerp(a, b, Mathx.Clamp01(t));

    /// <summary>Linear interpolation or extrapolation; t is not clamped.</summary>
    public static Vector3 LerpUnclamped(Vector3 a, Vector3 b, float t) => a + (b - a) * t;

    public static Vector2 Lerp(Vector2 a, Vector2 b, float t) => Vector2.Lerp(a, b, Mathx.Clamp01(t));

    /// <summary>Moves a point toward a target by at most maxDistance; never overshoots.</summary>
    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDistance)
    {
        var delta = target - current;
        var distance = delta.Length();
        if (distance <= maxDistance || distance < Mathx.Epsilon)
        {
            return target;
        }

        return current + delta / distance * maxDistance;
    }

    /// <summary>Unsigned angle between two vectors, in degrees (0..180); 0 when either is zero.</summary>
    public static float Angle(Vector3 from, Vector3 to)
    {
        var denominator = MathF.Sqrt(from.LengthSquared() * to.LengthSquared());
        if (denominator < 1e-15f)
        {
            return 0f;
        }

        var cos = Mathx.Clamp(Vector3.Dot(from, to) / denominator, -1f, 1f);
        return MathF.Acos(cos) * Mathx.Rad2Deg;
    }

    /// <summary>
    /// Angle in degrees (-180..180) from <paramref name="from"/> to <paramref name="to"/>, positive when the turn
    /// is clockwise looking along <paramref name="axis"/> (the engine's positive rotation about that axis).
    /// </summary>
    public static float SignedAngle(Vector3 from, Vector3 to, Vector3 axis)
    {
        var unsigned = Angle(from, to);
        var sign = MathF.Sign(Vector3.Dot(axis, Vector3.Cross(from, to)));
        return sign < 0 ? -unsigned : unsigned;
    }

    /// <summary>Mirrors a direction on a plane with the given normal (normal of length 1).</summary>
    public static Vector3 Reflect(Vector3 direction, Vector3 normal) => Vector3.Reflect(direction, normal);

    public static Vector3 Project(Vector3 vector, Vector3 onNormal)
    {
        var sqr = onNormal.LengthSquared();
        return sqr < 1e-12f ? Vector3.Zero : onNormal * (Vector3.Dot(vector, onNormal) / sqr);
    }

    public static Vector3 ProjectOnPlane(Vector3 vector, Vector3 planeNormal) => vector - Project(vector, planeNormal);

    public static Vector3 ClampMagnitude(Vector3 vector, float maxLength)
    {
        var sqr = vector.LengthSquared();
        return sqr > maxLength * maxLength ? vector / MathF.Sqrt(sqr) * maxLength : vector;
    }

    public static Vector3 Scale(Vector3 a, Vector3 b) => a * b;

    /// <summary>
    /// Turns <paramref name="current"/> toward <paramref name="target"/> by at most maxRadians of angle and
    /// changes its length by at most maxMagnitudeDelta; never overshoots either.
    /// </summary>
    public static Vector3 RotateTowards(Vector3 current, Vector3 target, float maxRadians, float maxMagnitudeDelta)
    {
        var currentLength = current.Length();
        var targetLength = target.Length();
        if (currentLength < Mathx.Epsilon || targetLength < Mathx.Epsilon)
        {
            return MoveTowards(current, target, maxMagnitudeDelta);
        }

        var from = current / currentLength;
        var to = target / targetLength;
        var dot = Mathx.Clamp(Vector3.Dot(from, to), -1f, 1f);
        var angle = MathF.Acos(dot);
        var newLength = Mathx.MoveTowards(currentLength, targetLength, maxMagnitudeDelta);
        if (angle <= maxRadians || angle < 1e-6f)
        {
            return to * newLength;
        }

        var axis = Vector3.Cross(from, to);
        if (axis.LengthSquared() < 1e-12f)
        {
            // Opposite directions: any perpendicular axis turns one into the other.
            axis = Vector3.Cross(from, MathF.Abs(from.Y) < 0.99f ? Vector3.UnitY : Vector3.UnitX);
        }

        var turn = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), maxRadians);
        return Vector3.Transform(from, turn) * newLength;
    }

    /// <summary>Largest component of the vector, for quick size comparisons.</summary>
    public static float MaxComponent(this Vector3 v) => MathF.Max(v.X, MathF.Max(v.Y, v.Z));

    public static bool IsFinite(this Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);

    public static Vector3 WithX(this Vector3 v, float x) => new(x, v.Y, v.Z);

    public static Vector3 WithY(this Vector3 v, float y) => new(v.X, y, v.Z);

    public static Vector3 WithZ(this Vector3 v, float z) => new(v.X, v.Y, z);
}
