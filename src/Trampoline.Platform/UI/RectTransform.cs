using System.Numerics;
using Trampoline.Platform.Core;
using Trampoline.Platform.Mathematics;

namespace Trampoline.Platform.UI;

/// <summary>
/// The rectangle of a UI element, placed relative to its parent's rectangle. The anchors are fractions of the
/// parent's rectangle (0,0 its bottom-left, 1,1 its top-right); <see cref="anchoredPosition"/> is the offset in
/// the parent's units from the anchor reference point to this element's <see cref="pivot"/>;
/// <see cref="sizeDelta"/> is the size beyond the anchors' spread. The element's <see cref="Transform"/> carries
/// the result: its local position is the pivot's place in the parent's space, its local rotation and scale are
/// the element's own. Inside a screen-space canvas world coordinates are screen pixels (origin bottom-left), so
/// <c>transform.position</c> is the pivot's screen position and <c>transform.lossyScale</c> the overall scale.
/// Writing <c>transform.localPosition</c> directly moves the element as if its anchored position had changed.
/// </summary>
public sealed class RectTransform : Component
{
    private Vector2 anchorMinValue = new(0.5f, 0.5f);
    private Vector2 anchorMaxValue = new(0.5f, 0.5f);
    private Vector2 pivotValue = new(0.5f, 0.5f);
    private Vector2 anchoredPositionValue;
    private Vector2 sizeDeltaValue = new(100f, 100f);
    private Vector2 appliedLocal;
    private bool applied;

    /// <summary>The transform's moves and scalings move this rectangle, so they count as UI changes.</summary>
    internal override bool StampsTransformMoves => true;

    public enum Axis
    {
        Horizontal,
        Vertical,
    }

    public enum Edge
    {
        Left,
        Right,
        Top,
        Bottom,
    }

    /// <summary>Lower-left anchor as a fraction of the parent's rectangle.</summary>
    public Vector2 anchorMin
    {
        get => anchorMinValue;
        set => Change(ref anchorMinValue, value);
    }

    /// <summary>Upper-right anchor as a fraction of the parent's rectangle.</summary>
    public Vector2 anchorMax
    {
        get => anchorMaxValue;
        set => Change(ref anchorMaxValue, value);
    }

    /// <summary>The point of the rectangle that sits at the anchored position, as a fraction of its own size.</summary>
    public Vector2 pivot
    {
        get => pivotValue;
        set => Change(ref pivotValue, value);
    }

    /// <summary>The pivot's offset from the anchor reference point, in the parent's units.</summary>
    public Vector2 anchoredPosition
    {
        get
        {
            Sync();
            return anchoredPositionValue;
        }
        set => Change(ref anchoredPositionValue, value);
    }

    public Vector3 anchoredPosition3D
    {
        get => new(anchoredPosition, transform.localPosition.Z);
        set
        {
            anchoredPosition = new Vector2(value.X, value.Y);
            var local = transform.localPosition;
            transform.localPosition = new Vector3(local.X, local.Y, value.Z);
            appliedLocal = new Vector2(transform.localPosition.X, transform.localPosition.Y);
        }
    }

    /// <summary>Size beyond the spread of the anchors (the plain size when both anchors coincide), in the parent's units.</summary>
    public Vector2 sizeDelta
    {
        get => DrivingCanvas() is { } canvas ? canvas.RootSize() : sizeDeltaValue;
        set => Change(ref sizeDeltaValue, value);
    }

    /// <summary>Offset of the lower-left corner from the lower-left anchor.</summary>
    public Vector2 offsetMin
    {
        get => anchoredPosition - sizeDelta * pivot;
        set
        {
            var delta = value - offsetMin;
            sizeDelta -= delta;
            anchoredPosition += delta * (Vector2.One - pivot);
        }
    }

    /// <summary>Offset of the upper-right corner from the upper-right anchor.</summary>
    public Vector2 offsetMax
    {
        get => anchoredPosition + sizeDelta * (Vector2.One - pivot);
        set
        {
            var delta = value - offsetMax;
            sizeDelta += delta;
            anchoredPosition += delta * pivot;
        }
    }

    /// <summary>The rectangle in this element's own space (the pivot at the origin), in its own units.</summary>
    public Rect rect
    {
        get
        {
            var size = Size();
            return new Rect(-pivotValue * size, size);
        }
    }

    /// <summary>The rectangle of the parent element, or null at the top of a UI hierarchy.</summary>
    public RectTransform? parentRectTransform => transform.parent?.gameObject.GetComponent<RectTransform>();

    /// <summary>Stretches the element over its whole parent (anchors 0..1, no offsets).</summary>
    public void Stretch()
    {
        anchorMin = Vector2.Zero;
        anchorMax = Vector2.One;
        sizeDelta = Vector2.Zero;
        anchoredPosition = Vector2.Zero;
    }

    /// <summary>Sets the size along one axis, keeping the anchors.</summary>
    public void SetSizeWithCurrentAnchors(Axis axis, float size)
    {
        var parentSize = parentRectTransform?.rect.size ?? Vector2.Zero;
        var delta = sizeDelta;
        var i = (int)axis;
        var spread = (anchorMaxValue - anchorMinValue) * parentSize;
        if (i == 0)
        {
            delta.X = size - spread.X;
        }
        else
        {
            delta.Y = size - spread.Y;
        }

        sizeDelta = delta;
    }

