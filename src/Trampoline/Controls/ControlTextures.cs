using System.Numerics;
using Trampoline.Platform.Rendering;
using Trampoline.Platform.UI;

namespace Trampoline.Controls;

/// <summary>
/// The game screen's pictures, painted in code from signed distances so every edge is smooth at any size. White
/// shapes with alpha; the widgets tint them. Row 0 of a texture is its bottom.
/// </summary>
public static class ControlTextures
{
    /// <summary>A joystick base: a soft translucent disc with a bright rim and a faint inner ring.</summary>
    public static Sprite Ring(int size = 256)
    {
        return Paint(size, size, (x, y) =>
        {
            var r = Vector2.Distance(new Vector2(x, y), new Vector2(0.5f)) * 2f;
            var disc = Edge(1f - r, size) * (0.28f + 0.12f * r * r);
            var rim = Edge(0.035f - MathF.Abs(r - 0.95f), size);
            var inner = Edge(0.012f - MathF.Abs(r - 0.5f), size) * 0.35f;
            return MathF.Max(MathF.Max(disc, rim), inner);
        });
    }

    /// <summary>A knob: a solid disc, lighter toward its top, with a darker edge.</summary>
    public static Sprite Knob(int size = 128)
    {
        return Paint(size, size, (x, y) =>
        {
            var r = Vector2.Distance(new Vector2(x, y), new Vector2(0.5f)) * 2f;
            return Edge(1f - r, size);
        }, (x, y) =>
        {
            var r = Vector2.Distance(new Vector2(x, y), new Vector2(0.5f)) * 2f;
            var shade = 0.78f + 0.22f * y - (r > 0.86f ? 0.18f : 0f);
            return shade;
        });
    }

    /// <summary>A dashed ring: where a hidden control appears when touched.</summary>
    public static Sprite DashedRing(int size = 256, int dashes = 24)
    {
        return Paint(size, size, (x, y) =>
        {
            var d = new Vector2(x, y) - new Vector2(0.5f);
            var r = d.Length() * 2f;
            var angle = MathF.Atan2(d.Y, d.X) / (2f * MathF.PI) * dashes;
            var dash = angle - MathF.Floor(angle) < 0.55f ? 1f : 0f;
            return Edge(0.02f - MathF.Abs(r - 0.95f), size) * dash;
        });
    }

    /// <summary>A chevron pointing up (toward the top of the texture).</summary>
    public static Sprite Chevron(int size = 128)
    {
        return Paint(size, size, (x, y) =>
        {
            // Two thick strokes from the tip at the top to the lower corners.
            var p = new Vector2(x, y);
            var tip = new Vector2(0.5f, 0.78f);
            var d = MathF.Min(Segment(p, tip, new Vector2(0.14f, 0.36f)), Segment(p, tip, new Vector2(0.86f, 0.36f)));
            return Edge(0.09f - d, size);
        });
    }

    /// <summary>A rounded rectangle of the given pixel size, filled at <paramref name="fill"/> alpha with a rim of <paramref name="border"/> pixels.</summary>
    public static Sprite RoundedRect(int width, int height, float radius, float border = 0f, float fill = 1f)
    {
        return Paint(width, height, (x, y) =>
        {
            var px = new Vector2(x * width, y * height);
            var half = new Vector2(width, height) / 2f;
            var q = Vector2.Abs(px - half) - half + new Vector2(radius + 1f);
            var outside = Vector2.Max(q, Vector2.Zero).Length() + MathF.Min(MathF.Max(q.X, q.Y), 0f) - radius;
            var inside = Math.Clamp(0.5f - outside, 0f, 1f);
            if (border <= 0f)
            {
                return inside * fill;
            }

            var rim = Math.Clamp(0.5f - MathF.Abs(outside + border / 2f) + border / 2f, 0f, 1f);
            return MathF.Max(inside * fill, rim);
        });
    }

    /// <summary>A round button face with a soft glow toward its edge.</summary>
    public static Sprite Disc(int size = 256)
    {
        return Paint(size, size, (x, y) =>
        {
            var r = Vector2.Distance(new Vector2(x, y), new Vector2(0.5f)) * 2f;
            return Edge(1f - r, size);
        }, (x, y) =>
        {
            var r = Vector2.Distance(new Vector2(x, y), new Vector2(0.5f)) * 2f;
            return r > 0.88f ? 1f : 0.72f + 0.2f * y;
        });
    }

    /// <summary>Alpha 0..1 of a shape whose signed distance is <paramref name="d"/> (positive inside, in units of the texture's size).</summary>
    private static float Edge(float d, int size) => Math.Clamp(d * size * 0.5f + 0.5f, 0f, 1f);

    private static float Segment(Vector2 p, Vector2 a, Vector2 b)
    {
        var ab = b - a;
        var t = Math.Clamp(Vector2.Dot(p - a, ab) / ab.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + ab * t);
    }

    /// <summary>Pictures of more pixels than this are painted a band of rows per core: a scene builds a dozen of them as it opens.</summary>
    private const int ParallelPixels = 64 * 64;

    private static Sprite Paint(int width, int height, Func<float, float, float> alpha, Func<float, float, float>? brightness = null)
    {
        var pixels = new Color32[width * height];
        void PaintRow(int row)
        {
            var y = (row + 0.5f) / height;
            for (var column = 0; column < width; column++)
            {
                var x = (column + 0.5f) / width;
                var a = alpha(x, y);
                var v = brightness?.Invoke(x, y) ?? 1f;
                var level = (byte)Math.Clamp(v * 255f, 0f, 255f);
                pixels[row * width + column] = new Color32(level, level, level, (byte)Math.Clamp(a * 255f, 0f, 255f));
            }
        }

        // The shapes are pure functions of the pixel's position, so rows paint in any order on any thread.
        if (pixels.Length > ParallelPixels)
        {
            Parallel.For(0, height, PaintRow);
        }
        else
        {
            for (var row = 0; row < height; row++)
            {
                PaintRow(row);
            }
        }

        var texture = new Texture2D(width, height) { wrapMode = TextureWrapMode.Clamp, filterMode = FilterMode.Bilinear };
        texture.SetPixels(pixels);
        texture.Apply();
        return Sprite.Create(texture);
    }
}
