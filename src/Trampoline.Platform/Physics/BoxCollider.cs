using System.Numerics;

namespace Trampoline.Platform.Physics;

/// <summary>A box of <see cref="size"/> around <see cref="center"/>, in the object's own space.</summary>
public sealed class BoxCollider : Collider
{
    private Vector3 centerValue;
    private Vector3 sizeValue = Vector3.One;

    public Vector3 center
    {
        get => centerValue;
        set
        {
            centerValue = value;
            MarkChanged();
        }
    }

    /// <summary>Full size along the object's x, y and z, before the object's scale.</summary>
    public Vector3 size
    {
        get => sizeValue;
        set
        {
            sizeValue = value;
            MarkChanged();
        }
    }

    internal override Vector3 LocalCenter => centerValue;

    internal override ShapeGeometry ComputeGeometry() =>
        ShapeGeometry.Box(sizeValue * Abs(transform.lossyScale));

    private static Vector3 Abs(Vector3 v) => Vector3.Abs(v);
}
