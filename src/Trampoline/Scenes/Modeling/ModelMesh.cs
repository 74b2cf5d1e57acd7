using System.Numerics;

namespace Trampoline.Scenes.Modeling;

/// <summary>
/// Triangle data under construction: positions, normals, texture coordinates, optional vertex colours and bone
/// weights. A triangle (a, b, c) faces the side of <c>Cross(b - a, c - a)</c>, as the renderer expects.
/// </summary>
public sealed class ModelMesh
{
    public List<Vector3> Positions { get; } = [];

    public List<Vector3> Normals { get; } = [];

    public List<Vector2> Uvs { get; } = [];

    public List<Vector4> Colors { get; } = [];

    public List<SkinWeights> Weights { get; } = [];

    public List<int> Triangles { get; } = [];

    public int VertexCount => Positions.Count;

    public int TriangleCount => Triangles.Count / 3;

    public int AddVertex(Vector3 position, Vector3 normal, Vector2 uv, SkinWeights weights, Vector4? color = null)
    {
        Positions.Add(position);
        Normals.Add(normal);
        Uvs.Add(uv);
        Weights.Add(weights);
        Colors.Add(color ?? Vector4.One);
        return Positions.Count - 1;
    }

    /// <summary>Adds a triangle unless it has no area.</summary>
    public void AddTriangle(int a, int b, int c)
    {
        var cross = Vector3.Cross(Positions[b] - Positions[a], Positions[c] - Positions[a]);
        if (cross.LengthSquared() < 1e-14f)
        {
            return;
        }

        Triangles.Add(a);
        Triangles.Add(b);
        Triangles.Add(c);
    }

    /// <summary>Adds a triangle wound so that it faces along <paramref name="outward"/>.</summary>
    public void AddTriangleFacing(int a, int b, int c, Vector3 outward)
    {
        var cross = Vector3.Cross(Positions[b] - Positions[a], Positions[c] - Positions[a]);
        if (Vector3.Dot(cross, outward) < 0f)
        {
            (b, c) = (c, b);
        }

        AddTriangle(a, b, c);
    }

    /// <summary>Appends another mesh's vertices and triangles.</summary>
    public void Append(ModelMesh other)
    {
        ArgumentNullException.ThrowIfNull(other);
        var offset = Positions.Count;
        Positions.AddRange(other.Positions);
        Normals.AddRange(other.Normals);
        Uvs.AddRange(other.Uvs);
        Colors.AddRange(other.Colors);
        Weights.AddRange(other.Weights);
        foreach (var index in other.Triangles)
        {
            Triangles.Add(index + offset);
        }
    }

    /// <summary>
    /// Smooth normals from the triangles, area weighted; vertices that share a position (texture seams, poles)
    /// share one normal so no seam shows in the shading.
    /// </summary>
    public void RecalculateSmoothNormals(float weldDistance = 1e-4f)
    {
        var keyScale = 1f / weldDistance;
        var sums = new Dictionary<(long, long, long), Vector3>();
        (long, long, long) Key(Vector3 p) =>
            ((long)MathF.Round(p.X * keyScale), (long)MathF.Round(p.Y * keyScale), (long)MathF.Round(p.Z * keyScale));

        for (var t = 0; t < Triangles.Count; t += 3)
        {
            int a = Triangles[t], b = Triangles[t + 1], c = Triangles[t + 2];
            var face = Vector3.Cross(Positions[b] - Positions[a], Positions[c] - Positions[a]);
            foreach (var index in (ReadOnlySpan<int>)[a, b, c])
            {
                var key = Key(Positions[index]);
                sums[key] = sums.GetValueOrDefault(key) + face;
            }
        }

        for (var i = 0; i < Positions.Count; i++)
        {
            var sum = sums.GetValueOrDefault(Key(Positions[i]));
            Normals[i] = sum.LengthSquared() > 1e-20f ? Vector3.Normalize(sum) : Vector3.UnitY;
        }
    }

    /// <summary>Moves every vertex by a matrix (normals turned with it).</summary>
    public void Transform(Matrix4x4 matrix)
    {
        for (var i = 0; i < Positions.Count; i++)
        {
            Positions[i] = Vector3.Transform(Positions[i], matrix);
            var n = Vector3.TransformNormal(Normals[i], matrix);
            Normals[i] = n.LengthSquared() > 1e-20f ? Vector3.Normalize(n) : Normals[i];
        }
    }

    /// <summary>The smallest and largest corner of the box around the vertices.</summary>
    public (Vector3 Min, Vector3 Max) Extent()
    {
        if (Positions.Count == 0)
        {
            return (Vector3.Zero, Vector3.Zero);
        }

        var min = Positions[0];
        var max = Positions[0];
        foreach (var p in Positions)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }

        return (min, max);
    }
}
