using System.Numerics;

namespace Trampoline.Scenes.Modeling;

/// <summary>How to cut a patch of rows and columns out of a <see cref="LoftSurface"/>.</summary>
public sealed record GridOptions
{
    /// <summary>Columns around the loft (the seam column is doubled for the texture).</summary>
    public int Around { get; init; } = 24;

    /// <summary>Rows along the patch.</summary>
    public int Rows { get; init; } = 24;

    /// <summary>First parameter of each column (a function of the angle, so edges need not be level).</summary>
    public required Func<float, float> TStart { get; init; }

    /// <summary>Last parameter of each column.</summary>
    public required Func<float, float> TEnd { get; init; }

    /// <summary>Offset out of the surface by (t, angle): garments sit outside the skin.</summary>
    public Func<float, float, float> Inflate { get; init; } = static (_, _) => 0f;

    /// <summary>Bone influences by (t, angle, rest position).</summary>
    public required Func<float, float, Vector3, SkinWeights> Weights { get; init; }

    /// <summary>Texture coordinates by (t, angle); by default u runs around (0 at the back seam) and v along.</summary>
    public Func<float, float, Vector2>? Uv { get; init; }

    /// <summary>Vertex colour by (t, angle), multiplied with the material's colour; white when absent.</summary>
    public Func<float, float, Vector4>? Color { get; init; }

    /// <summary>Folds the edge at the start back toward the skin (an open garment edge).</summary>
    public bool HemStart { get; init; }

    /// <summary>Folds the edge at the end back toward the skin.</summary>
    public bool HemEnd { get; init; }

    /// <summary>How far out of the skin the inside of a hem lies.</summary>
    public float HemInner { get; init; } = 0.004f;

    public static Func<float, float> Level(float t) => _ => t;
}
