/*
 * Casts a ray or a sphere through Jitter2's dynamic tree and turns the result into a RaycastHit.
 * Both casts take the same path: CheckCast turns away unusable input, SyncIfNeeded runs before the
 * tree is read, SetFilter stores the mask and trigger choice, and the tree calls back into Accepts
 * to judge candidates. The filter sits in fields of the world, so one cast must finish before the
 * next sets its own.
 */
using System.Numerics;
using Jitter2.Collision;
using Trampoline.Platform.Core;
using Trampoline.Platform.Mathematics;

namespace Trampoline.Platform.Physics;

/// <summary>Ray and sphere casts against the colliders as of the last step.</summary>
public sealed partial class PhysicsWorld
{
    private int queryMask;
    private bool queryHitsTriggers;

    /// <summary>
    /// Created on first use and reused, so repeated casts allocate no delegates. The pre-filters
    /// read the current filter fields through Accepts; capturing a cast's arguments instead would
    /// freeze the first call's values.
    /// </summary>
    private DynamicTree.RayCastFilterPre? rayPre;
    private DynamicTree.RayCastFilterPost? rayPost;
    private DynamicTree.SweepCastFilterPre? sweepPre;
    private DynamicTree.SweepCastFilterPost? sweepPost;

    /// <summary>Whether casts that leave it to the world hit triggers.</summary>
    internal bool QueriesHitTriggers { get; set; }

    internal bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, QueryTriggerInteraction triggers)
    {
        hit = default;
        if (!CheckCast("Raycast", origin, direction, maxDistance))
        {
            return false;
        }

        SyncIfNeeded();
        SetFilter(layerMask, triggers);
        rayPre ??= proxy => Accepts(proxy);
        rayPost ??= result => result.Lambda > 0f;
        // With a unit direction lambda is a distance, so maxDistance goes in unscaled: for
        // direction (0, 0, 5) and a surface 3 units away, lambda is 3, not 0.6.
        var dir = Vector3.Normalize(direction);
        var found = float.IsPositiveInfinity(maxDistance)
            ? World.DynamicTree.RayCast(origin.ToJitter(), dir.ToJitter(), rayPre, rayPost, out var proxy, out var normal, out var lambda)
            : World.DynamicTree.RayCast(origin.ToJitter(), dir.ToJitter(), maxDistance, rayPre, rayPost, out proxy, out normal, out lambda);
        if (!found || proxy is not ColliderShape shape)
        {
            return false;
        }

        hit = new RaycastHit
        {
            point = origin + dir * lambda,
            normal = normal.ToNumerics(),
            distance = lambda,
            collider = shape.Collider,
        };
        return true;
    }

    internal bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance, int layerMask, QueryTriggerInteraction triggers)
    {
        hit = default;
        if (!CheckCast("SphereCast", origin, direction, maxDistance))
        {
            return false;
        }

        if (!float.IsFinite(radius) || radius <= 0f)
        {
            Log.Error($"Physics.SphereCast: radius {radius} must be positive");
            return false;
        }

        SyncIfNeeded();
        SetFilter(layerMask, triggers);
        sweepPre ??= proxy => Accepts(proxy);
        // Drops hits at lambda zero, where the sphere has not yet travelled.
        sweepPost ??= result => result.Lambda > 0f;
        var dir = Vector3.Normalize(direction);
        var position = origin.ToJitter();
        var sweep = dir.ToJitter();
        var found = float.IsPositiveInfinity(maxDistance)
            ? World.DynamicTree.SweepCastSphere(radius, in position, in sweep, sweepPre, sweepPost, out var proxy, out _, out var pointB, out var normal, out var lambda)
            : World.DynamicTree.SweepCastSphere(radius, in position, in sweep, maxDistance, sweepPre, sweepPost, out proxy, out _, out pointB, out normal, out lambda);
        if (!found || proxy is not ColliderShape shape)
        {
            return false;
        }

        // Jitter2 reports the contact as seen from the start; the sphere meets it lambda further on.
        var centre = origin + dir * lambda;
        // Flipped to point from the surface towards the sphere, so stepping back one radius from
        // the centre gives the contact. A sphere of radius 0.5 cast down from y = 5 onto a floor
        // at 0 stops at lambda 4.5: centre y 0.5, outward (0, 1, 0), point y 0.
        var outward = -normal.ToNumerics().Normalized();
        hit = new RaycastHit
        {
            point = centre - outward * radius,
            normal = outward,
            distance = lambda,
            collider = shape.Collider,
        };
        _ = pointB;
        return true;
    }

    private static bool CheckCast(string what, Vector3 origin, Vector3 direction, float maxDistance)
    {
        // Only NaN is refused for the distance, because positive infinity selects the unlimited
        // overloads.
        if (!origin.IsFinite() || !direction.IsFinite() || float.IsNaN(maxDistance))
        {
            Log.Error($"Physics.{what}: origin {origin}, direction {direction} or distance {maxDistance} is not a number");
            return false;
        }

        // A direction shorter than about 1e-6 cannot be normalised reliably; it and a non-positive
        // distance count as a miss, without a log entry.
        return direction.LengthSquared() > 1e-12f && maxDistance > 0f;
    }

    private void SetFilter(int layerMask, QueryTriggerInteraction triggers)
    {
        queryMask = layerMask;
        queryHitsTriggers = triggers == QueryTriggerInteraction.Collide ||
                            (triggers == QueryTriggerInteraction.UseGlobal && QueriesHitTriggers);
    }

    /// <summary>
    /// The layer number picks one bit: layer 3 tests mask value 8, and a mask of 0 accepts nothing.
    /// </summary>
    private bool Accepts(IDynamicTreeProxy proxy) =>
        proxy is ColliderShape shape && (queryHitsTriggers || !shape.Trigger) && (queryMask & (1 << shape.Collider.gameObject.layer)) != 0;
}
