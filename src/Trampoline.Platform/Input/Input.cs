using System.Numerics;
using Trampoline.Platform.Core;

namespace Trampoline.Platform.Input;

/// <summary>Static view of the input of the engine on this thread, for game code.</summary>
public static class Input
{
    /// <summary>Pixels of mouse movement that make one unit of the "Mouse X" / "Mouse Y" axes.</summary>
    public const float MouseAxisPixelsPerUnit = 10f;

    private static InputState State => Engine.Current?.Input ?? throw new InvalidOperationException("No engine is running on this thread.");

    public static int touchCount => State.Touches.Count;

    public static Touch GetTouch(int index) => State.Touches[index];

    /// <summary>The frame's touches (a copy).</summary>
    public static Touch[] touches => [.. State.Touches];

    public static bool touchSupported => true;

    public static bool multiTouchEnabled { get; set; } = true;

    /// <summary>Mouse position in pixels, origin bottom-left.</summary>
    public static Vector3 mousePosition => new(State.MousePosition, 0f);

    public static Vector2 mouseScrollDelta => new(0f, State.ScrollDelta);

    public static bool GetKey(KeyCode key) => State.GetKey(key);

    public static bool GetKeyDown(KeyCode key) => State.GetKeyDown(key);

    public static bool GetKeyUp(KeyCode key) => State.GetKeyUp(key);

    /// <summary>A gamepad axis: sticks -1..1 (right and up positive), triggers 0..1; 0 without a gamepad.</summary>
    public static float GetGamepadAxis(GamepadAxis axis) => State.GetGamepadAxis(axis);

    public static bool GetGamepadButton(GamepadButton button) => State.GetGamepadButton(button);

    public static bool GetMouseButton(int button) => State.GetMouseButton(button);

    public static bool GetMouseButtonDown(int button) => State.GetMouseButtonDown(button);

    public static bool GetMouseButtonUp(int button) => State.GetMouseButtonUp(button);

    /// <summary>
    /// "Mouse X" and "Mouse Y": this frame's mouse movement in units of <see cref="MouseAxisPixelsPerUnit"/>
    /// pixels (right and up positive); "Mouse ScrollWheel": wheel notches. Unknown names read 0 and log once.
    /// </summary>
    public static float GetAxis(string axisName)
    {
        var state = State;
        switch (axisName)
        {
            case "Mouse X":
                return state.MouseDelta.X / MouseAxisPixelsPerUnit;
            case "Mouse Y":
                return state.MouseDelta.Y / MouseAxisPixelsPerUnit;
            case "Mouse ScrollWheel":
                return state.ScrollDelta;
            default:
                if (UnknownAxes.Add(axisName))
                {
                    Log.Error($"Input axis '{axisName}' is not defined");
                }

                return 0f;
        }
    }

    public static Gyroscope gyro { get; } = new();

    private static readonly HashSet<string> UnknownAxes = [];
}
