using System.Numerics;
using Trampoline.Platform.Core;
using Trampoline.Platform.Input;
using Trampoline.Platform.Mathematics;

namespace Trampoline.Platform.UI;

/// <summary>
/// Keeps the canvases of one engine laid out and routes the frame's pointers to their widgets. Each frame, after
/// input is read and before Update, it brings the layout up to date and turns every touch (and the mouse as finger
/// 0 when no touch 0 exists) into pointer events on the topmost raycast target under it: enter, exit, down, up,
/// click, potential drag, begin drag, drag and end drag, and wheel scrolls for the mouse. A pointer that went
/// down keeps its press and drag targets until it is released, wherever it moves. Objects destroyed or hidden in
/// the meantime get no further events. The raw touches stay untouched in <see cref="Input.Input"/>. After
/// LateUpdate the layout is brought up to date again for drawing. Both passes are skipped while nothing that
/// affects a layout changed (see <see cref="UiChanges"/>) and the screen kept its size, and a pointer that rests
/// keeps its last raycast until such a change. Created by the first canvas that is enabled.
/// </summary>
public sealed class EventSystem : EngineSystem
{
    private static readonly RectTransform[] NoMasks = [];

    private readonly List<Canvas> canvases = [];
    private readonly Dictionary<int, PointerEventData> pointers = [];
    private readonly HashSet<int> seen = [];
    private readonly List<Component> handlerScratch = [];
    private readonly List<RectTransform> maskScratch = [];
    private List<UIDrawItem> drawList = [];
    private List<UIDrawItem>? frameTargets;
    private bool routingPointers;
    private LayoutStamp laidOut;
    private LayoutStamp drawn;
    private LayoutStamp collected;
    private readonly List<UIDrawItem> layerItems = [];
    private readonly List<LayerSpan> layerSpans = [];
    private readonly List<int> layerOrder = [];
    private readonly LayerComparer layerComparer = new();
    private readonly Comparison<int> compareLayers;
    private bool drawListHasWorldSpace;

    public EventSystem() => compareLayers = layerComparer.Compare;

    /// <summary>Pixels a pressed pointer must move before a drag begins.</summary>
    public int pixelDragThreshold { get; set; } = 10;

    /// <summary>The event system of the engine on this thread, if any canvas created one.</summary>
    public static EventSystem? current => Engine.Current?.FindSystem<EventSystem>();

    public override int Order => 100;

    /// <summary>Every enabled canvas.</summary>
    public IReadOnlyList<Canvas> Canvases => canvases;

    /// <summary>Whether the pointer (a finger id; any pointer for -1) is over a raycast target.</summary>
    public bool IsPointerOverGameObject(int pointerId = -1)
    {
        if (pointerId < 0)
        {
            return pointers.Values.Any(p => p.pointerCurrentRaycast.isValid);
        }

        return pointers.TryGetValue(pointerId, out var data) && data.pointerCurrentRaycast.isValid;
    }

    /// <summary>The state of a pointer seen so far (null before its first frame).</summary>
    public PointerEventData? GetPointer(int pointerId) => pointers.GetValueOrDefault(pointerId);

    public override void FrameInput()
    {
        UpdateLayoutIfChanged();
        frameTargets = null;
        routingPointers = true;
        try
        {
            ProcessPointers();
        }
        finally
        {
            routingPointers = false;
            frameTargets = null;
        }
    }

    public override void AfterLateUpdate() => UpdateLayoutIfChanged();

