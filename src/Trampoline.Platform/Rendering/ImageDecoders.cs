using Trampoline.Platform.Core;

namespace Trampoline.Platform.Rendering;

/// <summary>
/// The picture decoders a backend adds to one engine for formats the platform does not decode itself (the desktop
/// adds a JPEG decoder backed by its native image library). <see cref="ImageDecoding.TryDecode"/> asks them, in the
/// order they were added, after its built-in PNG decoder.
/// </summary>
public sealed class ImageDecoders : EngineSystem
{
    private readonly List<IImageDecoder> decoders = [];

    /// <summary>Adds a decoder tried for pictures it claims; adding the same decoder again does nothing.</summary>
    public void Register(IImageDecoder decoder)
    {
        ArgumentNullException.ThrowIfNull(decoder);
        if (!decoders.Contains(decoder))
        {
            decoders.Add(decoder);
        }
    }

    /// <summary>The first decoder that claims <paramref name="data"/>, or null.</summary>
    internal IImageDecoder? For(ReadOnlySpan<byte> data)
    {
        foreach (var decoder in decoders)
        {
            if (decoder.CanDecode(data))
            {
                return decoder;
            }
        }

        return null;
    }
}
