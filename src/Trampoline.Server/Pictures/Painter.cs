using System.Globalization;

namespace Trampoline.Server.Pictures;

/// <summary>
/// Draws the catalogue's pictures from a colour and a pattern or emblem name: garment textures (which tile), shop
/// thumbnails, brand logos and banner frames. Unknown names draw plain; the same input always gives the same pixels.
/// </summary>
public static class Painter
{
    public const int TextureSize = 256;

    public const int ThumbnailSize = 128;

    public const int LogoSize = 128;

    public const int BannerWidth = 512;

    public const int BannerHeight = 256;

    /// <summary>A tiling garment texture: the pattern in the colour on a lighter ground.</summary>
    public static byte[] GarmentTexture(string color, string pattern) => Png(TextureSize, TextureSize, color, pattern, 0f, 32);

    public static byte[] Thumbnail(string color, string pattern) => Png(ThumbnailSize, ThumbnailSize, color, pattern, 0f, 16);

    public static byte[] Banner(string color, string pattern) => Png(BannerWidth, BannerHeight, color, pattern, 0f, 48);

    /// <summary>One frame of a banner video: the pattern moved by <paramref name="phase"/> (0..1 is one repeat), as raw RGBA.</summary>
    public static byte[] BannerFrame(int width, int height, string color, string pattern, float phase) =>
        Pixels(width, height, ParseColor(color), pattern, phase, 32);

    /// <summary>A brand logo: the emblem in white on the brand's colour.</summary>
    public static byte[] BrandLogo(string color, string emblem)
    {
        var ground = ParseColor(color);
        var pixels = new byte[LogoSize * LogoSize * 4];
        const float c = (LogoSize - 1) / 2f;
        for (var y = 0; y < LogoSize; y++)
        {
            for (var x = 0; x < LogoSize; x++)
            {
                float dx = (x - c) / c, dy = (y - c) / c;
                var r = MathF.Sqrt(dx * dx + dy * dy);
                var inside = emblem switch
                {
                    "circle" => r < 0.6f,
                    "ring" => r is > 0.4f and < 0.65f,
                    "diamond" => MathF.Abs(dx) + MathF.Abs(dy) < 0.7f,
                    "cross" => MathF.Min(MathF.Abs(dx), MathF.Abs(dy)) < 0.15f && MathF.Max(MathF.Abs(dx), MathF.Abs(dy)) < 0.7f,
                    "triangle" => dy < 0.5f && dy > -0.6f && MathF.Abs(dx) < (dy + 0.6f) * 0.6f,
                    "square" => MathF.Max(MathF.Abs(dx), MathF.Abs(dy)) < 0.5f,
                    _ => false,
                };
                Put(pixels, (y * LogoSize + x) * 4, inside ? ((byte)255, (byte)255, (byte)255) : ground);
            }
        }

        return PngEncoder.Encode(LogoSize, LogoSize, pixels);
    }

    /// <summary>Four decimal bytes separated by ","; anything else reads as mid grey.</summary>
    public static (byte R, byte G, byte B) ParseColor(string code)
    {
        var parts = code.Split(',');
        return parts.Length == 4 &&
               byte.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var r) &&
               byte.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var g) &&
               byte.TryParse(parts[2], NumberStyles.None, CultureInfo.InvariantCulture, out var b)
            ? (r, g, b)
            : ((byte)128, (byte)128, (byte)128);
    }

    private static byte[] Png(int width, int height, string color, string pattern, float phase, int period) =>
        PngEncoder.Encode(width, height, Pixels(width, height, ParseColor(color), pattern, phase, period));

    private static byte[] Pixels(int width, int height, (byte R, byte G, byte B) ink, string pattern, float phase, int period)
    {
        var ground = ((byte)((ink.R + 255 * 2) / 3), (byte)((ink.G + 255 * 2) / 3), (byte)((ink.B + 255 * 2) / 3));
        var shift = (int)(phase * period);
        var pixels = new byte[width * height * 4];
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var u = (x + shift) % period;
                var v = y % period;
                var inked = pattern switch
                {
                    "stripes" => u < period / 2,
                    "checks" => (u < period / 2) ^ (v < period / 2),
                    "dots" => Square(u - period / 2) + Square(v - period / 2) < Square(period / 4),
                    "waves" => MathF.Abs(v - period / 2f - MathF.Sin(u * MathF.Tau / period) * period / 4f) < period / 8f,
                    _ => true,
                };
                Put(pixels, (y * width + x) * 4, inked ? ink : ground);
            }
        }

        return pixels;
    }

    private static int Square(int value) => value * value;

    private static void Put(byte[] pixels, int at, (byte R, byte G, byte B) colour)
    {
        pixels[at] = colour.R;
        pixels[at + 1] = colour.G;
        pixels[at + 2] = colour.B;
        pixels[at + 3] = 255;
    }
}
