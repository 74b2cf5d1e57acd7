using System.Numerics;
using Trampoline.Platform.Core;
using Trampoline.Platform.Input;
using Trampoline.Platform.UI;
using static Trampoline.Controls.ControlBindings;

namespace Trampoline.Controls;

/// <summary>
/// Drives the game screen from the keyboard and a gamepad by putting fingers on it, so the touch dispatcher and the
/// screen's buttons are the one path for every kind of input. Each zone has its own finger id: it lands at the zone's
/// centre when a binding is pressed, moves while it is held and lifts when it is released. The fingers reach the
/// engine's input as touches and are seen from the next frame on, like a real finger (from the next fixed step when
/// the keys are read in the fixed step, <see cref="inputUpdateMode"/>).
/// </summary>
public sealed class DesktopFingers : Behaviour
{
    /// <summary>Finger ids of the synthesised fingers; the mouse is finger 0 and a touch screen's fingers count up from 0.</summary>
    public const int SteerFinger = 101, FlipFinger = 102, TwistFinger = 103, CellFinger = 104, JumpFinger = 105, HeightFinger = 106, ButtonFinger = 107;

    /// <summary>How fast a key moves the flip finger: half widths of the joystick per second.</summary>
    public const float KeyReachPerSecond = 4f;

    /// <summary>How fast the height keys drag the jump button, pixels per second of the 1080-high reference screen.</summary>
    public const float HeightDragPerSecond = 18f;

    /// <summary>
    /// How far the steering keys push the stick while Shift is held, as a part of its reach: a gentle push, which
    /// at a take-off leans him a degree or two.
    /// </summary>
    public const float GentleSteer = 0.5f;

    /// <summary>
    /// Seconds of holding a steering key that take the stick from the centre to its full push (or to the gentle
    /// push with Shift): a tap is a nudge, a held key steers fully.
    /// </summary>
    public const float SteerRampSeconds = 0.4f;

    /// <summary>This screen's steering ramp, seconds to the full push (<see cref="SteerRampSeconds"/> unless a scene sets another).</summary>
    public float steerRampSeconds = SteerRampSeconds;

    private const float Deadzone = 0.2f;

    private readonly Finger steer = new(SteerFinger);
    private readonly Finger flip = new(FlipFinger);
    private readonly Finger twist = new(TwistFinger);
    private readonly Finger cell = new(CellFinger);
    private readonly Finger jump = new(JumpFinger);
    private readonly Finger height = new(HeightFinger);
    private readonly Finger button = new(ButtonFinger);
    private Vector2 flipReach;
    private Vector2 steerReach;
    private float twistReach;
    private bool heightOpened;
    private float heightHeldDirection;
    private float heightDrag;
    private int cellHeld = -1;
    private Button? buttonHeld;

    public GameScreen? Screen;

    /// <summary>
    /// When the keys are read: once a frame, or in every fixed step from the step's view of the keys, so a key
    /// pressed at a given time puts its finger down in the same step at any frame rate.
    /// </summary>
    public InputUpdateMode inputUpdateMode = InputUpdateMode.Frame;

    protected override void Update()
    {
        // A paused game takes no control input and runs no fixed step; its buttons (help, settings) still answer their keys.
        if (Engine.Current is { Time.paused: true } engine)
        {
            if (Screen is { } screen && engine.Input is { } input && !engine.GetSystem<KeyBindings>().Listening)
            {
                Buttons(screen, input);
            }

            return;
        }

        if (inputUpdateMode == InputUpdateMode.Frame)
        {
            Follow(Time.deltaTime);
        }
    }

    protected override void FixedUpdate()
    {
        if (inputUpdateMode == InputUpdateMode.FixedStep)
        {
            Follow(Time.deltaTime);
        }
    }

    /// <summary>Moves the fingers after the keys and the gamepad over <paramref name="dt"/> seconds.</summary>
    private void Follow(float dt)
    {
        if (Screen is not { } screen || Engine.Current is not { } engine || engine.Input is not { } input || engine.GetSystem<KeyBindings>().Listening)
        {
            return;
        }

        Steer(screen, input, dt);
        Flip(screen, input, dt);
        Twist(screen, input);
        Cell(screen, input);
        Jump(screen, input);
        Height(screen, input, dt);
        Buttons(screen, input);
    }

    private void Steer(GameScreen screen, InputState input, float dt)
    {
        var keys = Keys(SteerRight, SteerLeft, SteerUp, SteerDown);
        var stick = new Vector2(Input.GetGamepadAxis(GamepadAxis.LeftStickX), Input.GetGamepadAxis(GamepadAxis.LeftStickY));
        if (keys != Vector2.Zero)
        {
            // The push grows with the time held, not with the frames drawn, so a hold steers alike at any frame rate.
            var wanted = Vector2.Normalize(keys) * (Held(Gently) ? GentleSteer : 1f);
            steerReach = steer.Down ? MoveTowards(steerReach, wanted, dt / MathF.Max(steerRampSeconds, 1e-3f)) : Vector2.Zero;
        }
        else
        {
            steerReach = stick.Length() > Deadzone ? ClampLength(stick) : Vector2.Zero;
        }

        if (keys == Vector2.Zero && steerReach == Vector2.Zero)
        {
            steer.Lift(input);
            return;
        }

        var (centre, half) = Zone(screen.ControlJoystick.rectTransform);
        steer.Hold(input, centre, centre + steerReach * half);
    }

