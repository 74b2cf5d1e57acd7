using System.Numerics;

namespace Trampoline.Platform.Rendering;

/// <summary>
/// Read-only, copy-free access to a mesh's arrays for drawing code, valid until the mesh next changes (watch
/// <see cref="Mesh.Version"/> and <see cref="Mesh.TopologyVersion"/>). Everything is in the mesh's own space,
/// left-handed like the world (+x right, +y up, +z forward), in scene units; see <see cref="Mesh"/> for the winding.
/// </summary>
public readonly ref struct MeshData
{
    private readonly Mesh mesh;

    internal MeshData(Mesh mesh) => this.mesh = mesh;

    /// <summary>Vertex positions in the mesh's own space, in scene units.</summary>
    public ReadOnlySpan<Vector3> Vertices => mesh.VertexSpan;

    /// <summary>Unit normals in the mesh's own space, one per vertex; empty when the mesh has none.</summary>
    public ReadOnlySpan<Vector3> Normals => mesh.NormalSpan;

    /// <summary>Texture coordinates, one per vertex, (0, 0) at the texture's bottom-left; empty when the mesh has none.</summary>
    public ReadOnlySpan<Vector2> Uv => mesh.UvSpan;

    /// <summary>Vertex colours (0..1 per channel, multiplied with the material's colour); empty when the mesh has none.</summary>
    public ReadOnlySpan<Color> Colors => mesh.ColorSpan;

    /// <summary>How many index lists there are, one per material slot of the renderer that draws the mesh.</summary>
    public int SubMeshCount => mesh.subMeshCount;

    /// <summary>The vertex indices of sub-mesh <paramref name="submesh"/> (0..<see cref="SubMeshCount"/> - 1), three per triangle, clockwise seen from the front.</summary>
    public ReadOnlySpan<int> Indices(int submesh) => mesh.IndexSpan(submesh);
}
