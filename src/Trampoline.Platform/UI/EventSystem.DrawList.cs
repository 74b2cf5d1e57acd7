using System.Numerics;
using Trampoline.Platform.Core;
using Trampoline.Platform.Mathematics;

namespace Trampoline.Platform.UI;

public sealed partial class EventSystem : EngineSystem
{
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
            Collect(layer, layer.transform, masks, masks.Count == 0 ? NoMasks : masks.ToArray(), layerItems, screenSpace, graphicScratch);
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

    /// <summary>
    /// Adds the graphics of <paramref name="node"/> and below; <paramref name="maskArray"/> is <paramref name="masks"/>
    /// as the array the items share, made once per mask rather than once per graphic.
    /// </summary>
    private static void Collect(Canvas layer, Transform node, List<RectTransform> masks, RectTransform[] maskArray, List<UIDrawItem> items, bool screenSpace, List<Graphic> graphics)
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
        // One list for the whole walk: it is used up before the walk goes down to the children.
        target.GetComponents(graphics);
        if (graphics.Count > 0)
        {
            var clip = screenSpace ? ClipOf(maskArray) : null;
            foreach (var graphic in graphics)
            {
                if (graphic.enabled)
                {
                    items.Add(new UIDrawItem(layer, graphic, clip, maskArray));
                }
            }

            graphics.Clear();
        }

        var childMasks = maskArray;
        if (pushed)
        {
            masks.Add(mask!.rectTransform);
            childMasks = [.. masks];
        }

        // By index: a foreach over the read-only list would box its enumerator at every node.
        var children = node.Children;
        for (var i = 0; i < children.Count; i++)
        {
            Collect(layer, children[i], masks, childMasks, items, screenSpace, graphics);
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
}
