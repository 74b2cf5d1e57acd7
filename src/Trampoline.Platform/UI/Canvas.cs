using System.Numerics;
using Trampoline.Platform.Core;
using Trampoline.Platform.Rendering;

namespace Trampoline.Platform.UI;

public enum RenderMode
{
    /// <summary>Drawn over the 3D view; its elements' world coordinates are screen pixels.</summary>
    ScreenSpaceOverlay,

    /// <summary>Treated like <see cref="ScreenSpaceOverlay"/> (drawn over the 3D view).</summary>
    ScreenSpaceCamera,

    /// <summary>A panel placed in the 3D scene by its transform; drawn after the 3D pass as seen by the camera.</summary>
    WorldSpace,
}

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

public enum ScaleMode
{
    /// <summary>One canvas unit is <see cref="CanvasScaler.scaleFactor"/> pixels at any screen size.</summary>
    ConstantPixelSize,

    /// <summary>The canvas keeps the reference resolution's proportions, scaled to the screen.</summary>
    ScaleWithScreenSize,
}

/// <summary>
/// Scales a screen-space root canvas to the window: by default from a reference resolution of 1920 x 1080,
/// matching the height, so a window 540 pixels high shows the canvas at half size.
/// </summary>
public sealed class CanvasScaler : Behaviour
{
    private ScaleMode mode = ScaleMode.ScaleWithScreenSize;
    private Vector2 referenceValue = new(1920f, 1080f);
    private float matchValue = 1f;
    private float fixedScale = 1f;

    public ScaleMode uiScaleMode
    {
        get => mode;
        set => UiChanges.Set(this, ref mode, value);
    }

    /// <summary>The screen size the layout was designed for, in pixels.</summary>
    public Vector2 referenceResolution
    {
        get => referenceValue;
        set => UiChanges.Set(this, ref referenceValue, value);
    }

    /// <summary>0 matches the width, 1 the height; in between blends the two logarithmically.</summary>
    public float matchWidthOrHeight
    {
        get => matchValue;
        set => UiChanges.Set(this, ref matchValue, value);
    }

    /// <summary>The fixed scale of <see cref="ScaleMode.ConstantPixelSize"/>.</summary>
    public float scaleFactor
    {
        get => fixedScale;
        set => UiChanges.Set(this, ref fixedScale, value);
    }

    /// <summary>The canvas scale for a screen of <paramref name="screen"/> pixels.</summary>
    public float ComputeScaleFactor(Vector2 screen)
    {
        if (uiScaleMode == ScaleMode.ConstantPixelSize)
        {
            return scaleFactor > 0f ? scaleFactor : 1f;
        }

        var reference = referenceResolution;
        if (reference.X <= 0f || reference.Y <= 0f || screen.X <= 0f || screen.Y <= 0f)
        {
            return 1f;
        }

        var match = Math.Clamp(matchWidthOrHeight, 0f, 1f);
        var logWidth = MathF.Log2(screen.X / reference.X);
        var logHeight = MathF.Log2(screen.Y / reference.Y);
        return MathF.Pow(2f, logWidth + (logHeight - logWidth) * match);
    }
}
