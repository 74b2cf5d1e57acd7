using System.Numerics;
using Trampoline.Platform.Core;

namespace Trampoline.Platform.Physics;

/// <summary>A contact between the receiving body and another collider, as passed to the collision callbacks.</summary>
public sealed class Collision(Collider collider, Rigidbody? rigidbody, ContactPoint[] contacts, Vector3 relativeVelocity)
{
    /// <summary>The other collider.</summary>
    public Collider collider { get; } = collider;

    /// <summary>The other collider's body, if it has one.</summary>
    public Rigidbody? rigidbody { get; } = rigidbody;

    public GameObject gameObject => collider.gameObject;

    public Transform transform => collider.transform;

    /// <summary>The contact points (may be empty on exit).</summary>
    public ContactPoint[] contacts { get; } = contacts;

    public int contactCount => contacts.Length;

    public ContactPoint GetContact(int index) => contacts[index];

    /// <summary>Velocity of this body relative to the other, in units per second.</summary>
    public Vector3 relativeVelocity { get; } = relativeVelocity;
}
