namespace Trampoline.Platform.UI;

/// <summary>
/// Orders layers (by their index in the collected spans) bottom first: world-space canvases before screen-space
/// ones, then by sorting order, then the farthest from its camera first, then in the order they were enabled.
/// </summary>
internal sealed class LayerComparer : IComparer<int>
{
    public List<LayerSpan> Spans { get; set; } = [];

    public int Compare(int x, int y)
    {
        var a = Spans[x].Layer;
        var b = Spans[y].Layer;
        var byMode = Mode(a).CompareTo(Mode(b));
        if (byMode != 0)
        {
            return byMode;
        }

        var byOrder = a.sortingOrder.CompareTo(b.sortingOrder);
        if (byOrder != 0)
        {
            return byOrder;
        }

        var byDistance = EventSystem.DistanceFromCamera(b).CompareTo(EventSystem.DistanceFromCamera(a));
        return byDistance != 0 ? byDistance : a.EnableIndex.CompareTo(b.EnableIndex);
    }

    private static int Mode(Canvas canvas) => canvas.rootCanvas.renderMode == RenderMode.WorldSpace ? 0 : 1;
}
