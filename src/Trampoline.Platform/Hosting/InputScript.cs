using System.Globalization;
using System.Numerics;
using Trampoline.Platform.Core;
using Trampoline.Platform.Input;

namespace Trampoline.Platform.Hosting;

/// <summary>
/// Input events and commands at given game times, fed into an engine as its clock passes them.
/// One event per line, <c>TIME VERB ARGS</c>, separated by spaces or tabs; <c>#</c> starts a comment:
/// <code>
/// 0.5 touch began 0 640 360     # finger id, x, y in screen pixels (origin bottom-left)
/// 0.6 touch moved 0 700 360
/// 0.7 touch ended 0 700 360
/// 1.0 key down Space            # a KeyCode name: Space, A, LeftArrow, Alpha1, ...
/// 1.2 key up Space
/// 1.5 mouse move 640 360        # pixels, origin bottom-left
/// 1.5 mouse down 0              # button 0 left, 1 right, 2 middle
/// 1.6 mouse up 0
/// 1.8 mouse wheel -2            # notches at the mouse position, positive away from the user
/// 2.0 pad button down A         # a gamepad button: A B X Y, LB RB, Start Back, LS RS, DpadUp DpadDown DpadLeft DpadRight
/// 2.4 pad button up A
/// 2.5 pad axis LeftX 0.5         # LeftX LeftY RightX RightY (-1..1, right and up positive), LT RT (0..1); held until set again
/// 3.0 command resetGame         # a command the scene registered, with optional arguments
/// </code>
/// TIME is game seconds (a number ≥ 0). Events run in time order; lines with the same time keep their order.
/// An event at time t is seen by the first frame whose game time reaches t. As with the desktop's real mouse, the
/// left button is also finger 0: pressing it lands the finger at the mouse, moves drag it, releasing lifts it. Pad lines set
/// the engine's gamepad state, which a real pad sets through the same calls.
/// </summary>
public sealed class InputScript
{
    private readonly ScriptEvent[] events;
    private int next;
    private bool mouseFingerDown;
    private double lastFed;
    private double pausedSeconds;

    private InputScript(ScriptEvent[] events) => this.events = events;

    /// <summary>The events in the order they run.</summary>
    public IReadOnlyList<ScriptEvent> Events => events;

    /// <summary>Whether every event has been fed.</summary>
    public bool IsFinished => next >= events.Length;

    /// <summary>Reads a script; a line that is not understood throws a <see cref="FormatException"/> naming the line.</summary>
    public static InputScript Parse(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var parsed = new List<ScriptEvent>();
        var lines = text.Split('\n');
        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i];
            var hash = line.IndexOf('#', StringComparison.Ordinal);
            if (hash >= 0)
            {
                line = line[..hash];
            }

            var words = line.Split([' ', '\t', '\r'], StringSplitOptions.RemoveEmptyEntries);
            if (words.Length == 0)
            {
                continue;
            }

