using System.Numerics;

namespace Trampoline.Platform.UI;

/// <summary>What a layout or a draw list was made from: the engine's change stamp, the shared UI change count and the screen size.</summary>
internal readonly record struct LayoutStamp(long Changes, long SharedChanges, Vector2 Screen);