    private void Flip(GameScreen screen, InputState input, float dt)
    {
        var keys = Keys(FlipRight, FlipLeft, FlipUp, FlipDown);
        var stick = new Vector2(Input.GetGamepadAxis(GamepadAxis.RightStickX), Input.GetGamepadAxis(GamepadAxis.RightStickY));
        var wanted = keys != Vector2.Zero || stick.Length() > Deadzone;
        if (!flip.Down)
        {
            flipReach = Vector2.Zero;
        }
        else if (keys != Vector2.Zero)
        {
            flipReach = ClampLength(flipReach + Vector2.Normalize(keys) * (KeyReachPerSecond * dt));
        }
        else
        {
            flipReach = ClampLength(stick);
        }

        if (!wanted)
        {
            flip.Lift(input);
            return;
        }

        var (centre, half) = Zone(screen.FlipJoystick.rectTransform);
        flip.Hold(input, centre, centre + flipReach * half);
    }

    private void Twist(GameScreen screen, InputState input)
    {
        var keys = (Held(TwistRight) ? 1f : 0f) - (Held(TwistLeft) ? 1f : 0f);
        var triggers = Input.GetGamepadAxis(GamepadAxis.RightTrigger) - Input.GetGamepadAxis(GamepadAxis.LeftTrigger);
        var wanted = keys != 0f || MathF.Abs(triggers) > Deadzone;
        if (!twist.Down)
        {
            twistReach = 0f;
        }
        else if (keys != 0f)
        {
            // Straight to the rim, as the steering keys go: the twist joystick decides the twist's direction once the
            // finger is half way out, and the twist ramps in by itself, so a slow slide would only start it late
            // (after the full-speed window that follows a take-off).
            twistReach = keys;
        }
        else
        {
            twistReach = Math.Clamp(triggers, -1f, 1f);
        }

        if (!wanted)
        {
            twist.Lift(input);
            return;
        }

        var (centre, half) = Zone(screen.TwistJoystick.rectTransform);
        twist.Hold(input, centre, centre + new Vector2(twistReach * half, 0f));
    }

    private void Cell(GameScreen screen, InputState input)
    {
        // The latest pressed cell key wins while it is held; otherwise any cell still held.
        for (var i = 0; i < Cells.Length; i++)
        {
            if (Cells[i].Any(Input.GetKeyDown))
            {
                cellHeld = i;
            }
        }

        if (cellHeld >= 0 && !Cells[cellHeld].Any(Input.GetKey))
        {
            cellHeld = Array.FindIndex(Cells, keys => keys.Any(Input.GetKey));
        }

        var wanted = cellHeld;
        if (wanted < 0)
        {
            var column = Array.FindIndex(CellColumns, Input.GetGamepadButton);
            if (column >= 0)
            {
                var row = Input.GetGamepadButton(BottomRow) ? 2 : Input.GetGamepadButton(MiddleRow) ? 1 : 0;
                wanted = row * 3 + column;
            }
        }

        if (wanted < 0)
        {
            cell.Lift(input);
            return;
        }

        var at = Centre(screen.Cells[wanted]);
        cell.Hold(input, at, at);
    }

    private void Jump(GameScreen screen, InputState input)
    {
        var pressed = JumpKeys.Any(Input.GetKeyDown);
        var held = JumpKeys.Any(Input.GetKey) || Input.GetGamepadButton(JumpPad);

        // A tap shorter than a frame still lands, and lifts in the next frame.
        var wanted = held || (pressed && !jump.Down);
        if (!wanted)
        {
            jump.Lift(input);
            return;
        }

        var at = Centre(screen.JumpButton.rectTransform);
        jump.Hold(input, at, at);
    }

    private void Height(GameScreen screen, InputState input, float dt)
    {
        var direction = (HeightUp.Any(Input.GetKey) || Input.GetGamepadButton(HeightUpButton) ? 1f : 0f)
                        - (HeightDown.Any(Input.GetKey) || Input.GetGamepadButton(HeightDownButton) ? 1f : 0f);
        if (!height.Down)
        {
            heightOpened = false;
            heightDrag = 0f;
            heightHeldDirection = direction;
            if (direction != 0f)
            {
                var at = Centre(screen.JumpButton.rectTransform);
                height.Hold(input, at, at);
            }

            return;
        }

        if (heightHeldDirection == 0f)
        {
            // Released in the frame before, after the last move: the slider has taken all of it.
            height.Lift(input);
            return;
        }

        // The drag is the time the key was held times the speed: the key seen held in the frame before was held
        // through the time since, so the frame that sees it released still adds its share, whatever the frame rate.
        heightDrag += heightHeldDirection * dt;
        heightHeldDirection = direction;
        var target = height.Position;
        if (!heightOpened)
        {
            // Sideways past the drag threshold first, so the drag opens the slider.
            target.X += (EventSystem.current?.pixelDragThreshold ?? 10) + 1f;
            heightOpened = true;
        }

        target.Y = Centre(screen.JumpButton.rectTransform).Y + (heightDrag * HeightDragPerSecond * screen.Canvas.scaleFactor);
        height.Hold(input, target, target);
    }

