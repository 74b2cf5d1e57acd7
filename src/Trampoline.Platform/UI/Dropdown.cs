/*
 * Builds the open list from scratch at each opening and destroys it at closing, so nothing of it
 * exists in between. Show first makes a blocker that turns outside clicks into Hide, then the list
 * one sorting order above it, both outside the dropdown's own hierarchy. Clicking an entry goes
 * through the value setter and then Hide. Every change of the index ends in RefreshShownValue,
 * which alone writes the caption, while Set decides whether listeners are called.
 */
using System.Numerics;
using Trampoline.Platform.Core;
using Trampoline.Platform.Rendering;

namespace Trampoline.Platform.UI;

/// <summary>
/// A choice among <see cref="options"/>: <see cref="captionText"/> shows the chosen one; a click opens a list of
/// every option over the whole UI (a scrolling list past <see cref="maxVisibleItems"/> entries), and a click on an
/// entry chooses it and closes the list, as does a click anywhere else. <see cref="value"/> is an index into
/// <see cref="options"/>, clamped to them; changes call the <see cref="onValueChanged"/> listeners once, except
/// through <see cref="SetValueWithoutNotify"/>.
/// </summary>
public sealed class Dropdown : Selectable, IPointerClickHandler
{
    /// <summary>
    /// Index into the options, 0 until something is chosen. Set clamps it only at the moment of the
    /// call, so shortening the options directly can leave it past the end.
    /// </summary>
    private int current;
    /// <summary>
    /// Assigned in Show and cleared in Hide, together with the blocker. The list lives under the
    /// root canvas and can be destroyed from elsewhere, so a non-null reference alone does not mean
    /// it is open.
    /// </summary>
    private GameObject? list;
    private GameObject? blocker;

    /// <summary>
    /// Mutable: editing a text or image that is already chosen reaches the caption only at the next
    /// RefreshShownValue.
    /// </summary>
    public sealed class OptionData
    {
        public OptionData()
        {
        }

        public OptionData(string text) => this.text = text;

        public OptionData(string text, Sprite? image)
        {
            this.text = text;
            this.image = image;
        }

        public string text { get; set; } = string.Empty;

        public Sprite? image { get; set; }
    }

    /// <summary>
    /// Replacing or editing this list directly neither updates the caption nor adjusts the index;
    /// call RefreshShownValue afterwards. An open list keeps the entries it was built with.
    /// </summary>
    public List<OptionData> options { get; set; } = [];

    public Text? captionText { get; set; }

    public Image? captionImage { get; set; }

    public UIEvent<int> onValueChanged { get; private set; } = new();

    /// <summary>Entries shown before the list scrolls.</summary>
    public int maxVisibleItems { get; set; } = 6;

    /// <summary>Height of one entry in canvas units; the dropdown's own height when 0.</summary>
    public float itemHeight { get; set; }

    public Color listColor { get; set; } = new(0.16f, 0.17f, 0.2f, 0.98f);

    public Color itemColor { get; set; } = new(0.22f, 0.23f, 0.27f, 1f);

    public Color selectedItemColor { get; set; } = new(0.25f, 0.45f, 0.75f, 1f);

    public Color itemTextColor { get; set; } = Color.white;

    public int value
    {
        get => current;
        set => Set(value, notify: true);
    }

    /// <summary>Whether the list is open.</summary>
    public bool IsExpanded => list is not null && !list.IsDestroyed;

    /// <summary>The open list's entries (empty while closed), for tests and tools.</summary>
    public Button[] ListItems => IsExpanded ? list!.GetComponentsInChildren<Button>() : [];

    public void SetValueWithoutNotify(int input) => Set(input, notify: false);

    public void AddOptions(List<string> texts)
    {
        ArgumentNullException.ThrowIfNull(texts);
        options.AddRange(texts.Select(t => new OptionData(t)));
        RefreshShownValue();
    }

    public void AddOptions(List<OptionData> data)
    {
        ArgumentNullException.ThrowIfNull(data);
        options.AddRange(data);
        RefreshShownValue();
    }

    /// <summary>
    /// Returns the index to 0 and blanks the caption without calling the listeners, even if another
    /// option was chosen.
    /// </summary>
    public void ClearOptions()
    {
        options.Clear();
        current = 0;
        RefreshShownValue();
    }

