using Trampoline.Platform.Core;

namespace Trampoline.Platform.Rendering;

/// <summary>Draws the mesh of the <see cref="MeshFilter"/> on the same object.</summary>
public sealed class MeshRenderer : Renderer
{
    private MeshFilter? filter;

    public override Mesh? GetMeshForDrawing()
    {
        if (filter is null || filter.IsDestroyed)
        {
            filter = GetComponent<MeshFilter>();
        }

        return filter?.sharedMesh;
    }

    protected internal override void OnCloned(CloneMap map)
    {
        base.OnCloned(map);
        filter = null;
    }
}
