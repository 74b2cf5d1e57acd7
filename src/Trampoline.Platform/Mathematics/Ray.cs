using System.Numerics;

namespace Trampoline.Platform.Mathematics;

/// <summary>A half-line in world space: an origin and a unit direction.</summary>
public struct Ray
{
    private Vector3 directionValue;

    public Ray(Vector3 origin, Vector3 direction)
    {
        this.origin = origin;
        directionValue = Normalize(direction);
    }

    public Vector3 origin { get; set; }

    /// <summary>Unit direction; a value set here is normalised.</summary>
    public Vector3 direction
    {
        readonly get => directionValue;
        set => directionValue = Normalize(value);
    }

    /// <summary>The point <paramref name="distance"/> units along the ray.</summary>
    public readonly Vector3 GetPoint(float distance) => origin + directionValue * distance;

    public override readonly string ToString() => $"Origin: {origin}, Dir: {directionValue}";

    private static Vector3 Normalize(Vector3 v)
    {
        var length = v.Length();
        return length > 1e-12f ? v / length : Vector3.Zero;
    }
}

