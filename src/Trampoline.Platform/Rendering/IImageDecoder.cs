namespace Trampoline.Platform.Rendering;

/// <summary>A decoder for picture formats the platform does not decode itself (a backend registers one).</summary>
public interface IImageDecoder
{
    /// <summary>Whether the bytes look like a format this decoder reads (checks the signature only).</summary>
    bool CanDecode(ReadOnlySpan<byte> data);

    /// <summary>Decodes <paramref name="data"/>; false with an error text when it cannot.</summary>
    bool TryDecode(byte[] data, out DecodedImage image, out string error);
}
