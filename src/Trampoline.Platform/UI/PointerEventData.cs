using System.Numerics;
using Trampoline.Platform.Core;

namespace Trampoline.Platform.UI;

/// <summary>
/// One pointer (a finger, or the mouse as finger 0) as the <see cref="EventSystem"/> sees it; handed to every
/// handler. Positions are screen pixels with the origin at the bottom-left.
/// </summary>
public sealed class PointerEventData
{
    internal PointerEventData(int pointerId) => this.pointerId = pointerId;

    /// <summary>The UI state <see cref="pointerCurrentRaycast"/> was found in; null when it must be looked up again.</summary>
    internal LayoutStamp? RaycastStamp { get; set; }

    /// <summary>The finger id (0 is also the mouse).</summary>
    public int pointerId { get; }

    public Vector2 position { get; internal set; }

    /// <summary>Movement in pixels since the previous event of this kind sent for this pointer (drags: since the press or the previous drag event).</summary>
    public Vector2 delta { get; internal set; }

    /// <summary>Where the pointer went down.</summary>
    public Vector2 pressPosition { get; internal set; }

    /// <summary>Wheel movement in notches (positive away from the user), for scroll events.</summary>
    public Vector2 scrollDelta { get; internal set; }

    /// <summary>The object under the pointer now.</summary>
    public GameObject? pointerEnter { get; internal set; }

    /// <summary>The object that took the press (its down handler, or else its click handler).</summary>
    public GameObject? pointerPress { get; internal set; }

    /// <summary>The object hit when the pointer went down, whether or not it handled the press.</summary>
    public GameObject? rawPointerPress { get; internal set; }

    /// <summary>The object that receives this pointer's drag events.</summary>
    public GameObject? pointerDrag { get; internal set; }

    public RaycastResult pointerCurrentRaycast { get; internal set; }

    public RaycastResult pointerPressRaycast { get; internal set; }

    /// <summary>Whether a drag has begun.</summary>
    public bool dragging { get; internal set; }

    /// <summary>Whether releasing now would still count as a click.</summary>
    public bool eligibleForClick { get; set; }

    /// <summary>Whether the drag waits for the pointer to move <see cref="EventSystem.pixelDragThreshold"/> pixels; a handler may clear it in its potential-drag call.</summary>
    public bool useDragThreshold { get; set; } = true;

    public int clickCount { get; internal set; }

    public float clickTime { get; internal set; }

    /// <summary>Whether the pointer is currently pressed.</summary>
    public bool IsPointerPressed { get; internal set; }

    /// <summary>Set by a handler that consumed the event.</summary>
    public bool used { get; private set; }

    public void Use() => used = true;

    internal Vector2 LastEventPosition { get; set; }

    internal void Reset() => used = false;
}
