namespace Trampoline.Controls;

/// <summary>One line of the bindings list: what it does, and how the keyboard, a gamepad and the mouse do it.</summary>
public sealed record ControlBinding(string Action, string Keyboard, string Gamepad, string Mouse);
