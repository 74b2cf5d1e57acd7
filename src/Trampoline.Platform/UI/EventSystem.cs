using System.Numerics;
using Trampoline.Platform.Core;
using Trampoline.Platform.Input;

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
/// <remarks>
/// Split by concern: the pointers and their events in EventSystem.Pointers.cs, the draw list (canvases sorted
/// into layers, masks, world-space distance) in EventSystem.DrawList.cs; the frame's phases and layout here.
/// </remarks>
public sealed partial class EventSystem : EngineSystem
{
    private static readonly RectTransform[] NoMasks = [];

    private readonly List<Canvas> canvases = [];
    private readonly Dictionary<int, PointerEventData> pointers = [];
    private readonly HashSet<int> seen = [];
    private readonly List<Component> handlerScratch = [];
    private readonly List<RectTransform> maskScratch = [];
    private readonly List<Canvas> canvasScratch = [];
    private readonly List<ILayoutFollower> followerScratch = [];
    private readonly List<Graphic> graphicScratch = [];
    private List<UIDrawItem> drawList = [];
    private List<UIDrawItem>? frameTargets;
    private readonly List<UIDrawItem> frameRaycastTargets = [];
    private readonly List<UIDrawItem> raycastScratch = [];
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

        // A copy, as a layout may enable or disable canvases; the scratch list keeps the pass free of allocations.
        var roots = canvasScratch;
        roots.Clear();
        roots.AddRange(canvases);
        foreach (var canvas in roots)
        {
            if (canvas.IsAttached && !canvas.IsDestroyed && canvas.isRootCanvas && canvas.gameObject.activeInHierarchy)
            {
                LayoutRebuilder.RebuildTree(canvas.rectTransform);
            }
        }

        foreach (var canvas in roots)
        {
            if (canvas.IsAttached && !canvas.IsDestroyed && canvas.isRootCanvas && canvas.gameObject.activeInHierarchy)
            {
                canvas.gameObject.GetComponentsInChildren(false, followerScratch);
                foreach (var listener in followerScratch)
                {
                    listener.UpdateAfterLayout();
                }
            }
        }

        roots.Clear();
        followerScratch.Clear();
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

    /// <summary>The topmost raycast target under a screen point, if any.</summary>
    public RaycastResult Raycast(Vector2 screenPoint)
    {
        // One frame's pointers all see the widgets as they were at its first raycast: which of them take raycasts
        // (their flag and every canvas group above them) is worked out once for all of that frame's fingers, so a
        // frame costs the widgets once plus a hit test per finger and widget.
        List<UIDrawItem> targets;
        if (!routingPointers)
        {
            targets = RaycastTargets(DrawList(), raycastScratch);
        }
        else
        {
            if (frameTargets is null)
            {
                frameTargets = DrawList();
                RaycastTargets(frameTargets, frameRaycastTargets);
            }

            targets = frameRaycastTargets;
        }

        for (var i = targets.Count - 1; i >= 0; i--)
        {
            var item = targets[i];
            var graphic = item.Graphic;
            if (graphic.IsDestroyed || !graphic.isActiveAndEnabled)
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

    /// <summary>The items of <paramref name="items"/> whose graphic takes raycasts, into <paramref name="into"/>, in order.</summary>
    private static List<UIDrawItem> RaycastTargets(List<UIDrawItem> items, List<UIDrawItem> into)
    {
        into.Clear();
        foreach (var item in items)
        {
            var graphic = item.Graphic;
            if (graphic.raycastTarget && !graphic.IsDestroyed && graphic.isActiveAndEnabled &&
                CanvasGroup.Allows(graphic.gameObject, static g => g.blocksRaycasts))
            {
                into.Add(item);
            }
        }

        return into;
    }

    internal void Register(Canvas canvas)
    {
        if (!canvases.Contains(canvas))
        {
            canvases.Add(canvas);
        }
    }

    internal void Unregister(Canvas canvas) => canvases.Remove(canvas);
}
