/*
 * Builds ready-made widgets as small trees of game objects and returns the component the caller
 * will work with. The builders stack: CreateRect makes each element below a canvas, CreateImage
 * and CreateText add a graphic to it, and the larger builders combine these, then add the
 * controlling component and link it to its parts. Positions are expressed through anchors, pivots
 * and offsets, so the parts follow when the widget is resized, though measures taken from the size
 * argument stay as built. No state is kept between calls.
 */
using System.Numerics;
using Trampoline.Platform.Core;
using Trampoline.Platform.Rendering;

namespace Trampoline.Platform.UI;

/// <summary>
/// Builders of the standard widgets with their usual child objects, for scenes built in code. Sizes are canvas
/// units (a 1920 x 1080 reference screen); every element is centred in its parent until moved.
/// </summary>
public static class DefaultControls
{
    /// <summary>
    /// Default tints as red, green, blue and alpha from 0 to 1. The panel is the one that is not
    /// opaque: at 0.92 a little of what lies behind it shows through.
    /// </summary>
    public static readonly Color PanelColor = new(0.11f, 0.12f, 0.15f, 0.92f);
    public static readonly Color ButtonColor = new(0.24f, 0.44f, 0.80f, 1f);
    public static readonly Color TrackColor = new(0.30f, 0.32f, 0.38f, 1f);
    public static readonly Color FillColor = new(0.33f, 0.62f, 1f, 1f);
    public static readonly Color FieldColor = new(0.20f, 0.21f, 0.25f, 1f);

    /// <summary>A screen-space canvas scaled from 1920 x 1080 by the window's height, in the scene being built (or the active one).</summary>
    public static Canvas CreateCanvas(string name = "Canvas", int sortingOrder = 0) => SetUpCanvas(new GameObject(name), sortingOrder);

    /// <summary>A screen-space canvas scaled from 1920 x 1080 by the window's height, a root of <paramref name="scene"/>.</summary>
    public static Canvas CreateCanvas(Scene scene, string name = "Canvas", int sortingOrder = 0) => SetUpCanvas(new GameObject(name, scene), sortingOrder);

    /// <summary>
    /// Both CreateCanvas overloads end here; they differ only in how the game object is made.
    /// </summary>
    private static Canvas SetUpCanvas(GameObject go, int sortingOrder)
    {
        go.layer = 5;
        go.AddComponent<RectTransform>();
        var canvas = go.AddComponent<Canvas>();
        canvas.sortingOrder = sortingOrder;
        // The canvas looks its scaler up whenever its scale is read, so the scaler may be added
        // after it. The scaler's defaults match the height: a window 720 pixels high gives 720 /
        // 1080, about 0.67.
        go.AddComponent<CanvasScaler>();
        return canvas;
    }

    /// <summary>An empty element of the given size.</summary>
    public static RectTransform CreateRect(Transform parent, string name, Vector2 size)
    {
        // The layer is set here for all elements below a canvas, with the same number SetUpCanvas
        // uses; change both together.
        var go = new GameObject(name, parent) { layer = 5 };
        var rt = go.AddComponent<RectTransform>();
        rt.sizeDelta = size;
        return rt;
    }

    /// <summary>
    /// The sprite is optional; without one the image has only its colour.
    /// </summary>
    public static Image CreateImage(Transform parent, string name, Vector2 size, Color color, Sprite? sprite = null)
    {
        var image = CreateRect(parent, name, size).gameObject.AddComponent<Image>();
        image.color = color;
        image.sprite = sprite;
        return image;
    }

    /// <summary>An image stretched over its whole parent.</summary>
    public static Image CreatePanel(Transform parent, string name, Color color)
    {
        var image = CreateImage(parent, name, Vector2.Zero, color);
        image.rectTransform.Stretch();
        return image;
    }

    public static Text CreateText(Transform parent, string name, string text, int fontSize = 32, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        // The box is 400 wide and one and a half font sizes high, so 48 for the default 32.
        // Builders that need another shape stretch or re-anchor the label afterwards.
        var label = CreateRect(parent, name, new Vector2(400f, fontSize * 1.5f)).gameObject.AddComponent<Text>();
        label.text = text;
        label.fontSize = fontSize;
        label.alignment = alignment;
        label.color = Color.white;
        return label;
    }

    /// <summary>A button with a child "Text" for its label.</summary>
    public static Button CreateButton(Transform parent, string name, string label, Vector2 size, int fontSize = 32)
    {
        var image = CreateImage(parent, name, size, ButtonColor);
        var button = image.gameObject.AddComponent<Button>();
        // The button's own background is its target graphic, while the label is a separate child
        // laid over it.
        button.targetGraphic = image;
        var text = CreateText(image.transform, "Text", label, fontSize);
        text.rectTransform.Stretch();
        return button;
    }

