/*
 * Compares UiFontCache.MeasureWidth with raylib's own measurement of the same face, then checks
 * that repeated measuring allocates no managed memory. Both tests share the face bytes loaded for
 * the instance, while each reference font is loaded and released inside its case.
 */
using Raylib_cs;
using Trampoline.Desktop.UI;
using Trampoline.Platform.Core;
using Trampoline.Platform.UI;
using PlatformFont = Trampoline.Platform.UI.Font;

namespace Trampoline.Desktop.Tests.UI;

/// <summary>The layout's measuring of the Inter faces: raylib's widths, from cached advances, without allocating.</summary>
public sealed class UiFontCacheTests : IDisposable
{
    private readonly Dictionary<string, byte[]> faces = InterFonts.Load();
    private readonly UiFontCache cache;

    public UiFontCacheTests()
    {
        Log.ConsoleEnabled = false;
        cache = new UiFontCache(faces);
    }

    public void Dispose() => cache.Dispose();

    // Letters, digits and blanks; accented, typographic and missing characters (a missing one measures as the
    // fallback glyph); a lone surrogate (a replacement character to raylib); a newline (the widest line counts).
    public static TheoryData<string, FontStyle, float> Texts() => new()
    {
        { "a", FontStyle.Normal, 20f },
        { "Wiggle 3.0 s", FontStyle.Normal, 13f },
        { "Flight time  12.84 m", FontStyle.Bold, 37.5f },
        { "éüß Ærø – “quote” …", FontStyle.Normal, 64f },
        { "\u4e2d\u6587 x", FontStyle.Normal, 20f },
        { "\ud800x\udc00", FontStyle.Bold, 20f },
        { "short\nmuch longer line\nmid", FontStyle.Normal, 18f },
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void MeasureWidth_IsRaylibsWidthOfTheText(string text, FontStyle style, float size)
    {
        var file = style == FontStyle.Bold ? "Inter-Bold.ttf" : "Inter-Regular.ttf";
        // Loaded with the cache's own list of code points, so that a character outside it falls
        // back to the same glyph on both sides.
        var reference = Raylib.LoadFontFromMemory(".ttf", faces[file], 64, UiFontCache.Codepoints, UiFontCache.Codepoints.Length);
        try
        {
            // Spacing is 0, leaving only the glyph advances scaled to the size; the widths must
            // agree to four decimals.
            Assert.Equal(Raylib.MeasureTextEx(reference, text, size, 0f).X, cache.MeasureWidth(text.AsSpan(), PlatformFont.Default, size, style), 4);
        }
        finally
        {
            Raylib.UnloadFont(reference);
        }
    }

    [Fact]
    public void MeasuringAgain_AllocatesNothing()
    {
        string[] texts = ["Wiggle 3.0 s", "Flight time  12.84 m", "éüß – “quote” …", "\u4e2d x"];
        // Warm-up: the first measurement of a face or character may allocate while filling the
        // cache, so each text is measured once in both styles before counting starts.
        foreach (var text in texts)
        {
            cache.MeasureWidth(text.AsSpan(), PlatformFont.Default, 20f, FontStyle.Normal);
            cache.MeasureWidth(text.AsSpan(), PlatformFont.Default, 20f, FontStyle.Bold);
        }

        // Counted for this thread only, so tests running in parallel do not disturb the result.
        var before = GC.GetAllocatedBytesForCurrentThread();
        var total = 0f;
        foreach (var text in texts)
        {
            // Measures each prefix, from the empty text to the full one. The sizes 31 and 17
            // differ from the warm-up's 20, so a new size must not cost an allocation either.
            for (var length = 0; length <= text.Length; length++)
            {
                total += cache.MeasureWidth(text.AsSpan(0, length), PlatformFont.Default, 31f, FontStyle.Normal);
                total += cache.MeasureWidth(text.AsSpan(0, length), PlatformFont.Default, 17f, FontStyle.Bold);
            }
        }

        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
        // Shows that the loop really measured something, as widths of zero would allocate nothing
        // too.
        Assert.True(total > 0f);
    }
}
