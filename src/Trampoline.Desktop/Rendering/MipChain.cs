using Trampoline.Platform.Rendering;

namespace Trampoline.Desktop.Rendering;

/// <summary>
/// A picture's mipmap levels made on the processor, down to 1 x 1, in the layout raylib uploads them from: level
/// after level, each half the size of the one above, rounded down and at least 1. A texel is the 2 x 2 box average
/// of the texels above it (the last row or column of an odd size is left out, as the sizes round down; a level one
/// texel high or wide averages its one row or column with itself). A software GL makes the same levels far more
/// slowly, drawing each one (a new picture's first draw paid for it).
/// </summary>
internal static class MipChain
{
    /// <summary>The texels of every level together.</summary>
    private static int Length(int width, int height)
    {
        var total = width * height;
        while (width > 1 || height > 1)
        {
            width = Math.Max(1, width / 2);
            height = Math.Max(1, height / 2);
            total += width * height;
        }

        return total;
    }

    /// <summary>
    /// Writes <paramref name="top"/> and its lower levels into <paramref name="chain"/>, which is grown when it is
    /// too small (and otherwise reused, so a picture that changes every frame allocates nothing); the levels'
    /// count.
    /// </summary>
    public static int Build(ReadOnlySpan<Color32> top, int width, int height, ref Color32[] chain)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(top.Length, width * height, nameof(top));
        var length = Length(width, height);
        if (chain.Length < length)
        {
            chain = new Color32[length];
        }

        top[..(width * height)].CopyTo(chain);
        var from = 0;
        var to = width * height;
        var levels = 1;
        while (width > 1 || height > 1)
        {
            var lowerWidth = Math.Max(1, width / 2);
            var lowerHeight = Math.Max(1, height / 2);
            for (var y = 0; y < lowerHeight; y++)
            {
                var upper = from + (Math.Min(2 * y, height - 1) * width);
                var lower = from + (Math.Min((2 * y) + 1, height - 1) * width);
                for (var x = 0; x < lowerWidth; x++)
                {
                    var left = Math.Min(2 * x, width - 1);
                    var right = Math.Min((2 * x) + 1, width - 1);
                    chain[to + (y * lowerWidth) + x] = Average(chain[upper + left], chain[upper + right], chain[lower + left], chain[lower + right]);
                }
            }

            from = to;
            to += lowerWidth * lowerHeight;
            width = lowerWidth;
            height = lowerHeight;
            levels++;
        }

        return levels;
    }

    private static Color32 Average(Color32 a, Color32 b, Color32 c, Color32 d) => new(
        (byte)((a.r + b.r + c.r + d.r + 2) / 4),
        (byte)((a.g + b.g + c.g + d.g + 2) / 4),
        (byte)((a.b + b.b + c.b + d.b + 2) / 4),
        (byte)((a.a + b.a + c.a + d.a + 2) / 4));
}
