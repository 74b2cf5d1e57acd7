/*
 * Forwards each read and write straight to the wrapped rigid body and stores nothing itself, so
 * callers see the body's current state.
 */
using System.Numerics;
using Trampoline.Platform.Physics;

namespace Trampoline.Jumper;

/// <summary>The jumper's rigid body as the bounce cycle drives it.</summary>
internal sealed class RigidbodyBouncingBody(Rigidbody body) : IBouncingBody
{
    public Vector3 Position => body.position;

    public Vector3 Velocity
    {
        get => body.velocity;
        set => body.velocity = value;
    }

    /// <summary>
    /// Overwrites the whole constraint set: Y, for example, freezes X, Z and all rotation. An
    /// unlisted axis writes the present constraints back.
    /// </summary>
    public void LockTo(BounceAxis axis) => body.constraints = axis switch
    {
        BounceAxis.X => RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezePositionZ | RigidbodyConstraints.FreezeRotation,
        BounceAxis.Y => RigidbodyConstraints.FreezePositionX | RigidbodyConstraints.FreezePositionZ | RigidbodyConstraints.FreezeRotation,
        BounceAxis.Z => RigidbodyConstraints.FreezePositionX | RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotation,
        _ => body.constraints,
    };

    /// <summary>
    /// Clears constraints set before LockTo as well, since none are remembered.
    /// </summary>
    public void RemoveConstraints() => body.constraints = RigidbodyConstraints.None;
}
