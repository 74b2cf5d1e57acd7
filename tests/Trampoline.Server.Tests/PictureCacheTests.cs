/*
 * Checks the disk cache by counting how often its draw callback runs. Get takes a key and a
 * callback; a stored picture must come back without the callback, and a different look must lead
 * to a different key and file.
 */
using Trampoline.Platform.Rendering;
using Trampoline.Server.Pictures;

namespace Trampoline.Server.Tests;

/// <summary>Drawn pictures are kept on disk for the next start, and only ever for the colour and pattern they were drawn from.</summary>
public class PictureCacheTests
{
    [Fact]
    public void APictureIsDrawnOnce_ReadBackByTheNextStart_AndDrawnAnewWhenItsRecordLooksDifferent()
    {
        var folder = Directory.CreateTempSubdirectory("trampoline-pictures-").FullName;
        try
        {
            var draws = 0;
            byte[] Draw(string color) { draws++; return Painter.GarmentTexture(color, "stripes"); }
            var red = PictureCache.Key("texture", 1, "255,0,0,255", "stripes");
            var blue = PictureCache.Key("texture", 1, "0,0,255,255", "stripes");

            // Each call uses a new PictureCache on the same folder, which stands for a restart:
            // only the files can carry a picture over.
            var first = new PictureCache(folder).Get(red, () => Draw("255,0,0,255"));
            var again = new PictureCache(folder).Get(red, () => Draw("255,0,0,255"));
            var other = new PictureCache(folder).Get(blue, () => Draw("0,0,255,255"));

            // Red is drawn once and then read back, blue is drawn once: two draws for three calls,
            // and two files.
            Assert.Equal(2, draws);
            Assert.Equal(first, again);
            Assert.True(ImageDecoding.TryDecode(other, out var image, out _));
            Assert.Contains(new Color32(0, 0, 255, 255), image.Pixels);
            Assert.DoesNotContain(new Color32(255, 0, 0, 255), image.Pixels);
            Assert.Equal(2, Directory.EnumerateFiles(folder, "*.png").Count());
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Keys become file names, so an empty key, separators and dots must throw.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("../x")]
    [InlineData("a/b")]
    [InlineData("a.png")]
    public void AKeyThatCouldNameAnotherFile_IsRefused(string key)
    {
        Assert.Throws<ArgumentException>(() => new PictureCache(Path.GetTempPath()).Get(key, () => []));
    }
}
