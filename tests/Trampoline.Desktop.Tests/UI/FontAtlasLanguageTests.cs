/*
 * Collects the code points used by each packaged language file and checks them twice: against
 * UiFontCache.Codepoints, and against glyph pictures rasterised from the two Inter faces. The
 * first check catches characters left out of the atlas list, the second those the font files
 * cannot draw.
 */
using System.Text.Json;
using Raylib_cs;
using Trampoline.Desktop.UI;
using Trampoline.Platform.Core;

namespace Trampoline.Desktop.Tests.UI;

/// <summary>Every character of every language file is in the UI's font atlas, and the Inter faces draw it with a glyph of its own.</summary>
public class FontAtlasLanguageTests
{
    public FontAtlasLanguageTests() => Log.ConsoleEnabled = false;

    public static TheoryData<string> Languages() => [.. LanguageFiles().Keys];

    /// <summary>
    /// Reads the files from the resources embedded in the game's assembly, so the test sees what is
    /// shipped. A listed language without its resource throws rather than being skipped.
    /// </summary>
    private static Dictionary<string, string> LanguageFiles()
    {
        var game = typeof(Trampoline.Localization.LocalizationManager).Assembly;
        var files = new Dictionary<string, string>();
        foreach (var code in Trampoline.Localization.LocalizationManager.Languages)
        {
            using var stream = game.GetManifestResourceStream("Lan_" + code) ?? throw new InvalidOperationException($"Lan_{code} is not packaged");
            files[code] = new StreamReader(stream).ReadToEnd();
        }

        return files;
    }

    [Theory]
    [MemberData(nameof(Languages))]
    public void EveryCharacterOfALanguageFile_IsInTheAtlas_AndInTheFaces(string code)
    {
        using var document = JsonDocument.Parse(LanguageFiles()[code]);
        var used = new SortedSet<int>();
        foreach (var item in document.RootElement.GetProperty("items").EnumerateArray())
        {
            // Runes rather than chars, so that a surrogate pair counts as one code point.
            foreach (var rune in (item.GetProperty("key").GetString() + item.GetProperty("value").GetString()).EnumerateRunes())
            {
                used.Add(rune.Value);
            }
        }

        var atlas = new HashSet<int>(UiFontCache.Codepoints);
        // The offending characters are turned into text so that a failure names them.
        Assert.Empty(used.Where(c => !atlas.Contains(c)).Select(c => $"U+{c:X4} '{char.ConvertFromUtf32(c)}'"));

        var faces = InterFonts.Load();
        foreach (var face in new[] { "Inter-Regular.ttf", "Inter-Bold.ttf" })
        {
            // A character the face lacks is rasterised as an empty picture.
            int[] codepoints = [.. used];
            var font = Raylib.LoadFontFromMemory(".ttf", faces[face], 32, codepoints, codepoints.Length);
            try
            {
                // Blanks are left out because their pictures are rightly empty.
                Assert.Empty(used.Where(c => !char.IsWhiteSpace((char)c) && !Pixels(font, c).Any(p => p != 0)).Select(c => $"{face} U+{c:X4}"));
            }
            finally
            {
                Raylib.UnloadFont(font);
            }
        }
    }

    /// <summary>
    /// Copies the glyph's picture, read as one byte per pixel, out of raylib's memory, so the
    /// result does not depend on the font staying loaded. A picture without area gives an empty
    /// array, which the caller counts as a missing glyph.
    /// </summary>
    private static unsafe byte[] Pixels(Font font, int codepoint)
    {
        var glyph = Raylib.GetGlyphInfo(font, codepoint);
        var image = glyph.Image;
        var length = image.Width * image.Height;
        return length <= 0 ? [] : new ReadOnlySpan<byte>(image.Data, length).ToArray();
    }
}
