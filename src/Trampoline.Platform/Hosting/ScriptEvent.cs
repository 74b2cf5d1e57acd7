using System.Numerics;
using Trampoline.Platform.Input;

namespace Trampoline.Platform.Hosting;

/// <summary>
/// One line of an input script. <see cref="Finger"/> is the finger id or the mouse button; <see cref="Amount"/> the
/// wheel's notches or the gamepad axis's value.
/// </summary>
public sealed record ScriptEvent(
    double Time,
    ScriptEventKind Kind,
    int Finger = 0,
    Vector2 Position = default,
    KeyCode Key = KeyCode.None,
    string? Command = null,
    string[]? Arguments = null,
    float Amount = 0f,
    GamepadButton PadButton = GamepadButton.South,
    GamepadAxis PadAxis = GamepadAxis.LeftStickX)
{
    public string[] Arguments { get; init; } = Arguments ?? [];

    /// <summary>The script line it came from (1 for the first line); 0 for an event made in code.</summary>
    public int Line { get; init; }
}