    /// <summary>Anchors the element to one edge of its parent, <paramref name="inset"/> in from it, with the given size.</summary>
    public void SetInsetAndSizeFromParentEdge(Edge edge, float inset, float size)
    {
        var horizontal = edge is Edge.Left or Edge.Right;
        var end = edge is Edge.Right or Edge.Top ? 1f : 0f;
        var min = anchorMin;
        var max = anchorMax;
        var delta = sizeDelta;
        var position = anchoredPosition;
        var sign = end == 1f ? -1f : 1f;
        if (horizontal)
        {
            min.X = max.X = end;
            delta.X = size;
            position.X = sign * (inset + size * (end == 1f ? 1f - pivotValue.X : pivotValue.X));
        }
        else
        {
            min.Y = max.Y = end;
            delta.Y = size;
            position.Y = sign * (inset + size * (end == 1f ? 1f - pivotValue.Y : pivotValue.Y));
        }

        anchorMin = min;
        anchorMax = max;
        sizeDelta = delta;
        anchoredPosition = position;
    }

    /// <summary>The rectangle's corners in this element's space: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetLocalCorners(Vector3[] corners)
    {
        if (corners is not { Length: >= 4 })
        {
            Log.Error("GetLocalCorners needs an array of four corners");
            return;
        }

        var r = rect;
        corners[0] = new Vector3(r.xMin, r.yMin, 0f);
        corners[1] = new Vector3(r.xMin, r.yMax, 0f);
        corners[2] = new Vector3(r.xMax, r.yMax, 0f);
        corners[3] = new Vector3(r.xMax, r.yMin, 0f);
    }

    /// <summary>The rectangle's corners in world space (screen pixels inside a screen-space canvas), in the order of <see cref="GetLocalCorners"/>.</summary>
    public void GetWorldCorners(Vector3[] corners)
    {
        GetLocalCorners(corners);
        if (corners is not { Length: >= 4 })
        {
            return;
        }

        var matrix = transform.localToWorldMatrix;
        for (var i = 0; i < 4; i++)
        {
            corners[i] = Vector3.Transform(corners[i], matrix);
        }
    }

    /// <summary>The screen-aligned bounds of the rectangle in world space (screen pixels inside a screen-space canvas).</summary>
    public Rect GetWorldRect()
    {
        var r = rect;
        var matrix = transform.localToWorldMatrix;
        Span<Vector3> corners =
        [
            Vector3.Transform(new Vector3(r.xMin, r.yMin, 0f), matrix),
            Vector3.Transform(new Vector3(r.xMin, r.yMax, 0f), matrix),
            Vector3.Transform(new Vector3(r.xMax, r.yMax, 0f), matrix),
            Vector3.Transform(new Vector3(r.xMax, r.yMin, 0f), matrix),
        ];
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var corner in corners)
        {
            var flat = new Vector2(corner.X, corner.Y);
            min = Vector2.Min(min, flat);
            max = Vector2.Max(max, flat);
        }

        return Rect.MinMaxRect(min.X, min.Y, max.X, max.Y);
    }

    /// <summary>Places this element's transform from its layout values, then its descendants'.</summary>
    public void ForceUpdateRectTransforms() => ApplyTree();

    /// <summary>The overlay canvas that sizes and places this element, when it is the root of one.</summary>
    internal Canvas? DrivingCanvas()
    {
        var canvas = gameObject.GetComponent<Canvas>();
        return canvas is not null && canvas.DrivesOwnRect ? canvas : null;
    }

    internal void ApplyTree()
    {
        ApplyOwn();
        foreach (var child in transform.Children)
        {
            child.gameObject.GetComponent<RectTransform>()?.ApplyTree();
        }
    }

    /// <summary>Writes the pivot's place in the parent's space into the transform.</summary>
    internal void ApplyOwn()
    {
        if (DrivingCanvas() is { } canvas)
        {
            canvas.PlaceRoot();
            applied = false;
            return;
        }

        Sync();
        var local = LocalPivotPosition();
        var current = transform.localPosition;
        if (current.X != local.X || current.Y != local.Y)
        {
            transform.localPosition = new Vector3(local.X, local.Y, current.Z);
        }

        appliedLocal = new Vector2(transform.localPosition.X, transform.localPosition.Y);
        applied = true;
    }

    private Vector2 Size()
    {
        if (DrivingCanvas() is { } canvas)
        {
            return canvas.RootSize();
        }

        var parentRect = parentRectTransform;
        if (parentRect is null)
        {
            return sizeDeltaValue;
        }

        return (anchorMaxValue - anchorMinValue) * parentRect.rect.size + sizeDeltaValue;
    }

    private Vector2 LocalPivotPosition()
    {
        var parentRect = parentRectTransform;
        if (parentRect is null)
        {
            return anchoredPositionValue;
        }

        var p = parentRect.rect;
        var reference = anchorMinValue + (anchorMaxValue - anchorMinValue) * pivotValue;
        return p.position + p.size * reference + anchoredPositionValue;
    }

    /// <summary>Takes over a move of the transform made behind the layout's back as a change of the anchored position.</summary>
    private void Sync()
    {
        if (!applied || !IsAttached)
        {
            return;
        }

        var local = transform.localPosition;
        var flat = new Vector2(local.X, local.Y);
        if (flat != appliedLocal)
        {
            anchoredPositionValue += flat - appliedLocal;
            appliedLocal = flat;
        }
    }

    private void Change(ref Vector2 field, Vector2 value)
    {
        if (!float.IsFinite(value.X) || !float.IsFinite(value.Y))
        {
            Log.Error($"Refused a non-finite layout value for '{(IsAttached ? gameObject.name : "?")}'");
            return;
        }

        Sync();
        if (field == value)
        {
            return;
        }

        field = value;
        UiChanges.Note(this);
        if (IsAttached)
        {
            ApplyTree();
        }
    }
}
