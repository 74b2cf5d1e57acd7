using Trampoline.Desktop.Packaging;
using Trampoline.Platform.Rendering;

namespace Trampoline.Desktop.Tests.Packaging;

public class AppIconTests
{
    [Theory]
    [InlineData(32)]
    [InlineData(256)]
    public void The_icon_is_a_rounded_square_with_the_jumper_above_the_bed_at_any_size(int size)
    {
        var pixels = AppIcon.Draw(size);
        Color32 At(float x, float y) => pixels[((int)(y * size) * size) + (int)(x * size)];

        Assert.Equal(size * size, pixels.Length);
        Assert.Equal(0, At(0f, 0f).a);
        Assert.Equal(0, At(0.999f, 0.999f).a);
        Assert.Equal(255, At(0.5f, 0.05f).a);

        // Top row first: the red suit is in the upper half, the dark bed below it, the sky at the sides.
        var suit = At(0.5f, 0.4f);
        var bed = At(0.5f, 0.74f);
        var sky = At(0.1f, 0.4f);
        Assert.True(suit.r > 180 && suit.g < 100, $"suit {suit}");
        Assert.True(bed.r < 80 && bed.g < 80 && bed.b < 80, $"bed {bed}");
        Assert.True(sky.b > 200 && sky.r < 200, $"sky {sky}");
    }
}
