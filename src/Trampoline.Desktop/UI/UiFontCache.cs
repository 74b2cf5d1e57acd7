using System.Text;
using Raylib_cs;
using Trampoline.Platform.Core;
using Trampoline.Platform.UI;
using PlatformFont = Trampoline.Platform.UI.Font;
using RaylibFont = Raylib_cs.Font;

namespace Trampoline.Desktop.UI;

/// <summary>
/// The Inter faces rasterised by raylib at the exact pixel sizes the UI draws them at (so text is crisp at any
/// window size), loaded on first use and dropped when unused for a while. Also measures text for the layout,
/// with one copy of each face kept at a large size for that. Needs the window (fonts become GL textures).
/// </summary>
internal sealed class UiFontCache : ITextMeasurer, IDisposable
{
    private const int MeasureSize = 64;
    private const int MaxCached = 32;

    /// <summary>The characters every face is rasterised with; text outside them draws as a fallback box.</summary>
    internal static readonly int[] Codepoints = BuildCodepoints();
    private readonly Dictionary<string, byte[]> files;
    private readonly Dictionary<(string Face, int Size), (RaylibFont Font, int LastUsed)> fonts = [];
    private readonly Dictionary<string, FaceMetrics> measureFonts = [];
    private readonly HashSet<string> missingFaces = [];
    private readonly Dictionary<(string Name, FontStyle Style), string?> faceFiles = [];
    private FaceMetrics? defaultMetrics;
    private int frame;

    public UiFontCache(Dictionary<string, byte[]> files) => this.files = files;

    public void BeginFrame()
    {
        frame++;
        if (fonts.Count <= MaxCached)
        {
            return;
        }

        foreach (var stale in fonts.Where(f => frame - f.Value.LastUsed > 120).Select(f => f.Key).ToList())
        {
            Raylib.UnloadFont(fonts[stale].Font);
            fonts.Remove(stale);
        }
    }

    /// <summary>The face rasterised at <paramref name="pixelSize"/> pixels.</summary>
    public RaylibFont Get(PlatformFont font, FontStyle style, int pixelSize)
    {
        pixelSize = Math.Clamp(pixelSize, 4, 512);
        var face = FaceFile(font, style);
        if (face is null)
        {
            return Raylib.GetFontDefault();
        }

        if (fonts.TryGetValue((face, pixelSize), out var entry))
        {
            fonts[(face, pixelSize)] = (entry.Font, frame);
            return entry.Font;
        }

        var loaded = Raylib.LoadFontFromMemory(".ttf", files[face], pixelSize, Codepoints, Codepoints.Length);
        if (!Raylib.IsFontValid(loaded))
        {
            Log.Error($"{face} could not be loaded at {pixelSize} px");
            return Raylib.GetFontDefault();
        }

        Raylib.SetTextureFilter(loaded.Texture, TextureFilter.Bilinear);
        fonts[(face, pixelSize)] = (loaded, frame);
        return loaded;
    }

    /// <summary>
    /// Width of <paramref name="text"/> as raylib's <c>MeasureTextEx</c> gives it (the same glyph advances, the
    /// same fallback glyph, the same spacing of the default font), summed from advances cached per face, so
    /// measuring allocates nothing: no UTF-8 copy of the text per call.
    /// </summary>
    public float MeasureWidth(ReadOnlySpan<char> text, PlatformFont font, float fontSize, FontStyle style)
    {
        if (text.IsEmpty)
        {
            return 0f;
        }

        var face = FaceFile(font, style);
        var metrics = face is null ? DefaultMetrics() : Metrics(face);
        if (!metrics.CanMeasure)
        {
            return 0f;
        }

        var spacing = face is null ? fontSize / 10f : 0f;
        var width = 0f;
        var widest = 0f;
        var letters = 0;
        var mostLetters = 0;
        while (!text.IsEmpty)
        {
            Rune.DecodeFromUtf16(text, out var rune, out var used);
            text = text[used..];
            letters++;
            if (rune.Value == '\n')
            {
                widest = MathF.Max(widest, width);
                letters = 0;
                width = 0f;
            }
            else
            {
                width += metrics.Advances(rune.Value).Measured;
            }

            mostLetters = Math.Max(mostLetters, letters);
        }

        widest = MathF.Max(widest, width);
        return widest * (fontSize / metrics.Font.BaseSize) + (mostLetters - 1) * spacing;
    }

