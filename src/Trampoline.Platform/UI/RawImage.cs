using Trampoline.Platform.Mathematics;
using Trampoline.Platform.Rendering;

namespace Trampoline.Platform.UI;

/// <summary>A whole texture (a render texture of a second camera, a video frame) drawn in its rectangle.</summary>
public sealed class RawImage : Graphic
{
    public Texture? texture { get; set; }

    /// <summary>The part of the texture shown, as fractions (0..1), origin bottom-left.</summary>
    public Rect uvRect { get; set; } = new(0f, 0f, 1f, 1f);
}
