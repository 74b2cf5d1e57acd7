using Trampoline.Cameras;
using Trampoline.Controls;
using Trampoline.Game;
using Trampoline.Physics;

namespace Trampoline.Scenes;

public static partial class JumpScene
{
    static partial void AddControls(JumpSceneParts parts)
    {
        var bounce = parts.Rig.Diver.GetComponent<Bounce>();
        var gm = parts.EventSystem.GetComponent<GameManagement>();
        GameScreen.Build(bounce, gm, parts.MainCamera.GetComponentInParent<Orbit>());
    }
}
