using System.Numerics;
using Trampoline.Platform.Mathematics;

namespace Trampoline.Platform.Rendering;

/// <summary>
/// Triangle mesh data in the mesh's own space (left-handed, like the world). A triangle (a, b, c) faces the side
/// its normal <c>Vector3.Cross(b - a, c - a)</c> points to: seen from the front its corners run clockwise.
/// Texture coordinates have (0, 0) at the texture's bottom-left. The index list may be split into sub-meshes,
/// one per material of the renderer that draws it. Reading an array property returns a copy; assign it back to
/// change the mesh.
/// </summary>
public sealed class Mesh
{
    private static long nextId;

    private Vector3[] vertexData = [];
    private Vector3[] normalData = [];
    private Vector2[] uvData = [];
    private Color[] colorData = [];
    private int[][] subMeshes = [[]];
    private BoneWeight[] boneWeightData = [];
    private Matrix4x4[] bindposeData = [];
    private Bounds boundsValue;

    public Mesh()
    {
        Id = Interlocked.Increment(ref nextId);
    }

    public string name { get; set; } = string.Empty;

    /// <summary>Process-wide identity the drawing backend keys its uploaded buffers by.</summary>
    public long Id { get; }

    /// <summary>Increases on every change of the data.</summary>
    public int Version { get; private set; }

    /// <summary>Increases when anything but the positions and normals changes: the vertex count, texture
    /// coordinates, colours or index lists (the backend then rebuilds its buffers instead of updating them).</summary>
    public int TopologyVersion { get; private set; }

    /// <summary>Hint that the vertices change often (the backend keeps its buffers updatable).</summary>
    public bool IsDynamic { get; private set; }

    public int vertexCount => vertexData.Length;

    /// <summary>Vertex positions in the mesh's own space.</summary>
    public Vector3[] vertices
    {
        get => (Vector3[])vertexData.Clone();
        set
        {
            var previousCount = vertexData.Length;
            vertexData = (Vector3[])(value ?? []).Clone();
            if (previousCount != vertexData.Length)
            {
                TopologyVersion++;
            }

            RecalculateBounds();
            Version++;
        }
    }

    /// <summary>Unit normals, one per vertex (may be empty: the renderer then computes none and lights flat).</summary>
    public Vector3[] normals
    {
        get => (Vector3[])normalData.Clone();
        set
        {
            normalData = (Vector3[])(value ?? []).Clone();
            Version++;
        }
    }

    /// <summary>Texture coordinates, one per vertex, (0, 0) at the bottom-left of the texture.</summary>
    public Vector2[] uv
    {
        get => (Vector2[])uvData.Clone();
        set
        {
            uvData = (Vector2[])(value ?? []).Clone();
            TopologyVersion++;
            Version++;
        }
    }

    /// <summary>Optional vertex colours (multiplied with the material's colour).</summary>
    public Color[] colors
    {
        get => (Color[])colorData.Clone();
        set
        {
            colorData = (Color[])(value ?? []).Clone();
            TopologyVersion++;
            Version++;
        }
    }

    /// <summary>Every sub-mesh's vertex indices, three per triangle, joined in sub-mesh order.</summary>
    public int[] triangles
    {
        get => subMeshes.Length == 1 ? (int[])subMeshes[0].Clone() : subMeshes.SelectMany(static s => s).ToArray();
        set
        {
            subMeshes = [(int[])(value ?? []).Clone()];
            TopologyVersion++;
            Version++;
        }
    }

    public int subMeshCount
    {
        get => subMeshes.Length;
        set
        {
            var count = Math.Max(1, value);
            if (count == subMeshes.Length)
            {
                return;
            }

            var resized = new int[count][];
            for (var i = 0; i < count; i++)
            {
                resized[i] = i < subMeshes.Length ? subMeshes[i] : [];
            }

            subMeshes = resized;
            TopologyVersion++;
            Version++;
        }
    }

    /// <summary>Per-vertex bone influences for skinning (empty for a rigid mesh).</summary>
    public BoneWeight[] boneWeights
    {
        get => (BoneWeight[])boneWeightData.Clone();
        set
        {
            boneWeightData = (BoneWeight[])(value ?? []).Clone();
            Version++;
        }
    }

    /// <summary>For each bone, the matrix from mesh space into the bone's space at bind time (the inverse of the
    /// bone's mesh-relative placement then).</summary>
    public Matrix4x4[] bindposes
    {
        get => (Matrix4x4[])bindposeData.Clone();
        set
        {
            bindposeData = (Matrix4x4[])(value ?? []).Clone();
            Version++;
        }
    }

