namespace Trampoline.Platform.Input;

/// <summary>The axes of a standard gamepad: sticks -1..1 (right and up positive), triggers 0..1.</summary>
public enum GamepadAxis
{
    LeftStickX,
    LeftStickY,
    RightStickX,
    RightStickY,
    LeftTrigger,
    RightTrigger,
}
