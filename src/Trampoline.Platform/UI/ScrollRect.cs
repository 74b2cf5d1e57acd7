using System.Numerics;
using Trampoline.Platform.Core;
using Trampoline.Platform.Mathematics;

namespace Trampoline.Platform.UI;

/// <summary>
/// A scroll view: <see cref="content"/> moves inside <see cref="viewport"/> (which clips it, through a
/// <see cref="RectMask2D"/>) when dragged by a pointer or scrolled by the mouse wheel, and stays clamped so that
/// no empty space shows above or below it. <see cref="verticalNormalizedPosition"/> is 1 with the top of the
/// content at the top of the viewport and 0 with its bottom at the bottom; content shorter than the viewport
/// stays at the top. A released drag coasts to a stop when <see cref="inertia"/> is on.
/// </summary>
public sealed class ScrollRect : Behaviour, IInitializePotentialDragHandler, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler, ILayoutFollower
{
    private Vector2 velocity;
    private bool dragging;
    private bool draggedThisFrame;
    private bool updatingScrollbar;
    private Scrollbar? boundScrollbar;

    public RectTransform? content { get; set; }

    /// <summary>The clipping area; this object's own rectangle when null.</summary>
    public RectTransform? viewport { get; set; }

    public bool horizontal { get; set; }

    public bool vertical { get; set; } = true;

    public bool inertia { get; set; } = true;

    /// <summary>Fraction of the coasting speed left after one second.</summary>
    public float decelerationRate { get; set; } = 0.135f;

    /// <summary>Canvas units moved per wheel notch.</summary>
    public float scrollSensitivity { get; set; } = 40f;

    /// <summary>A scrollbar that shows and sets the vertical position.</summary>
    public Scrollbar? verticalScrollbar
    {
        get => boundScrollbar;
        set
        {
            boundScrollbar?.onValueChanged.RemoveListener(OnScrollbarChanged);
            boundScrollbar = value;
            boundScrollbar?.onValueChanged.AddListener(OnScrollbarChanged);
            UpdateScrollbar();
        }
    }

    /// <summary>Raised with the normalized position (x, y) whenever the content moves.</summary>
    public UIEvent<Vector2> onValueChanged { get; private set; } = new();

    public Vector2 normalizedPosition
    {
        get => new(horizontalNormalizedPosition, verticalNormalizedPosition);
        set
        {
            horizontalNormalizedPosition = value.X;
            verticalNormalizedPosition = value.Y;
        }
    }

    /// <summary>0 shows the bottom of the content, 1 its top.</summary>
    public float verticalNormalizedPosition
    {
        get
        {
            if (!Bounds(out var view, out var area))
            {
                return 0f;
            }

            var hidden = area.height - view.height;
            if (hidden <= 0.001f)
            {
                return area.yMax <= view.yMax + 0.001f ? 1f : 0f;
            }

            return Math.Clamp((view.yMin - area.yMin) / hidden, 0f, 1f);
        }
        set
        {
            if (!Bounds(out var view, out var area) || !float.IsFinite(value))
            {
                return;
            }

            var hidden = MathF.Max(0f, area.height - view.height);
            var wantedMin = view.yMin - Math.Clamp(value, 0f, 1f) * hidden;
            if (hidden <= 0f)
            {
                wantedMin = view.yMax - area.height;
            }

            MoveContent(new Vector2(0f, wantedMin - area.yMin));
        }
    }

    /// <summary>0 shows the left of the content, 1 its right.</summary>
    public float horizontalNormalizedPosition
    {
        get
        {
            if (!Bounds(out var view, out var area))
            {
                return 0f;
            }

            var hidden = area.width - view.width;
            return hidden <= 0.001f ? 0f : Math.Clamp((view.xMin - area.xMin) / hidden, 0f, 1f);
        }
        set
        {
            if (!Bounds(out var view, out var area) || !float.IsFinite(value))
            {
                return;
            }

            var hidden = MathF.Max(0f, area.width - view.width);
            MoveContent(new Vector2(view.xMin - Math.Clamp(value, 0f, 1f) * hidden - area.xMin, 0f));
        }
    }

    /// <summary>The coasting speed in canvas units per second.</summary>
    public Vector2 velocityValue => velocity;

    public void StopMovement() => velocity = Vector2.Zero;

    public void OnInitializePotentialDrag(PointerEventData eventData) => velocity = Vector2.Zero;

    public void OnBeginDrag(PointerEventData eventData)
    {
        dragging = true;
        velocity = Vector2.Zero;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (!dragging)
        {
            return;
        }

        draggedThisFrame = true;
        var move = ToViewportUnits(eventData.position, eventData.delta);
        var moved = Move(move);
        var dt = Time.deltaTime;
        if (dt > 0f && moved != Vector2.Zero)
        {
            velocity = Vector2.Lerp(velocity, moved / dt, 0.5f);
        }
    }

    public void OnEndDrag(PointerEventData eventData) => dragging = false;

    public void OnScroll(PointerEventData eventData)
    {
        // The wheel turned away from the user moves the view up the list (the content down).
        var notches = eventData.scrollDelta.Y;
        velocity = Vector2.Zero;
        if (vertical)
        {
            Move(new Vector2(0f, -notches * scrollSensitivity));
        }
        else if (horizontal)
        {
            Move(new Vector2(notches * scrollSensitivity, 0f));
        }
    }

