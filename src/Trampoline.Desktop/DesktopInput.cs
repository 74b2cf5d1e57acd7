/*
 * Carries one frame of raylib's device state into an InputState. Poll sets the window size first,
 * then sends pointer, touch, wheel, key and text events, and ends in PollGamepad, which sends
 * sticks, triggers and buttons as current values. Two static tables pair the platform's key and
 * button names with raylib's. Between calls only the finger's state matters, so a touch begun in
 * one frame can be moved and ended in later ones.
 */
using System.Numerics;
using Raylib_cs;
using Trampoline.Platform.Input;

namespace Trampoline.Desktop;

/// <summary>
/// Turns raylib's mouse and keyboard into the platform's input: the left mouse button is finger 0 (touch is the
/// game's native input), plus mouse buttons, position, wheel, keys and typed text. raylib's y runs down from the
/// top; the platform's runs up from the bottom, flipped here and only here.
/// </summary>
internal sealed class DesktopInput
{
    /// <summary>
    /// Only keys in this table reach KeyDown and KeyUp. A key left out can still produce typed
    /// text, which comes from raylib's separate character queue.
    /// </summary>
    private static readonly (KeyCode Code, KeyboardKey Key)[] Keys = BuildKeyMap();
    /// <summary>
    /// The key numbers raylib queued for the current poll; a field so that the set is reused
    /// instead of allocated each frame.
    /// </summary>
    private readonly HashSet<int> tapped = [];
    /// <summary>
    /// True from TouchBegan to TouchEnded, which keeps the two in pairs and lets TouchMoved out
    /// only between them.
    /// </summary>
    private bool fingerDown;
    private Vector2 lastFinger;

    /// <summary>Reads this frame's input; without <paramref name="pointerAndKeys"/> only the window's size (a script drives the rest).</summary>
    public void Poll(InputState input, bool pointerAndKeys = true)
    {
        var width = Raylib.GetScreenWidth();
        var height = Raylib.GetScreenHeight();
        // Set before the early return, so a scripted run follows a resize too.
        input.ScreenSize = new Vector2(width, height);
        if (!pointerAndKeys)
        {
            return;
        }

        var raw = Raylib.GetMousePosition();
        // With a height of 720, raylib's y of 20 becomes 700 and its 720 becomes 0.
        var position = new Vector2(raw.X, height - raw.Y);
        input.MouseMovedTo(position);

        // raylib numbers left, right and middle 0, 1 and 2, so the index is both the cast value
        // and the number passed on. The left button goes in here as mouse button 0 and below as
        // finger 0.
        for (var button = 0; button < 3; button++)
        {
            var mouse = (MouseButton)button;
            if (Raylib.IsMouseButtonPressed(mouse))
            {
                input.MouseButtonDown(button);
            }

            if (Raylib.IsMouseButtonReleased(mouse))
            {
                input.MouseButtonUp(button);
            }
        }

        // One touch event at most goes out per poll. If the button is already up again when its
        // press is seen, the touch begins now and ends on the next full poll.
        if (Raylib.IsMouseButtonPressed(MouseButton.Left) && !fingerDown)
        {
            fingerDown = true;
            lastFinger = position;
            input.TouchBegan(0, position);
        }
        else if (fingerDown && !Raylib.IsMouseButtonDown(MouseButton.Left))
        {
            // Reached because the button is up, not because of its release edge: an edge lasts one
            // frame, and missing it would leave the finger down.
            fingerDown = false;
            input.TouchEnded(0, position);
        }
        else if (fingerDown && position != lastFinger)
        {
            lastFinger = position;
            input.TouchMoved(0, position);
        }

        var wheel = Raylib.GetMouseWheelMove();
        if (wheel != 0f)
        {
            input.Scrolled(wheel);
        }

        // raylib samples the key state once a frame, so a tap that begins and ends inside one frame leaves no
        // trace there; its queue of presses keeps it, and such a tap goes in as a press and a release.
        tapped.Clear();
        for (var queued = Raylib.GetKeyPressed(); queued != 0; queued = Raylib.GetKeyPressed())
        {
            tapped.Add(queued);
        }

        foreach (var (code, key) in Keys)
        {
            // An ordinary press shows in both the queue and IsKeyPressed, and still gives a single
            // KeyDown.
            var inQueue = tapped.Contains((int)key);
            if (Raylib.IsKeyPressed(key) || inQueue)
            {
                input.KeyDown(code);
            }

            // For a tap inside one frame the key is already up, so its KeyUp follows its KeyDown
            // in this same poll. A key still held waits for the frame in which raylib reports the
            // release.
            if (Raylib.IsKeyReleased(key) || (inQueue && !Raylib.IsKeyDown(key)))
            {
                input.KeyUp(code);
            }
        }

        for (var c = Raylib.GetCharPressed(); c > 0; c = Raylib.GetCharPressed())
        {
            // The value is a Unicode code point; one above U+FFFF needs two chars, so the text
            // goes in as a string.
            input.TextTyped(char.ConvertFromUtf32(c));
        }

        PollGamepad(input);
    }