            try
            {
                parsed.Add(ParseEvent(words) with { Line = i + 1 });
            }
            catch (FormatException e)
            {
                throw new FormatException($"line {i + 1}: {Shorten(e.Message, 160)} in \"{Shorten(lines[i].Trim(), 80)}\"", e);
            }
        }

        // A stable sort: lines with the same time keep their order.
        return new InputScript([.. parsed.OrderBy(static e => e.Time)]);
    }

    /// <summary>
    /// The first command event that <paramref name="check"/> refuses (it returns what is wrong, or null), as
    /// "line N: ..."; null when every command is fine.
    /// </summary>
    public string? CheckCommands(Func<string, IReadOnlyList<string>, string?> check)
    {
        ArgumentNullException.ThrowIfNull(check);
        foreach (var e in events.Where(static e => e.Kind == ScriptEventKind.Command).OrderBy(static e => e.Line))
        {
            if (check(e.Command!, e.Arguments) is { } problem)
            {
                return $"line {e.Line}: {problem}";
            }
        }

        return null;
    }

    /// <summary>Reads a script file (see <see cref="Parse"/>).</summary>
    public static InputScript Load(string path) => Parse(File.ReadAllText(path));

    /// <summary>
    /// Queues every event due up to <paramref name="gameSeconds"/> into the engine's input and runs the due
    /// commands (in script order). Call it before the frame that should see the events.
    /// </summary>
    public void Feed(Engine engine, double gameSeconds)
    {
        ArgumentNullException.ThrowIfNull(engine);
        engine.MakeCurrent();

        // The script's clock runs on while the game is paused and its game time stands still: events of a pause
        // happen at the paused moment, and later ones keep their distance from it in game time.
        if (engine.Time.paused)
        {
            pausedSeconds += Math.Max(0d, gameSeconds - lastFed);
        }

        lastFed = gameSeconds;
        while (next < events.Length && events[next].Time <= gameSeconds + 1e-9)
        {
            var stamp = engine.Time.paused ? engine.Time.time : events[next].Time - pausedSeconds;
            Apply(engine, events[next] with { Time = stamp });
            next++;
        }
    }

    private void Apply(Engine engine, ScriptEvent e)
    {
        var input = engine.Input;
        switch (e.Kind)
        {
            case ScriptEventKind.TouchBegan:
                input.TouchBegan(e.Finger, e.Position, e.Time);
                break;
            case ScriptEventKind.TouchMoved:
                input.TouchMoved(e.Finger, e.Position, e.Time);
                break;
            case ScriptEventKind.TouchEnded:
                input.TouchEnded(e.Finger, e.Position, e.Time);
                break;
            case ScriptEventKind.KeyDown:
                input.KeyDown(e.Key, e.Time);
                break;
            case ScriptEventKind.KeyUp:
                input.KeyUp(e.Key, e.Time);
                break;
            case ScriptEventKind.MouseMove:
                input.MouseMovedTo(e.Position);
                if (mouseFingerDown)
                {
                    input.TouchMoved(0, e.Position, e.Time);
                }

                break;
            case ScriptEventKind.MouseDown:
                input.MouseButtonDown(e.Finger, e.Time);
                if (e.Finger == 0 && !mouseFingerDown)
                {
                    mouseFingerDown = true;
                    input.TouchBegan(0, input.MousePosition, e.Time);
                }

                break;
            case ScriptEventKind.MouseUp:
                input.MouseButtonUp(e.Finger, e.Time);
                if (e.Finger == 0 && mouseFingerDown)
                {
                    mouseFingerDown = false;
                    input.TouchEnded(0, input.MousePosition, e.Time);
                }

                break;
            case ScriptEventKind.MouseWheel:
                input.Scrolled(e.Amount);
                break;
            case ScriptEventKind.PadButtonDown:
                input.SetGamepadButton(e.PadButton, true, e.Time);
                break;
            case ScriptEventKind.PadButtonUp:
                input.SetGamepadButton(e.PadButton, false, e.Time);
                break;
            case ScriptEventKind.PadAxis:
                input.SetGamepadAxis(e.PadAxis, e.Amount, e.Time);
                break;
            case ScriptEventKind.Command:
                engine.GetSystem<TelemetrySystem>().RunCommand(e.Command!, e.Arguments);
                break;
        }
    }

    private static ScriptEvent ParseEvent(string[] words)
    {
        if (!double.TryParse(words[0], NumberStyles.Float, CultureInfo.InvariantCulture, out var time) || !double.IsFinite(time))
        {
            throw new FormatException($"the time '{words[0]}' is not a number");
        }

        if (time < 0)
        {
            throw new FormatException($"the time {words[0]} is negative");
        }

        var verb = words.Length > 1 ? words[1].ToLowerInvariant() : throw new FormatException("a time without an event");
        var sub = words.Length > 2 ? words[2].ToLowerInvariant() : "";
        switch (verb)
        {
            case "touch":
                var kind = sub switch
                {
                    "began" => ScriptEventKind.TouchBegan,
                    "moved" => ScriptEventKind.TouchMoved,
                    "ended" => ScriptEventKind.TouchEnded,
                    _ => throw new FormatException($"a touch is 'began', 'moved' or 'ended', not '{sub}'"),
                };
                Expect(words, 6, "touch PHASE FINGER X Y");
                return new ScriptEvent(time, kind, ParseFinger(words[3]), new Vector2(ParseNumber(words[4], "x"), ParseNumber(words[5], "y")));
            case "key":
                Expect(words, 4, "key down|up KEY");
                var keyKind = sub switch
                {
                    "down" => ScriptEventKind.KeyDown,
                    "up" => ScriptEventKind.KeyUp,
                    _ => throw new FormatException($"a key goes 'down' or 'up', not '{sub}'"),
                };
                // Enum parsing also takes numbers and comma-separated lists ("A,B" would be a third key): only a name counts.
                if (!words[3].All(char.IsAsciiLetterOrDigit) || !Enum.TryParse<KeyCode>(words[3], ignoreCase: true, out var key)
                    || key == KeyCode.None || !Enum.IsDefined(key) || int.TryParse(words[3], out _))
                {
                    throw new FormatException($"unknown key '{words[3]}'");
                }

                return new ScriptEvent(time, keyKind, Key: key);
            case "mouse" when sub == "move":
                Expect(words, 5, "mouse move X Y");
                return new ScriptEvent(time, ScriptEventKind.MouseMove, Position: new Vector2(ParseNumber(words[3], "x"), ParseNumber(words[4], "y")));
            case "mouse" when sub is "down" or "up":
                Expect(words, 4, "mouse down|up BUTTON");
                var button = ParseFinger(words[3]);
                if (button > 2)
                {
                    throw new FormatException($"the mouse button {button} is not 0, 1 or 2");
                }

                return new ScriptEvent(time, sub == "down" ? ScriptEventKind.MouseDown : ScriptEventKind.MouseUp, button);
            case "mouse" when sub == "wheel":
                Expect(words, 4, "mouse wheel NOTCHES");
                return new ScriptEvent(time, ScriptEventKind.MouseWheel, Amount: ParseNumber(words[3], "number of notches"));
            case "mouse":
                throw new FormatException($"the mouse does 'move', 'down', 'up' or 'wheel', not '{sub}'");
            case "pad" when sub == "button":
                Expect(words, 5, "pad button down|up BUTTON");
                var press = words[3].ToLowerInvariant() switch
                {
                    "down" => ScriptEventKind.PadButtonDown,
                    "up" => ScriptEventKind.PadButtonUp,
                    _ => throw new FormatException($"a pad button goes 'down' or 'up', not '{words[3]}'"),
                };
                return PadButtons.TryGetValue(words[4], out var padButton)
                    ? new ScriptEvent(time, press, PadButton: padButton)
                    : throw new FormatException($"unknown pad button '{words[4]}' ({string.Join(", ", PadButtons.Keys)})");
            case "pad" when sub == "axis":
                Expect(words, 5, "pad axis AXIS VALUE");
                if (!PadAxes.TryGetValue(words[3], out var padAxis))
                {
                    throw new FormatException($"unknown pad axis '{words[3]}' ({string.Join(", ", PadAxes.Keys)})");
                }

                var value = ParseNumber(words[4], "axis value");
                var least = padAxis is GamepadAxis.LeftTrigger or GamepadAxis.RightTrigger ? 0f : -1f;
                if (value < least || value > 1f)
                {
                    throw new FormatException($"the axis {words[3]} runs from {least.ToString(CultureInfo.InvariantCulture)} to 1, not {words[4]}");
                }

                return new ScriptEvent(time, ScriptEventKind.PadAxis, Amount: value, PadAxis: padAxis);
            case "pad":
                throw new FormatException($"the pad has a 'button' or an 'axis', not '{sub}'");
            case "command":
                if (words.Length < 3)
                {
                    throw new FormatException("a command without a name");
                }

                return new ScriptEvent(time, ScriptEventKind.Command, Command: words[2], Arguments: words[3..]);
            default:
                throw new FormatException($"unknown event '{words[1]}' (touch, key, mouse, pad or command)");
        }
    }

    /// <summary>Pad buttons by the names printed on a common pad (A is the bottom face button) and by place.</summary>
    private static readonly Dictionary<string, GamepadButton> PadButtons = new(StringComparer.OrdinalIgnoreCase)
    {
        ["A"] = GamepadButton.South,
        ["B"] = GamepadButton.East,
        ["X"] = GamepadButton.West,
        ["Y"] = GamepadButton.North,
        ["LB"] = GamepadButton.LeftShoulder,
        ["RB"] = GamepadButton.RightShoulder,
        ["Start"] = GamepadButton.Start,
        ["Back"] = GamepadButton.Back,
        ["LS"] = GamepadButton.LeftStick,
        ["RS"] = GamepadButton.RightStick,
        ["DpadUp"] = GamepadButton.DpadUp,
        ["DpadDown"] = GamepadButton.DpadDown,
        ["DpadLeft"] = GamepadButton.DpadLeft,
        ["DpadRight"] = GamepadButton.DpadRight,
    };

    private static readonly Dictionary<string, GamepadAxis> PadAxes = new(StringComparer.OrdinalIgnoreCase)
    {
        ["LeftX"] = GamepadAxis.LeftStickX,
        ["LeftY"] = GamepadAxis.LeftStickY,
        ["RightX"] = GamepadAxis.RightStickX,
        ["RightY"] = GamepadAxis.RightStickY,
        ["LT"] = GamepadAxis.LeftTrigger,
        ["RT"] = GamepadAxis.RightTrigger,
    };

    private static void Expect(string[] words, int count, string shape)
    {
        if (words.Length != count)
        {
            throw new FormatException($"expected TIME {shape}");
        }
    }

    /// <summary>A text cut to <paramref name="length"/> characters for a message, so a huge line is not echoed whole.</summary>
    internal static string Shorten(string text, int length) => text.Length <= length ? text : string.Concat(text.AsSpan(0, length), "…");

    private static float ParseNumber(string word, string what)
    {
        if (!float.TryParse(word, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) || !float.IsFinite(value))
        {
            throw new FormatException($"the {what} '{word}' is not a number");
        }

        return value;
    }

    private static int ParseFinger(string word)
    {
        if (!int.TryParse(word, NumberStyles.None, CultureInfo.InvariantCulture, out var value))
        {
            throw new FormatException($"'{word}' is not a whole number of 0 or more");
        }

        return value;
    }
}
