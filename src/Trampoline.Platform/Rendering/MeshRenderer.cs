using Trampoline.Platform.Core;

namespace Trampoline.Platform.Rendering;

/// <summary>Draws the mesh of the <see cref="MeshFilter"/> on the same object.</summary>
public sealed class MeshRenderer : Renderer
{
    private MeshFilter? filter;

    /// <summary>
    /// A cheaper mesh of the same object, with the same sub-meshes and the same space, drawn instead of the filter's
    /// mesh where the object is small on screen (see <see cref="Renderer.lowDetailScreenHeight"/>); null draws the full mesh always.
    /// </summary>
    public Mesh? lowDetailMesh { get; set; }

    public override Mesh? GetMeshForDrawing()
    {
        if (filter is null || filter.IsDestroyed)
        {
            filter = GetComponent<MeshFilter>();
        }

        return filter?.sharedMesh;
    }

    public override Mesh? GetLowDetailMeshForDrawing() => lowDetailMesh;

    protected internal override void OnCloned(CloneMap map)
    {
        base.OnCloned(map);
        filter = null;
    }
}
