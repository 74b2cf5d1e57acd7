/*
 * Turns the frame's touches and mouse state into pointer events on UI objects. ProcessPointers
 * feeds each finger to ProcessPointer, which raycasts, updates the hover target and then runs
 * Press, Drag and Release, in that order, as the state asks. What a pointer must remember between
 * frames lives in its PointerEventData in pointers, created on first sight. Events go out through
 * Execute, which calls the handlers on one object, or ExecuteHierarchy, which first searches up
 * the parents. FrameInput starts it all after the layout check, with routingPointers set so that
 * the frame's raycasts share one list of targets.
 */
using System.Numerics;
using Trampoline.Platform.Core;
using Trampoline.Platform.Input;

namespace Trampoline.Platform.UI;

public sealed partial class EventSystem : EngineSystem
{
    private void ProcessPointers()
    {
        var input = Engine.Input;
        seen.Clear();
        var touches = input.Touches;
        for (var i = 0; i < touches.Count; i++)
        {
            var touch = touches[i];
            seen.Add(touch.fingerId);
            var pressed = touch.phase is not (Input.TouchPhase.Ended or Input.TouchPhase.Canceled);
            ProcessPointer(touch.fingerId, touch.position, pressed, touch.phase == Input.TouchPhase.Began, hovers: false);
        }

        if (seen.Add(0))
        {
            // The mouse is finger 0 whenever no touch 0 exists.
            var position = input.MousePosition;
            var down = input.GetMouseButtonDown(0);
            var held = input.GetMouseButton(0);
            if (down && !held)
            {
                // Pressed and released within one frame: a whole click.
                ProcessPointer(0, position, pressed: true, began: true, hovers: true);
                ProcessPointer(0, position, pressed: false, began: false, hovers: true);
            }
            else
            {
                ProcessPointer(0, position, held, down, hovers: true);
            }

            if (input.ScrollDelta != 0f)
            {
                // Scroll reads pointers[0], which the ProcessPointer call above has created by
                // now.
                Scroll(position, input.ScrollDelta);
            }
        }

        // These ids already have their entries, so ProcessPointer adds none while the dictionary
        // is being enumerated.
        foreach (var (id, data) in pointers)
        {
            if (!seen.Contains(id) && (data.IsPointerPressed || data.pointerEnter is not null))
            {
                // A finger that vanished without ending: release it where it was last seen.
                ProcessPointer(id, data.position, pressed: false, began: false, hovers: false);
            }
        }
    }

    /// <summary>
    /// Compares the wanted state (pressed) with the remembered one (IsPointerPressed), so a touch
    /// first seen after its Began phase still gets a press, and one first seen as Ended gets none.
    /// With hovers set, the pointer can be over an object without being down, as the mouse can.
    /// </summary>
    private void ProcessPointer(int id, Vector2 position, bool pressed, bool began, bool hovers)
    {
        if (!pointers.TryGetValue(id, out var data))
        {
            data = new PointerEventData(id) { position = position };
            pointers[id] = data;
        }

        // Comes before the position changes, so the old press ends at its last known point and
        // raycast.
        if (began && data.IsPointerPressed)
        {
            // The same finger began again without ending first: finish the old press.
            Release(data);
        }

        // Must precede the new position; a fresh entry starts at position, so its first delta is
        // zero.
        data.delta = position - data.position;
        data.position = position;
        data.scrollDelta = Vector2.Zero;
        var hit = PointerRaycast(data, position, began);
        data.pointerCurrentRaycast = hit;
        var over = hit.gameObject;

        if (hovers || pressed || data.IsPointerPressed)
        {
            UpdateHover(data, over);
        }

        if (pressed && !data.IsPointerPressed)
        {
            Press(data, over);
        }

        if (data.IsPointerPressed)
        {
            // Runs on the release frame too, so the last movement arrives as OnDrag before Release
            // sends OnEndDrag.
            Drag(data);
        }

        if (!pressed && data.IsPointerPressed)
        {
            Release(data);
            if (!hovers)
            {
                // A lifted finger is over nothing, while the mouse keeps its hover target.
                UpdateHover(data, null);
            }
        }
    }

