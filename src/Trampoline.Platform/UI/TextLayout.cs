namespace Trampoline.Platform.UI;

/// <summary>Text laid out in a rectangle: lines placed by the alignment, the block's size.</summary>
public sealed record TextLayout(IReadOnlyList<TextLine> Lines, float Width, float Height);
