using System.Numerics;
using Trampoline.Platform.Core;

namespace Trampoline.Platform.Input;

/// <summary>
/// The input of one engine. Hosts queue raw events at any time, each stamped with the game time it happened at;
/// <see cref="BeginFrame"/> turns them into the frame's touches and key states, so everything game code reads stays
/// the same for the whole frame.
/// </summary>
/// <remarks>
/// Inside a fixed step the touches, keys and mouse buttons read that step's own view instead, as every clock reads
/// the step's own time there: each event reaches the first fixed step at or after its time stamp, whatever the frame
/// rate, so code that takes input in FixedUpdate (a control whose <see cref="InputUpdateMode"/> is
/// <see cref="InputUpdateMode.FixedStep"/>) sees a key pressed at a given time in the same step at 30 and at 144 frames
/// per second. An event queued inside a fixed step (a finger a control puts down) is stamped with the step's time and
/// reaches the next step. The gamepad's axes and buttons are stamped changes too; the mouse position, the wheel and
/// typed text have the frame's view only.
/// </remarks>
public sealed class InputState : EngineSystem
{
    /// <summary>Runs first in the frame's input phase, so every other system and behaviour sees this frame's input.</summary>
    public override int Order => int.MinValue;

    /// <summary>The frame's input phase: the touches, keys and axes of the new frame take effect.</summary>
    public override void FrameInput() => BeginFrame(Engine.Time.frameCount);

    /// <summary>Before each fixed step's FixedUpdate: the events stamped up to the step's time reach the step's view.</summary>
    public override void BeginFixedStep(double stepTime) => BeginStep(stepTime);

    /// <summary>How much later than an event's stamp a step's time may read and still be the step the event falls in (float sums of steps).</summary>
    private const double StampSlack = 1e-6;

    private readonly List<RawEvent> queued = [];
    private readonly List<RawEvent> frameEvents = [];
    private readonly List<RawEvent> pendingForSteps = [];
    private readonly List<RawEvent> stepEvents = [];
    private readonly View frameView = new();
    private readonly View stepView = new() { StepsOnly = true };
    private static readonly int PadAxisCount = Enum.GetValues<GamepadAxis>().Length;
    private static readonly int PadButtonCount = Enum.GetValues<GamepadButton>().Length;

    // The pad's state as last set, so a host that sets every axis each frame queues only the changes.
    private readonly float[] padAxes = new float[PadAxisCount];
    private readonly bool[] padHeld = new bool[PadButtonCount];
    private Vector2 pendingMouseDelta;
    private float pendingScroll;

    /// <summary>The view game code reads now: the fixed step's inside one, the frame's otherwise.</summary>
    private View Current => Engine is { Time.inFixedTimeStep: true } ? stepView : frameView;

    /// <summary>Touches of the current frame (inside a fixed step: of the step), in the order the fingers arrived.</summary>
    public IReadOnlyList<Touch> Touches => Current.Touches;

    /// <summary>Mouse position in pixels, origin bottom-left.</summary>
    public Vector2 MousePosition { get; private set; }

    /// <summary>Mouse movement this frame in pixels ("Mouse X", "Mouse Y" read it scaled).</summary>
    public Vector2 MouseDelta { get; private set; }

    /// <summary>Wheel movement this frame in notches, positive away from the user.</summary>
    public float ScrollDelta { get; private set; }

    /// <summary>Gyroscope rotation rate in radians per second about the device axes; zero without a device.</summary>
    public Vector3 GyroRotationRate { get; set; }

    /// <summary>Whether a gyroscope delivers rates.</summary>
    public bool GyroAvailable { get; set; }

    /// <summary>Size of the screen in pixels (the window's drawable size).</summary>
    public Vector2 ScreenSize { get; set; } = new(1280, 720);

    /// <summary>Text typed this frame.</summary>
    public string TypedText { get; private set; } = string.Empty;

    private string pendingText = string.Empty;

    // Each event is stamped with the game time it happened at (a script line's time); without one, with the game time
    // now: the last frame's, or the fixed step's inside one. A stamp ahead of the game time schedules the event.

    /// <summary>A finger lands (pixels, bottom-left origin) at game time <paramref name="at"/> (now when null).</summary>
    public void TouchBegan(int fingerId, Vector2 position, double? at = null) => Queue(RawKind.TouchBegan, fingerId, position, KeyCode.None, at);