    /// <summary>The first gamepad's sticks (raylib's y runs down: flipped to up), triggers (raylib's -1..1 to 0..1) and buttons.</summary>
    private static void PollGamepad(InputState input)
    {
        const int pad = 0;
        var available = Raylib.IsGamepadAvailable(pad);
        // Without a gamepad the axes go in as 0 and the buttons as up, so nothing stays held when
        // a pad is unplugged.
        float Axis(Raylib_cs.GamepadAxis axis) => available ? Raylib.GetGamepadAxisMovement(pad, axis) : 0f;
        input.SetGamepadAxis(Platform.Input.GamepadAxis.LeftStickX, Axis(Raylib_cs.GamepadAxis.LeftX));
        input.SetGamepadAxis(Platform.Input.GamepadAxis.LeftStickY, -Axis(Raylib_cs.GamepadAxis.LeftY));
        input.SetGamepadAxis(Platform.Input.GamepadAxis.RightStickX, Axis(Raylib_cs.GamepadAxis.RightX));
        input.SetGamepadAxis(Platform.Input.GamepadAxis.RightStickY, -Axis(Raylib_cs.GamepadAxis.RightY));
        // Maps -1 to 0, 0 to 0.5 and 1 to 1. The availability test is needed here as well: Axis
        // gives 0 for a missing pad, which the formula would turn into a half-pulled trigger.
        input.SetGamepadAxis(Platform.Input.GamepadAxis.LeftTrigger, available ? (Axis(Raylib_cs.GamepadAxis.LeftTrigger) + 1f) / 2f : 0f);
        input.SetGamepadAxis(Platform.Input.GamepadAxis.RightTrigger, available ? (Axis(Raylib_cs.GamepadAxis.RightTrigger) + 1f) / 2f : 0f);
        foreach (var (button, raw) in PadButtons)
        {
            input.SetGamepadButton(button, available && Raylib.IsGamepadButtonDown(pad, raw));
        }
    }

    /// <summary>
    /// Paired by place on the pad. raylib's LeftTrigger1 and RightTrigger1 are the shoulder
    /// buttons; the analogue triggers go in as axes.
    /// </summary>
    private static readonly (Platform.Input.GamepadButton, Raylib_cs.GamepadButton)[] PadButtons =
    [
        (Platform.Input.GamepadButton.South, Raylib_cs.GamepadButton.RightFaceDown),
        (Platform.Input.GamepadButton.East, Raylib_cs.GamepadButton.RightFaceRight),
        (Platform.Input.GamepadButton.West, Raylib_cs.GamepadButton.RightFaceLeft),
        (Platform.Input.GamepadButton.North, Raylib_cs.GamepadButton.RightFaceUp),
        (Platform.Input.GamepadButton.LeftShoulder, Raylib_cs.GamepadButton.LeftTrigger1),
        (Platform.Input.GamepadButton.RightShoulder, Raylib_cs.GamepadButton.RightTrigger1),
        (Platform.Input.GamepadButton.Start, Raylib_cs.GamepadButton.MiddleRight),
        (Platform.Input.GamepadButton.Back, Raylib_cs.GamepadButton.MiddleLeft),
        (Platform.Input.GamepadButton.LeftStick, Raylib_cs.GamepadButton.LeftThumb),
        (Platform.Input.GamepadButton.RightStick, Raylib_cs.GamepadButton.RightThumb),
        (Platform.Input.GamepadButton.DpadUp, Raylib_cs.GamepadButton.LeftFaceUp),
        (Platform.Input.GamepadButton.DpadDown, Raylib_cs.GamepadButton.LeftFaceDown),
        (Platform.Input.GamepadButton.DpadLeft, Raylib_cs.GamepadButton.LeftFaceLeft),
        (Platform.Input.GamepadButton.DpadRight, Raylib_cs.GamepadButton.LeftFaceRight),
    ];

    private static (KeyCode, KeyboardKey)[] BuildKeyMap()
    {
        var map = new List<(KeyCode, KeyboardKey)>();
        for (var i = 0; i < 26; i++)
        {
            // Relies on both enums numbering the letters in one unbroken run: i = 2 pairs C with
            // C. The digit, keypad and function key loops rest on the same rule.
            map.Add((KeyCode.A + i, KeyboardKey.A + i));
        }

        for (var i = 0; i < 10; i++)
        {
            map.Add((KeyCode.Alpha0 + i, KeyboardKey.Zero + i));
            map.Add((KeyCode.Keypad0 + i, KeyboardKey.Kp0 + i));
        }

        for (var i = 0; i < 12; i++)
        {
            map.Add((KeyCode.F1 + i, KeyboardKey.F1 + i));
        }

        // These keys follow no common numbering in the two enums, so each pair is written out.
        // Escape arrives like the others because DesktopEntry sets raylib's exit key to Null.
        map.AddRange(
        [
            (KeyCode.Space, KeyboardKey.Space), (KeyCode.Return, KeyboardKey.Enter), (KeyCode.Escape, KeyboardKey.Escape),
            (KeyCode.Backspace, KeyboardKey.Backspace), (KeyCode.Tab, KeyboardKey.Tab), (KeyCode.Delete, KeyboardKey.Delete),
            (KeyCode.UpArrow, KeyboardKey.Up), (KeyCode.DownArrow, KeyboardKey.Down), (KeyCode.LeftArrow, KeyboardKey.Left),
            (KeyCode.RightArrow, KeyboardKey.Right), (KeyCode.LeftShift, KeyboardKey.LeftShift), (KeyCode.RightShift, KeyboardKey.RightShift),
            (KeyCode.LeftControl, KeyboardKey.LeftControl), (KeyCode.RightControl, KeyboardKey.RightControl),
            (KeyCode.LeftAlt, KeyboardKey.LeftAlt), (KeyCode.RightAlt, KeyboardKey.RightAlt), (KeyCode.Minus, KeyboardKey.Minus),
            (KeyCode.Equals, KeyboardKey.Equal), (KeyCode.Comma, KeyboardKey.Comma), (KeyCode.Period, KeyboardKey.Period),
            (KeyCode.Slash, KeyboardKey.Slash), (KeyCode.PageUp, KeyboardKey.PageUp), (KeyCode.PageDown, KeyboardKey.PageDown),
            (KeyCode.Home, KeyboardKey.Home), (KeyCode.End, KeyboardKey.End),
        ]);
        return [.. map];
    }
}
