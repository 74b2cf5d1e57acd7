using System.Numerics;

namespace Trampoline.Platform.UI;

/// <summary>What a layout or a draw list was made from: the engine's change stamp and the screen size.</summary>
internal readonly record struct LayoutStamp(long Changes, Vector2 Screen);
