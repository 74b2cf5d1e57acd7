using System.Numerics;

namespace Trampoline.Platform.Physics;

/// <summary>A position and rotation in world space.</summary>
internal readonly record struct Pose(Vector3 Position, Quaternion Rotation);
