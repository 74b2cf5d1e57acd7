using System.Numerics;
using Trampoline.Platform.Core;

namespace Trampoline.Platform.Physics;

/// <summary>
/// A capsule around <see cref="center"/>: total <see cref="height"/> (end to end, caps included) along the
/// object's axis <see cref="direction"/> (0 = x, 1 = y, 2 = z), <see cref="radius"/> across.
/// </summary>
public sealed class CapsuleCollider : Collider
{
    private Vector3 centerValue;
    private float radiusValue = 0.5f;
    private float heightValue = 2f;
    private int directionValue = 1;

    public Vector3 center
    {
        get => centerValue;
        set
        {
            centerValue = value;
            MarkChanged();
        }
    }

    public float radius
    {
        get => radiusValue;
        set
        {
            radiusValue = value;
            MarkChanged();
        }
    }

    /// <summary>End-to-end length, caps included; a height below twice the radius makes a sphere.</summary>
    public float height
    {
        get => heightValue;
        set
        {
            heightValue = value;
            MarkChanged();
        }
    }

    /// <summary>The object's axis the capsule lies along: 0 = x, 1 = y, 2 = z.</summary>
    public int direction
    {
        get => directionValue;
        set
        {
            if (value is < 0 or > 2)
            {
                Log.Error($"CapsuleCollider.direction {value} on '{name}' is not 0, 1 or 2; kept {directionValue}");
                return;
            }

            directionValue = value;
            MarkChanged();
        }
    }

    internal override Vector3 LocalCenter => centerValue;

    internal override ShapeGeometry ComputeGeometry()
    {
        var scale = Vector3.Abs(transform.lossyScale);
        float along;
        float across;
        switch (directionValue)
        {
            case 0:
                along = scale.X;
                across = MathF.Max(scale.Y, scale.Z);
                break;
            case 2:
                along = scale.Z;
                across = MathF.Max(scale.X, scale.Y);
                break;
            default:
                along = scale.Y;
                across = MathF.Max(scale.X, scale.Z);
                break;
        }

        return ShapeGeometry.Capsule(radiusValue * across, heightValue * along, directionValue);
    }
}
