using System.Numerics;
using Trampoline.Platform.Core;

namespace Trampoline.Jumper;

/// <summary>
/// How far the skeleton reaches along the jumper's own axes, and the extent factors that slow flips and twists
/// of a spread-out body.
/// </summary>
public static class BodyExtent
{
    public const int Top = 0;
    public const int Bottom = 1;
    public const int RightMost = 2;
    public const int LeftMost = 3;
    public const int FrontMost = 4;
    public const int BackMost = 5;

    /// <summary>
    /// The furthest bones in <paramref name="space"/>'s own frame: 0 highest y, 1 lowest y, 2 largest x, 3 smallest x,
    /// 4 largest z, 5 smallest z. The running extremes start at 0, so a side on which no bone lies beyond the
    /// origin keeps the zero point. Missing (null or destroyed) bones are skipped.
    /// </summary>
    public static Vector3[] FurthestBones(Transform space, IReadOnlyList<Transform?> bones)
    {
        var points = new Vector3[PointCount];
        FurthestBones(space, bones, points);
        return points;
    }

    /// <summary>The entries <see cref="FurthestBones(Transform, IReadOnlyList{Transform?})"/> returns.</summary>
    public const int PointCount = 6;

    /// <summary>
    /// <see cref="FurthestBones(Transform, IReadOnlyList{Transform?})"/> written into <paramref name="points"/>
    /// (at least <see cref="PointCount"/> long, cleared first), for the measure taken every fixed step, which so
    /// allocates nothing.
    /// </summary>
    public static void FurthestBones(Transform space, IReadOnlyList<Transform?> bones, Span<Vector3> points)
    {
        ArgumentNullException.ThrowIfNull(space);
        ArgumentNullException.ThrowIfNull(bones);
        ArgumentOutOfRangeException.ThrowIfLessThan(points.Length, PointCount);
        points[..PointCount].Clear();
        var max = Vector3.Zero;
        var min = Vector3.Zero;
        for (var i = 0; i < bones.Count; i++)
        {
            var bone = bones[i];
            if (bone is null || bone.IsDestroyed)
            {
                continue;
            }

            var p = space.InverseTransformPoint(bone.position);
            if (p.Y > max.Y)
            {
                points[Top] = p;
                max.Y = p.Y;
            }
            else if (p.Y < min.Y)
            {
                points[Bottom] = p;
                min.Y = p.Y;
            }

            if (p.X > max.X)
            {
                points[RightMost] = p;
                max.X = p.X;
            }
            else if (p.X < min.X)
            {
                points[LeftMost] = p;
                min.X = p.X;
            }

            if (p.Z > max.Z)
            {
                points[FrontMost] = p;
                max.Z = p.Z;
            }
            else if (p.Z < min.Z)
            {
                points[BackMost] = p;
                min.Z = p.Z;
            }
        }
    }

    /// <summary>
    /// One extent factor: 0 up to <paramref name="smallest"/>, 1 at <paramref name="biggest"/>, at most
    /// 10 / (biggest - smallest). A reference range that is empty or reversed gives 0 rather than an infinity.
    /// </summary>
    public static float Factor(float extent, float smallest, float biggest)
    {
        var range = biggest - smallest;
        if (!(range > 0f))
        {
            return 0f;
        }

        return Math.Clamp(extent - smallest, 0f, 10f) / range;
    }
}
