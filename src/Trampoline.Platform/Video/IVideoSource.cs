using Trampoline.Platform.Rendering;

namespace Trampoline.Platform.Video;

/// <summary>A decoded video a <see cref="VideoPlayer"/> reads its frames from; the host's decoder makes them.</summary>
public interface IVideoSource : IDisposable
{
    /// <summary>Frame size in pixels.</summary>
    int Width { get; }

    int Height { get; }

    /// <summary>Length in seconds (0 when unknown).</summary>
    double Length { get; }

    /// <summary>
    /// Writes the frame shown at <paramref name="seconds"/> into <paramref name="pixels"/> (Width × Height, bottom row
    /// first); false when no new frame is ready yet (the picture keeps the last one).
    /// </summary>
    bool ReadFrame(double seconds, Color32[] pixels);
}
