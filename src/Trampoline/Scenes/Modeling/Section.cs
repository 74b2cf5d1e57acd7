using System.Numerics;

namespace Trampoline.Scenes.Modeling;

/// <summary>
/// One cross-section of a lofted shape, keyed by its parameter <see cref="T"/> along the shape. The outline is
/// a superellipse around <see cref="Center"/>: <see cref="Width"/> to either side, <see cref="Front"/> toward the
/// loft's forward hint and <see cref="Back"/> away from it (all half-extents in scene units), with optional pairs
/// of bumps (muscles, bust, buttocks) placed symmetrically about the front and the back.
/// </summary>
public sealed record Section(float T, Vector3 Center, float Width, float Front, float Back)
{
    /// <summary>Superellipse exponent: 2 is an ellipse, larger is boxier.</summary>
    public float Square { get; init; } = 2f;

    /// <summary>Height of each of the two front bumps.</summary>
    public float FrontLobe { get; init; }

    /// <summary>Angle in radians from the front centre line to each front bump.</summary>
    public float FrontSpread { get; init; } = 0.5f;

    /// <summary>Height of each of the two back bumps.</summary>
    public float BackLobe { get; init; }

    /// <summary>Angle in radians from the back centre line to each back bump.</summary>
    public float BackSpread { get; init; } = 0.6f;

    /// <summary>A round section of the given radius.</summary>
    public static Section Round(float t, Vector3 center, float radius) => new(t, center, radius, radius, radius);
}
