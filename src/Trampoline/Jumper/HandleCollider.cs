using System.Numerics;
using Trampoline.Platform.Core;
using Trampoline.Platform.Physics;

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
    public static Vector3[] FurthestBones(Transform space, IEnumerable<Transform?> bones)
    {
        var points = new Vector3[6];
        var max = Vector3.Zero;
        var min = Vector3.Zero;
        foreach (var bone in bones)
        {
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

        return points;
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

/// <summary>
/// Measures the jumper's skeleton along his own axes. The body controller reads <see cref="getSizes"/> every
/// fixed step in which he flips or twists: the more spread out, the slower he turns.
/// </summary>
public class HandleCollider : Behaviour
{
    /// <summary>Reference full extent along the jumper's up axis, units.</summary>
    public float biggestY = 4.2f;

    /// <summary>Extent below which the height factor is 0, units.</summary>
    public float smallestY = 2f;

    public float biggestX = 4.2f;

    public float smallestX = 2f;

    public float biggestZ = 4.2f;

    public float smallestZ = 2f;

    /// <summary>The capsule of this object, taken when the scene starts.</summary>
    public CapsuleCollider? collider;

    /// <summary>The bones whose positions count (hands, feet and the head top included).</summary>
    public Transform[] allBones = [];

    protected override void Start()
    {
        collider = GetComponent<CapsuleCollider>();
        if (collider is not null)
        {
            // As the scene has always had it: the standing set-up puts the centre back at (0, -0.2, 0).
            collider.center = transform.position;
        }
    }

    /// <summary>The furthest points of <see cref="allBones"/> in this object's own frame (see <see cref="BodyExtent"/>).</summary>
    public Vector3[] furthestBones() => BodyExtent.FurthestBones(transform, allBones);

    /// <summary>
    /// The extent factors: x side to side (entry 0), y height (entry 1), z front to back (entry 2); 0 for a body
    /// within 2 units, 1 at the reference extent 4.2.
    /// </summary>
    public Vector3 getSizes()
    {
        var p = furthestBones();
        return new Vector3(
            BodyExtent.Factor(MathF.Abs(p[BodyExtent.RightMost].X - p[BodyExtent.LeftMost].X), smallestX, biggestX),
            BodyExtent.Factor(MathF.Abs(p[BodyExtent.Top].Y - p[BodyExtent.Bottom].Y), smallestY, biggestY),
            BodyExtent.Factor(MathF.Abs(p[BodyExtent.FrontMost].Z - p[BodyExtent.BackMost].Z), smallestZ, biggestZ));
    }
}
