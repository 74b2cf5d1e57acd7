using Trampoline.Cameras;
using Trampoline.Controls;
using Trampoline.Game;
using Trampoline.Jumper;

namespace Trampoline.Scenes;

public static partial class JumpScene
{
    static partial void AddControls(JumpSceneParts parts)
    {
        var bounce = parts.Rig.Diver.GetComponent<Bounce>();
        var gm = parts.EventSystem.GetComponent<GameManagement>();
        var screen = GameScreen.Build(bounce, gm, parts.MainCamera.GetComponentInParent<Orbit>());

        // The scene's twist speed is per unit of twist input: the twist joystick reads -1 to 1 across its ring.
        screen.Canvas.gameObject.AddComponent<TwistJoystickScale>().Touch = screen.Touch;
    }
}
