using Trampoline.Platform.Core;

namespace Trampoline.Platform.Rendering;

/// <summary>Holds the mesh a <see cref="MeshRenderer"/> on the same object draws.</summary>
public sealed class MeshFilter : Component
{
    private Mesh? shared;
    private bool ownsMesh;

    /// <summary>The mesh as assigned, possibly shared with other objects; changing it changes them all.</summary>
    public Mesh? sharedMesh
    {
        get => shared;
        set
        {
            shared = value;
            ownsMesh = false;
        }
    }

    /// <summary>This object's own mesh: on first read a shared mesh is copied, so changes (a deforming bed) touch
    /// only this object. Assigning a mesh makes it this object's own.</summary>
    public Mesh? mesh
    {
        get
        {
            if (shared is not null && !ownsMesh)
            {
                shared = shared.Clone();
                ownsMesh = true;
            }

            return shared;
        }
        set
        {
            shared = value;
            ownsMesh = value is not null;
        }
    }

    protected internal override void OnCloned(CloneMap map)
    {
        if (ownsMesh && shared is not null)
        {
            shared = shared.Clone();
        }
    }
}