    public void TouchMoved(int fingerId, Vector2 position, double? at = null) => Queue(RawKind.TouchMoved, fingerId, position, KeyCode.None, at);

    public void TouchEnded(int fingerId, Vector2 position, double? at = null) => Queue(RawKind.TouchEnded, fingerId, position, KeyCode.None, at);

    public void KeyDown(KeyCode key, double? at = null) => Queue(RawKind.KeyDown, 0, default, key, at);

    public void KeyUp(KeyCode key, double? at = null) => Queue(RawKind.KeyUp, 0, default, key, at);

    public void MouseButtonDown(int button, double? at = null) => Queue(RawKind.MouseDown, button, default, KeyCode.None, at);

    public void MouseButtonUp(int button, double? at = null) => Queue(RawKind.MouseUp, button, default, KeyCode.None, at);

    /// <summary>Farthest a pointer may be from the screen's origin, pixels: far beyond any screen, and small enough that the UI's arithmetic on it stays finite.</summary>
    public const float PointerLimit = 100_000f;

    /// <summary>A pointer position as the game may use it: each coordinate within <see cref="PointerLimit"/>; null when it is not a number.</summary>
    public static Vector2? PointerPosition(Vector2 position) =>
        float.IsNaN(position.X) || float.IsNaN(position.Y)
            ? null
            : Vector2.Clamp(position, new Vector2(-PointerLimit), new Vector2(PointerLimit));

    private void Queue(RawKind kind, int finger, Vector2 position, KeyCode key, double? at, float value = 0f)
    {
        if (kind is RawKind.TouchBegan or RawKind.TouchMoved or RawKind.TouchEnded)
        {
            if (PointerPosition(position) is not { } usable)
            {
                return;
            }

            position = usable;
        }

        var stamp = at ?? Engine?.Time.time ?? 0d;
        var raw = new RawEvent(kind, finger, position, key, stamp, value, Engine?.Time.paused ?? false);
        queued.Add(raw);
        pendingForSteps.Add(raw);
    }

    /// <summary>Sets the mouse position (pixels, bottom-left origin); the movement adds to this frame's delta.</summary>
    public void MouseMovedTo(Vector2 position)
    {
        if (PointerPosition(position) is not { } usable)
        {
            return;
        }

        pendingMouseDelta += usable - MousePosition;
        MousePosition = usable;
    }

    /// <summary>
    /// Sets a gamepad axis at game time <paramref name="at"/> (now when null); it holds its value until set again (a host
    /// sets every axis each frame). Like a key, the change reaches the next frame and the fixed step its time falls in.
    /// </summary>
    public void SetGamepadAxis(GamepadAxis axis, float value, double? at = null)
    {
        value = float.IsFinite(value) ? value : 0f;
        if (padAxes[(int)axis] != value)
        {
            padAxes[(int)axis] = value;
            Queue(RawKind.PadAxis, (int)axis, default, KeyCode.None, at, value);
        }
    }

    public void SetGamepadButton(GamepadButton button, bool held, double? at = null)
    {
        if (padHeld[(int)button] != held)
        {
            padHeld[(int)button] = held;
            Queue(RawKind.PadButton, (int)button, default, KeyCode.None, at, held ? 1f : 0f);
        }
    }

    public float GetGamepadAxis(GamepadAxis axis) => Current.PadAxes[(int)axis];

    public bool GetGamepadButton(GamepadButton button) => Current.PadHeld[(int)button];

    public void Scrolled(float notches) => pendingScroll += notches;

    public void TextTyped(string text) => pendingText += text;

    public bool GetKey(KeyCode key) => Current.Held.Contains(key);

    public bool GetKeyDown(KeyCode key) => Current.Pressed.Contains(key);

    public bool GetKeyUp(KeyCode key) => Current.Released.Contains(key);

    public bool GetMouseButton(int button) => button is >= 0 and < 3 && Current.MouseHeld[button];

    public bool GetMouseButtonDown(int button) => button is >= 0 and < 3 && Current.MouseDown[button];

    public bool GetMouseButtonUp(int button) => button is >= 0 and < 3 && Current.MouseUp[button];

