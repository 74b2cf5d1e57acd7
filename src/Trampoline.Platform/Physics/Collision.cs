using System.Numerics;
using Trampoline.Platform.Core;

namespace Trampoline.Platform.Physics;

/// <summary>
/// A contact between the receiving body and another collider, as passed to the collision callbacks. Enter and exit
/// hand out an object of their own that may be kept; the object handed to <see cref="ICollisionHandler.OnCollisionStay"/>,
/// which runs every step of a lasting contact, is reused by the next stay callback, so read it there and keep what
/// it says rather than the object itself.
/// </summary>
public sealed class Collision(Collider collider, Rigidbody? rigidbody, ContactPoint[] contacts, Vector3 relativeVelocity)
{
    /// <summary>The other collider.</summary>
    public Collider collider { get; private set; } = collider;

    /// <summary>The other collider's body, if it has one.</summary>
    public Rigidbody? rigidbody { get; private set; } = rigidbody;

    public GameObject gameObject => collider.gameObject;

    public Transform transform => collider.transform;

    /// <summary>The contact points (may be empty on exit).</summary>
    public ContactPoint[] contacts { get; private set; } = contacts;

    public int contactCount => contacts.Length;

    public ContactPoint GetContact(int index) => contacts[index];

    /// <summary>Velocity of this body relative to the other, in units per second.</summary>
    public Vector3 relativeVelocity { get; private set; } = relativeVelocity;

    /// <summary>Makes this (reused) object describe another contact.</summary>
    internal void Reuse(Collider other, Rigidbody? otherBody, ContactPoint[] points, Vector3 relative)
    {
        collider = other;
        rigidbody = otherBody;
        contacts = points;
        relativeVelocity = relative;
    }
}
