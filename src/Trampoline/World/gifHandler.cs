using Trampoline.Platform.Core;
using Trampoline.Platform.Rendering;
using Trampoline.Platform.UI;

namespace Trampoline.World;

/// <summary>
/// Cycles the frames of a picture at <see cref="framesPerSecond"/>: frame = whole frames of game time
/// (time × rate, truncated) modulo the number of frames, so the picture moves at the rate its frames were drawn for.
/// </summary>
public class gifHandler : Behaviour
{
    public Texture[] frames = [];

    public int framesPerSecond = 10;

    /// <summary>The picture widget that shows the frames.</summary>
    public RawImage? image;

    protected override void Update()
    {
        if (image is null || frames.Length == 0)
        {
            return;
        }

        image.texture = frames[FrameAt(Time.timeAsDouble, framesPerSecond, frames.Length)];
    }

    /// <summary>The frame shown at <paramref name="seconds"/> of game time.</summary>
    public static int FrameAt(double seconds, int perSecond, int count) =>
        count <= 0 ? 0 : (int)((long)Math.Floor(seconds * Math.Max(0, perSecond)) % count);
}
