using StbImageSharp;

namespace Trampoline.Platform.Rendering;

/// <summary>
/// Turns picture bytes (PNG, JPEG, and the other formats stb_image reads: BMP, TGA, GIF's first frame, PSD, HDR)
/// into 8-bit RGBA pixels, bottom row first, with StbImageSharp. It is managed code, so headless runs, the server and
/// the game decode the same pictures the same way.
/// </summary>
public static class ImageDecoding
{
    /// <summary>The largest side a picture may have; larger ones are refused before their pixels are allocated.</summary>
    public const int MaxSide = 16384;

    /// <summary>Decodes <paramref name="data"/>; on failure <paramref name="error"/> says why, for the log.</summary>
    public static bool TryDecode(byte[]? data, out DecodedImage image, out string error)
    {
        image = default;
        if (data is null || data.Length == 0)
        {
            error = "no data";
            return false;
        }

        ImageResult decoded;
        try
        {
            using (var header = new MemoryStream(data, writable: false))
            {
                var info = ImageInfo.FromStream(header);
                if (info is not { } size)
                {
                    error = "unknown picture format";
                    return false;
                }

                if (size.Width <= 0 || size.Height <= 0 || size.Width > MaxSide || size.Height > MaxSide)
                {
                    error = $"a picture of {size.Width} x {size.Height} pixels is outside 1..{MaxSide} a side";
                    return false;
                }
            }

            decoded = ImageResult.FromMemory(data, ColorComponents.RedGreenBlueAlpha);
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            // stb_image reports damaged data with plain exceptions of several types; any of them means a bad picture.
            error = $"{Format(data)}: {e.Message}";
            return false;
        }

        image = new DecodedImage(decoded.Width, decoded.Height, BottomRowFirst(decoded));
        error = string.Empty;
        return true;
    }

    private static Color32[] BottomRowFirst(ImageResult decoded)
    {
        int width = decoded.Width, height = decoded.Height;
        var source = decoded.Data;
        var pixels = new Color32[width * height];
        for (var y = 0; y < height; y++)
        {
            var from = y * width * 4;
            var to = (height - 1 - y) * width;
            for (var x = 0; x < width; x++, from += 4)
            {
                pixels[to + x] = new Color32(source[from], source[from + 1], source[from + 2], source[from + 3]);
            }
        }

        return pixels;
    }

    private static string Format(ReadOnlySpan<byte> data) =>
        data.Length >= 8 && data[..8].SequenceEqual("\x89PNG\r\n\x1a\n"u8) ? "PNG"
        : data.Length > 3 && data[0] == 0xFF && data[1] == 0xD8 && data[2] == 0xFF ? "JPEG"
        : "picture";
}