    /// <summary>
    /// The pointer's raycast: the last one again while the pointer rests and nothing in the UI changed (a raycast
    /// made against an up-to-date list of screen-space widgets only), else a new one.
    /// </summary>
    private RaycastResult PointerRaycast(PointerEventData data, Vector2 position, bool began)
    {
        var stamp = Stamp();
        // A miss is reused as well, since Raycast stores the screen point in an empty result.
        if (!began && data.RaycastStamp == stamp && data.pointerCurrentRaycast.screenPosition == position)
        {
            return data.pointerCurrentRaycast;
        }

        var hit = Raycast(position);
        var current = drawn == stamp && ReferenceEquals(frameTargets, drawList) && !drawListHasWorldSpace;
        // A null stamp matches no later one, so the next call raycasts again.
        data.RaycastStamp = current ? stamp : null;
        return hit;
    }

    private void Press(PointerEventData data, GameObject? over)
    {
        data.IsPointerPressed = true;
        data.pressPosition = data.position;
        data.LastEventPosition = data.position;
        data.pointerPressRaycast = data.pointerCurrentRaycast;
        data.eligibleForClick = true;
        data.dragging = false;
        // Set before any handler runs; if one clears it, Drag begins at the first movement instead
        // of after pixelDragThreshold.
        data.useDragThreshold = true;
        data.delta = Vector2.Zero;
        data.rawPointerPress = over;

        // An object that handles clicks but not pointer down still becomes the pressed object
        // through the fallback.
        var pressed = ExecuteHierarchy<IPointerDownHandler>(over, data, static (h, d) => h.OnPointerDown(d))
                      ?? GetEventHandler<IPointerClickHandler>(over);
        var now = (float)Engine.Time.realtimeSinceStartup;
        data.clickCount = pressed is not null && pressed == data.pointerPress && now - data.clickTime < 0.3f ? data.clickCount + 1 : 1;
        data.clickTime = now;
        data.pointerPress = pressed;

        // Searched separately from the press, so it may be another object, such as a list around
        // the pressed button.
        data.pointerDrag = GetEventHandler<IDragHandler>(over);
        if (data.pointerDrag is not null)
        {
            Execute<IInitializePotentialDragHandler>(data.pointerDrag, data, static (h, d) => h.OnInitializePotentialDrag(d));
        }
    }

    private void Drag(PointerEventData data)
    {
        // A press without a drag handler ends here each frame; a drag whose target was destroyed
        // or hidden stops without OnEndDrag.
        if (!IsLive(data.pointerDrag))
        {
            data.pointerDrag = null;
            data.dragging = false;
            return;
        }

        if (!data.dragging)
        {
            var moved = (data.position - data.pressPosition).Length();
            // With a threshold of 10, a press at (100, 100) moved to (106, 108) has gone exactly
            // 10, which is not less, so the drag begins.
            if (data.useDragThreshold && moved < pixelDragThreshold)
            {
                return;
            }

            if (!data.useDragThreshold && data.position == data.pressPosition)
            {
                return;
            }

            data.dragging = true;
            // LastEventPosition is still the press position here, so the first delta covers the
            // whole way, (6, 8) in that example. OnBeginDrag leaves it unchanged, and the block
            // below sends OnDrag with the same delta in the same frame.
            data.delta = data.position - data.LastEventPosition;
            Execute<IBeginDragHandler>(data.pointerDrag, data, static (h, d) => h.OnBeginDrag(d));
            // When one object takes both press and drag, the press lives on and can still end in a
            // click.
            if (data.pointerPress is not null && data.pointerPress != data.pointerDrag)
            {
                // Another object took the drag (a list under a button): the press is over without a click.
                Execute<IPointerUpHandler>(data.pointerPress, data, static (h, d) => h.OnPointerUp(d));
                data.eligibleForClick = false;
                data.pointerPress = null;
                data.rawPointerPress = null;
            }
        }

        // Checked again because OnBeginDrag may have destroyed or hidden the target.
        if (data.position != data.LastEventPosition && IsLive(data.pointerDrag))
        {
            data.delta = data.position - data.LastEventPosition;
            data.LastEventPosition = data.position;
            Execute<IDragHandler>(data.pointerDrag, data, static (h, d) => h.OnDrag(d));
        }
    }