    /// <summary>Lays out every root canvas: placement on the screen, size fitters, layout groups, rectangles.</summary>
    public void UpdateLayout()
    {
        // Taken before the pass: a pass that itself moves something leaves the stamp behind, so the next frame
        // lays out once more and a layout that needs two passes to settle still gets them.
        laidOut = Stamp();
        foreach (var canvas in canvases.ToArray())
        {
            if (canvas.IsAttached && !canvas.IsDestroyed && canvas.isRootCanvas && canvas.gameObject.activeInHierarchy)
            {
                LayoutRebuilder.RebuildTree(canvas.rectTransform);
            }
        }

        foreach (var canvas in canvases.ToArray())
        {
            if (canvas.IsAttached && !canvas.IsDestroyed && canvas.isRootCanvas && canvas.gameObject.activeInHierarchy)
            {
                foreach (var listener in canvas.GetComponentsInChildren<ILayoutFollower>())
                {
                    listener.UpdateAfterLayout();
                }
            }
        }
    }

    /// <summary>Lays out again only when something that changes a layout happened since the last pass.</summary>
    private void UpdateLayoutIfChanged()
    {
        if (laidOut != Stamp())
        {
            UpdateLayout();
        }
    }

    private LayoutStamp Stamp() => new(Engine.ChangeStamp, Engine.Input.ScreenSize);

    /// <summary>
    /// Every visible graphic, bottom first: world-space canvases, then screen-space ones, each by sorting order;
    /// world-space canvases of the same order farthest from their camera first, so a nearer panel is drawn and hit
    /// over one behind it. A new list the caller may keep.
    /// </summary>
    public List<UIDrawItem> GetDrawList() => [.. DrawList()];

    /// <summary>
    /// The draw list of <see cref="GetDrawList"/> without a copy, for a renderer that draws it every frame: kept until
    /// a UI change or a new screen size, and sorted again on every call while a world-space canvas is in it, whose
    /// order follows the camera. Read it at once; the next call may reuse or replace it.
    /// </summary>
    public IReadOnlyList<UIDrawItem> GetCachedDrawList() => DrawList();

    /// <summary>The list <see cref="GetCachedDrawList"/> hands out.</summary>
    internal List<UIDrawItem> DrawList()
    {
        var stamp = Stamp();
        if (drawn == stamp && !drawListHasWorldSpace)
        {
            return drawList;
        }

        if (collected != stamp)
        {
            CollectLayers();
            collected = stamp;
        }

        if (ReferenceEquals(frameTargets, drawList))
        {
            // The frame's pointers still read the old list.
            drawList = [];
        }

        // Only the order of the layers can change without a UI change: it follows the camera.
        if (layerOrder.Count > 1)
        {
            layerOrder.Sort(compareLayers);
        }
        drawList.Clear();
        foreach (var index in layerOrder)
        {
            var span = layerSpans[index];
            for (var i = span.Start; i < span.Start + span.Count; i++)
            {
                drawList.Add(layerItems[i]);
            }
        }

        drawn = stamp;
        return drawList;
    }

    /// <summary>Collects each layer's graphics in hierarchy order, and which layers there are.</summary>
    private void CollectLayers()
    {
        layerItems.Clear();
        layerSpans.Clear();
        layerOrder.Clear();
        drawListHasWorldSpace = false;
        var masks = maskScratch;
        foreach (var layer in canvases)
        {
            if (!layer.IsAttached || layer.IsDestroyed || !layer.isActiveAndEnabled || !layer.IsSortedAlone)
            {
                continue;
            }

            masks.Clear();
            CollectMasksAbove(layer, masks);
            var start = layerItems.Count;
            var screenSpace = layer.rootCanvas.renderMode != RenderMode.WorldSpace;
            Collect(layer, layer.transform, masks, layerItems, screenSpace);
            var count = layerItems.Count - start;
            drawListHasWorldSpace |= !screenSpace && count > 0;
            layerOrder.Add(layerSpans.Count);
            layerSpans.Add(new LayerSpan(layer, start, count));
        }

        layerComparer.Spans = layerSpans;
    }

