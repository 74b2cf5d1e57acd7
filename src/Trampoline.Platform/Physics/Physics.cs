using System.Numerics;
using Trampoline.Platform.Core;

namespace Trampoline.Platform.Physics;

/// <summary>World-wide physics settings and queries of the running engine.</summary>
public static class Physics
{
    /// <summary>Every layer.</summary>
    public const int AllLayers = -1;

    /// <summary>Every layer but "Ignore Raycast" (2).</summary>
    public const int DefaultRaycastLayers = ~(1 << 2);

    /// <summary>World gravity in units per second squared (default (0, -9.81, 0)); may change at any time.</summary>
    public static Vector3 gravity
    {
        get => World.gravity;
        set => World.gravity = value;
    }

    /// <summary>Whether casts with <see cref="QueryTriggerInteraction.UseGlobal"/> hit triggers (default false).</summary>
    public static bool queriesHitTriggers
    {
        get => World.QueriesHitTriggers;
        set => World.QueriesHitTriggers = value;
    }

    private static PhysicsWorld World => Engine.Current?.GetSystem<PhysicsWorld>() ??
                                         throw new InvalidOperationException("No engine is running on this thread.");

    /// <summary>
    /// The nearest collider on <paramref name="layerMask"/> along the ray within <paramref name="maxDistance"/>
    /// (scene units). Colliders the ray starts inside are not hit; triggers only when
    /// <paramref name="queryTriggerInteraction"/> asks for them.
    /// </summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        World.Raycast(origin, direction, out hit, maxDistance, layerMask, queryTriggerInteraction);

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        World.Raycast(origin, direction, out _, maxDistance, layerMask, queryTriggerInteraction);

    /// <summary>
    /// Sweeps a sphere of <paramref name="radius"/> from <paramref name="origin"/> along the direction; the first
    /// collider it touches within <paramref name="maxDistance"/>. Colliders overlapping the sphere at the start
    /// are not hit; triggers only when <paramref name="queryTriggerInteraction"/> asks for them.
    /// </summary>
    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers, QueryTriggerInteraction queryTriggerInteraction = QueryTriggerInteraction.UseGlobal) =>
        World.SphereCast(origin, radius, direction, out hit, maxDistance, layerMask, queryTriggerInteraction);
}