    private void Release(PointerEventData data)
    {
        data.IsPointerPressed = false;
        var over = data.pointerCurrentRaycast.gameObject;
        if (data.pointerPress is not null)
        {
            Execute<IPointerUpHandler>(data.pointerPress, data, static (h, d) => h.OnPointerUp(d));
            // The up event goes to the pressed object wherever the pointer is, but a click needs
            // the search from the object now under it to end at that same object. Pressing a
            // button's label and releasing on its background therefore still clicks.
            var clickHandler = GetEventHandler<IPointerClickHandler>(over);
            if (data.eligibleForClick && clickHandler is not null && clickHandler == data.pointerPress)
            {
                Execute<IPointerClickHandler>(data.pointerPress, data, static (h, d) => h.OnPointerClick(d));
            }
        }

        if (data.dragging && data.pointerDrag is not null)
        {
            data.delta = data.position - data.LastEventPosition;
            Execute<IEndDragHandler>(data.pointerDrag, data, static (h, d) => h.OnEndDrag(d));
        }

        // Cleared only after the events, so their handlers can still read the press and drag
        // targets.
        data.eligibleForClick = false;
        data.pointerPress = null;
        data.rawPointerPress = null;
        data.pointerDrag = null;
        data.dragging = false;
    }

    private void UpdateHover(PointerEventData data, GameObject? over)
    {
        // Children of one enter handler resolve to the same target, so moving between them sends
        // no exit or enter. Without such a handler the hit object itself is remembered.
        var target = GetEventHandler<IPointerEnterHandler>(over) ?? over;
        var previous = data.pointerEnter;
        if (previous == target)
        {
            return;
        }

        data.pointerEnter = target;
        if (previous is not null)
        {
            Execute<IPointerExitHandler>(previous, data, static (h, d) => h.OnPointerExit(d));
        }

        if (target is not null)
        {
            Execute<IPointerEnterHandler>(target, data, static (h, d) => h.OnPointerEnter(d));
        }
    }

    private void Scroll(Vector2 position, float notches)
    {
        var data = pointers[0];
        var hit = Raycast(position);
        data.scrollDelta = new Vector2(0f, notches);
        ExecuteHierarchy<IScrollHandler>(hit.gameObject, data, static (h, d) => h.OnScroll(d));
        // Reset so that later events of this pointer do not carry the scroll.
        data.scrollDelta = Vector2.Zero;
    }

    private static bool IsLive(GameObject? target) => target is not null && !target.IsDestroyed && target.activeInHierarchy;

    /// <summary>
    /// A component that is not a Behaviour has no enabled state and counts as active until
    /// destroyed.
    /// </summary>
    private static bool Handles<T>(Component component) where T : class =>
        component is T && !component.IsDestroyed && (component is not Behaviour behaviour || behaviour.isActiveAndEnabled);

    /// <summary>The first object from <paramref name="start"/> up its parents with an active handler of type T.</summary>
    public static GameObject? GetEventHandler<T>(GameObject? start) where T : class
    {
        for (var t = start?.transform; t is not null; t = t.parent)
        {
            var candidate = t.gameObject;
            if (!IsLive(candidate))
            {
                // An inactive or destroyed object ends the search; its parents are not tried.
                return null;
            }

            var components = candidate.Components;
            for (var i = 0; i < components.Count; i++)
            {
                if (Handles<T>(components[i]))
                {
                    return candidate;
                }
            }
        }

        return null;
    }

    /// <summary>Calls every active handler of type T on <paramref name="target"/>; true when one existed.</summary>
    private bool Execute<T>(GameObject? target, PointerEventData data, Action<T, PointerEventData> call) where T : class
    {
        if (!IsLive(target))
        {
            return false;
        }

        handlerScratch.Clear();
        handlerScratch.AddRange(target!.Components);
        var handled = false;
        // Loops over an array of its own, so handlers may change the components, or cause the
        // shared scratch list to be refilled, without disturbing the enumeration.
        foreach (var component in handlerScratch.ToArray())
        {
            // Tested before each call, as an earlier handler may have disabled this component or
            // destroyed the object.
            if (!Handles<T>(component) || !IsLive(target))
            {
                continue;
            }

            handled = true;
            data.Reset();
            try
            {
                call((component as T)!, data);
            }
            catch (Exception e)
            {
                // The remaining handlers still run, and the event counts as handled despite the
                // exception.
                Log.Exception($"{component.GetType().Name} on '{target.name}' threw while handling a pointer event", e);
            }
        }

        return handled;
    }

    /// <summary>Sends the event to the first object up the hierarchy that handles it; returns that object.</summary>
    private GameObject? ExecuteHierarchy<T>(GameObject? start, PointerEventData data, Action<T, PointerEventData> call) where T : class
    {
        var target = GetEventHandler<T>(start);
        return target is not null && Execute(target, data, call) ? target : null;
    }
}
