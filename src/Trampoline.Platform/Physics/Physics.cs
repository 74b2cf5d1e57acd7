using System.Numerics;
using Trampoline.Platform.Core;

namespace Trampoline.Platform.Physics;

/// <summary>What a ray or sphere cast hit.</summary>
public struct RaycastHit
{
    /// <summary>World point of the hit surface.</summary>
    public Vector3 point { get; set; }

    /// <summary>Unit normal of the hit surface, pointing out of it.</summary>
    public Vector3 normal { get; set; }

    /// <summary>Distance travelled along the cast direction, in scene units.</summary>
    public float distance { get; set; }

    public Collider? collider { get; set; }

    /// <summary>The body the hit collider belongs to, if any.</summary>
    public readonly Rigidbody? rigidbody => collider?.attachedRigidbody;

    /// <summary>The transform of the hit body, or of the collider when it has none.</summary>
    public readonly Transform? transform => rigidbody?.transform ?? collider?.transform;
}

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

    private static PhysicsWorld World => Engine.Current?.GetSystem<PhysicsWorld>() ??
                                         throw new InvalidOperationException("No engine is running on this thread.");

    /// <summary>
    /// The nearest solid collider on <paramref name="layerMask"/> along the ray within
    /// <paramref name="maxDistance"/>. Triggers, and colliders the ray starts inside, are not hit.
    /// </summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        World.Raycast(origin, direction, out hit, maxDistance, layerMask);

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        World.Raycast(origin, direction, out _, maxDistance, layerMask);

    /// <summary>
    /// Sweeps a sphere of <paramref name="radius"/> from <paramref name="origin"/> along the direction; the first
    /// solid collider it touches within <paramref name="maxDistance"/>. Colliders overlapping the sphere at the
    /// start and triggers are not hit.
    /// </summary>
    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        World.SphereCast(origin, radius, direction, out hit, maxDistance, layerMask);
}
