/*
 * Checks how Texture2D decodes pictures, reports bad ones and tracks pixel changes. EncodePng
 * builds PNG files in memory from Rows, so each filter type can be tried and single header fields
 * altered; a small JPEG is embedded as text. LoadImage answers true or false instead of throwing,
 * and a failure leaves a named entry in Errors and a checker picture in the texture. Pictures
 * store their top row first while texture row 0 is the bottom one, so the decoding tests sample
 * both ends.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using Trampoline.Platform.Rendering;

namespace Trampoline.Platform.Tests.Rendering;

public class TextureTests : EngineTest
{
    /// <summary>A 3 x 2 picture: top row red, green, blue; bottom row white, black, half-transparent grey.</summary>
    private static readonly byte[][] Rows =
    [
        [255, 0, 0, 255, 0, 255, 0, 255, 0, 0, 255, 255],
        [255, 255, 255, 255, 0, 0, 0, 255, 128, 128, 128, 128],
    ];

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    public void Png_decodes_with_every_filter_and_the_top_row_at_the_top(byte filter)
    {
        // Starts at 1 x 1, so the size asserted below can only come from the picture.
        var texture = new Texture2D(1, 1);
        Assert.True(texture.LoadImage(EncodePng(3, 2, Rows, filter)));

        Assert.Equal(3, texture.width);
        Assert.Equal(2, texture.height);
        // Row 0 of the texture is the bottom row of the picture.
        Assert.Equal(new Color32(255, 255, 255, 255), (Color32)texture.GetPixel(0, 0));
        // The grey pixel keeps 128 in each channel: its colour is not multiplied by its alpha,
        // which would give about 64.
        Assert.Equal(new Color32(128, 128, 128, 128), (Color32)texture.GetPixel(2, 0));
        Assert.Equal(new Color32(255, 0, 0, 255), (Color32)texture.GetPixel(0, 1));
        Assert.Equal(new Color32(0, 0, 255, 255), (Color32)texture.GetPixel(2, 1));
        Assert.False(texture.IsPlaceholder);
        Assert.Empty(Errors);
    }

    /// <summary>
    /// The three inputs fail at different depths: bytes without a known signature, a PNG signature
    /// that ends after the first chunk's length, and no bytes at all.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 1, 2, 3, 4 })]
    [InlineData(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13 })]
    [InlineData(new byte[0])]
    public void Undecodable_bytes_show_a_checker_and_log_an_error(byte[] data)
    {
        var texture = new Texture2D(8, 8) { name = "banner" };
        var version = texture.Version;

        Assert.False(texture.LoadImage(data));

        Assert.True(texture.IsPlaceholder);
        Assert.Equal(64, texture.width);
        // Pixels eight apart in a row must differ, which tells a checker from a plain fill.
        Assert.NotEqual(texture.GetPixel(0, 0), texture.GetPixel(8, 0));
        Assert.True(texture.Version > version);
        Assert.Contains(Errors, e => e.Contains("banner", StringComparison.Ordinal));
    }

    [Fact]
    public void A_truncated_png_is_reported_not_thrown()
    {
        // Cutting 20 bytes removes the 12 byte IEND chunk, the IDAT checksum and the last four
        // bytes of data. The 40 byte cut ends inside the IDAT chunk's header, after the 8 byte
        // signature and the 25 byte IHDR chunk. Only the second load's result is asserted; the
        // first must merely return a texture without throwing.
        var png = EncodePng(3, 2, Rows, 0);
        Assert.False(Texture2D.FromImage(png[..(png.Length - 20)], "cut").LoadImage(png[..40]));
        Assert.NotEmpty(Errors);
    }

    [Fact]
    public void Set_pixels_then_apply_bumps_the_version_and_reads_back()
    {
        var texture = new Texture2D(2, 2);
        // The red values 0, 60, 120 and 180 are all different, so pixels stored in another order
        // would be noticed.
        var pixels = Enumerable.Range(0, 4).Select(i => new Color32((byte)(i * 60), 0, 0, 255)).ToArray();
        var version = texture.Version;
        texture.SetPixels(pixels);
        texture.Apply();
        Assert.True(texture.Version > version);
        Assert.Equal(pixels, texture.GetPixels32());
        // A 2 x 2 texture needs four pixels, and a shorter array is refused.
        Assert.Throws<ArgumentException>(() => texture.SetPixels(new Color32[3]));
    }

    /// <summary>
    /// A 16 x 16 JPEG, red over blue (the top eight rows red), written by
    /// <c>ffmpeg -f lavfi -i color=c=red:s=16x8 -f lavfi -i color=c=blue:s=16x8 -filter_complex vstack -frames:v 1 -q:v 2</c>.
    /// </summary>
    private const string RedOverBlueJpeg =
        "/9j/4AAQSkZJRgABAgAAAQABAAD//gAQTGF2YzU5LjM3LjEwMAD/2wBDAAgEBAQEBAUFBQUFBQYGBgYGBgYGBgYGBgYHBwcICAgHBwcGBgcHCAgICAkJCQgICAgJCQoKCgwMCwsODg4RERT/xABMAAEAAAAAAAAAAAAAAAAAAAAGAQEBAQAAAAAAAAAAAAAAAAAIBgcQAQAAAAAAAAAAAAAAAAAAAAARAQAAAAAAAAAAAAAAAAAAAAD/wAARCAAQABADARIAAhIAAxIA/9oADAMBAAIRAxEAPwAWIJQqm/jWXiAqlUSg1v/Z";

    [Fact]
    public void A_jpeg_decodes_without_a_window_with_its_top_row_at_the_top()
    {
        var texture = new Texture2D(4, 4) { name = "photo" };

        Assert.True(texture.LoadImage(Convert.FromBase64String(RedOverBlueJpeg)));

        Assert.Equal((16, 16, false), (texture.width, texture.height, texture.IsPlaceholder));
        // Samples y 2 and y 13, well away from the border at y 8 where JPEG compression may mix
        // the colours. The thresholds are loose because JPEG does not keep exact values.
        var bottom = (Color32)texture.GetPixel(8, 2);
        var top = (Color32)texture.GetPixel(8, 13);
        Assert.True(bottom.b > 200 && bottom.r < 60, $"bottom {bottom}");
        Assert.True(top.r > 200 && top.b < 60, $"top {top}");
        Assert.Empty(Errors);
    }

    [Fact]
    public void A_picture_claiming_a_huge_size_is_refused_before_its_pixels_are_allocated()
    {
        var png = EncodePng(3, 2, Rows, 0);
        // Offset 16 is the width field: 8 bytes of signature, 4 of chunk length and 4 of chunk
        // type come before it. The chunk's checksum is not renewed, so the last assertion looks
        // for 100000 in the error to show that the size was the reason for refusal.
        BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(16), 100_000);

        var texture = new Texture2D(4, 4) { name = "huge" };

        Assert.False(texture.LoadImage(png));
        Assert.True(texture.IsPlaceholder);
        Assert.Contains(Errors, e => e.Contains("huge", StringComparison.Ordinal) && e.Contains("100000", StringComparison.Ordinal));
    }

    /// <summary>
    /// Encodes 8 bit RGBA rows, top row first, with one filter for the whole picture. Each row must
    /// hold width * 4 bytes, since the row above is read at the same index.
    /// </summary>
    private static byte[] EncodePng(int width, int height, byte[][] rows, byte filter)
    {
        using var raw = new MemoryStream();
        // The first row has nothing above it, and PNG treats that missing row as zeros.
        var previous = new byte[width * 4];
        foreach (var row in rows)
        {
            raw.WriteByte(filter);
            for (var i = 0; i < row.Length; i++)
            {
                // Neighbours are four bytes back because a pixel has four channels, so red is
                // predicted from red. The first pixel has no left neighbour and uses 0.
                int left = i >= 4 ? row[i - 4] : 0, up = previous[i], upLeft = i >= 4 ? previous[i - 4] : 0;
                var predictor = filter switch
                {
                    1 => left,
                    2 => up,
                    3 => (left + up) / 2,
                    4 => Paeth(left, up, upLeft),
                    _ => 0,
                };
                // The cast keeps the low eight bits, as PNG filtering works modulo 256. With
                // filter 2, green 0 below green 255 gives -255, stored as 1; a decoder adds 255
                // and wraps back to 0.
                raw.WriteByte((byte)(row[i] - predictor));
            }

            // Prediction uses the unfiltered bytes of the row above, which is what a decoder has
            // rebuilt by then.
            previous = row;
        }

        using var compressed = new MemoryStream();
        // Disposing z writes the remaining data and the closing checksum, so compressed may be
        // read only after this block.
        using (var z = new ZLibStream(compressed, CompressionLevel.Optimal, leaveOpen: true))
        {
            z.Write(raw.ToArray());
        }

        using var png = new MemoryStream();
        png.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        // Bit depth 8 and colour type 6 mean RGBA with one byte per channel. The three bytes left
        // at zero select deflate, the standard filter set and no interlacing.
        header[8] = 8;
        header[9] = 6;
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", compressed.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    /// <summary>
    /// Returns whichever of left, up and upper left lies closest to a + b - c. Ties go to a, then
    /// b, and a decoder must break them the same way. For 10, 20 and 10 the estimate is 20, so b is
    /// chosen.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

    /// <summary>
    /// The length counts only the body, while the checksum covers type and body together. An empty
    /// body, as in IEND, still gets both fields.
    /// </summary>
    private static void Chunk(Stream stream, string type, byte[] body)
    {
        Span<byte> length = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(length, body.Length);
        stream.Write(length);
        var typed = System.Text.Encoding.ASCII.GetBytes(type).Concat(body).ToArray();
        stream.Write(typed);
        Span<byte> crc = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(crc, Crc32(typed));
        stream.Write(crc);
    }

    /// <summary>
    /// Bitwise CRC-32 as PNG uses it, lowest bit first. The register starts with all bits set and
    /// is inverted at the end; leaving out either step would give checksums that PNG readers
    /// reject.
    /// </summary>
    private static uint Crc32(byte[] data)
    {
        var crc = 0xFFFFFFFFu;
        foreach (var b in data)
        {
            crc ^= b;
            for (var k = 0; k < 8; k++)
            {
                crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xEDB88320u : crc >> 1;
            }
        }

        return ~crc;
    }
}
