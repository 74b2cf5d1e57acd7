using System.Numerics;
using Trampoline.Platform.Physics;

namespace Trampoline.Jumper;

/// <summary>The world axis a bounce holds the body to while the bed compresses.</summary>
public enum BounceAxis
{
    /// <summary>No axis dominates (the normal is diagonal): the constraints stay as they are.</summary>
    None,
    X,
    Y,
    Z,
}

/// <summary>What the bounce cycle reads and drives of the jumper's body.</summary>
internal interface IBouncingBody
{
    /// <summary>World position, units.</summary>
    Vector3 Position { get; }

    /// <summary>World velocity, units per second.</summary>
    Vector3 Velocity { get; set; }

    /// <summary>Frees only movement along <paramref name="axis"/> and no rotation.</summary>
    void LockTo(BounceAxis axis);

    /// <summary>Removes every position and rotation constraint.</summary>
    void RemoveConstraints();
}

public static class BounceAxes
{
    /// <summary>The world axis that is strictly the largest component of <paramref name="normal"/>, else none.</summary>
    public static BounceAxis Dominant(Vector3 normal)
    {
        var n = Vector3.Abs(normal);
        if (n.Y > n.X && n.Y > n.Z)
        {
            return BounceAxis.Y;
        }

        if (n.X > n.Y && n.X > n.Z)
        {
            return BounceAxis.X;
        }

        if (n.Z > n.X && n.Z > n.Y)
        {
            return BounceAxis.Z;
        }

        return BounceAxis.None;
    }
}

/// <summary>The jumper's rigid body as the bounce cycle drives it.</summary>
internal sealed class RigidbodyBouncingBody(Rigidbody body) : IBouncingBody
{
    public Vector3 Position => body.position;

    public Vector3 Velocity
    {
        get => body.velocity;
        set => body.velocity = value;
    }

    public void LockTo(BounceAxis axis) => body.constraints = axis switch
    {
        BounceAxis.X => RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezePositionZ | RigidbodyConstraints.FreezeRotation,
        BounceAxis.Y => RigidbodyConstraints.FreezePositionX | RigidbodyConstraints.FreezePositionZ | RigidbodyConstraints.FreezeRotation,
        BounceAxis.Z => RigidbodyConstraints.FreezePositionX | RigidbodyConstraints.FreezePositionY | RigidbodyConstraints.FreezeRotation,
        _ => body.constraints,
    };

    public void RemoveConstraints() => body.constraints = RigidbodyConstraints.None;
}
