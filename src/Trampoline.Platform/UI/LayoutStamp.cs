using System.Numerics;

namespace Trampoline.Platform.UI;

/// <summary>What a layout or a draw list was made from: the engine's and the shared UI change counts and the screen size.</summary>
internal readonly record struct LayoutStamp(long Changes, long SharedChanges, Vector2 Screen);