    /// <summary>
    /// How far the pen moves after <paramref name="codepoint"/> at <paramref name="fontSize"/>, by the metrics
    /// <see cref="MeasureWidth"/> uses, so drawn runs end where the layout measured them.
    /// </summary>
    public float Advance(PlatformFont font, FontStyle style, int codepoint, float fontSize)
    {
        var face = FaceFile(font, style);
        var metrics = face is null ? DefaultMetrics() : Metrics(face);
        var spacing = face is null ? fontSize / 10f : 0f;
        return metrics.Advances(codepoint).Pen * fontSize / Math.Max(1, metrics.Font.BaseSize) + spacing;
    }

    public float LineHeight(PlatformFont font, float fontSize) => fontSize * 1.2f;

    private FaceMetrics Metrics(string face)
    {
        if (!measureFonts.TryGetValue(face, out var metrics))
        {
            metrics = new FaceMetrics(Raylib.LoadFontFromMemory(".ttf", files[face], MeasureSize, Codepoints, Codepoints.Length));
            measureFonts[face] = metrics;
        }

        return metrics;
    }

    private FaceMetrics DefaultMetrics() => defaultMetrics ??= new FaceMetrics(Raylib.GetFontDefault());

    public void Dispose()
    {
        foreach (var (font, _) in fonts.Values)
        {
            Raylib.UnloadFont(font);
        }

        foreach (var metrics in measureFonts.Values)
        {
            Raylib.UnloadFont(metrics.Font);
        }

        fonts.Clear();
        measureFonts.Clear();
        defaultMetrics = null;
    }

    /// <summary>"Inter" with a style gives Inter-Regular.ttf or Inter-Bold.ttf; a full face name ("Inter-SemiBold") is used as it is.</summary>
    private string? FaceFile(PlatformFont font, FontStyle style)
    {
        var name = font.name;
        if (faceFiles.TryGetValue((name, style), out var known))
        {
            return known;
        }

        var candidates = style == FontStyle.Bold
            ? new[] { $"{name}-Bold.ttf", $"{name}.ttf", "Inter-Bold.ttf" }
            : new[] { $"{name}-Regular.ttf", $"{name}.ttf", "Inter-Regular.ttf" };
        var found = candidates.FirstOrDefault(files.ContainsKey);
        faceFiles[(name, style)] = found;
        if (found is null && missingFaces.Add(name))
        {
            Log.Error($"No font face for '{name}'; text uses raylib's default font");
        }

        return found;
    }

    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (var c = 32; c < 127; c++)
        {
            list.Add(c);
        }

        for (var c = 160; c < 384; c++)
        {
            list.Add(c);
        }

        // Dashes, quotes, bullet, ellipsis, euro, arrows, triangles, check mark.
        list.AddRange([0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x25B2, 0x25B6, 0x25BC, 0x25C0, 0x2713]);
        return [.. list];
    }

    /// <summary>
    /// A face kept for measuring and its glyph advances, read from raylib once per character (raylib looks a glyph up
    /// by walking the face's whole character set).
    /// </summary>
    private sealed class FaceMetrics(RaylibFont font)
    {
        private readonly Dictionary<int, (float Measured, float Pen)> advances = [];

        public RaylibFont Font { get; } = font;

        /// <summary>Whether raylib measures with the face at all (it gives 0 for a face that did not load).</summary>
        public bool CanMeasure { get; } = font.GlyphCount > 0 && (font.Texture.Id != 0 || !Raylib.IsWindowReady());

        /// <summary>
        /// The advance of <paramref name="codepoint"/> in the face's own pixels: as <c>MeasureTextEx</c> sums it, and
        /// as the drawn pen moves (a character the face lacks has the fallback glyph's).
        /// </summary>
        public (float Measured, float Pen) Advances(int codepoint)
        {
            if (!advances.TryGetValue(codepoint, out var known))
            {
                var glyph = Raylib.GetGlyphInfo(Font, codepoint);
                var cell = Raylib.GetGlyphAtlasRec(Font, codepoint);
                known = (glyph.AdvanceX > 0 ? glyph.AdvanceX : cell.Width + glyph.OffsetX, glyph.AdvanceX != 0 ? glyph.AdvanceX : cell.Width);
                advances[codepoint] = known;
            }

            return known;
        }
    }
}
