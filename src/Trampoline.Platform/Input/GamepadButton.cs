namespace Trampoline.Platform.Input;

/// <summary>The buttons of a standard gamepad, named by place: South is A on an Xbox pad, East B, West X, North Y.</summary>
public enum GamepadButton
{
    South,
    East,
    West,
    North,
    LeftShoulder,
    RightShoulder,
    Start,
    Back,
    LeftStick,
    RightStick,
    DpadUp,
    DpadDown,
    DpadLeft,
    DpadRight,
}