    /// <summary>A horizontal slider with "Background", "Fill Area/Fill" and "Handle Slide Area/Handle".</summary>
    public static Slider CreateSlider(Transform parent, string name, Vector2 size, float minValue = 0f, float maxValue = 1f, float value = 0f)
    {
        var root = CreateRect(parent, name, size);
        var track = CreateImage(root.transform, "Background", Vector2.Zero, TrackColor);
        // Anchors at 0.3 and 0.7 with no extra size give the track the middle 40% of the height:
        // 16 units of a slider 40 high.
        track.rectTransform.anchorMin = new Vector2(0f, 0.3f);
        track.rectTransform.anchorMax = new Vector2(1f, 0.7f);
        track.rectTransform.sizeDelta = Vector2.Zero;

        var fillArea = CreateRect(root.transform, "Fill Area", Vector2.Zero);
        fillArea.anchorMin = new Vector2(0f, 0.3f);
        fillArea.anchorMax = new Vector2(1f, 0.7f);
        // Narrower than the slider by its height, half of it at each end: a 400 x 40 slider has a
        // fill area 360 wide.
        fillArea.sizeDelta = new Vector2(-size.Y, 0f);
        var fill = CreateImage(fillArea.transform, "Fill", Vector2.Zero, FillColor);
        // Adds the taken width back to the fill. When its anchors span the whole area it is 360 +
        // 40 = 400 wide, the full slider.
        fill.rectTransform.sizeDelta = new Vector2(size.Y, 0f);

        var handleArea = CreateRect(root.transform, "Handle Slide Area", Vector2.Zero);
        handleArea.Stretch();
        // The same inset as the fill area, so the two line up. A square-width handle centred on
        // either end of this area, 20 units in for a height of 40, just reaches the slider's edge.
        handleArea.sizeDelta = new Vector2(-size.Y, 0f);
        var handle = CreateImage(handleArea.transform, "Handle", new Vector2(size.Y, 0f), Color.white);

        var slider = root.gameObject.AddComponent<Slider>();
        slider.targetGraphic = handle;
        slider.fillRect = fill.rectTransform;
        slider.handleRect = handle.rectTransform;
        // The limits go in before the value, so the starting value meets the requested range and
        // not the slider's initial one.
        slider.minValue = minValue;
        slider.maxValue = maxValue;
        slider.SetValueWithoutNotify(value);
        return slider;
    }

    /// <summary>A toggle with "Background/Checkmark" and a "Label".</summary>
    public static Toggle CreateToggle(Transform parent, string name, string label, Vector2 size, bool isOn = true)
    {
        var root = CreateRect(parent, name, size);
        var box = CreateImage(root.transform, "Background", new Vector2(size.Y, size.Y), FieldColor);
        // Anchor and pivot both sit at the middle of the left edge, which keeps the square box
        // flush left whatever the toggle's width.
        box.rectTransform.anchorMin = box.rectTransform.anchorMax = new Vector2(0f, 0.5f);
        box.rectTransform.pivot = new Vector2(0f, 0.5f);
        var mark = CreateImage(box.transform, "Checkmark", new Vector2(size.Y * 0.6f, size.Y * 0.6f), FillColor);
        // The cast drops the fraction: a height of 48 gives 28.8 and so a font size of 28.
        var text = CreateText(root.transform, "Label", label, (int)(size.Y * 0.6f), TextAnchor.MiddleLeft);
        text.rectTransform.Stretch();
        // The label starts 1.3 heights from the left, clear of the box. For a height of 50 the box
        // ends at 50 and the text begins at 65.
        text.rectTransform.offsetMin = new Vector2(size.Y * 1.3f, 0f);

        var toggle = root.gameObject.AddComponent<Toggle>();
        toggle.targetGraphic = box;
        toggle.graphic = mark;
        toggle.SetIsOnWithoutNotify(isOn);
        // Sets the mark's visibility directly, so the first state shown agrees with isOn without
        // relying on the toggle to refresh it.
        mark.enabled = isOn;
        return toggle;
    }

    /// <summary>A dropdown with a "Label" caption and an "Arrow".</summary>
    public static Dropdown CreateDropdown(Transform parent, string name, Vector2 size, IEnumerable<string> options)
    {
        var image = CreateImage(parent, name, size, FieldColor);
        var fontSize = (int)(size.Y * 0.5f);
        var caption = CreateText(image.transform, "Label", string.Empty, fontSize, TextAnchor.MiddleLeft);
        caption.rectTransform.Stretch();
        caption.rectTransform.offsetMin = new Vector2(16f, 0f);
        // The right inset equals the width of the arrow's column. A 300 x 60 dropdown has its
        // caption from 16 to 240 and the arrow in the last 60 units.
        caption.rectTransform.offsetMax = new Vector2(-size.Y, 0f);
        // The arrow is a character drawn as text, so its size follows the font size and no sprite
        // is needed.
        var arrow = CreateText(image.transform, "Arrow", "\u25BC", fontSize, TextAnchor.MiddleCenter);
        arrow.rectTransform.anchorMin = new Vector2(1f, 0f);
        arrow.rectTransform.anchorMax = new Vector2(1f, 1f);
        arrow.rectTransform.pivot = new Vector2(1f, 0.5f);
        arrow.rectTransform.sizeDelta = new Vector2(size.Y, 0f);

        var dropdown = image.gameObject.AddComponent<Dropdown>();
        dropdown.targetGraphic = image;
        dropdown.captionText = caption;
        // The sequence is enumerated once, here, into a new list; later changes to the caller's
        // collection do not reach the dropdown.
        dropdown.AddOptions(options.ToList());
        return dropdown;
    }