    /// <summary>How far a world-space canvas's root lies in front of the camera that sees it (0 for screen-space ones).</summary>
    internal static float DistanceFromCamera(Canvas canvas)
    {
        var root = canvas.rootCanvas;
        if (root.renderMode != RenderMode.WorldSpace || (root.worldCamera ?? Rendering.Camera.main) is not { } camera)
        {
            return 0f;
        }

        return Vector3.Transform(root.transform.position, camera.worldToCameraMatrix).Z;
    }

    /// <summary>The topmost raycast target under a screen point, if any.</summary>
    public RaycastResult Raycast(Vector2 screenPoint)
    {
        // One frame's pointers all see the widgets as they were at its first raycast.
        var targets = frameTargets ?? DrawList();
        if (routingPointers)
        {
            frameTargets = targets;
        }

        for (var i = targets.Count - 1; i >= 0; i--)
        {
            var item = targets[i];
            var graphic = item.Graphic;
            if (!graphic.raycastTarget || graphic.IsDestroyed || !graphic.isActiveAndEnabled ||
                !CanvasGroup.Allows(graphic.gameObject, static g => g.blocksRaycasts))
            {
                continue;
            }

            var camera = item.Canvas.rootCanvas.worldCamera;
            if (!graphic.Raycast(screenPoint, camera))
            {
                continue;
            }

            var clipped = false;
            var masks = item.Masks;
            for (var m = 0; m < masks.Count; m++)
            {
                if (!RectTransformUtility.RectangleContainsScreenPoint(masks[m], screenPoint, camera))
                {
                    clipped = true;
                    break;
                }
            }

            if (!clipped)
            {
                return new RaycastResult { gameObject = graphic.gameObject, graphic = graphic, canvas = item.Canvas, screenPosition = screenPoint };
            }
        }

        return new RaycastResult { screenPosition = screenPoint };
    }

    internal void Register(Canvas canvas)
    {
        if (!canvases.Contains(canvas))
        {
            canvases.Add(canvas);
        }
    }

    internal void Unregister(Canvas canvas) => canvases.Remove(canvas);

    private static void CollectMasksAbove(Canvas layer, List<RectTransform> masks)
    {
        for (var t = layer.transform.parent; t is not null; t = t.parent)
        {
            var mask = t.gameObject.GetComponent<RectMask2D>();
            if (mask is not null && mask.enabled)
            {
                masks.Insert(0, mask.rectTransform);
            }
        }
    }

    private static void Collect(Canvas layer, Transform node, List<RectTransform> masks, List<UIDrawItem> items, bool screenSpace)
    {
        var target = node.gameObject;
        if (!target.activeInHierarchy)
        {
            return;
        }

        var nested = target.GetComponent<Canvas>();
        if (nested is not null && nested != layer && (nested.overrideSorting || !nested.enabled))
        {
            // Drawn as its own layer, or (disabled) not drawn at all.
            return;
        }

        var mask = target.GetComponent<RectMask2D>();
        var pushed = mask is not null && mask.enabled;
        foreach (var graphic in target.GetComponents<Graphic>())
        {
            if (graphic.enabled)
            {
                var maskList = masks.Count == 0 ? NoMasks : masks.ToArray();
                items.Add(new UIDrawItem(layer, graphic, screenSpace ? ClipOf(maskList) : null, maskList));
            }
        }

        if (pushed)
        {
            masks.Add(mask!.rectTransform);
        }

        foreach (var child in node.Children)
        {
            Collect(layer, child, masks, items, screenSpace);
        }

        if (pushed)
        {
            masks.RemoveAt(masks.Count - 1);
        }
    }