    private void Buttons(GameScreen screen, InputState input)
    {
        var wanted = buttonHeld;
        if (!button.Down)
        {
            wanted = Pressed(Reset, ResetButton) ? screen.Reset
                : Pressed(Pin, PinButton) ? screen.Pin
                : Pressed(Restart, RestartButton) ? screen.Restart
                : Pressed(Record, RecordButton) ? screen.Record
                : Help.Any(Input.GetKeyDown) ? screen.Help
                : AnyDown(SettingsKeys) && screen.Settings is { } settings ? settings
                : AnyDown(RoutineKeys) ? screen.Routine
                : AnyDown(GhostKeys) ? screen.Ghost
                : null;
        }
        else if (buttonHeld is not null && !StillHeld(screen, buttonHeld))
        {
            wanted = null;
        }

        buttonHeld = wanted;
        if (wanted is null)
        {
            button.Lift(input);
            return;
        }

        var at = Centre(wanted.rectTransform);
        button.Hold(input, at, at);
    }

    private bool StillHeld(GameScreen screen, Button b) =>
        b == screen.Reset ? Holding(Reset, ResetButton)
        : b == screen.Pin ? Holding(Pin, PinButton)
        : b == screen.Restart ? Holding(Restart, RestartButton)
        : b == screen.Record ? Holding(Record, RecordButton)
        : b == screen.Help ? Help.Any(Input.GetKey)
        : b == screen.Routine ? AnyHeld(RoutineKeys)
        : b == screen.Ghost ? AnyHeld(GhostKeys)
        : AnyHeld(SettingsKeys);

    private static bool AnyDown(KeyCode[] keys)
    {
        foreach (var key in keys)
        {
            if (Input.GetKeyDown(key))
            {
                return true;
            }
        }

        return false;
    }

    private static bool AnyHeld(KeyCode[] keys)
    {
        foreach (var key in keys)
        {
            if (Input.GetKey(key))
            {
                return true;
            }
        }

        return false;
    }

    private static bool Holding(KeyCode[] keys, GamepadButton pad) => keys.Any(Input.GetKey) || Input.GetGamepadButton(pad);

    private static bool Pressed(KeyCode[] keys, GamepadButton pad) => keys.Any(Input.GetKeyDown) || Input.GetGamepadButton(pad);

    private static bool Held(KeyCode[] keys) => keys.Any(Input.GetKey);

    private static Vector2 Keys(KeyCode[] right, KeyCode[] left, KeyCode[] up, KeyCode[] down) =>
        new((Held(right) ? 1f : 0f) - (Held(left) ? 1f : 0f), (Held(up) ? 1f : 0f) - (Held(down) ? 1f : 0f));

    private static Vector2 MoveTowards(Vector2 from, Vector2 to, float maxDistance)
    {
        var gap = to - from;
        var length = gap.Length();
        return length <= maxDistance || length == 0f ? to : from + (gap / length * maxDistance);
    }

    private static Vector2 ClampLength(Vector2 v) => v.Length() > 1f ? Vector2.Normalize(v) : v;

    /// <summary>A control's centre and half width in screen pixels.</summary>
    private static (Vector2 Centre, float Half) Zone(RectTransform rt)
    {
        var r = rt.GetWorldRect();
        return (r.center, r.width / 2f);
    }

    private static Vector2 Centre(RectTransform rt) => rt.GetWorldRect().center;

    /// <summary>One synthesised finger: lands, moves and lifts through the engine's touch input.</summary>
    private sealed class Finger(int id)
    {
        public bool Down { get; private set; }

        public Vector2 Position { get; private set; }

        /// <summary>Lands at <paramref name="landAt"/> when up; moves to <paramref name="target"/> when already down.</summary>
        public void Hold(InputState input, Vector2 landAt, Vector2 target)
        {
            if (!Down)
            {
                Down = true;
                Position = landAt;
                input.TouchBegan(id, landAt);
            }
            else if (target != Position)
            {
                Position = target;
                input.TouchMoved(id, target);
            }
        }

        /// <summary>Lifts the finger where it is, if it is down.</summary>
        public void Lift(InputState input)
        {
            if (Down)
            {
                Down = false;
                input.TouchEnded(id, Position);
            }
        }
    }
}
