namespace Trampoline.Platform.UI;

/// <summary>A laid-out line; <see cref="Top"/> is its distance below the rectangle's top edge, in canvas units.</summary>
public sealed record TextLine(IReadOnlyList<TextRun> Runs, float Width, float Height, float Top);