    private static Rect? ClipOf(RectTransform[] masks)
    {
        if (masks.Length == 0)
        {
            return null;
        }

        var clip = masks[0].GetWorldRect();
        for (var i = 1; i < masks.Length; i++)
        {
            var next = masks[i].GetWorldRect();
            var xMin = MathF.Max(clip.xMin, next.xMin);
            var yMin = MathF.Max(clip.yMin, next.yMin);
            var xMax = MathF.Min(clip.xMax, next.xMax);
            var yMax = MathF.Min(clip.yMax, next.yMax);
            clip = Rect.MinMaxRect(xMin, yMin, MathF.Max(xMin, xMax), MathF.Max(yMin, yMax));
        }

        return clip;
    }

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
                Scroll(position, input.ScrollDelta);
            }
        }

        foreach (var (id, data) in pointers)
        {
            if (!seen.Contains(id) && (data.IsPointerPressed || data.pointerEnter is not null))
            {
                // A finger that vanished without ending: release it where it was last seen.
                ProcessPointer(id, data.position, pressed: false, began: false, hovers: false);
            }
        }
    }

    private void ProcessPointer(int id, Vector2 position, bool pressed, bool began, bool hovers)
    {
        if (!pointers.TryGetValue(id, out var data))
        {
            data = new PointerEventData(id) { position = position };
            pointers[id] = data;
        }

        if (began && data.IsPointerPressed)
        {
            // The same finger began again without ending first: finish the old press.
            Release(data);
        }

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
            Drag(data);
        }

        if (!pressed && data.IsPointerPressed)
        {
            Release(data);
            if (!hovers)
            {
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
        if (!began && data.RaycastStamp == stamp && data.pointerCurrentRaycast.screenPosition == position)
        {
            return data.pointerCurrentRaycast;
        }

        var hit = Raycast(position);
        var current = drawn == stamp && ReferenceEquals(frameTargets, drawList) && !drawListHasWorldSpace;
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
        data.useDragThreshold = true;
        data.delta = Vector2.Zero;
        data.rawPointerPress = over;

        var pressed = ExecuteHierarchy<IPointerDownHandler>(over, data, static (h, d) => h.OnPointerDown(d))
                      ?? GetEventHandler<IPointerClickHandler>(over);
        var now = (float)Engine.Time.realtimeSinceStartup;
        data.clickCount = pressed is not null && pressed == data.pointerPress && now - data.clickTime < 0.3f ? data.clickCount + 1 : 1;
        data.clickTime = now;
        data.pointerPress = pressed;

        data.pointerDrag = GetEventHandler<IDragHandler>(over);
        if (data.pointerDrag is not null)
        {
            Execute<IInitializePotentialDragHandler>(data.pointerDrag, data, static (h, d) => h.OnInitializePotentialDrag(d));
        }
    }

    private void Drag(PointerEventData data)
    {
        if (!IsLive(data.pointerDrag))
        {
            data.pointerDrag = null;
            data.dragging = false;
            return;
        }

        if (!data.dragging)
        {
            var moved = (data.position - data.pressPosition).Length();
            if (data.useDragThreshold && moved < pixelDragThreshold)
            {
                return;
            }

            if (!data.useDragThreshold && data.position == data.pressPosition)
            {
                return;
            }

            data.dragging = true;
            data.delta = data.position - data.LastEventPosition;
            Execute<IBeginDragHandler>(data.pointerDrag, data, static (h, d) => h.OnBeginDrag(d));
            if (data.pointerPress is not null && data.pointerPress != data.pointerDrag)
            {
                // Another object took the drag (a list under a button): the press is over without a click.
                Execute<IPointerUpHandler>(data.pointerPress, data, static (h, d) => h.OnPointerUp(d));
                data.eligibleForClick = false;
                data.pointerPress = null;
                data.rawPointerPress = null;
            }
        }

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

        data.eligibleForClick = false;
        data.pointerPress = null;
        data.rawPointerPress = null;
        data.pointerDrag = null;
        data.dragging = false;
    }

    private void UpdateHover(PointerEventData data, GameObject? over)
    {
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
        data.scrollDelta = Vector2.Zero;
    }

    private static bool IsLive(GameObject? target) => target is not null && !target.IsDestroyed && target.activeInHierarchy;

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
        foreach (var component in handlerScratch.ToArray())
        {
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
