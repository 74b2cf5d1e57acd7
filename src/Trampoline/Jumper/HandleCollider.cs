using System.Numerics;
using Trampoline.Platform.Core;
using Trampoline.Platform.Physics;

namespace Trampoline.Jumper;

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
        Span<Vector3> p = stackalloc Vector3[BodyExtent.PointCount];
        BodyExtent.FurthestBones(transform, allBones, p);
        return new Vector3(
            BodyExtent.Factor(MathF.Abs(p[BodyExtent.RightMost].X - p[BodyExtent.LeftMost].X), smallestX, biggestX),
            BodyExtent.Factor(MathF.Abs(p[BodyExtent.Top].Y - p[BodyExtent.Bottom].Y), smallestY, biggestY),
            BodyExtent.Factor(MathF.Abs(p[BodyExtent.FrontMost].Z - p[BodyExtent.BackMost].Z), smallestZ, biggestZ));
    }
}
