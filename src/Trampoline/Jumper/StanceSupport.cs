using System.Numerics;
using Trampoline.Platform.Mathematics;
using Trampoline.Platform.Physics;

namespace Trampoline.Jumper;

/// <summary>
/// What holds up a standing jumper's stance: a ray straight down at each of four points around his middle (ahead,
/// behind, right, left) finds solid ground near his feet, a bed, or a drop. A pad on the trampoline's frame is
/// narrower than his stance, so standing on it leaves a bed or a drop under one side or both.
/// </summary>
internal static class StanceSupport
{
    /// <summary>How far from his middle the four points lie, units: half his stance.</summary>
    public const float StanceRadius = 0.5f;

    /// <summary>Solid ground this far below his feet still holds him (a step down), units.</summary>
    public const float StepDown = 0.5f;

    /// <summary>
    /// The direction to leave his perch in, horizontal and of unit length, and whether a bed lies that way; null when
    /// other ground holds all four points. A bed counts as no ground even while it is solid (it is, under a standing
    /// jumper), and wins over a drop: off a frame pad he goes onto the bed.
    /// </summary>
    /// <param name="middle">His middle, world.</param>
    /// <param name="feetBelow">How far his feet are below <paramref name="middle"/>, units.</param>
    /// <param name="forward">His facing, world.</param>
    /// <param name="layerMask">Layers that can hold him (his own excluded).</param>
    /// <param name="beds">The trampoline beds, solid or not.</param>
    public static (Vector3 Direction, bool OntoBed)? LeaveDirection(Vector3 middle, float feetBelow, Vector3 forward, int layerMask, List<BoxCollider> beds)
    {
        var ahead = (forward with { Y = 0f }).Normalized();
        if (ahead == Vector3.Zero)
        {
            return null;
        }

        var right = new Vector3(ahead.Z, 0f, -ahead.X);
        (Vector3 Direction, bool OntoBed)? leave = null;
        foreach (var side in (ReadOnlySpan<Vector3>)[ahead, -ahead, right, -right])
        {
            var hit = Physics.Raycast(middle + (side * StanceRadius), Vectors.Down, out var ground, feetBelow + StepDown, layerMask, QueryTriggerInteraction.Collide)
                ? ground.collider
                : null;
            if (hit is not null && (hit.CompareTag(RayCasts.TrampTag) || (hit is BoxCollider box && beds.Contains(box))))
            {
                return (side, true);
            }

            if (hit is null || hit.isTrigger)
            {
                leave ??= (side, false);
            }
        }

        return leave;
    }
}
