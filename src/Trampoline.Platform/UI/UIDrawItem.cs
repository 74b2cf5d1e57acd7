using Trampoline.Platform.Mathematics;

namespace Trampoline.Platform.UI;

/// <summary>One graphic in drawing order, with the clipping that applies to it.</summary>
/// <param name="Canvas">The canvas layer it is drawn in.</param>
/// <param name="Graphic">The graphic.</param>
/// <param name="ScreenClip">For screen-space canvases: the visible part of the screen in pixels (bottom-left origin) when a mask clips it.</param>
/// <param name="Masks">The masks above it; a pointer must lie in each of them to hit it.</param>
public readonly record struct UIDrawItem(Canvas Canvas, Graphic Graphic, Rect? ScreenClip, IReadOnlyList<RectTransform> Masks);
