using System.Numerics;
using Trampoline.Platform.Core;
using Trampoline.Platform.Input;
using Trampoline.Platform.Rendering;

namespace Trampoline.Platform.UI;

/// <summary>
/// The root of a UI hierarchy. Its graphics are drawn after the 3D pass, canvases with a higher
/// <see cref="sortingOrder"/> over lower ones (equal orders in the order the canvases were enabled), and within a
/// canvas in hierarchy order (later siblings over earlier ones). A screen-space root canvas covers the window: its
/// rectangle is the screen size divided by <see cref="scaleFactor"/>, which a <see cref="CanvasScaler"/> on the same
/// object sets. A canvas nested in another draws with its parent unless it has <see cref="overrideSorting"/>.
/// </summary>
public sealed class Canvas : Behaviour
{
    private static int enableCounter;
    private float manualScaleFactor = 1f;

    private RenderMode mode = RenderMode.ScreenSpaceOverlay;
    private int order;
    private bool sortsAlone;
    private Camera? worldCameraValue;
    private (Vector3 Position, Quaternion Rotation, Vector3 Scale)? beforePlacement;

    /// <summary>
    /// Screen space (the default) or a panel in the scene. Switching a canvas that was placed on the screen to
    /// world space gives its transform back the placement it had before.
    /// </summary>
    public RenderMode renderMode
    {
        get => mode;
        set
        {
            UiChanges.Set(this, ref mode, value);
            if (value == RenderMode.WorldSpace && beforePlacement is { } before && IsAttached)
            {
                transform.localPosition = before.Position;
                transform.localRotation = before.Rotation;
                transform.localScale = before.Scale;
                beforePlacement = null;
            }
        }
    }

    /// <summary>Drawing and event order among canvases; higher is on top.</summary>
    public int sortingOrder
    {
        get => order;
        set => UiChanges.Set(this, ref order, value);
    }

    /// <summary>For a nested canvas: sort by its own <see cref="sortingOrder"/> instead of drawing with its parent.</summary>
    public bool overrideSorting
    {
        get => sortsAlone;
        set => UiChanges.Set(this, ref sortsAlone, value);
    }

    /// <summary>The camera that sees a world-space canvas (for drawing and pointer rays); the main camera when null.</summary>
    public Camera? worldCamera
    {
        get => worldCameraValue;
        set => UiChanges.Set(this, ref worldCameraValue, value);
    }

    /// <summary>Canvas units to screen pixels for a screen-space root canvas. Set by a <see cref="CanvasScaler"/> when one is present.</summary>
    public float scaleFactor
    {
        get
        {
            if (!isRootCanvas)
            {
                return rootCanvas.scaleFactor;
            }

            var scaler = GetComponent<CanvasScaler>();
            if (scaler is not null && scaler.enabled)
            {
                return scaler.ComputeScaleFactor(ScreenSize());
            }

            return manualScaleFactor;
        }
        set
        {
            if (!float.IsFinite(value) || value <= 0f)
            {
                Log.Error($"Canvas scale factor {value} refused; it must be positive");
                return;
            }

            UiChanges.Set(this, ref manualScaleFactor, value);
        }
    }

    /// <summary>No canvas above this one.</summary>
    public bool isRootCanvas => transform.parent?.gameObject.GetComponentInParent<Canvas>() is null;

    /// <summary>The topmost canvas of this hierarchy (this one when it is a root).</summary>
    public Canvas rootCanvas
    {
        get
        {
            var result = this;
            for (var current = transform.parent; current is not null; current = current.parent)
            {
                var canvas = current.gameObject.GetComponent<Canvas>();
                if (canvas is not null)
                {
                    result = canvas;
                }
            }

            return result;
        }
    }

    public RectTransform rectTransform => gameObject.GetComponent<RectTransform>() ?? gameObject.AddComponent<RectTransform>();

    /// <summary>Whether this canvas is drawn as its own layer (a root, or a nested canvas with <see cref="overrideSorting"/>).</summary>
    internal bool IsSortedAlone => isRootCanvas || overrideSorting;

    internal int EnableIndex { get; private set; }

    /// <summary>A screen-space root canvas sizes and places its own rectangle.</summary>
    internal bool DrivesOwnRect => renderMode != RenderMode.WorldSpace && IsAttached && isRootCanvas;

    /// <summary>Brings every canvas's layout up to date now: root placement, layout groups, size fitters, rectangles.</summary>
    public static void ForceUpdateCanvases()
    {
        var engine = Engine.Current;
        engine?.FindSystem<EventSystem>()?.UpdateLayout();
    }

    protected internal override void Awake() => _ = rectTransform;

    protected internal override void OnEnable()
    {
        EnableIndex = ++enableCounter;
        gameObject.Engine.GetSystem<EventSystem>().Register(this);
        rectTransform.ApplyTree();
    }

    protected internal override void OnDisable() => gameObject.Engine.FindSystem<EventSystem>()?.Unregister(this);

    internal Vector2 ScreenSize() => IsAttached ? gameObject.Engine.Input.ScreenSize : new Vector2(1280, 720);

    /// <summary>The size of a screen-space root canvas in canvas units.</summary>
    internal Vector2 RootSize() => ScreenSize() / scaleFactor;

    /// <summary>Centres a screen-space root canvas on the screen at its scale.</summary>
    internal void PlaceRoot()
    {
        var screen = ScreenSize();
        var scale = scaleFactor;
        var t = transform;
        beforePlacement ??= (t.localPosition, t.localRotation, t.localScale);
        var position = new Vector3(screen.X / 2f, screen.Y / 2f, 0f);
        if (t.localPosition != position)
        {
            t.localPosition = position;
        }

        if (t.localRotation != Quaternion.Identity)
        {
            t.localRotation = Quaternion.Identity;
        }

        var scale3 = new Vector3(scale, scale, 1f);
        if (t.localScale != scale3)
        {
            t.localScale = scale3;
        }
    }
}
