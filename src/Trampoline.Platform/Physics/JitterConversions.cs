using System.Numerics;
using Jitter2.LinearMath;

namespace Trampoline.Platform.Physics;

/// <summary>
/// Every conversion between the engine's System.Numerics types and Jitter2's. Both use the same axes
/// (the engine's left-handed +y up world is simply Jitter2's world), so no handedness change happens here.
/// </summary>
internal static class JitterConversions
{
    public static JVector ToJitter(this Vector3 v) => new(v.X, v.Y, v.Z);

    public static Vector3 ToNumerics(this JVector v) => new(v.X, v.Y, v.Z);

    public static JQuaternion ToJitter(this Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    public static Quaternion ToNumerics(this JQuaternion q) => new(q.X, q.Y, q.Z, q.W);

    /// <summary>The rotation as a Jitter2 matrix (column vectors: v' = M v).</summary>
    public static JMatrix ToJitterMatrix(this Quaternion q) => JMatrix.CreateFromQuaternion(q.ToJitter());
}
