using System.Diagnostics.CodeAnalysis;
using Trampoline.Platform.Core;

namespace Trampoline.Platform.UI;

using LayoutKey = (string Text, float Width, float Height, Font? Font, int Size, FontStyle Style, TextAnchor Align, HorizontalWrapMode H, VerticalWrapMode V, bool Rich, float Spacing, ITextMeasurer? M, Trampoline.Platform.Rendering.Color C);

/// <summary>
/// A text label: <see cref="text"/> in <see cref="font"/> at <see cref="fontSize"/> canvas units, tinted with
/// <see cref="Graphic.color"/>, aligned in its rectangle, wrapped at word boundaries (see
/// <see cref="horizontalOverflow"/>), with rich-text tags (see <see cref="RichText"/>) unless
/// <see cref="supportRichText"/> is off. Measured by its engine's <see cref="TextMeasurement.Measurer"/>. Like every
/// graphic it is a raycast target (a label on a button passes its pointer events up to the button).
/// </summary>
public sealed class Text : Graphic, ILayoutElement
{
    private string content = string.Empty;
    private int size = 14;
    private Font fontValue = Font.Default;
    private FontStyle styleValue = FontStyle.Normal;
    private TextAnchor alignmentValue = TextAnchor.UpperLeft;
    private HorizontalWrapMode horizontalValue = HorizontalWrapMode.Wrap;
    private VerticalWrapMode verticalValue = VerticalWrapMode.Truncate;
    private bool richValue = true;
    private float spacingValue = 1f;

    /// <summary>
    /// Layouts of the label's last few texts: a read-out that goes back and forth between values it showed (a
    /// flight's time and height bounce after bounce) lays each out once, not on every change.
    /// </summary>
    private const int KeptLayouts = 4;

    private readonly LayoutKey[] cacheKeys = new LayoutKey[KeptLayouts];
    private readonly TextLayout?[] cached = new TextLayout?[KeptLayouts];
    private int lastCached;
    private TextLayout? measured;
    private TextLayoutBuilder? builder;

    public string text
    {
        get => content;
        set => UiChanges.Set(this, ref content, value ?? string.Empty);
    }

    public Font font
    {
        get => fontValue;
        set => UiChanges.Set(this, ref fontValue, value);
    }

    /// <summary>Size in canvas units (the height of the font's em square); a negative size is refused.</summary>
    public int fontSize
    {
        get => size;
        set
        {
            if (value < 0)
            {
                Log.Error($"Font size {value} refused for '{(IsAttached ? gameObject.name : "?")}'; it must be 0 or more");
                return;
            }

            UiChanges.Set(this, ref size, value);
        }
    }

    public FontStyle fontStyle
    {
        get => styleValue;
        set => UiChanges.Set(this, ref styleValue, value);
    }

    public TextAnchor alignment
    {
        get => alignmentValue;
        set => UiChanges.Set(this, ref alignmentValue, value);
    }

    public HorizontalWrapMode horizontalOverflow
    {
        get => horizontalValue;
        set => UiChanges.Set(this, ref horizontalValue, value);
    }

    public VerticalWrapMode verticalOverflow
    {
        get => verticalValue;
        set => UiChanges.Set(this, ref verticalValue, value);
    }

    public bool supportRichText
    {
        get => richValue;
        set => UiChanges.Set(this, ref richValue, value);
    }

    /// <summary>Multiplies the distance between lines.</summary>
    public float lineSpacing
    {
        get => spacingValue;
        set => UiChanges.Set(this, ref spacingValue, value);
    }

    /// <summary>Width of the text on one line (the widest line when it has several), in canvas units.</summary>
    public float preferredWidth => Measure(float.PositiveInfinity, wrap: false).Width;

    /// <summary>Height of all lines wrapped at the rectangle's width, in canvas units.</summary>
    public float preferredHeight => GetPreferredHeight(rectTransform.rect.width);

    public float GetPreferredHeight(float width) => Measure(width, horizontalOverflow == HorizontalWrapMode.Wrap).Height;

