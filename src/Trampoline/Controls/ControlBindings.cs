using System.Text;
using Trampoline.Platform.Core;
using Trampoline.Platform.Input;

namespace Trampoline.Controls;

/// <summary>
/// Every key and gamepad binding of the game screen, in one place: <see cref="DesktopFingers"/> reads its keys
/// from here and the help overlay prints this list.
/// </summary>
public static class ControlBindings
{
    public static KeyCode[] SteerUp => Keys("Steer up");
    public static KeyCode[] SteerDown => Keys("Steer down");
    public static KeyCode[] SteerLeft => Keys("Steer left");
    public static KeyCode[] SteerRight => Keys("Steer right");

    /// <summary>Held with the steering keys: a small push of the stick instead of a full one.</summary>
    public static readonly KeyCode[] Gently = [KeyCode.LeftShift, KeyCode.RightShift];
    public static KeyCode[] FlipUp => Keys("Flip front");
    public static KeyCode[] FlipDown => Keys("Flip back");
    public static KeyCode[] FlipLeft => Keys("Flip left");
    public static KeyCode[] FlipRight => Keys("Flip right");
    public static KeyCode[] TwistLeft => Keys("Twist left");
    public static KeyCode[] TwistRight => Keys("Twist right");
    public static KeyCode[] JumpKeys => Keys("Jump");
    public static KeyCode[] HeightUp => Keys("Higher");
    public static KeyCode[] HeightDown => Keys("Lower");
    public static KeyCode[] Reset => Keys("Reset");
    public static KeyCode[] Pin => Keys("Pin");
    public static KeyCode[] Restart => Keys("Restart");
    public static KeyCode[] Record => Keys("Record");
    public static KeyCode[] Help => Keys("Help");
    public static KeyCode[] SettingsKeys => Keys("Settings");
    public static KeyCode[] RoutineKeys => Keys("Routine");
    public static KeyCode[] GhostKeys => Keys("Ghost");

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

    /// <summary>The list the help overlay and the README show, with the keys as they are bound now; the texts are keys of the language files.</summary>
    public static ControlBinding[] All() =>
    [
        new(
            "Steer: at a bed contact the take-off's direction, in the air his tilt (hold the opposite way to right an over-rotation); on the ground walk and run",
            Names(SteerUp, SteerLeft, SteerDown, SteerRight) + " " + Localization.LocalizationManager.Text("(a tap nudges, a held key pushes fully after 0.4 s; with Shift: gently)"),
            "left stick",
            "drag the STEER joystick"),
        new("Queue a flip for the next take-off (up front, down back, sideways side; just before a take-off: for that one)", Names(FlipUp, FlipLeft, FlipDown, FlipRight), "right stick", "drag on the FLIP ring"),
        new("Twist in the air (just before a take-off: from that take-off); look around on the ground", Names(TwistLeft) + " / " + Names(TwistRight), "left / right trigger", "drag the TWIST joystick sideways"),
        new("Hold a body position (cells 1 to 9)", "1 ... 9", "X / Y / B column, LB middle row, RB bottom row", "hold a cell of the trick pad"),
        new("Jump from standing; in the air stop bouncing (and back)", Names(JumpKeys), "A", "tap JUMP"),
        new("Choose the bounce height, then set it with Jump", Names(HeightUp) + " / " + Names(HeightDown), "d-pad up / down", "drag JUMP up or down, then tap it"),
        new("Reset the jumper (at the pin when one is set)", Names(Reset), "Start", "Reset button"),
        new("Set the reset pin where the jumper is", Names(Pin), "Back", "Pin button"),
        new("Start over at the spawn (forgets the pin)", Names(Restart), "left stick click", "Restart button"),
        new("Open the replay of what was recorded (there: Space play / pause, \u2190 \u2192 a frame, Home / End the markers, - / + speed, Esc close; A D circle, W S zoom, R F lift the camera, or drag it with the mouse)", Names(Record), "right stick click", "Record button"),
        new("Start a routine of ten skills (a score card at its end)", Names(RoutineKeys), "", "Routine button"),
        new("Show or hide the ghost of the best routine", Names(GhostKeys), "", "Ghost button"),
        new("Show or hide this help", Names(Help), "", "Help button"),
        new("Open the settings", Names(SettingsKeys), "", "Settings button"),
        new("Show or hide the side / front camera view", "F2 / F4", "", ""),
        new("Frame rate line, fullscreen, screenshot", "F3 / F11 / F12", "", ""),
    ];

    /// <summary>A key's name as the screen shows it (in the chosen language where it has words).</summary>
    public static string KeyName(KeyCode key) => key switch
    {
        >= KeyCode.Alpha0 and <= KeyCode.Alpha9 => ((int)(key - KeyCode.Alpha0)).ToString(System.Globalization.CultureInfo.InvariantCulture),
        >= KeyCode.Keypad0 and <= KeyCode.Keypad9 => "Keypad " + (int)(key - KeyCode.Keypad0),
        KeyCode.UpArrow => "\u2191",
        KeyCode.DownArrow => "\u2193",
        KeyCode.LeftArrow => "\u2190",
        KeyCode.RightArrow => "\u2192",
        KeyCode.Space => Localization.LocalizationManager.Text("Space"),
        KeyCode.PageUp => Localization.LocalizationManager.Text("Page Up"),
        KeyCode.PageDown => Localization.LocalizationManager.Text("Page Down"),
        KeyCode.Equals => "+",
        KeyCode.Minus => "-",
        KeyCode.Comma => ",",
        KeyCode.Period => ".",
        KeyCode.Slash => "/",
        _ => key.ToString(),
    };

    /// <summary>The keys of each list, the lists' first keys joined by spaces and a list's further keys in brackets.</summary>
    private static string Names(params KeyCode[][] lists)
    {
        var text = new StringBuilder();
        foreach (var list in lists)
        {
            if (text.Length > 0)
            {
                text.Append(' ');
            }

            for (var i = 0; i < list.Length; i++)
            {
                text.Append(i == 0 ? string.Empty : i == 1 ? " (" : ", ").Append(KeyName(list[i]));
            }

            if (list.Length > 1)
            {
                text.Append(')');
            }
        }

        return text.ToString();
    }

    private static KeyCode[] Keys(string action) =>
        Engine.Current is { } engine ? engine.GetSystem<KeyBindings>().KeysOf(action) : KeyBindings.Defaults[KeyBindings.IndexOf(action)].Keys;

    /// <summary>The bindings as lines of rich text for the help overlay.</summary>
    public static string HelpText()
    {
        var text = new StringBuilder();
        foreach (var b in All())
        {
            text.Append("<b>").Append(T(b.Action)).Append("</b>\n    <color=#ffd466>").Append(T(b.Keyboard)).Append("</color>");
            if (b.Gamepad.Length > 0)
            {
                text.Append("   ·   ").Append(T("pad:")).Append(' ').Append(T(b.Gamepad));
            }

            if (b.Mouse.Length > 0)
            {
                text.Append("   ·   ").Append(T("mouse:")).Append(' ').Append(T(b.Mouse));
            }

            text.Append('\n');
        }

        return text.ToString();

        // Key names and other texts without an entry are shown as they are, without a log line for each.
        static string T(string key) => Localization.LocalizationManager.instance is { } manager && manager.HasKey(key) ? manager.GetLocalizedValue(key) : key;
    }
}
