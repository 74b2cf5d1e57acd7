using Trampoline.Platform.Core;
using Trampoline.Platform.Physics;

namespace Trampoline.Platform.Tests.Physics;

/// <summary>Writes the physics callbacks it receives into a journal.</summary>
public sealed class ContactRecorder : Behaviour
{
    public List<string> Journal { get; } = [];

    public List<Collision> Collisions { get; } = [];

    protected internal override void OnCollisionEnter(Collision collision)
    {
        Journal.Add("CollisionEnter " + collision.gameObject.name);
        Collisions.Add(collision);
    }

    protected internal override void OnCollisionStay(Collision collision) => Journal.Add("CollisionStay " + collision.gameObject.name);

    protected internal override void OnCollisionExit(Collision collision) => Journal.Add("CollisionExit " + collision.gameObject.name);

    protected internal override void OnTriggerEnter(Collider other) => Journal.Add("TriggerEnter " + other.gameObject.name);

    protected internal override void OnTriggerStay(Collider other) => Journal.Add("TriggerStay " + other.gameObject.name);

    protected internal override void OnTriggerExit(Collider other) => Journal.Add("TriggerExit " + other.gameObject.name);
}
