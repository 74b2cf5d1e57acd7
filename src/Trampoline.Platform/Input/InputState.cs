using System.Numerics;
using Trampoline.Platform.Core;

namespace Trampoline.Platform.Input;

/// <summary>
/// The input of one engine. Hosts queue raw events at any time; <see cref="BeginFrame"/> turns them into the
/// frame's touches and key states, so everything game code reads stays the same for the whole frame.
/// </summary>
public sealed class InputState : EngineSystem
{
    /// <summary>Runs first in the frame's input phase, so every other system and behaviour sees this frame's input.</summary>
    public override int Order => int.MinValue;

    /// <summary>The frame's input phase: the touches, keys and axes of the new frame take effect.</summary>
    public override void FrameInput() => BeginFrame(Engine.Time.frameCount);

    private readonly List<RawEvent> queued = [];
    private readonly List<RawEvent> deferred = [];
    private readonly List<RawEvent> frameEvents = [];
    private readonly HashSet<int> changedFingers = [];
    private readonly List<Touch> touches = [];

    /// <summary>Where each finger's touch is in <see cref="touches"/>, so a frame with many fingers costs each finger once.</summary>
    private readonly Dictionary<int, int> touchIndex = [];
    private readonly HashSet<KeyCode> held = [];
    private readonly HashSet<KeyCode> pressedThisFrame = [];
    private readonly HashSet<KeyCode> releasedThisFrame = [];
    private readonly bool[] mouseHeld = new bool[3];
    private readonly bool[] mouseDown = new bool[3];
    private readonly bool[] mouseUp = new bool[3];
    private readonly float[] padAxes = new float[Enum.GetValues<GamepadAxis>().Length];
    private readonly bool[] padHeld = new bool[Enum.GetValues<GamepadButton>().Length];
    private Vector2 pendingMouseDelta;
    private float pendingScroll;

    /// <summary>Touches of the current frame, in the order the fingers arrived.</summary>
    public IReadOnlyList<Touch> Touches => touches;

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

    public void TouchBegan(int fingerId, Vector2 position) => QueueTouch(RawKind.TouchBegan, fingerId, position);

    public void TouchMoved(int fingerId, Vector2 position) => QueueTouch(RawKind.TouchMoved, fingerId, position);

    public void TouchEnded(int fingerId, Vector2 position) => QueueTouch(RawKind.TouchEnded, fingerId, position);

    /// <summary>Farthest a pointer may be from the screen's origin, pixels: far beyond any screen, and small enough that the UI's arithmetic on it stays finite.</summary>
    public const float PointerLimit = 100_000f;

    /// <summary>A pointer position as the game may use it: each coordinate within <see cref="PointerLimit"/>; null when it is not a number.</summary>
    public static Vector2? PointerPosition(Vector2 position) =>
        float.IsNaN(position.X) || float.IsNaN(position.Y)
            ? null
            : Vector2.Clamp(position, new Vector2(-PointerLimit), new Vector2(PointerLimit));

    private void QueueTouch(RawKind kind, int fingerId, Vector2 position)
    {
        if (PointerPosition(position) is { } usable)
        {
            queued.Add(new RawEvent(kind, fingerId, usable, KeyCode.None));
        }
    }

    public void KeyDown(KeyCode key) => queued.Add(new RawEvent(RawKind.KeyDown, 0, default, key));

    public void KeyUp(KeyCode key) => queued.Add(new RawEvent(RawKind.KeyUp, 0, default, key));

    public void MouseButtonDown(int button) => queued.Add(new RawEvent(RawKind.MouseDown, button, default, KeyCode.None));

    public void MouseButtonUp(int button) => queued.Add(new RawEvent(RawKind.MouseUp, button, default, KeyCode.None));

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

    /// <summary>Sets a gamepad axis; it holds its value until set again (a host sets every axis each frame).</summary>
    public void SetGamepadAxis(GamepadAxis axis, float value) => padAxes[(int)axis] = float.IsFinite(value) ? value : 0f;

    public void SetGamepadButton(GamepadButton button, bool held) => padHeld[(int)button] = held;

    public float GetGamepadAxis(GamepadAxis axis) => padAxes[(int)axis];

    public bool GetGamepadButton(GamepadButton button) => padHeld[(int)button];

    public void Scrolled(float notches) => pendingScroll += notches;

    public void TextTyped(string text) => pendingText += text;

    public bool GetKey(KeyCode key) => held.Contains(key);

    public bool GetKeyDown(KeyCode key) => pressedThisFrame.Contains(key);

    public bool GetKeyUp(KeyCode key) => releasedThisFrame.Contains(key);

    public bool GetMouseButton(int button) => button is >= 0 and < 3 && mouseHeld[button];

    public bool GetMouseButtonDown(int button) => button is >= 0 and < 3 && mouseDown[button];

    public bool GetMouseButtonUp(int button) => button is >= 0 and < 3 && mouseUp[button];

    /// <summary>
    /// Applies the queued events for a new frame. Ended touches of the previous frame disappear, untouched ones
    /// become stationary. A finger's second change in one frame (a tap that begins and ends at once) waits for
    /// the next frame, so every phase is seen.
    /// </summary>
    public void BeginFrame(int frame)
    {
        _ = frame;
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

        pressedThisFrame.Clear();
        releasedThisFrame.Clear();
        Array.Clear(mouseDown);
        Array.Clear(mouseUp);

        frameEvents.Clear();
        frameEvents.AddRange(deferred);
        frameEvents.AddRange(queued);
        deferred.Clear();
        queued.Clear();
        changedFingers.Clear();

        foreach (var raw in frameEvents)
        {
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
                    if (held.Add(raw.Key))
                    {
                        pressedThisFrame.Add(raw.Key);
                    }

                    break;
                case RawKind.KeyUp:
                    if (held.Remove(raw.Key))
                    {
                        releasedThisFrame.Add(raw.Key);
                    }

                    break;
                case RawKind.MouseDown:
                    mouseHeld[raw.Finger] = true;
                    mouseDown[raw.Finger] = true;
                    break;
                case RawKind.MouseUp:
                    mouseHeld[raw.Finger] = false;
                    mouseUp[raw.Finger] = true;
                    break;
            }
        }

        MouseDelta = pendingMouseDelta;
        pendingMouseDelta = Vector2.Zero;
        ScrollDelta = pendingScroll;
        pendingScroll = 0f;
        TypedText = pendingText;
        pendingText = string.Empty;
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

    private enum RawKind
    {
        TouchBegan,
        TouchMoved,
        TouchEnded,
        KeyDown,
        KeyUp,
        MouseDown,
        MouseUp,
    }

    private readonly record struct RawEvent(RawKind Kind, int Finger, Vector2 Position, KeyCode Key);
}
