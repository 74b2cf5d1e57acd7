using Trampoline.Platform.Core;
using Trampoline.Platform.Rendering;

namespace Trampoline.Scenes;

/// <summary>
/// Gives the jumper's mesh objects their low-detail versions once they are built (a window starts that after its
/// first frame, see <see cref="SceneCatalog.StartDrawingWork"/>; without a window they never are), then switches
/// itself off.
/// </summary>
internal sealed class JumperLowDetail : Behaviour
{
    protected override void Update()
    {
        if (Attach(gameObject))
        {
            enabled = false;
        }
    }

    /// <summary>
    /// Sets the low-detail mesh of every mesh object under <paramref name="diver"/> that has none yet, bound like its
    /// full mesh; false while the versions are still being built.
    /// </summary>
    public static bool Attach(GameObject diver)
    {
        if (!JumperMeshes.TryGetLowDetail(JumperMeshes.Names[0], out _))
        {
            return false;
        }

        foreach (var renderer in diver.GetComponentsInChildren<SkinnedMeshRenderer>(includeInactive: true))
        {
            if (renderer.lowDetailMesh is null && renderer.sharedMesh is { } full && JumperMeshes.TryGetLowDetail(renderer.gameObject.name, out var model))
            {
                renderer.lowDetailMesh = JumperRig.ToMesh(full.name + " (Low Detail)", model, full.bindposes);
            }
        }

        return true;
    }
}
