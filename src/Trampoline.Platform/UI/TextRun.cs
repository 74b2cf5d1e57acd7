using Trampoline.Platform.Rendering;

namespace Trampoline.Platform.UI;

/// <summary>One styled piece of a laid-out line; <see cref="X"/> is from the rectangle's left edge, in canvas units.</summary>
public readonly record struct TextRun(string Text, Color Color, float FontSize, FontStyle Style, float X, float Width);
