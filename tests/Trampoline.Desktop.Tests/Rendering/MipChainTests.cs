/*
 * Checks MipChain.Build, which packs a picture and its successively halved copies into one array,
 * largest first, and returns the number of levels. The array is passed by reference so that it can
 * be replaced when too small and reused otherwise.
 */
using Trampoline.Desktop.Rendering;
using Trampoline.Platform.Rendering;

namespace Trampoline.Desktop.Tests.Rendering;

public sealed class MipChainTests
{
    /// <summary>
    /// Each side is halved rounding down, but not below 1. A 4 x 2 picture gives 4 x 2, 2 x 1 and 1
    /// x 1, so 8 + 2 + 1 = 11 texels in 3 levels.
    /// </summary>
    [Theory]
    [InlineData(1, 1, 1, 1)]
    [InlineData(2, 2, 2, 5)]
    [InlineData(4, 2, 3, 8 + 2 + 1)]
    [InlineData(1, 5, 3, 5 + 2 + 1)]
    [InlineData(280, 85, 9, 23800 + 5880 + 1470 + 350 + 85 + 16 + 4 + 2 + 1)]
    [InlineData(360, 128, 9, 46080 + 11520 + 2880 + 720 + 176 + 44 + 10 + 2 + 1)]
    public void EveryLevelDownToOneTexel_IsMade_AtTheSizesGLExpects(int width, int height, int levels, int length)
    {
        var chain = Array.Empty<Color32>();

        Assert.Equal(levels, MipChain.Build(new Color32[width * height], width, height, ref chain));
        Assert.Equal(length, chain.Length);
    }

    [Fact]
    public void ALowerTexel_IsTheRoundedAverageOfTheFourAbove_AndAnOddLastColumnIsLeftOut()
    {
        // 3 x 2: the lower level is 1 x 1 and averages the first two columns of both rows.
        Color32[] top =
        [
            new(0, 10, 255, 255), new(1, 20, 255, 0), new(200, 200, 200, 200),
            new(2, 30, 0, 255), new(4, 41, 0, 0), new(200, 200, 200, 200),
        ];
        var chain = Array.Empty<Color32>();

        MipChain.Build(top, 3, 2, ref chain);

        Assert.Equal(top, chain[..6]);
        // Red is (0 + 1 + 2 + 4) / 4 = 1.75, rounded to 2; green is 25.25, rounded to 25; blue and
        // alpha are 127.5, rounded up to 128.
        Assert.Equal(new Color32(2, 25, 128, 128), chain[6]);
    }

    [Fact]
    public void AOneTexelHighPicture_AveragesItsRowWithItself()
    {
        Color32[] top = [new(10, 0, 0, 0), new(20, 0, 0, 0), new(30, 0, 0, 0), new(50, 0, 0, 0)];
        var chain = Array.Empty<Color32>();

        MipChain.Build(top, 4, 1, ref chain);

        // Texels 4 and 5 are the 2 x 1 level, 15 and 40; texel 6 averages those two, 27.5, rounded
        // up to 28.
        Assert.Equal([new(15, 0, 0, 0), new(40, 0, 0, 0), new(28, 0, 0, 0)], chain[4..7]);
    }

    [Fact]
    public void TheLevels_AreWrittenIntoTheSameArray_WhileItIsLargeEnough()
    {
        var chain = Array.Empty<Color32>();
        MipChain.Build(new Color32[64 * 64], 64, 64, ref chain);
        var first = chain;

        MipChain.Build(new Color32[32 * 16], 32, 16, ref chain);

        // The array keeps its larger length, so after a smaller picture its length no longer tells
        // how many texels are in use.
        Assert.Same(first, chain);
    }
}
