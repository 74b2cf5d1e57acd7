using System.Numerics;

namespace Trampoline.Platform.Rendering;

/// <summary>Read-only, copy-free access to a mesh's arrays for drawing code.</summary>
public readonly ref struct MeshData
{
    private readonly Mesh mesh;

    internal MeshData(Mesh mesh) => this.mesh = mesh;

    public ReadOnlySpan<Vector3> Vertices => mesh.VertexSpan;

    public ReadOnlySpan<Vector3> Normals => mesh.NormalSpan;

    public ReadOnlySpan<Vector2> Uv => mesh.UvSpan;

    public ReadOnlySpan<Color> Colors => mesh.ColorSpan;

    public int SubMeshCount => mesh.subMeshCount;

    public ReadOnlySpan<int> Indices(int submesh) => mesh.IndexSpan(submesh);
}