    /// <summary>Shows the chosen option in the caption.</summary>
    public void RefreshShownValue()
    {
        // An index outside the options gives no option: the caption becomes empty and the image is
        // switched off instead of an exception being thrown.
        var option = current >= 0 && current < options.Count ? options[current] : null;
        if (captionText is not null && !captionText.IsDestroyed)
        {
            captionText.text = option?.text ?? string.Empty;
        }

        if (captionImage is not null && !captionImage.IsDestroyed)
        {
            captionImage.sprite = option?.image;
            captionImage.enabled = option?.image is not null;
        }
    }

    public void OnPointerClick(PointerEventData eventData)
    {
        if (!isActiveAndEnabled || !IsInteractable())
        {
            return;
        }

        if (IsExpanded)
        {
            Hide();
        }
        else
        {
            Show();
        }
    }

    /// <summary>Opens the list of options over the whole UI.</summary>
    public void Show()
    {
        if (IsExpanded || !isActiveAndEnabled || options.Count == 0)
        {
            return;
        }

        var root = GetComponentInParent<Canvas>()?.rootCanvas;
        if (root is null)
        {
            Log.Error($"Dropdown '{name}' is not inside a canvas; its list cannot open");
            return;
        }

        blocker = BuildBlocker(root);
        list = BuildList(root);
        // Only the world-space blocker contains a ClickCatcher. It needs the list's rectangle as
        // its exception, hence this step after both are built; on a screen-space canvas the list's
        // higher sorting order is enough.
        if (blocker.GetComponentInChildren<ClickCatcher>() is { } catcher)
        {
            catcher.Except = list.GetComponent<RectTransform>();
        }
    }

    /// <summary>Closes the list.</summary>
    public void Hide()
    {
        // Harmless when nothing is open, since null and destroyed parts are skipped. Deactivating
        // before Destroy takes the part out of the draw list whenever the destruction itself takes
        // effect.
        foreach (var part in new[] { list, blocker })
        {
            if (part is not null && !part.IsDestroyed)
            {
                part.SetActive(false);
                GameObject.Destroy(part);
            }
        }

        list = null;
        blocker = null;
    }

    protected internal override void OnEnable()
    {
        base.OnEnable();
        RefreshShownValue();
    }

    protected internal override void OnDisable()
    {
        base.OnDisable();
        // The list and blocker are not children of this object, so disabling the dropdown would
        // otherwise leave them on screen.
        Hide();
    }

    /// <summary>
    /// Gives the clone its own listeners and option objects, so editing one dropdown's texts leaves
    /// the other alone; the sprites stay shared. Dropping the two references keeps the clone from
    /// closing a list that belongs to the source.
    /// </summary>
    protected internal override void OnCloned(CloneMap map)
    {
        onValueChanged = onValueChanged.Copy();
        options = options.Select(o => new OptionData(o.text, o.image)).ToList();
        list = null;
        blocker = null;
    }

    /// <summary>
    /// With no options the input is ignored and the index stays as it is, so options must be added
    /// before a value is set. Otherwise it is clamped: with 3 options, 7 becomes 2 and -1 becomes
    /// 0.
    /// </summary>
    private void Set(int input, bool notify)
    {
        if (options.Count == 0)
        {
            return;
        }

        var clamped = Math.Clamp(input, 0, options.Count - 1);
        if (clamped == current)
        {
            // The index is the same, but the option behind it may have been edited, so the caption
            // is still redrawn.
            RefreshShownValue();
            return;
        }

        current = clamped;
        RefreshShownValue();
        if (notify)
        {
            onValueChanged.Invoke(current);
        }
    }

    /// <summary>
    /// Makes a full-size canvas nested in the root. Without overrideSorting it would be drawn as
    /// part of its parent and the given order would have no effect.
    /// </summary>
    private static GameObject Layer(string name, Canvas root, int order)
    {
        var go = new GameObject(name, root.transform);
        var rt = go.AddComponent<RectTransform>();
        var canvas = go.AddComponent<Canvas>();
        canvas.overrideSorting = true;
        canvas.sortingOrder = order;
        rt.Stretch();
        return go;
    }

