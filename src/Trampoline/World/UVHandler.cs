using System.Numerics;
using Trampoline.Platform.Core;
using Trampoline.Platform.Rendering;

namespace Trampoline.World;

/// <summary>Scales its object's own texture to the object's size, so a tiled texture keeps its size on every object.</summary>
public class UVHandler : Behaviour
{
    /// <summary>Tiles per scene unit.</summary>
    public float factor = 1f;

    protected override void OnEnable()
    {
        if (GetComponent<MeshFilter>()?.sharedMesh is not { } mesh || GetComponent<Renderer>() is not { } renderer)
        {
            return;
        }

        var s = mesh.bounds.size * transform.localScale * factor;

        // A flat object lying in the horizontal plane tiles over its depth instead of its height.
        renderer.material.mainTextureScale = new Vector2(s.X, s.Y < 0.001f ? s.Z : s.Y);
    }
}
