using Trampoline.Cameras;
using Trampoline.Controls;
using Trampoline.Jumper;
using Trampoline.Platform.Input;

namespace Trampoline.Scenes;

public static partial class JumpScene
{
    static partial void AddControls(JumpSceneParts parts)
    {
        var bounce = parts.Rig.Diver.GetComponent<Bounce>();
        var screen = GameScreen.Build(bounce, parts.MainCamera.GetComponentInParent<Orbit>(), parts.Scene);
        parts.Screen = screen;

        // Fingers and keys reach the jumper in the fixed step their time falls in, as his animator poses him there:
        // taken once a frame, a key would act up to two frames later at 30 fps than at 144.
        screen.Touch.inputUpdateMode = InputUpdateMode.FixedStep;
        screen.Canvas.GetComponent<DesktopFingers>()!.inputUpdateMode = InputUpdateMode.FixedStep;

        // The scene's twist speed is per unit of twist input: the twist joystick reads -1 to 1 across its ring.
        screen.Canvas.gameObject.AddComponent<TwistJoystickScale>().Touch = screen.Touch;
    }
}