    /// <summary>
    /// Applies the queued events stamped up to the frame's time for a new frame (one stamped later waits for its
    /// frame). Ended touches of the previous frame disappear, untouched ones
    /// become stationary. A finger's second change in one frame (a tap that begins and ends at once) waits for
    /// the next frame, so every phase is seen.
    /// </summary>
    public void BeginFrame(int frame)
    {
        _ = frame;
        TakeDue(queued, frameEvents, Engine?.Time.frameTime ?? double.PositiveInfinity);
        frameView.Begin(frameEvents);

        MouseDelta = pendingMouseDelta;
        pendingMouseDelta = Vector2.Zero;
        ScrollDelta = pendingScroll;
        pendingScroll = 0f;
        TypedText = pendingText;
        pendingText = string.Empty;
    }

    /// <summary>
    /// Applies to the fixed steps' view the events stamped up to <paramref name="stepTime"/> (game seconds), in the
    /// order they were queued; later ones wait for their step. The phases follow as in <see cref="BeginFrame"/>, a
    /// step for a frame.
    /// </summary>
    public void BeginStep(double stepTime)
    {
        TakeDue(pendingForSteps, stepEvents, stepTime);
        stepView.Begin(stepEvents);
    }

    /// <summary>Moves the events of <paramref name="waiting"/> stamped up to <paramref name="time"/> into <paramref name="due"/>, in order; the rest wait.</summary>
    private static void TakeDue(List<RawEvent> waiting, List<RawEvent> due, double time)
    {
        due.Clear();
        var kept = 0;
        for (var i = 0; i < waiting.Count; i++)
        {
            var raw = waiting[i];
            if (raw.Stamp <= time + StampSlack)
            {
                due.Add(raw);
            }
            else
            {
                waiting[kept++] = raw;
            }
        }

        waiting.RemoveRange(kept, waiting.Count - kept);
    }

    /// <summary>One view of the touches, keys and mouse buttons, advanced a frame (or a fixed step) at a time.</summary>
    private sealed class View
    {
        private readonly List<RawEvent> deferred = [];
        private readonly List<RawEvent> events = [];
        private readonly HashSet<int> changedFingers = [];
        private readonly List<Touch> touches = [];

        /// <summary>Where each finger's touch is in <see cref="touches"/>, so a frame with many fingers costs each finger once.</summary>
        private readonly Dictionary<int, int> touchIndex = [];

        public IReadOnlyList<Touch> Touches => touches;

        public HashSet<KeyCode> Held { get; } = [];

        public HashSet<KeyCode> Pressed { get; } = [];

        public HashSet<KeyCode> Released { get; } = [];

        public bool[] MouseHeld { get; } = new bool[3];

        public bool[] MouseDown { get; } = new bool[3];

        public bool[] MouseUp { get; } = new bool[3];

        public float[] PadAxes { get; } = new float[PadAxisCount];

        public bool[] PadHeld { get; } = new bool[PadButtonCount];

        /// <summary>
        /// The fixed steps' view: what happened while the game was paused (a key that closed the menu, a click on it)
        /// reaches the steps as the keys held and the fingers lifted, never as a press, a release or a new finger.
        /// </summary>
        public bool StepsOnly { get; init; }

        /// <summary>The events of a new frame or step after those held back from the last one.</summary>
        public void Begin(List<RawEvent> arrived)
        {
            if (touches.RemoveAll(static t => t.phase is TouchPhase.Ended or TouchPhase.Canceled) > 0)
            {
                IndexTouches();
            }

            for (var i = 0; i < touches.Count; i++)
            {
                var touch = touches[i];
                touch.phase = TouchPhase.Stationary;
                touch.deltaPosition = Vector2.Zero;
                touches[i] = touch;
            }

            Pressed.Clear();
            Released.Clear();
            Array.Clear(MouseDown);
            Array.Clear(MouseUp);

            events.Clear();
            events.AddRange(deferred);
            events.AddRange(arrived);
            deferred.Clear();
            changedFingers.Clear();

            foreach (var raw in events)
            {
                if (StepsOnly && raw.WhilePaused)
                {
                    ApplyQuietly(raw);
                    continue;
                }

                switch (raw.Kind)
                {
                    case RawKind.TouchBegan or RawKind.TouchEnded:
                        if (!changedFingers.Add(raw.Finger))
                        {
                            deferred.Add(raw);
                            break;
                        }

                        ApplyTouch(raw);
                        break;
                    case RawKind.TouchMoved:
                        if (changedFingers.Contains(raw.Finger) && IndexOf(raw.Finger) is var index and >= 0 && touches[index].phase == TouchPhase.Ended)
                        {
                            deferred.Add(raw);
                            break;
                        }

                        changedFingers.Add(raw.Finger);
                        ApplyTouch(raw);
                        break;
                    case RawKind.KeyDown:
                        if (Held.Add(raw.Key))
                        {
                            Pressed.Add(raw.Key);
                        }

                        break;
                    case RawKind.KeyUp:
                        if (Held.Remove(raw.Key))
                        {
                            Released.Add(raw.Key);
                        }

                        break;
                    case RawKind.MouseDown:
                        MouseHeld[raw.Finger] = true;
                        MouseDown[raw.Finger] = true;
                        break;
                    case RawKind.MouseUp:
                        MouseHeld[raw.Finger] = false;
                        MouseUp[raw.Finger] = true;
                        break;
                    case RawKind.PadAxis:
                        PadAxes[raw.Finger] = raw.Value;
                        break;
                    case RawKind.PadButton:
                        PadHeld[raw.Finger] = raw.Value != 0f;
                        break;
                }
            }
        }

