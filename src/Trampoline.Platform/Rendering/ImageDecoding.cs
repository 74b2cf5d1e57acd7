using Trampoline.Platform.Core;

namespace Trampoline.Platform.Rendering;

/// <summary>
/// Turns PNG and JPEG bytes into pixels. PNG is decoded here, in managed code (every colour type, bit depth and
/// Adam7 interlacing, with transparency chunks). Other formats (JPEG) go to the <see cref="ImageDecoders"/> of the
/// engine running on this thread; the desktop adds one backed by its native image library. Headless runs, and
/// code with no engine, have none: JPEG pictures are reported as undecodable, and textures show the checker.
/// </summary>
public static class ImageDecoding
{
    /// <summary>Decodes <paramref name="data"/>; on failure <paramref name="error"/> says why, for the log.</summary>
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

        if (Engine.Current?.FindSystem<ImageDecoders>()?.For(data) is { } decoder)
        {
            return decoder.TryDecode(data, out image, out error);
        }

        error = IsJpeg(data) ? "no JPEG decoder is available" : "unknown picture format";
        return false;
    }

    public static bool IsJpeg(ReadOnlySpan<byte> data) => data.Length > 3 && data[0] == 0xFF && data[1] == 0xD8 && data[2] == 0xFF;
}
