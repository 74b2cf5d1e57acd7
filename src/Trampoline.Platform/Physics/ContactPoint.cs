using System.Numerics;

namespace Trampoline.Platform.Physics;

/// <summary>One point of a contact, in world space.</summary>
public readonly struct ContactPoint(Vector3 point, Vector3 normal, Collider thisCollider, Collider otherCollider, float separation)
{
    /// <summary>The contact point in world space.</summary>
    public Vector3 point { get; } = point;

    /// <summary>Unit normal pointing out of the other collider's surface, toward this body.</summary>
    public Vector3 normal { get; } = normal;

    /// <summary>The collider of the body receiving the callback.</summary>
    public Collider thisCollider { get; } = thisCollider;

    /// <summary>The collider touched.</summary>
    public Collider otherCollider { get; } = otherCollider;

    /// <summary>Distance between the surfaces (negative when they overlap), in scene units.</summary>
    public float separation { get; } = separation;
}
