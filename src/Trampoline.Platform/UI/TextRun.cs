using Trampoline.Platform.Rendering;

namespace Trampoline.Platform.UI;

/// <summary>
/// One styled piece of a laid-out line: the characters <see cref="Source"/>[<see cref="Start"/>, +<see cref="Length"/>)
/// of the label's text, read in place. <see cref="X"/> is from the rectangle's left edge, in canvas units. A tab in
/// the range is a blank (it is laid out as one and draws as one).
/// </summary>
public readonly record struct TextRun(string Source, int Start, int Length, Color Color, float FontSize, FontStyle Style, float X, float Width)
{
    /// <summary>The run's characters, read in place: what drawing reads.</summary>
    public ReadOnlySpan<char> Chars => Source.AsSpan(Start, Length);

    /// <summary>The characters as a new string with tabs as blanks, for tests and diagnostics (drawing reads <see cref="Chars"/>).</summary>
    public string Text => Source.Substring(Start, Length).Replace('\t', ' ');
}
