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
