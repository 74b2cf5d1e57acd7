using System.Numerics;

namespace Trampoline.Platform.Physics;

/// <summary>A sphere of <see cref="radius"/> around <see cref="center"/>.</summary>
public sealed class SphereCollider : Collider
{
    private Vector3 centerValue;
    private float radiusValue = 0.5f;

    public Vector3 center
    {
        get => centerValue;
        set
        {
            centerValue = value;
            MarkChanged();
        }
    }

    /// <summary>Radius before the object's scale (the largest scale axis applies).</summary>
    public float radius
    {
        get => radiusValue;
        set
        {
            radiusValue = value;
            MarkChanged();
        }
    }

    internal override Vector3 LocalCenter => centerValue;

    internal override ShapeGeometry ComputeGeometry()
    {
        var scale = Vector3.Abs(transform.lossyScale);
        return ShapeGeometry.Sphere(radiusValue * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z)));
    }
}
