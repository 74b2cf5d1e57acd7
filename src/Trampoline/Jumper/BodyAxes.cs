using System.Numerics;

namespace Trampoline.Jumper;

/// <summary>The twist body's axes in world space, which give the six body sides.</summary>
public readonly record struct BodyAxes(Vector3 Right, Vector3 Forward, Vector3 Up)
{
    public static readonly BodyAxes World = new(Vector3.UnitX, Vector3.UnitZ, Vector3.UnitY);
}
