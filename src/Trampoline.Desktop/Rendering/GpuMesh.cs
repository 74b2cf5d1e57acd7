namespace Trampoline.Desktop.Rendering;

/// <summary>A mesh on the GPU: one vertex array with position, texture coordinate, normal and colour buffers and
/// one index buffer holding every sub-mesh in turn.</summary>
internal sealed class GpuMesh
{
    public uint Vao;
    public uint PositionBuffer;
    public uint UvBuffer;
    public uint NormalBuffer;
    public uint ColorBuffer;
    public uint IndexBuffer;
    public int VertexCount;
    public int Version = -1;
    public int TopologyVersion = -1;

    /// <summary>Per sub-mesh: first index and index count.</summary>
    public (int Start, int Count)[] SubMeshes = [];

    /// <summary>Meshes above 65535 vertices are drawn unindexed from expanded triangles.</summary>
    public bool Unindexed;

    public int LastUsedFrame;
}
