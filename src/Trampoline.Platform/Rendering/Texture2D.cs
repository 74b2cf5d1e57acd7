using Trampoline.Platform.Core;

namespace Trampoline.Platform.Rendering;

/// <summary>
/// A picture held in memory as 8-bit RGBA pixels, row by row from the bottom row up (texture coordinate (0, 0) is
/// the bottom-left pixel). Changes made with <see cref="SetPixels(Color32[])"/> reach the screen after
/// <see cref="Apply"/>.
/// </summary>
public sealed class Texture2D : Texture
{
    private static Texture2D? white;
    private static Texture2D? black;
    private Color32[] pixels;
    private int w;
    private int h;

    public Texture2D(int width, int height)
    {
        w = Math.Max(1, width);
        h = Math.Max(1, height);
        pixels = new Color32[w * h];
        Array.Fill(pixels, new Color32(255, 255, 255, 255));
    }

    /// <summary>A shared 4 x 4 white texture (the stand-in for a material without a texture).</summary>
    public static Texture2D whiteTexture => white ??= Solid("White", new Color32(255, 255, 255, 255));

    public static Texture2D blackTexture => black ??= Solid("Black", new Color32(0, 0, 0, 255));

    public override int width => w;

    public override int height => h;

    /// <summary>Whether the last <see cref="LoadImage"/> failed and this texture shows the checker instead.</summary>
    public bool IsPlaceholder { get; private set; }

    /// <summary>Read-only view of the pixels for the drawing backend, bottom row first.</summary>
    public ReadOnlySpan<Color32> PixelData => pixels;

    public Color32[] GetPixels32() => (Color32[])pixels.Clone();

    public Color[] GetPixels() => Array.ConvertAll(pixels, static p => (Color)p);

    /// <summary>Replaces every pixel (bottom row first); the array must hold width x height colours.</summary>
    public void SetPixels(Color32[] colors)
    {
        ArgumentNullException.ThrowIfNull(colors);
        if (colors.Length != pixels.Length)
        {
            throw new ArgumentException($"Expected {pixels.Length} pixels for {w}x{h}, got {colors.Length}.", nameof(colors));
        }

        colors.CopyTo(pixels, 0);
    }

    public void SetPixels32(Color32[] colors) => SetPixels(colors);

    public void SetPixels(Color[] colors)
    {
        ArgumentNullException.ThrowIfNull(colors);
        SetPixels(Array.ConvertAll(colors, static c => (Color32)c));
    }

    /// <summary>The pixel at column <paramref name="x"/>, row <paramref name="y"/> counted from the bottom; clamped to the edges.</summary>
    public Color GetPixel(int x, int y) => pixels[Math.Clamp(y, 0, h - 1) * w + Math.Clamp(x, 0, w - 1)];

    public void SetPixel(int x, int y, Color color)
    {
        if (x >= 0 && x < w && y >= 0 && y < h)
        {
            pixels[y * w + x] = color;
        }
    }

    /// <summary>Makes the pixel changes visible (the backend uploads the texture again).</summary>
    public void Apply() => Version++;

    /// <summary>Changes the size; the pixels become white.</summary>
    public bool Reinitialize(int newWidth, int newHeight)
    {
        w = Math.Max(1, newWidth);
        h = Math.Max(1, newHeight);
        pixels = new Color32[w * h];
        Array.Fill(pixels, new Color32(255, 255, 255, 255));
        Version++;
        return true;
    }

    /// <summary>
    /// Replaces size and pixels with the decoded PNG or JPEG <paramref name="data"/>. A picture that cannot be
    /// decoded turns the texture into a magenta and black checker (so the fault shows on screen), is logged, and
    /// returns false.
    /// </summary>
    public bool LoadImage(byte[] data)
    {
        if (ImageDecoding.TryDecode(data, out var image, out var error))
        {
            w = image.Width;
            h = image.Height;
            pixels = image.Pixels;
            IsPlaceholder = false;
            Version++;
            return true;
        }

        Log.Error($"Texture '{name}' could not be decoded ({error}); showing a checker instead");
        MakeChecker();
        return false;
    }

    /// <summary>A texture holding the decoded picture, or the checker when it does not decode (logged).</summary>
    public static Texture2D FromImage(byte[] data, string name = "")
    {
        var texture = new Texture2D(2, 2) { name = name };
        texture.LoadImage(data);
        return texture;
    }

    /// <summary>The 64 x 64 magenta and black checker that stands in for a picture that failed to load.</summary>
    public static Texture2D CreateChecker()
    {
        var texture = new Texture2D(2, 2) { name = "Checker" };
        texture.MakeChecker();
        return texture;
    }

    private void MakeChecker()
    {
        const int Size = 64;
        const int Cell = 8;
        w = Size;
        h = Size;
        pixels = new Color32[Size * Size];
        for (var y = 0; y < Size; y++)
        {
            for (var x = 0; x < Size; x++)
            {
                var on = ((x / Cell) + (y / Cell)) % 2 == 0;
                pixels[y * Size + x] = on ? new Color32(255, 0, 255, 255) : new Color32(0, 0, 0, 255);
            }
        }

        IsPlaceholder = true;
        filterMode = FilterMode.Point;
        Version++;
    }

    private static Texture2D Solid(string name, Color32 color)
    {
        var texture = new Texture2D(4, 4) { name = name };
        Array.Fill(texture.pixels, color);
        return texture;
    }
}
