using Trampoline.Cameras;
using Trampoline.Controls;
using Trampoline.Jumper;

namespace Trampoline.Scenes;

public static partial class JumpScene
{
    static partial void AddControls(JumpSceneParts parts)
    {
        var bounce = parts.Rig.Diver.GetComponent<Bounce>();
        var screen = GameScreen.Build(bounce, parts.MainCamera.GetComponentInParent<Orbit>(), parts.Scene);
        parts.Screen = screen;

        // The scene's twist speed is per unit of twist input: the twist joystick reads -1 to 1 across its ring.
        screen.Canvas.gameObject.AddComponent<TwistJoystickScale>().Touch = screen.Touch;
    }
}
