using System.Numerics;

namespace Trampoline.Platform.Input;

/// <summary>One finger on the screen this frame. Positions are pixels with the origin at the bottom-left.</summary>
public struct Touch
{
    public int fingerId;

    /// <summary>Screen position in pixels, origin bottom-left.</summary>
    public Vector2 position;

    /// <summary>Movement since the previous frame, in pixels.</summary>
    public Vector2 deltaPosition;

    public TouchPhase phase;

    /// <summary>Where the finger first touched, in pixels.</summary>
    public Vector2 rawPosition;
}
