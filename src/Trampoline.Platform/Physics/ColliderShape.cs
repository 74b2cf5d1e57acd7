using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Trampoline.Platform.Physics;

/// <summary>A Jitter2 shape that knows its collider, placed in its body's frame.</summary>
internal sealed class ColliderShape(RigidBodyShape primitive, Collider collider) : TransformedShape(primitive, Jitter2.LinearMath.JVector.Zero)
{
    public Collider Collider { get; } = collider;

    /// <summary>The trigger flag as of the last sync; the narrow-phase filter reads it.</summary>
    public bool Trigger;

    /// <summary>The placement relative to the body's pivot (before the centre-of-mass shift).</summary>
    public Vector3 PivotPosition;

    public Quaternion PivotRotation = Quaternion.Identity;

    /// <summary>A placement was refused and logged; cleared once the collider is placed again.</summary>
    public bool PlacementRefused;

    /// <summary>The product of the scales from the collider's object up to the body's world scale, as of the last placement.</summary>
    public Vector3 Scale = Vector3.One;

    /// <summary>That scale when the primitive was last built or checked; a difference asks for a rebuild.</summary>
    public Vector3 BuiltScale = Vector3.One;
}
