using Trampoline.Platform.Core;

namespace Trampoline.World;

/// <summary>Hides work-in-progress objects: deactivates its object when the scene starts, since the game never runs inside a development editor.</summary>
public class futureFeature : Behaviour
{
    protected override void Start() => gameObject.SetActive(false);
}
