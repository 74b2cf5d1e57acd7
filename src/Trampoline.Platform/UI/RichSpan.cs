using Trampoline.Platform.Rendering;

namespace Trampoline.Platform.UI;

/// <summary>A piece of text in one style: a range of the source string, which holds it without its tags.</summary>
/// <param name="Source">The string the span was read from.</param>
/// <param name="Start">Index of the span's first character in <paramref name="Source"/>.</param>
/// <param name="Length">Number of characters.</param>
/// <param name="Color">The tag colour, or null for the text's own colour.</param>
/// <param name="Bold">Inside &lt;b&gt;.</param>
/// <param name="Size">The &lt;size&gt; tag's size, or null for the text's own size.</param>
public readonly record struct RichSpan(string Source, int Start, int Length, Color? Color, bool Bold, float? Size)
{
    /// <summary>The characters, read in place.</summary>
    public ReadOnlySpan<char> Chars => Source.AsSpan(Start, Length);

    /// <summary>The characters as a new string (for tests and diagnostics; layout reads <see cref="Chars"/>).</summary>
    public string Text => Source.Substring(Start, Length);
}
