/*
 * Stores a 3D box as a centre and half sizes, and works out its corners from them on each read.
 * Growing the box goes through SetMinMax, which turns two corners back into the stored pair. A
 * default value is a zero-size box at the origin, so points encapsulated into it keep the origin
 * inside.
 */
using System.Numerics;

namespace Trampoline.Platform.Mathematics;

/// <summary>An axis-aligned box given by its centre and its extents (half sizes).</summary>
public struct Bounds : IEquatable<Bounds>
{
    public Bounds(Vector3 center, Vector3 size)
    {
        this.center = center;
        extents = size * 0.5f;
    }

    public Vector3 center { get; set; }

    /// <summary>Half the size along each axis.</summary>
    public Vector3 extents { get; set; }

    public Vector3 size
    {
        readonly get => extents * 2f;
        // The centre stays put, so the box changes equally on both sides.
        set => extents = value * 0.5f;
    }

    public readonly Vector3 min => center - extents;

    public readonly Vector3 max => center + extents;

    public void SetMinMax(Vector3 minimum, Vector3 maximum)
    {
        // Extents come first because the centre is built from them: corners 2 and 6 give extents
        // 2, then centre 4.
        extents = (maximum - minimum) * 0.5f;
        center = minimum + extents;
    }

    /// <summary>Grows the box to include <paramref name="point"/>.</summary>
    public void Encapsulate(Vector3 point) => SetMinMax(Vector3.Min(min, point), Vector3.Max(max, point));

    public void Encapsulate(Bounds other)
    {
        // Two opposite corners are enough because both boxes are axis-aligned.
        Encapsulate(other.min);
        Encapsulate(other.max);
    }

    /// <summary>
    /// Points on a face count as inside.
    /// </summary>
    public readonly bool Contains(Vector3 point) =>
        point.X >= min.X && point.X <= max.X && point.Y >= min.Y && point.Y <= max.Y && point.Z >= min.Z && point.Z <= max.Z;

    /// <summary>
    /// Boxes that only touch also intersect; a gap on one axis rules it out.
    /// </summary>
    public readonly bool Intersects(Bounds other) =>
        min.X <= other.max.X && max.X >= other.min.X && min.Y <= other.max.Y && max.Y >= other.min.Y && min.Z <= other.max.Z && max.Z >= other.min.Z;

    public static bool operator ==(Bounds a, Bounds b) => a.Equals(b);

    public static bool operator !=(Bounds a, Bounds b) => !a.Equals(b);

    public readonly bool Equals(Bounds other) => center == other.center && extents == other.extents;

    public override readonly bool Equals(object? obj) => obj is Bounds other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(center, extents);

    public override readonly string ToString() => $"Center: {center}, Extents: {extents}";
}