        /// <summary>An event of a pause in the steps' view: held states follow it, edges and new fingers do not.</summary>
        private void ApplyQuietly(RawEvent raw)
        {
            switch (raw.Kind)
            {
                case RawKind.KeyDown:
                    Held.Add(raw.Key);
                    break;
                case RawKind.KeyUp:
                    Held.Remove(raw.Key);
                    break;
                case RawKind.MouseDown:
                    MouseHeld[raw.Finger] = true;
                    break;
                case RawKind.MouseUp:
                    MouseHeld[raw.Finger] = false;
                    break;
                case RawKind.PadAxis:
                    PadAxes[raw.Finger] = raw.Value;
                    break;
                case RawKind.PadButton:
                    PadHeld[raw.Finger] = raw.Value != 0f;
                    break;
                case RawKind.TouchEnded when IndexOf(raw.Finger) is var index and >= 0:
                    var ended = touches[index];
                    ended.phase = TouchPhase.Canceled;
                    touches[index] = ended;
                    break;
            }
        }

        private void ApplyTouch(RawEvent raw)
        {
            var index = IndexOf(raw.Finger);
            switch (raw.Kind)
            {
                case RawKind.TouchBegan:
                    if (index >= 0)
                    {
                        // A finger that began again without ending: the old touch is replaced.
                        touches.RemoveAt(index);
                        IndexTouches();
                    }

                    touchIndex[raw.Finger] = touches.Count;
                    touches.Add(new Touch { fingerId = raw.Finger, position = raw.Position, rawPosition = raw.Position, phase = TouchPhase.Began });
                    break;
                case RawKind.TouchMoved when index >= 0:
                    var moved = touches[index];
                    moved.deltaPosition += raw.Position - moved.position;
                    moved.position = raw.Position;
                    if (moved.phase != TouchPhase.Began)
                    {
                        moved.phase = TouchPhase.Moved;
                    }

                    touches[index] = moved;
                    break;
                case RawKind.TouchEnded when index >= 0:
                    var ended = touches[index];
                    ended.deltaPosition += raw.Position - ended.position;
                    ended.position = raw.Position;
                    ended.phase = TouchPhase.Ended;
                    touches[index] = ended;
                    break;
            }
        }

        private int IndexOf(int finger) => touchIndex.TryGetValue(finger, out var index) ? index : -1;

        private void IndexTouches()
        {
            touchIndex.Clear();
            for (var i = 0; i < touches.Count; i++)
            {
                touchIndex[touches[i].fingerId] = i;
            }
        }
    }

    private enum RawKind
    {
        TouchBegan,
        TouchMoved,
        TouchEnded,
        KeyDown,
        KeyUp,
        MouseDown,
        MouseUp,
        PadAxis,
        PadButton,
    }

    /// <summary>One raw event and the game time it happened at (a pad change carries the axis or button in Finger and its value).</summary>
    // WhilePaused: queued while the game clock was paused; the fixed steps take the state it leaves, not its presses.
    private readonly record struct RawEvent(RawKind Kind, int Finger, Vector2 Position, KeyCode Key, double Stamp, float Value, bool WhilePaused = false);
}
