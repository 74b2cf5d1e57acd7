namespace Trampoline.Platform.Rendering;

/// <summary>
/// Turns PNG and JPEG bytes into pixels. PNG is decoded here, in managed code (every colour type, bit depth and
/// Adam7 interlacing, with transparency chunks). Other formats (JPEG) go to the decoders a backend registers;
/// the desktop registers one backed by its native image library. Headless runs without a registered decoder
/// report JPEG pictures as undecodable, and textures show the checker.
/// </summary>
public static class ImageDecoding
{
    private static readonly List<IImageDecoder> Decoders = [];

    /// <summary>Adds a decoder tried (after the built-in PNG decoder) for pictures it claims.</summary>
    public static void Register(IImageDecoder decoder)
    {
        ArgumentNullException.ThrowIfNull(decoder);
        lock (Decoders)
        {
            if (!Decoders.Contains(decoder))
            {
                Decoders.Add(decoder);
            }
        }
    }

    public static bool TryDecode(byte[]? data, out DecodedImage image, out string error)
    {
        image = default;
        if (data is null || data.Length == 0)
        {
            error = "no data";
            return false;
        }

        if (PngDecoder.IsPng(data))
        {
            try
            {
                image = PngDecoder.Decode(data);
                error = string.Empty;
                return true;
            }
            catch (Exception e) when (e is InvalidDataException or EndOfStreamException or ArgumentException or IndexOutOfRangeException or OverflowException)
            {
                error = "PNG: " + e.Message;
                return false;
            }
        }

        IImageDecoder[] decoders;
        lock (Decoders)
        {
            decoders = [.. Decoders];
        }

        foreach (var decoder in decoders)
        {
            if (decoder.CanDecode(data))
            {
                return decoder.TryDecode(data, out image, out error);
            }
        }

        error = IsJpeg(data) ? "no JPEG decoder is available" : "unknown picture format";
        return false;
    }

    public static bool IsJpeg(ReadOnlySpan<byte> data) => data.Length > 3 && data[0] == 0xFF && data[1] == 0xD8 && data[2] == 0xFF;
}
