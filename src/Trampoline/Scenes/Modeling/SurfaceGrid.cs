using System.Numerics;

namespace Trampoline.Scenes.Modeling;

/// <summary>
/// Builds triangle grids on lofted surfaces. Every grid is cut at the detail of the calling thread
/// (<see cref="AtDetail"/>): the same models built at a lower detail make the meshes drawn where they are small.
/// </summary>
public static class SurfaceGrid
{
    [ThreadStatic]
    private static float detailBelowFull;

    /// <summary>The share of its rows and columns a grid built on this thread gets (1 unless inside <see cref="AtDetail"/>).</summary>
    public static float Detail => 1f - detailBelowFull;

    /// <summary>
    /// Builds the grids of this thread with <paramref name="detail"/> (0 to 1) of their rows and columns, rounded up,
    /// until the returned scope is disposed: at 0.5 a model has about a quarter of its triangles.
    /// </summary>
    public static DetailScope AtDetail(float detail)
    {
        var previous = detailBelowFull;
        detailBelowFull = 1f - Math.Clamp(detail, 0.05f, 1f);
        return new DetailScope(previous);
    }

    public static ModelMesh Build(LoftSurface surface, GridOptions options)
    {
        ArgumentNullException.ThrowIfNull(surface);
        ArgumentNullException.ThrowIfNull(options);
        var mesh = new ModelMesh();
        var columns = Math.Max(3, (int)MathF.Ceiling(options.Around * Detail));
        var rows = Math.Max(1, (int)MathF.Ceiling(options.Rows * Detail));
        var range = surface.TMax - surface.TMin;
        var uvOf = options.Uv ?? ((t, a) => new Vector2(a / (2f * MathF.PI), (t - surface.TMin) / range));

        // index[row, column]; extra rows for hems go before and after the patch.
        var rowList = new List<int[]>();
        var rowKinds = new List<int>();
        if (options.HemStart)
        {
            rowList.Add(AddRow(mesh, surface, options, columns, uvOf, -1, rows, hem: true));
            rowKinds.Add(-1);
        }

        for (var r = 0; r <= rows; r++)
        {
            rowList.Add(AddRow(mesh, surface, options, columns, uvOf, r, rows, hem: false));
            rowKinds.Add(0);
        }

        if (options.HemEnd)
        {
            rowList.Add(AddRow(mesh, surface, options, columns, uvOf, rows + 1, rows, hem: true));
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
                    facing = -surface.AlongAt(options.TStart(ColumnAngle(c, columns)));
                }
                else if (rowKinds[r + 1] == 1)
                {
                    facing = surface.AlongAt(options.TEnd(ColumnAngle(c, columns)));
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

    private static int[] AddRow(ModelMesh mesh, LoftSurface surface, GridOptions options, int columns, Func<float, float, Vector2> uvOf, int row, int rows, bool hem)
    {
        var indices = new int[columns + 1];
        for (var c = 0; c <= columns; c++)
        {
            var angle = ColumnAngle(c, columns);
            var t0 = options.TStart(angle);
            var t1 = options.TEnd(angle);
            var t = hem ? (row < 0 ? t0 : t1) : t0 + (t1 - t0) * row / rows;
            var inflate = hem ? options.HemInner : options.Inflate(t, angle);
            var position = surface.Evaluate(t, angle, inflate);
            var normal = surface.Normal(t, angle, inflate);
            var color = options.Color?.Invoke(t, angle) ?? Vector4.One;
            var uv = Vector2.Clamp(uvOf(t, angle), Vector2.Zero, Vector2.One);
            indices[c] = mesh.AddVertex(position, normal, uv, options.Weights(t, angle, position), color);
        }

        return indices;
    }

    /// <summary>Restores the detail that held before <see cref="AtDetail"/>.</summary>
    public readonly struct DetailScope : IDisposable
    {
        private readonly float previous;

        internal DetailScope(float previous) => this.previous = previous;

        public void Dispose() => detailBelowFull = previous;
    }
}