    private GameObject BuildBlocker(Canvas root)
    {
        if (root.renderMode == RenderMode.WorldSpace)
        {
            // On a panel in the scene the list's canvas covers only the panel: a screen-wide catcher closes the
            // list from anywhere on the screen, letting clicks on the list itself through to it.
            var screen = new GameObject("Blocker");
            var overlay = screen.AddComponent<Canvas>();
            overlay.sortingOrder = 29999;
            var catcher = new GameObject("Catcher", screen.transform).AddComponent<ClickCatcher>();
            catcher.rectTransform.Stretch();
            catcher.gameObject.AddComponent<Button>().onClick.AddListener(Hide);
            return screen;
        }

        var go = Layer("Blocker", root, 29999);
        // A fully transparent image gives the button a graphic for pointers to hit without hiding
        // the UI below.
        go.AddComponent<Image>().color = Color.clear;
        go.AddComponent<Button>().onClick.AddListener(Hide);
        return go;
    }

    private GameObject BuildList(Canvas root)
    {
        var corners = new Vector3[4];
        rectTransform.GetWorldCorners(corners);
        // Corners are converted to the root canvas's local space, so width, height and position
        // below are in canvas units whatever the scale.
        var rootSpace = root.transform;
        var bottomLeft = rootSpace.InverseTransformPoint(corners[0]);
        var topRight = rootSpace.InverseTransformPoint(corners[2]);
        var width = topRight.X - bottomLeft.X;
        var entryHeight = itemHeight > 0f ? itemHeight : topRight.Y - bottomLeft.Y;
        // The inner Max keeps the upper bound at 1 or more, because Math.Clamp throws when the
        // minimum exceeds the maximum.
        var visible = Math.Clamp(options.Count, 1, Math.Max(1, maxVisibleItems));
        // The extra 4 units are the scroll area's inset of 2 at top and bottom: 10 options of
        // height 40 with 6 visible give 6 * 40 + 4 = 244.
        var height = visible * entryHeight + 4f;
        var rootRect = root.rectTransform.rect;

        // Below the dropdown when it fits, else above it.
        var top = bottomLeft.Y;
        // With a root reaching from -540 to 540, a dropdown from -400 to -360 and a height of 244,
        // the list would end at -644, so its top moves to -116 and its bottom meets the dropdown's
        // top edge. If neither side has room it stays below.
        if (top - height < rootRect.yMin && topRight.Y + height <= rootRect.yMax)
        {
            top = topRight.Y + height;
        }

        var go = Layer("Dropdown List", root, 30000);
        var rt = go.GetComponent<RectTransform>()!;
        // Centre anchors with a top-left pivot place the list's top-left corner at the computed
        // point, taking the root's local origin to be its centre.
        rt.anchorMin = rt.anchorMax = new Vector2(0.5f);
        rt.pivot = new Vector2(0f, 1f);
        rt.sizeDelta = new Vector2(width, height);
        rt.anchoredPosition = new Vector2(bottomLeft.X, top);
        go.AddComponent<Image>().color = listColor;

        var scroll = DefaultControls.BuildScrollArea(go.transform, out var content, inset: 2f);
        foreach (var (option, index) in options.Select((o, i) => (o, i)))
        {
            var item = new GameObject($"Item {index}: {option.text}", content.transform);
            var itemRect = item.AddComponent<RectTransform>();
            itemRect.sizeDelta = new Vector2(width - 4f, entryHeight);
            item.AddComponent<Image>().color = index == current ? selectedItemColor : itemColor;
            var button = item.AddComponent<Button>();
            var chosen = index;
            button.onClick.AddListener(() =>
            {
                // Listeners run before the list closes. Picking the entry already chosen calls
                // none of them but still closes it.
                value = chosen;
                Hide();
            });
            var label = DefaultControls.CreateText(item.transform, "Text", option.text, captionText?.fontSize ?? 28, TextAnchor.MiddleLeft);
            label.color = itemTextColor;
            label.rectTransform.Stretch();
            label.rectTransform.offsetMin = new Vector2(16f, 0f);
            label.rectTransform.offsetMax = new Vector2(-8f, 0f);
        }

        // Lays out the entries first, so the scroll position below applies to content that has its
        // final size.
        LayoutRebuilder.ForceRebuildLayoutImmediate(rt);
        if (options.Count > visible)
        {
            // Scrolls the chosen entry to the top where possible; 1 is the top of the content.
            // With 10 options and 6 visible there are 4 entries to scroll: index 2 gives 1 - 2/4 =
            // 0.5, and index 7 is clamped to 0, the bottom.
            scroll.verticalNormalizedPosition = 1f - Math.Clamp((float)current / (options.Count - visible), 0f, 1f);
        }

        return go;
    }
}
