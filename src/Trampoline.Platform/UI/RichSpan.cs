using Trampoline.Platform.Rendering;

namespace Trampoline.Platform.UI;

/// <summary>A piece of text in one style.</summary>
/// <param name="Text">The characters, tags removed.</param>
/// <param name="Color">The tag colour, or null for the text's own colour.</param>
/// <param name="Bold">Inside &lt;b&gt;.</param>
/// <param name="Size">The &lt;size&gt; tag's size, or null for the text's own size.</param>
public readonly record struct RichSpan(string Text, Color? Color, bool Bold, float? Size);
