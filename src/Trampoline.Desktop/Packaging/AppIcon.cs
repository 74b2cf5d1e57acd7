using System.Numerics;
using Raylib_cs;
using Trampoline.Platform.Core;
using Trampoline.Platform.Rendering;
using PlatformColor = Trampoline.Platform.Rendering.Color;

namespace Trampoline.Desktop.Packaging;

/// <summary>
/// The game's icon, drawn here rather than shipped as a file: a jumper with his arms up above a trampoline, on a
/// rounded sky-blue square. The shapes are signed distance fields in a unit square (x right, y down), so the icon is
/// sharp and smoothly edged at any size. The window shows it; <c>--write-icon</c> saves it for the desktop menu.
/// </summary>
internal static class AppIcon
{
    /// <summary>The size the installer saves (the hicolor theme's 256 x 256 folder).</summary>
    public const int InstallSize = 256;

    private static readonly Vector3 SkyTop = new(0.31f, 0.62f, 0.93f);
    private static readonly Vector3 SkyBottom = new(0.66f, 0.85f, 1f);
    private static readonly Vector3 FrameColour = new(0.16f, 0.19f, 0.26f);
    private static readonly Vector3 BedColour = new(0.08f, 0.09f, 0.12f);
    private static readonly Vector3 SkinColour = new(0.96f, 0.76f, 0.6f);
    private static readonly Vector3 SuitColour = new(0.89f, 0.2f, 0.24f);

    /// <summary>The icon's pixels, <paramref name="size"/> x <paramref name="size"/>, top row first, straight alpha.</summary>
    public static Color32[] Draw(int size)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(size, 16);
        var pixels = new Color32[size * size];
        var pixel = 1f / size;
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var p = new Vector2((x + 0.5f) * pixel, (y + 0.5f) * pixel);
                pixels[(y * size) + x] = Shade(p, pixel);
            }
        }

        return pixels;
    }

    /// <summary>Gives the open window the icon.</summary>
    public static void SetOnWindow()
    {
        var image = ToImage(64);
        Raylib.SetWindowIcon(image);
        Raylib.UnloadImage(image);
    }

    /// <summary>Saves the icon as a PNG of <paramref name="size"/> pixels a side; false (logged) when it cannot be written.</summary>
    public static bool Save(string path, int size = InstallSize)
    {
        try
        {
            if (Path.GetDirectoryName(path) is { Length: > 0 } folder)
            {
                Directory.CreateDirectory(folder);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The icon's folder for {path} could not be created: {e.Message}");
            return false;
        }

        var image = ToImage(size);
        var saved = Raylib.ExportImage(image, path);
        Raylib.UnloadImage(image);
        if (!saved)
        {
            Log.Error($"The icon could not be written to {path}");
        }

        return saved;
    }

    private static unsafe Image ToImage(int size)
    {
        var image = Raylib.GenImageColor(size, size, new Raylib_cs.Color(0, 0, 0, 0));
        var pixels = Draw(size);
        fixed (Color32* source = pixels)
        {
            Buffer.MemoryCopy(source, image.Data, (long)size * size * 4, (long)size * size * 4);
        }

        return image;
    }

    private static Color32 Shade(Vector2 p, float pixel)
    {
        // Back to front: the rounded square, the trampoline's legs and frame, its bed, then the jumper.
        var colour = Vector3.Lerp(SkyTop, SkyBottom, p.Y);
        var alpha = Coverage(RoundedSquare(p, 0.5f, 0.11f), pixel);

        colour = Over(colour, FrameColour, Coverage(Capsule(p, new(0.2f, 0.76f), new(0.16f, 0.9f), 0.022f), pixel));
        colour = Over(colour, FrameColour, Coverage(Capsule(p, new(0.8f, 0.76f), new(0.84f, 0.9f), 0.022f), pixel));
        colour = Over(colour, FrameColour, Coverage(Capsule(p, new(0.14f, 0.75f), new(0.86f, 0.75f), 0.03f), pixel));
        colour = Over(colour, BedColour, Coverage(Capsule(p, new(0.22f, 0.735f), new(0.78f, 0.735f), 0.018f), pixel));

        colour = Over(colour, SkinColour, Coverage(Capsule(p, new(0.47f, 0.3f), new(0.36f, 0.13f), 0.028f), pixel));
        colour = Over(colour, SkinColour, Coverage(Capsule(p, new(0.53f, 0.3f), new(0.64f, 0.13f), 0.028f), pixel));
        colour = Over(colour, SuitColour, Coverage(Capsule(p, new(0.5f, 0.3f), new(0.5f, 0.46f), 0.06f), pixel));
        colour = Over(colour, SuitColour, Coverage(Capsule(p, new(0.48f, 0.47f), new(0.45f, 0.63f), 0.035f), pixel));
        colour = Over(colour, SuitColour, Coverage(Capsule(p, new(0.52f, 0.47f), new(0.55f, 0.63f), 0.035f), pixel));
        colour = Over(colour, SkinColour, Coverage(Circle(p, new(0.5f, 0.215f), 0.055f), pixel));

        return new PlatformColor(colour.X, colour.Y, colour.Z, alpha);
    }

    private static Vector3 Over(Vector3 below, Vector3 above, float coverage) => Vector3.Lerp(below, above, coverage);

    /// <summary>How much of a pixel a shape covers, from its signed distance (negative inside): a one-pixel soft edge.</summary>
    private static float Coverage(float distance, float pixel) => Math.Clamp(0.5f - (distance / pixel), 0f, 1f);

    private static float Circle(Vector2 p, Vector2 centre, float radius) => Vector2.Distance(p, centre) - radius;

    private static float Capsule(Vector2 p, Vector2 a, Vector2 b, float radius)
    {
        var along = b - a;
        var t = Math.Clamp(Vector2.Dot(p - a, along) / along.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + (along * t)) - radius;
    }

    private static float RoundedSquare(Vector2 p, float half, float corner)
    {
        var q = Vector2.Abs(p - new Vector2(0.5f)) - new Vector2(half - corner);
        return Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - corner;
    }
}
