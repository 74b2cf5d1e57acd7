using System.Numerics;

namespace Trampoline.Scenes.Modeling;

/// <summary>How to cut a patch of rows and columns out of a <see cref="LoftSurface"/>.</summary>
public sealed record GridSpec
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

/// <summary>Builds triangle grids on lofted surfaces.</summary>
public static class SurfaceGrid
{
    public static ModelMesh Build(LoftSurface surface, GridSpec spec)
    {
        ArgumentNullException.ThrowIfNull(surface);
        ArgumentNullException.ThrowIfNull(spec);
        var mesh = new ModelMesh();
        var columns = Math.Max(3, spec.Around);
        var rows = Math.Max(1, spec.Rows);
        var range = surface.TMax - surface.TMin;
        var uvOf = spec.Uv ?? ((t, a) => new Vector2(a / (2f * MathF.PI), (t - surface.TMin) / range));

        // index[row, column]; extra rows for hems go before and after the patch.
        var rowList = new List<int[]>();
        var rowKinds = new List<int>();
        if (spec.HemStart)
        {
            rowList.Add(AddRow(mesh, surface, spec, columns, uvOf, -1, rows, hem: true));
            rowKinds.Add(-1);
        }

        for (var r = 0; r <= rows; r++)
        {
            rowList.Add(AddRow(mesh, surface, spec, columns, uvOf, r, rows, hem: false));
            rowKinds.Add(0);
        }

        if (spec.HemEnd)
        {
            rowList.Add(AddRow(mesh, surface, spec, columns, uvOf, rows + 1, rows, hem: true));
            rowKinds.Add(1);
        }

        for (var r = 0; r + 1 < rowList.Count; r++)
        {
            var lower = rowList[r];
            var upper = rowList[r + 1];
            for (var c = 0; c < columns; c++)
            {
                int a = lower[c], b = lower[c + 1], d = upper[c], e = upper[c + 1];
                Vector3 facing;
                if (rowKinds[r] == -1)
                {
                    facing = -surface.AlongAt(spec.TStart(ColumnAngle(c, columns)));
                }
                else if (rowKinds[r + 1] == 1)
                {
                    facing = surface.AlongAt(spec.TEnd(ColumnAngle(c, columns)));
                }
                else
                {
                    facing = mesh.Normals[a] + mesh.Normals[b] + mesh.Normals[d] + mesh.Normals[e];
                }

                mesh.AddTriangleFacing(a, d, b, facing);
                mesh.AddTriangleFacing(b, d, e, facing);
            }
        }

        return mesh;
    }

    private static float ColumnAngle(int column, int columns) => 2f * MathF.PI * column / columns;

    private static int[] AddRow(ModelMesh mesh, LoftSurface surface, GridSpec spec, int columns, Func<float, float, Vector2> uvOf, int row, int rows, bool hem)
    {
        var indices = new int[columns + 1];
        for (var c = 0; c <= columns; c++)
        {
            var angle = ColumnAngle(c, columns);
            var t0 = spec.TStart(angle);
            var t1 = spec.TEnd(angle);
            var t = hem ? (row < 0 ? t0 : t1) : t0 + (t1 - t0) * row / rows;
            var inflate = hem ? spec.HemInner : spec.Inflate(t, angle);
            var position = surface.Evaluate(t, angle, inflate);
            var normal = surface.Normal(t, angle, inflate);
            var color = spec.Color?.Invoke(t, angle) ?? Vector4.One;
            var uv = Vector2.Clamp(uvOf(t, angle), Vector2.Zero, Vector2.One);
            indices[c] = mesh.AddVertex(position, normal, uv, spec.Weights(t, angle, position), color);
        }

        return indices;
    }
}
