namespace Trampoline.Platform.UI;

/// <summary>One drawing layer's graphics: a run of the collected items.</summary>
internal readonly record struct LayerSpan(Canvas Layer, int Start, int Count);
