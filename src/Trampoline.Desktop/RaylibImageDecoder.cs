/*
 * Turns JPEG bytes into RGBA pixels with the bottom row first: raylib decodes into native memory,
 * the rows are copied in reverse order into a managed array, and the native image is freed.
 */
using Raylib_cs;
using Trampoline.Platform.Rendering;

namespace Trampoline.Desktop;

/// <summary>Decodes JPEG pictures with raylib's image loader (PNG is decoded by the platform itself).</summary>
internal sealed unsafe class RaylibImageDecoder : IImageDecoder
{
    public bool CanDecode(ReadOnlySpan<byte> data) => ImageDecoding.IsJpeg(data);

    public bool TryDecode(byte[] data, out DecodedImage image, out string error)
    {
        image = default;
        var loaded = Raylib.LoadImageFromMemory(".jpg", data);
        if (loaded.Data == null || loaded.Width <= 0 || loaded.Height <= 0)
        {
            error = "JPEG: raylib could not decode it";
            return false;
        }

        try
        {
            // Must precede the span below, which reads the data as width * height pixels of four
            // bytes each.
            Raylib.ImageFormat(ref loaded, PixelFormat.UncompressedR8G8B8A8);
            var width = loaded.Width;
            var height = loaded.Height;
            var source = new ReadOnlySpan<Color32>(loaded.Data, width * height);
            var pixels = new Color32[width * height];

            // raylib images run top row first; textures keep the bottom row first.
            for (var y = 0; y < height; y++)
            {
                // With a height of 3, source row 0 lands in row 2, and row 2 in row 0.
                source.Slice(y * width, width).CopyTo(pixels.AsSpan((height - 1 - y) * width, width));
            }

            image = new DecodedImage(width, height, pixels);
            error = string.Empty;
            return true;
        }
        finally
        {
            // Also runs when the conversion or the copy throws.
            Raylib.UnloadImage(loaded);
        }
    }
}
