using System.Text;
using Trampoline.Platform.Input;

namespace Trampoline.Controls;

/// <summary>
/// Every key and gamepad binding of the game screen, in one place: <see cref="DesktopFingers"/> reads its keys
/// from here and the help overlay prints this list.
/// </summary>
public static class ControlBindings
{
    public static readonly KeyCode[] SteerUp = [KeyCode.W];
    public static readonly KeyCode[] SteerDown = [KeyCode.S];
    public static readonly KeyCode[] SteerLeft = [KeyCode.A];
    public static readonly KeyCode[] SteerRight = [KeyCode.D];

    /// <summary>Held with the steering keys: a small push of the stick instead of a full one.</summary>
    public static readonly KeyCode[] Gently = [KeyCode.LeftShift, KeyCode.RightShift];
    public static readonly KeyCode[] FlipUp = [KeyCode.UpArrow];
    public static readonly KeyCode[] FlipDown = [KeyCode.DownArrow];
    public static readonly KeyCode[] FlipLeft = [KeyCode.LeftArrow];
    public static readonly KeyCode[] FlipRight = [KeyCode.RightArrow];
    public static readonly KeyCode[] TwistLeft = [KeyCode.Q];
    public static readonly KeyCode[] TwistRight = [KeyCode.E];
    public static readonly KeyCode[] JumpKeys = [KeyCode.Space];
    public static readonly KeyCode[] HeightUp = [KeyCode.PageUp, KeyCode.Equals];
    public static readonly KeyCode[] HeightDown = [KeyCode.PageDown, KeyCode.Minus];
    public static readonly KeyCode[] Reset = [KeyCode.R];
    public static readonly KeyCode[] Pin = [KeyCode.P];
    public static readonly KeyCode[] Restart = [KeyCode.T];
    public static readonly KeyCode[] Record = [KeyCode.V];
    public static readonly KeyCode[] Help = [KeyCode.H];

    /// <summary>The trick-pad cells in reading order (1 top left, 9 bottom right), on the number row and the keypad alike.</summary>
    public static readonly KeyCode[][] Cells =
    [
        .. Enumerable.Range(1, 9).Select(n => new[] { KeyCode.Alpha0 + n, KeyCode.Keypad0 + n }),
    ];

    /// <summary>The gamepad's trick-pad buttons choose a column (West, North, East); holding a shoulder moves to the middle (left) or bottom (right) row.</summary>
    public static readonly GamepadButton[] CellColumns = [GamepadButton.West, GamepadButton.North, GamepadButton.East];

    public const GamepadButton JumpPad = GamepadButton.South;
    public const GamepadButton MiddleRow = GamepadButton.LeftShoulder;
    public const GamepadButton BottomRow = GamepadButton.RightShoulder;
    public const GamepadButton ResetButton = GamepadButton.Start;
    public const GamepadButton PinButton = GamepadButton.Back;
    public const GamepadButton RecordButton = GamepadButton.RightStick;
    public const GamepadButton RestartButton = GamepadButton.LeftStick;
    public const GamepadButton HeightUpButton = GamepadButton.DpadUp;
    public const GamepadButton HeightDownButton = GamepadButton.DpadDown;

    /// <summary>The list the help overlay and the README show.</summary>
    public static readonly ControlBinding[] All =
    [
        new(
            "Steer: at a bed contact the take-off's direction, in the air his tilt (hold the opposite way to right an over-rotation); on the ground walk and run",
            "W A S D (a tap nudges, a held key pushes fully after 0.4 s; with Shift: gently)",
            "left stick",
            "drag the STEER joystick"),
        new("Queue a flip for the next take-off (up front, down back, sideways side; just before a take-off: for that one)", "arrow keys", "right stick", "drag on the FLIP ring"),
        new("Twist in the air (just before a take-off: from that take-off); look around on the ground", "Q / E", "left / right trigger", "drag the TWIST joystick sideways"),
        new("Hold a body position (cells 1 to 9)", "1 ... 9", "X / Y / B column, LB middle row, RB bottom row", "hold a cell of the trick pad"),
        new("Jump from standing; in the air stop bouncing (and back)", "Space", "A", "tap JUMP"),
        new("Choose the bounce height, then set it with Jump", "Page Up / Page Down (or + / -)", "d-pad up / down", "drag JUMP up or down, then tap it"),
        new("Reset the jumper (at the pin when one is set)", "R", "Start", "Reset button"),
        new("Set the reset pin where the jumper is", "P", "Back", "Pin button"),
        new("Start over at the spawn (forgets the pin)", "T", "left stick click", "Restart button"),
        new("Open the replay of what was recorded (there: Space play / pause, \u2190 \u2192 a frame, Home / End the markers, - / + speed, Esc close; A D circle, W S zoom, R F lift the camera, or drag it with the mouse)", "V", "right stick click", "Replay button"),
        new("Show or hide this help", "H", "", "Help button"),
        new("Show or hide the side / front camera view", "F2 / F4", "", ""),
        new("Frame rate line, fullscreen, screenshot", "F3 / F11 / F12", "", ""),
    ];

    /// <summary>The bindings as lines of rich text for the help overlay.</summary>
    public static string HelpText()
    {
        var text = new StringBuilder();
        foreach (var b in All)
        {
            text.Append("<b>").Append(b.Action).Append("</b>\n    <color=#ffd466>").Append(b.Keyboard).Append("</color>");
            if (b.Gamepad.Length > 0)
            {
                text.Append("   ·   pad: ").Append(b.Gamepad);
            }

            if (b.Mouse.Length > 0)
            {
                text.Append("   ·   mouse: ").Append(b.Mouse);
            }

            text.Append('\n');
        }

        return text.ToString();
    }
}
