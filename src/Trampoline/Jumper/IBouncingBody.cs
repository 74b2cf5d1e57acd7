using System.Numerics;

namespace Trampoline.Jumper;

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
