/*
 * Stores a 2D rectangle as one corner and a size, and derives the far edges, centre and corner
 * vectors from those four floats on each read. Writing x or y therefore moves the whole rectangle,
 * while writing width or height moves only the far edges. Sizes are not checked: with a negative
 * width xMax falls below xMin, and Contains is false for every point.
 */
using System.Numerics;

namespace Trampoline.Platform.Mathematics;

/// <summary>An axis-aligned rectangle: <see cref="x"/>, <see cref="y"/> is the corner with the smallest coordinates
/// (bottom-left in screen space, whose origin is the bottom-left of the screen).</summary>
public struct Rect : IEquatable<Rect>
{
    public float x;
    public float y;
    public float width;
    public float height;

    public Rect(float x, float y, float width, float height)
    {
        this.x = x;
        this.y = y;
        this.width = width;
        this.height = height;
    }

    public Rect(Vector2 position, Vector2 size)
        : this(position.X, position.Y, size.X, size.Y)
    {
    }

    public static Rect zero => default;

    public readonly float xMin => x;

    public readonly float yMin => y;

    public readonly float xMax => x + width;

    public readonly float yMax => y + height;

    public Vector2 position
    {
        readonly get => new(x, y);
        set
        {
            x = value.X;
            y = value.Y;
        }
    }

    public Vector2 size
    {
        readonly get => new(width, height);
        // The x, y corner stays fixed, so the centre shifts by half the change.
        set
        {
            width = value.X;
            height = value.Y;
        }
    }

    public readonly Vector2 center => new(x + width / 2f, y + height / 2f);

    public readonly Vector2 min => new(xMin, yMin);

    public readonly Vector2 max => new(xMax, yMax);

    /// <summary>
    /// Edges 2, 3, 10, 8 give corner (2, 3), width 8 and height 5; the arguments are not sorted.
    /// </summary>
    public static Rect MinMaxRect(float xmin, float ymin, float xmax, float ymax) => new(xmin, ymin, xmax - xmin, ymax - ymin);

    /// <summary>Whether the point lies inside; the minimum edges are inside, the maximum edges outside.</summary>
    public readonly bool Contains(Vector2 point) => point.X >= xMin && point.X < xMax && point.Y >= yMin && point.Y < yMax;

    /// <summary>
    /// Strict comparisons: rectangles that share only an edge do not overlap.
    /// </summary>
    public readonly bool Overlaps(Rect other) => other.xMax > xMin && other.xMin < xMax && other.yMax > yMin && other.yMin < yMax;

    public static bool operator ==(Rect a, Rect b) => a.Equals(b);

    public static bool operator !=(Rect a, Rect b) => !a.Equals(b);

    /// <summary>
    /// Exact float comparison without tolerance, so a rectangle holding NaN does not equal itself.
    /// </summary>
    public readonly bool Equals(Rect other) => x == other.x && y == other.y && width == other.width && height == other.height;

    public override readonly bool Equals(object? obj) => obj is Rect other && Equals(other);

    /// <summary>
    /// Built from mutable fields, so changing a rectangle changes its hash.
    /// </summary>
    public override readonly int GetHashCode() => HashCode.Combine(x, y, width, height);

    public override readonly string ToString() => $"(x:{x}, y:{y}, width:{width}, height:{height})";
}
