using System.Buffers.Binary;
using System.IO.Compression;
using Trampoline.Platform.Core;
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
        var texture = new Texture2D(1, 1);
        Assert.True(texture.LoadImage(EncodePng(3, 2, Rows, filter)));

        Assert.Equal(3, texture.width);
        Assert.Equal(2, texture.height);
        // Row 0 of the texture is the bottom row of the picture.
        Assert.Equal(new Color32(255, 255, 255, 255), (Color32)texture.GetPixel(0, 0));
        Assert.Equal(new Color32(128, 128, 128, 128), (Color32)texture.GetPixel(2, 0));
        Assert.Equal(new Color32(255, 0, 0, 255), (Color32)texture.GetPixel(0, 1));
        Assert.Equal(new Color32(0, 0, 255, 255), (Color32)texture.GetPixel(2, 1));
        Assert.False(texture.IsPlaceholder);
        Assert.Empty(Errors);
    }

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
        Assert.NotEqual(texture.GetPixel(0, 0), texture.GetPixel(8, 0));
        Assert.True(texture.Version > version);
        Assert.Contains(Errors, e => e.Contains("banner", StringComparison.Ordinal));
    }

    [Fact]
    public void A_truncated_png_is_reported_not_thrown()
    {
        var png = EncodePng(3, 2, Rows, 0);
        Assert.False(Texture2D.FromImage(png[..(png.Length - 20)], "cut").LoadImage(png[..40]));
        Assert.NotEmpty(Errors);
    }

    [Fact]
    public void Set_pixels_then_apply_bumps_the_version_and_reads_back()
    {
        var texture = new Texture2D(2, 2);
        var pixels = Enumerable.Range(0, 4).Select(i => new Color32((byte)(i * 60), 0, 0, 255)).ToArray();
        var version = texture.Version;
        texture.SetPixels(pixels);
        texture.Apply();
        Assert.True(texture.Version > version);
        Assert.Equal(pixels, texture.GetPixels32());
        Assert.Throws<ArgumentException>(() => texture.SetPixels(new Color32[3]));
    }

    [Fact]
    public void A_jpeg_decodes_only_in_the_engine_whose_backend_added_a_decoder()
    {
        byte[] jpeg = [0xFF, 0xD8, 0xFF, 0xE0, 0, 0];
        using (var other = new Engine())
        {
            other.GetSystem<ImageDecoders>().Register(new OnePixelJpegDecoder());
            Assert.True(new Texture2D(4, 4).LoadImage(jpeg));
        }

        Engine.MakeCurrent();
        var texture = new Texture2D(4, 4) { name = "photo" };
        Assert.False(texture.LoadImage(jpeg));
        Assert.Contains(Errors, e => e.Contains("no JPEG decoder", StringComparison.Ordinal));

        Engine.GetSystem<ImageDecoders>().Register(new OnePixelJpegDecoder());
        Assert.True(texture.LoadImage(jpeg));
        Assert.Equal((1, 1, false), (texture.width, texture.height, texture.IsPlaceholder));
    }

    private sealed class OnePixelJpegDecoder : IImageDecoder
    {
        public bool CanDecode(ReadOnlySpan<byte> data) => ImageDecoding.IsJpeg(data);

        public bool TryDecode(byte[] data, out DecodedImage image, out string error)
        {
            image = new DecodedImage(1, 1, [new Color32(10, 20, 30, 255)]);
            error = string.Empty;
            return true;
        }
    }

    private static byte[] EncodePng(int width, int height, byte[][] rows, byte filter)
    {
        using var raw = new MemoryStream();
        var previous = new byte[width * 4];
        foreach (var row in rows)
        {
            raw.WriteByte(filter);
            for (var i = 0; i < row.Length; i++)
            {
                int left = i >= 4 ? row[i - 4] : 0, up = previous[i], upLeft = i >= 4 ? previous[i - 4] : 0;
                var predictor = filter switch
                {
                    1 => left,
                    2 => up,
                    3 => (left + up) / 2,
                    4 => Paeth(left, up, upLeft),
                    _ => 0,
                };
                raw.WriteByte((byte)(row[i] - predictor));
            }

            previous = row;
        }

        using var compressed = new MemoryStream();
        using (var z = new ZLibStream(compressed, CompressionLevel.Optimal, leaveOpen: true))
        {
            z.Write(raw.ToArray());
        }

        using var png = new MemoryStream();
        png.Write([0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), height);
        header[8] = 8;
        header[9] = 6;
        Chunk(png, "IHDR", header);
        Chunk(png, "IDAT", compressed.ToArray());
        Chunk(png, "IEND", []);
        return png.ToArray();
    }

    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }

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