    /// <summary>Box around the vertices in mesh space, updated whenever vertices are assigned.</summary>
    public Bounds bounds
    {
        get => boundsValue;
        set => boundsValue = value;
    }

    internal ReadOnlySpan<Vector3> VertexSpan => vertexData;

    internal ReadOnlySpan<Vector3> NormalSpan => normalData;

    internal ReadOnlySpan<Vector2> UvSpan => uvData;

    internal ReadOnlySpan<Color> ColorSpan => colorData;

    internal ReadOnlySpan<BoneWeight> BoneWeightSpan => boneWeightData;

    internal ReadOnlySpan<Matrix4x4> BindposeSpan => bindposeData;

    /// <summary>Read-only views for the drawing backend (no copies).</summary>
    public MeshData Data => new(this);

    public int[] GetTriangles(int submesh) => (int[])subMeshes[submesh].Clone();

    public void SetTriangles(int[] indices, int submesh)
    {
        ArgumentNullException.ThrowIfNull(indices);
        if (submesh >= subMeshes.Length)
        {
            subMeshCount = submesh + 1;
        }

        subMeshes[submesh] = (int[])indices.Clone();
        TopologyVersion++;
        Version++;
    }

    internal ReadOnlySpan<int> IndexSpan(int submesh) => subMeshes[submesh];

    public void MarkDynamic() => IsDynamic = true;

    /// <summary>Removes all data.</summary>
    public void Clear()
    {
        vertexData = [];
        normalData = [];
        uvData = [];
        colorData = [];
        subMeshes = [[]];
        boneWeightData = [];
        bindposeData = [];
        boundsValue = default;
        TopologyVersion++;
        Version++;
    }

    public void RecalculateBounds()
    {
        if (vertexData.Length == 0)
        {
            boundsValue = default;
            return;
        }

        var min = vertexData[0];
        var max = vertexData[0];
        foreach (var v in vertexData)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }

        var result = default(Bounds);
        result.SetMinMax(min, max);
        boundsValue = result;
    }

    /// <summary>Smooth normals from the triangles: each vertex gets the area-weighted sum of its faces' normals.</summary>
    public void RecalculateNormals()
    {
        var sums = new Vector3[vertexData.Length];
        foreach (var indices in subMeshes)
        {
            for (var t = 0; t + 2 < indices.Length; t += 3)
            {
                int a = indices[t], b = indices[t + 1], c = indices[t + 2];
                var face = Vector3.Cross(vertexData[b] - vertexData[a], vertexData[c] - vertexData[a]);
                sums[a] += face;
                sums[b] += face;
                sums[c] += face;
            }
        }

        for (var i = 0; i < sums.Length; i++)
        {
            var length = sums[i].Length();
            sums[i] = length > 1e-12f ? sums[i] / length : Vector3.UnitY;
        }

        normalData = sums;
        Version++;
    }

    /// <summary>A deep copy with its own identity.</summary>
    public Mesh Clone()
    {
        var copy = new Mesh
        {
            name = name,
            vertexData = (Vector3[])vertexData.Clone(),
            normalData = (Vector3[])normalData.Clone(),
            uvData = (Vector2[])uvData.Clone(),
            colorData = (Color[])colorData.Clone(),
            subMeshes = subMeshes.Select(static s => (int[])s.Clone()).ToArray(),
            boneWeightData = (BoneWeight[])boneWeightData.Clone(),
            bindposeData = (Matrix4x4[])bindposeData.Clone(),
            boundsValue = boundsValue,
            IsDynamic = IsDynamic,
        };
        return copy;
    }

    /// <summary>Replaces positions and normals in place, keeping the topology (skinning, deformers).</summary>
    /// <summary>Takes <paramref name="positions"/> and <paramref name="vertexNormals"/> as the mesh's own arrays
    /// (no copy) and hands back the ones they replace, for the caller to fill next time.</summary>
    internal (Vector3[] Positions, Vector3[] Normals) OverwriteVertices(Vector3[] positions, Vector3[] vertexNormals)
    {
        var topologyChanged = positions.Length != vertexData.Length;
        var replaced = (vertexData, normalData);
        vertexData = positions;
        normalData = vertexNormals;
        if (topologyChanged)
        {
            TopologyVersion++;
        }

        RecalculateBounds();
        Version++;
        return replaced;
    }

    internal void CopyTopologyFrom(Mesh source)
    {
        uvData = source.uvData;
        colorData = source.colorData;
        subMeshes = source.subMeshes;
        TopologyVersion++;
        Version++;
    }

    public override string ToString() => string.IsNullOrEmpty(name) ? $"Mesh {Id}" : name;
}