    protected internal override void LateUpdate()
    {
        if (dragging)
        {
            // A frame the finger rests on the list measures a speed of zero: lifting it after a pause flings nothing.
            if (!draggedThisFrame)
            {
                velocity = Vector2.Lerp(velocity, Vector2.Zero, 0.5f);
            }

            draggedThisFrame = false;
            return;
        }

        if (velocity == Vector2.Zero)
        {
            return;
        }

        var dt = Time.deltaTime;
        if (!inertia || dt <= 0f)
        {
            velocity = Vector2.Zero;
            return;
        }

        velocity *= MathF.Pow(decelerationRate, dt);
        if (velocity.Length() < 1f)
        {
            velocity = Vector2.Zero;
            return;
        }

        if (Move(velocity * dt) == Vector2.Zero)
        {
            velocity = Vector2.Zero;
        }
    }

    protected internal override void OnDestroy() => boundScrollbar?.onValueChanged.RemoveListener(OnScrollbarChanged);

    protected internal override void OnCloned(CloneMap map)
    {
        onValueChanged = onValueChanged.Copy();
        var bar = boundScrollbar;
        boundScrollbar = null;
        if (bar is not null)
        {
            verticalScrollbar = map.Map(bar);
        }
    }

    /// <summary>Keeps the content inside its limits after a layout change and refreshes the scrollbar.</summary>
    void ILayoutFollower.UpdateAfterLayout()
    {
        if (!isActiveAndEnabled)
        {
            return;
        }

        Move(Vector2.Zero);
        UpdateScrollbar();
    }

    /// <summary>Moves the content by <paramref name="move"/> (canvas units in the viewport's space) within the limits; returns the move made.</summary>
    private Vector2 Move(Vector2 move)
    {
        if (!horizontal)
        {
            move.X = 0f;
        }

        if (!vertical)
        {
            move.Y = 0f;
        }

        if (!Bounds(out var view, out var area))
        {
            return Vector2.Zero;
        }

        var shifted = new Rect(area.position + move, area.size);
        var correction = Clamp(view, shifted);
        var total = move + correction;
        if (!vertical)
        {
            total.Y = 0f;
        }

        if (!horizontal)
        {
            total.X = 0f;
        }

        MoveContent(total);
        return total;
    }

    private static Vector2 Clamp(Rect view, Rect area)
    {
        var result = Vector2.Zero;
        if (area.height <= view.height)
        {
            result.Y = view.yMax - area.yMax;
        }
        else if (area.yMax < view.yMax)
        {
            result.Y = view.yMax - area.yMax;
        }
        else if (area.yMin > view.yMin)
        {
            result.Y = view.yMin - area.yMin;
        }

        if (area.width <= view.width)
        {
            result.X = view.xMin - area.xMin;
        }
        else if (area.xMin > view.xMin)
        {
            result.X = view.xMin - area.xMin;
        }
        else if (area.xMax < view.xMax)
        {
            result.X = view.xMax - area.xMax;
        }

        return result;
    }

    private void MoveContent(Vector2 viewportMove)
    {
        if (content is null || viewportMove == Vector2.Zero)
        {
            return;
        }

        var viewRect = ViewRect();
        var parentSpace = content.transform.parent;
        var local = viewportMove;
        if (parentSpace is not null && parentSpace != viewRect.transform)
        {
            var world = viewRect.transform.TransformVector(new Vector3(viewportMove, 0f));
            var inParent = parentSpace.InverseTransformVector(world);
            local = new Vector2(inParent.X, inParent.Y);
        }

        content.anchoredPosition += local;
        onValueChanged.Invoke(normalizedPosition);
        UpdateScrollbar();
    }

    private RectTransform ViewRect() => viewport ?? GetComponent<RectTransform>() ?? gameObject.AddComponent<RectTransform>();

    /// <summary>The viewport's rectangle and the content's rectangle, both in the viewport's space.</summary>
    private bool Bounds(out Rect view, out Rect area)
    {
        view = default;
        area = default;
        if (content is null || !IsAttached)
        {
            return false;
        }

        var viewRect = ViewRect();
        view = viewRect.rect;
        var corners = new Vector3[4];
        content.GetWorldCorners(corners);
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var corner in corners)
        {
            var local = viewRect.transform.InverseTransformPoint(corner);
            min = Vector2.Min(min, new Vector2(local.X, local.Y));
            max = Vector2.Max(max, new Vector2(local.X, local.Y));
        }

        area = Rect.MinMaxRect(min.X, min.Y, max.X, max.Y);
        return true;
    }

    /// <summary>
    /// A pointer's movement on the screen as a movement in the viewport's own units: the difference of the two
    /// points under the pointer, so the content follows the finger on a scaled, turned or world-space canvas.
    /// </summary>
    private Vector2 ToViewportUnits(Vector2 screenPosition, Vector2 screenDelta)
    {
        var view = ViewRect();
        if (RectTransformUtility.ScreenPointToLocalPointInRectangle(view, screenPosition, null, out var now) &&
            RectTransformUtility.ScreenPointToLocalPointInRectangle(view, screenPosition - screenDelta, null, out var before))
        {
            return now - before;
        }

        return Vector2.Zero;
    }

    private void UpdateScrollbar()
    {
        if (boundScrollbar is null || updatingScrollbar || !Bounds(out var view, out var area))
        {
            return;
        }

        updatingScrollbar = true;
        boundScrollbar.size = area.height > 0f ? Math.Clamp(view.height / area.height, 0f, 1f) : 1f;
        boundScrollbar.SetValueWithoutNotify(verticalNormalizedPosition);
        updatingScrollbar = false;
    }

    private void OnScrollbarChanged(float value)
    {
        if (!updatingScrollbar)
        {
            verticalNormalizedPosition = value;
        }
    }
}