    /// <summary>
    /// A scroll view "ScrollView" with "Viewport/Content" (a vertical list that grows with its entries) and a
    /// "Scrollbar Vertical" with "Sliding Area/Handle".
    /// </summary>
    public static ScrollRect CreateScrollView(Transform parent, string name, Vector2 size, float scrollbarWidth = 24f)
    {
        var background = CreateImage(parent, name, size, PanelColor);
        // The bar's width is reserved at the right of the viewport, so entries never run beneath
        // it: a view 300 wide with a 24 bar leaves 276. The content is still reachable through the
        // returned component.
        var scroll = BuildScrollArea(background.transform, out _, inset: 0f, scrollbarWidth);
        // A child of the background and not of the viewport, which keeps the bar outside the
        // viewport's clipping mask.
        var bar = CreateImage(background.transform, "Scrollbar Vertical", new Vector2(scrollbarWidth, 0f), TrackColor);
        bar.rectTransform.anchorMin = new Vector2(1f, 0f);
        bar.rectTransform.anchorMax = new Vector2(1f, 1f);
        bar.rectTransform.pivot = new Vector2(1f, 0.5f);
        var area = CreateRect(bar.transform, "Sliding Area", Vector2.Zero);
        area.Stretch();
        var handle = CreateImage(area.transform, "Handle", Vector2.Zero, new Color(0.7f, 0.72f, 0.78f, 1f));
        handle.rectTransform.Stretch();
        var scrollbar = bar.gameObject.AddComponent<Scrollbar>();
        scrollbar.handleRect = handle.rectTransform;
        scrollbar.targetGraphic = handle;
        scrollbar.direction = Slider.Direction.BottomToTop;
        // Linked last, once the bar has its handle and direction.
        scroll.verticalScrollbar = scrollbar;
        return scroll;
    }

    /// <summary>
    /// Makes <paramref name="owner"/> a vertical scroll view: a clipping "Viewport" inset from its edges (leaving
    /// <paramref name="rightGap"/> for a scrollbar) holding a "Content" list that stacks its children and grows with them.
    /// </summary>
    public static ScrollRect BuildScrollArea(Transform owner, out RectTransform content, float inset, float rightGap = 0f)
    {
        var viewport = CreateRect(owner, "Viewport", Vector2.Zero);
        viewport.Stretch();
        viewport.offsetMin = new Vector2(inset, inset);
        // The right edge gives up both the inset and the gap. With an inset of 4 and a gap of 24,
        // an owner 300 wide has a viewport of 300 - 4 - 28 = 268.
        viewport.offsetMax = new Vector2(-inset - rightGap, -inset);
        var viewportImage = viewport.gameObject.AddComponent<Image>();
        // The clear image paints nothing but gives the viewport a graphic across its whole
        // rectangle, including where no entry covers it.
        viewportImage.color = Color.clear;
        viewport.gameObject.AddComponent<RectMask2D>();

        content = CreateRect(viewport.transform, "Content", Vector2.Zero);
        // Anchored along the viewport's top edge with the pivot at the top, so the list keeps its
        // top in place and grows downwards as entries are added.
        content.anchorMin = new Vector2(0f, 1f);
        content.anchorMax = new Vector2(1f, 1f);
        content.pivot = new Vector2(0.5f, 1f);
        // No extra width makes the content as wide as the viewport; the height starts at zero and
        // is left to the size fitter.
        content.sizeDelta = Vector2.Zero;
        content.anchoredPosition = Vector2.Zero;
        var group = content.gameObject.AddComponent<VerticalLayoutGroup>();
        group.spacing = 0f;
        // Only the height is fitted. The width must stay with the anchors, or the list would stop
        // following the viewport.
        content.gameObject.AddComponent<ContentSizeFitter>().verticalFit = ContentSizeFitter.FitMode.PreferredSize;

        // The scroll component goes on the owner itself, so the owner must not be an object that
        // already has one.
        var scroll = owner.gameObject.AddComponent<ScrollRect>();
        scroll.viewport = viewport;
        scroll.content = content;
        scroll.horizontal = false;
        scroll.vertical = true;
        return scroll;
    }
}
