/*
 * Relays the three trigger callbacks and the start of a collision to scene events invoked without
 * arguments, so listeners learn that a contact happened but not with which body.
 */
using Trampoline.Platform.Core;
using Trampoline.Platform.Physics;
using Trampoline.Platform.UI;

namespace Trampoline.World;

/// <summary>Forwards the physics contacts of its own object to scene events; every body counts.</summary>
public class TriggerAction : Behaviour, ITriggerHandler, ICollisionHandler
{
    public UIEvent onTriggerEnter = new();
    public UIEvent onTriggerExit = new();
    public UIEvent onTriggerStay = new();
    public UIEvent onCollisionEnter = new();

    public void OnTriggerEnter(Collider other) => onTriggerEnter.Invoke();

    public void OnTriggerStay(Collider other) => onTriggerStay.Invoke();

    public void OnTriggerExit(Collider other) => onTriggerExit.Invoke();

    public void OnCollisionEnter(Collision collision) => onCollisionEnter.Invoke();

    /// <summary>
    /// Stays empty, as does the exit handler: a solid collision reaches the scene only when it
    /// begins, while a trigger also reports staying and leaving.
    /// </summary>
    public void OnCollisionStay(Collision collision)
    {
    }

    public void OnCollisionExit(Collision collision)
    {
    }
}
