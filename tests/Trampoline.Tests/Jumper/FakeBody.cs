using System.Numerics;
using Trampoline.Jumper;

namespace Trampoline.Tests.Jumper;

/// <summary>A body that stays where a test puts it and remembers the constraints it was given.</summary>
internal sealed class FakeBody : IBouncingBody
{
    public Vector3 Position { get; set; }

    public Vector3 Velocity { get; set; }

    public BounceAxis? LockedTo { get; private set; }

    public int Unlocks { get; private set; }

    public void LockTo(BounceAxis axis) => LockedTo = axis;

    public void RemoveConstraints()
    {
        LockedTo = null;
        Unlocks++;
    }
}
