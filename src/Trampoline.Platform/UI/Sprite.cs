using System.Numerics;
using Trampoline.Platform.Mathematics;
using Trampoline.Platform.Rendering;

namespace Trampoline.Platform.UI;

/// <summary>A picture cut from a texture: the part <see cref="rect"/> (pixels, origin bottom-left) of <see cref="texture"/>.</summary>
public sealed class Sprite
{
    private readonly bool wholeTexture;
    private readonly Rect cut;

    private Sprite(Texture texture, Rect rect, Vector2 pivot, string name)
    {
        this.texture = texture;
        cut = rect;
        this.pivot = pivot;
        this.name = name;
        wholeTexture = rect.x <= 0f && rect.y <= 0f && rect.width >= texture.width && rect.height >= texture.height;
    }

    public Texture texture { get; }

    /// <summary>The part of the texture in pixels, origin bottom-left.</summary>
    public Rect rect => wholeTexture ? new Rect(0f, 0f, texture.width, texture.height) : cut;

    /// <summary>The pivot as a fraction of the sprite's size.</summary>
    public Vector2 pivot { get; }

    public string name { get; set; }

    /// <summary>
    /// A sprite from part of a texture (pixels, origin bottom-left), cut to the texture's bounds. A sprite of the
    /// whole texture keeps showing all of it when the texture is later resized (a downloaded picture replacing
    /// its placeholder).
    /// </summary>
    public static Sprite Create(Texture texture, Rect rect, Vector2 pivot)
    {
        ArgumentNullException.ThrowIfNull(texture);
        return new Sprite(texture, rect, pivot, texture.name);
    }

    /// <summary>A sprite showing the whole texture, pivot in the centre.</summary>
    public static Sprite Create(Texture texture) =>
        Create(texture, new Rect(0f, 0f, texture.width, texture.height), new Vector2(0.5f));

    /// <summary>The sprite's part of its texture as fractions (0..1) of the texture, origin bottom-left.</summary>
    public Rect UvRect()
    {
        if (wholeTexture)
        {
            return new Rect(0f, 0f, 1f, 1f);
        }

        var w = MathF.Max(1f, texture.width);
        var h = MathF.Max(1f, texture.height);
        var r = cut;
        if (r.width <= 0f || r.height <= 0f)
        {
            return new Rect(0f, 0f, 1f, 1f);
        }

        var xMin = Math.Clamp(r.xMin / w, 0f, 1f);
        var yMin = Math.Clamp(r.yMin / h, 0f, 1f);
        var xMax = Math.Clamp(r.xMax / w, 0f, 1f);
        var yMax = Math.Clamp(r.yMax / h, 0f, 1f);
        return Rect.MinMaxRect(xMin, yMin, xMax, yMax);
    }
}