    private ITextMeasurer Measurer => TextMeasurement.For(IsAttached ? gameObject.Engine : null);

    /// <summary>
    /// The text laid out in the current rectangle (cached until something changes). The layout is the label's own
    /// storage: it stays as returned while the label shows it or keeps it among its last few texts, and is rewritten
    /// when a new text needs its slot.
    /// </summary>
    public TextLayout GetLayout()
    {
        var r = rectTransform.rect;
        var measurer = Measurer;
        var key = (content, r.width, r.height, font, fontSize, fontStyle, alignment, horizontalOverflow, verticalOverflow, supportRichText, lineSpacing, measurer, color);
        for (var i = 0; i < KeptLayouts; i++)
        {
            // The newest first: a label that does not change finds its layout at once.
            var slot = (lastCached - i + KeptLayouts) % KeptLayouts;
            if (cached[slot] is { } layout && cacheKeys[slot] == key)
            {
                return layout;
            }
        }

        // The oldest slot's layout gives its storage to the new one.
        lastCached = (lastCached + 1) % KeptLayouts;
        var laid = Storage(ref cached[lastCached]);
        cacheKeys[lastCached] = default;
        builder.Build(this, measurer, laid, r.width, horizontalOverflow == HorizontalWrapMode.Wrap);
        ShareStorageShape(laid);
        Align(laid, r.width, r.height);
        cacheKeys[lastCached] = key;
        return laid;
    }

    /// <summary>The text laid out from x = 0, top 0, into scratch storage of its own, for the preferred sizes.</summary>
    private TextLayout Measure(float maxWidth, bool wrap)
    {
        var laid = Storage(ref measured);
        builder.Build(this, Measurer, laid, maxWidth, wrap);
        ShareStorageShape(laid);
        return laid;
    }

    /// <summary>A layout's storage, the label's storage all made on its first layout.</summary>
    [MemberNotNull(nameof(builder))]
    private TextLayout Storage(ref TextLayout? layout)
    {
        if (builder is null)
        {
            builder = new TextLayoutBuilder();
            for (var i = 0; i < KeptLayouts; i++)
            {
                cached[i] = new TextLayout();
            }

            measured = new TextLayout();
        }

        return layout!;
    }

    /// <summary>
    /// Grows every layout's storage to what <paramref name="laid"/> needed: the text a label shows next is mostly
    /// shaped like the ones before (a read-out's next value, the coach's next hint), so it is laid out without
    /// allocating in whichever slot it gets. Storage grows once per label, when a text first needs more.
    /// </summary>
    private void ShareStorageShape(TextLayout laid)
    {
        for (var i = 0; i < KeptLayouts; i++)
        {
            cached[i]!.ReserveLike(laid);
        }

        measured!.ReserveLike(laid);
    }

    /// <summary>Drops the lines below the rectangle (when truncating) and moves the others where the alignment puts them.</summary>
    private void Align(TextLayout laid, float width, float height)
    {
        var column = (int)alignment % 3;
        var row = (int)alignment / 3;
        var lines = laid.Lines;
        if (verticalOverflow == VerticalWrapMode.Truncate)
        {
            // Lines go down the block, so those that fit come first. Keep the first line even when it alone is too
            // tall: an empty label would hide the mistake.
            var kept = 1;
            while (kept < lines.Count && lines[kept].Top + lines[kept].Height <= height + 0.01f)
            {
                kept++;
            }

            laid.KeepLines(kept);
        }

        var blockHeight = lines.Count == 0 ? 0f : lines[^1].Top + lines[^1].Height;
        var top = row switch
        {
            1 => (height - blockHeight) / 2f,
            2 => height - blockHeight,
            _ => 0f,
        };
        for (var l = 0; l < lines.Count; l++)
        {
            var line = lines[l];
            var shift = column switch
            {
                1 => (width - line.Width) / 2f,
                2 => width - line.Width,
                _ => 0f,
            };
            line.Shift(shift, top);
        }

        laid.Height = blockHeight;
    }
}
