using System.Numerics;
using Trampoline.Platform.Mathematics;

namespace Trampoline.Platform.UI;

/// <summary>
/// A sprite (or, without one, a plain rectangle of its tint) filling its rectangle. <see cref="Type.Filled"/> with
/// <see cref="FillMethod.Radial360"/> shows a pie of <see cref="fillAmount"/> of a full turn, starting at
/// <see cref="fillOrigin"/> (0 bottom, 1 right, 2 top, 3 left) and running clockwise unless
/// <see cref="fillClockwise"/> is off; horizontal and vertical fills show a strip from the left or bottom.
/// </summary>
public sealed class Image : Graphic, ILayoutElement
{
    private float fill = 1f;
    private Sprite? spriteValue;
    private Sprite? overrideValue;

    public enum Type
    {
        Simple,
        Filled,
    }

    public enum FillMethod
    {
        Horizontal,
        Vertical,
        Radial360,
    }

    public Sprite? sprite
    {
        get => spriteValue;
        set => UiChanges.Set(this, ref spriteValue, value);
    }

    /// <summary>Shown instead of <see cref="sprite"/> while set.</summary>
    public Sprite? overrideSprite
    {
        get => overrideValue;
        set => UiChanges.Set(this, ref overrideValue, value);
    }

    public Sprite? activeSprite => overrideSprite ?? sprite;

    public Type type { get; set; } = Type.Simple;

    public FillMethod fillMethod { get; set; } = FillMethod.Radial360;

    /// <summary>The filled fraction, 0..1.</summary>
    public float fillAmount
    {
        get => fill;
        set => fill = float.IsFinite(value) ? Math.Clamp(value, 0f, 1f) : fill;
    }

    public bool fillClockwise { get; set; } = true;

    /// <summary>Where a radial fill starts: 0 bottom, 1 right, 2 top, 3 left.</summary>
    public int fillOrigin { get; set; } = 2;

    /// <summary>Shrinks the drawn picture to the sprite's proportions, centred in the rectangle.</summary>
    public bool preserveAspect { get; set; }

    public float preferredWidth => activeSprite?.rect.width ?? -1f;

    public float GetPreferredHeight(float width) => activeSprite?.rect.height ?? -1f;

    /// <summary>Sizes the rectangle to the sprite's size in pixels.</summary>
    public void SetNativeSize()
    {
        if (activeSprite is { } s)
        {
            rectTransform.sizeDelta = s.rect.size;
        }
    }

    /// <summary>The part of the local rectangle the picture covers (smaller than the rectangle with <see cref="preserveAspect"/>).</summary>
    public Rect GetDrawRect()
    {
        var r = rectTransform.rect;
        var s = activeSprite;
        if (!preserveAspect || s is null || s.rect.width <= 0f || s.rect.height <= 0f || r.width <= 0f || r.height <= 0f)
        {
            return r;
        }

        var spriteAspect = s.rect.width / s.rect.height;
        var rectAspect = r.width / r.height;
        if (spriteAspect > rectAspect)
        {
            var height = r.width / spriteAspect;
            return new Rect(r.x, r.y + (r.height - height) / 2f, r.width, height);
        }

        var width = r.height * spriteAspect;
        return new Rect(r.x + (r.width - width) / 2f, r.y, width, r.height);
    }

    /// <summary>
    /// The filled shape as a triangle fan in local coordinates with texture coordinates (0..1 of the sprite):
    /// the first point is the fan's centre. Empty when nothing is filled.
    /// </summary>
    public List<(Vector2 Position, Vector2 Uv)> GetFillFan()
    {
        var draw = GetDrawRect();
        var result = new List<(Vector2, Vector2)>();
        if (fill <= 0f)
        {
            return result;
        }

        Vector2 At(Vector2 uv) => new(draw.x + uv.X * draw.width, draw.y + uv.Y * draw.height);

        if (type == Type.Simple || fillMethod != FillMethod.Radial360)
        {
            var amount = type == Type.Simple ? 1f : fill;
            var maxX = type == Type.Filled && fillMethod == FillMethod.Horizontal ? amount : 1f;
            var maxY = type == Type.Filled && fillMethod == FillMethod.Vertical ? amount : 1f;
            foreach (var uv in new[] { new Vector2(maxX / 2f, maxY / 2f), Vector2.Zero, new Vector2(0f, maxY), new Vector2(maxX, maxY), new Vector2(maxX, 0f), Vector2.Zero })
            {
                result.Add((At(uv), uv));
            }

            return result;
        }

        // Radial: walk the square's outline from the origin direction through the filled angle.
        var startAngle = fillOrigin switch
        {
            0 => -90f,
            1 => 0f,
            3 => 180f,
            _ => 90f,
        };
        var sweep = 360f * fill * (fillClockwise ? -1f : 1f);
        var centre = new Vector2(0.5f);
        result.Add((At(centre), centre));
        var steps = Math.Max(2, (int)MathF.Ceiling(MathF.Abs(sweep) / 5f));
        for (var i = 0; i <= steps; i++)
        {
            var angle = (startAngle + sweep * i / steps) * MathF.PI / 180f;
            var direction = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            var reach = 0.5f / MathF.Max(MathF.Abs(direction.X), MathF.Abs(direction.Y));
            var uv = centre + direction * reach;
            result.Add((At(uv), uv));
        }

        return result;
    }
}
