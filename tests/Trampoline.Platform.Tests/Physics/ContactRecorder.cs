/*
 * Turns collision and trigger callbacks into text lines, the kind of callback followed by the
 * other object's name, in the order they arrive. Tests add it to an object, step the world and
 * compare the journal, so objects in one scene need distinct names to be told apart.
 */
using Trampoline.Platform.Core;
using Trampoline.Platform.Physics;

namespace Trampoline.Platform.Tests.Physics;

/// <summary>Writes the physics callbacks it receives into a journal.</summary>
public sealed class ContactRecorder : Behaviour, ICollisionHandler, ITriggerHandler
{
    public List<string> Journal { get; } = [];

    /// <summary>
    /// Filled on enter alone; the count therefore equals the number of collision enters.
    /// </summary>
    public List<Collision> Collisions { get; } = [];

    void ICollisionHandler.OnCollisionEnter(Collision collision)
    {
        Journal.Add("CollisionEnter " + collision.gameObject.name);
        Collisions.Add(collision);
    }

    void ICollisionHandler.OnCollisionStay(Collision collision) => Journal.Add("CollisionStay " + collision.gameObject.name);

    void ICollisionHandler.OnCollisionExit(Collision collision) => Journal.Add("CollisionExit " + collision.gameObject.name);

    void ITriggerHandler.OnTriggerEnter(Collider other) => Journal.Add("TriggerEnter " + other.gameObject.name);

    void ITriggerHandler.OnTriggerStay(Collider other) => Journal.Add("TriggerStay " + other.gameObject.name);

    void ITriggerHandler.OnTriggerExit(Collider other) => Journal.Add("TriggerExit " + other.gameObject.name);
}
