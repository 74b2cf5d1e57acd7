/*
 * Records pointer events as "name.event" lines, so a test can compare what reached an element, and
 * in what order, with an expected list.
 */
using System.Numerics;
using Trampoline.Platform.UI;

namespace Trampoline.Platform.Tests.UI;

/// <summary>A raycast target that writes every pointer event it gets into a journal.</summary>
public sealed class TargetGraphic : Graphic, IPointerDownHandler, IPointerUpHandler, IPointerClickHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    /// <summary>
    /// Replaceable, so a test can hand in its own list; targets given the same list record their
    /// events in one common order.
    /// </summary>
    public List<string> Journal { get; set; } = [];

    public List<Vector2> DragDeltas { get; } = [];

    public bool HandlesDrag { get; set; } = true;

    public void OnPointerDown(PointerEventData eventData) => Journal.Add($"{name}.down");

    public void OnPointerUp(PointerEventData eventData) => Journal.Add($"{name}.up");

    public void OnPointerClick(PointerEventData eventData) => Journal.Add($"{name}.click");

    public void OnBeginDrag(PointerEventData eventData) => Journal.Add($"{name}.beginDrag");

    public void OnDrag(PointerEventData eventData)
    {
        Journal.Add($"{name}.drag");
        // Gains one entry per drag line in the journal, in the same order.
        DragDeltas.Add(eventData.delta);
    }

    public void OnEndDrag(PointerEventData eventData) => Journal.Add($"{name}.endDrag");

    /// <summary>
    /// Only the vertical scroll amount is written.
    /// </summary>
    public void OnScroll(PointerEventData eventData) => Journal.Add($"{name}.scroll {eventData.scrollDelta.Y}");
}
