/*
 * Turns a complete PNG byte array into Color32 pixels, bottom row first. Decode walks the chunks
 * to gather the header, palette, transparency and compressed data, then inflates the joined data
 * once. DecodePass handles the result in one go for a plain image, or once per non-empty pass for
 * an interlaced one. For each row it has Unfilter restore the bytes and Format.Read turn them into
 * colours. Nothing is kept between calls, and the checks made along the way report bad input as
 * InvalidDataException.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Trampoline.Platform.Rendering;

/// <summary>A PNG decoder after the W3C PNG specification (zlib through <see cref="ZLibStream"/>).</summary>
internal static class PngDecoder
{
    private static ReadOnlySpan<byte> Signature => [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    public static bool IsPng(ReadOnlySpan<byte> data) => data.Length >= 8 && data[..8].SequenceEqual(Signature);

    public static DecodedImage Decode(byte[] data)
    {
        int width = 0, height = 0, bitDepth = 0, colorType = 0, interlace = 0;
        byte[] palette = [];
        byte[] paletteAlpha = [];
        ushort[]? transparentKey = null;
        using var compressed = new MemoryStream();
        // Chunks start right after the 8-byte signature, which is skipped here without being
        // compared; IsPng does that test.
        var position = 8;
        var seenHeader = false;
        while (position + 8 <= data.Length)
        {
            var length = BinaryPrimitives.ReadInt32BigEndian(data.AsSpan(position));
            var type = System.Text.Encoding.ASCII.GetString(data, position + 4, 4);
            // A chunk is 12 bytes (length, type, checksum) plus its body. Lengths with the top bit
            // set read as negative, and the long sum keeps a length near int.MaxValue from
            // wrapping past the test.
            if (length < 0 || position + 12 + (long)length > data.Length)
            {
                throw new InvalidDataException($"chunk {type} runs past the end");
            }

            var body = data.AsSpan(position + 8, length);
            switch (type)
            {
                case "IHDR":
                    width = BinaryPrimitives.ReadInt32BigEndian(body);
                    height = BinaryPrimitives.ReadInt32BigEndian(body[4..]);
                    bitDepth = body[8];
                    colorType = body[9];
                    interlace = body[12];
                    seenHeader = true;
                    break;
                case "PLTE":
                    palette = body.ToArray();
                    break;
                case "tRNS":
                    // The body's meaning depends on the colour type, so IHDR must have been read
                    // first: one alpha per palette entry for type 3, one 16-bit grey for type 0,
                    // three 16-bit samples for type 2.
                    if (colorType == 3)
                    {
                        paletteAlpha = body.ToArray();
                    }
                    else if (colorType == 0 && body.Length >= 2)
                    {
                        transparentKey = [BinaryPrimitives.ReadUInt16BigEndian(body)];
                    }
                    else if (colorType == 2 && body.Length >= 6)
                    {
                        transparentKey = [BinaryPrimitives.ReadUInt16BigEndian(body), BinaryPrimitives.ReadUInt16BigEndian(body[2..]), BinaryPrimitives.ReadUInt16BigEndian(body[4..])];
                    }

                    break;
                case "IDAT":
                    // One zlib stream may be split across IDAT chunks at any byte, so the pieces
                    // are joined before inflating.
                    compressed.Write(body);
                    break;
            }

            position += 12 + length;
            if (type == "IEND")
            {
                break;
            }
        }

        // The long product cannot overflow, and the cap of 67,108,864 pixels (8192 x 8192 just
        // passes) keeps the later int product width * height in range.
        if (!seenHeader || width <= 0 || height <= 0 || (long)width * height > 64L * 1024 * 1024)
        {
            throw new InvalidDataException($"bad header ({width}x{height})");
        }

        var channels = colorType switch
        {
            0 => 1,
            2 => 3,
            3 => 1,
            4 => 2,
            6 => 4,
            _ => throw new InvalidDataException($"colour type {colorType}"),
        };
        if (bitDepth is not (1 or 2 or 4 or 8 or 16) || (colorType == 3 && palette.Length == 0))
        {
            throw new InvalidDataException($"bit depth {bitDepth} with colour type {colorType}");
        }

        // Writing left the position at the end; without the rewind the inflater would find no
        // data.
        compressed.Position = 0;
        using var inflater = new ZLibStream(compressed, CompressionMode.Decompress);
        using var raw = new MemoryStream();
        inflater.CopyTo(raw);
        // GetBuffer avoids a copy but can be longer than what was written, hence the cut to
        // raw.Length.
        var bytes = raw.GetBuffer().AsSpan(0, (int)raw.Length);

        var format = new Format(width, bitDepth, channels, colorType, palette, paletteAlpha, transparentKey);
        var pixels = new Color32[width * height];
        if (interlace == 0)
        {
            var consumed = DecodePass(bytes, format, width, height, pixels, 0, 0, 1, 1);
            _ = consumed;
        }
        else
        {
            ReadOnlySpan<(int X0, int Y0, int Dx, int Dy)> passes =
                [(0, 0, 8, 8), (4, 0, 8, 8), (0, 4, 4, 8), (2, 0, 4, 4), (0, 2, 2, 4), (1, 0, 2, 2), (0, 1, 1, 2)];
            var offset = 0;
            foreach (var (x0, y0, dx, dy) in passes)
            {
                // Rounds up to count the columns this pass touches: for x0 = 4 and dx = 8, a width
                // of 5 gives 8 / 8 = 1 and a width of 4 gives 7 / 8 = 0.
                var passWidth = (width - x0 + dx - 1) / dx;
                var passHeight = (height - y0 + dy - 1) / dy;
                // An empty pass has no bytes in the stream, not even filter bytes, so offset must
                // stay put.
                if (passWidth <= 0 || passHeight <= 0)
                {
                    continue;
                }

                offset += DecodePass(bytes[offset..], format, passWidth, passHeight, pixels, x0, y0, dx, dy);
            }
        }

        // PNG stores the top row first; textures keep the bottom row first.
        var flipped = new Color32[pixels.Length];
        for (var y = 0; y < height; y++)
        {
            Array.Copy(pixels, y * width, flipped, (height - 1 - y) * width, width);
        }

        return new DecodedImage(width, height, flipped);
    }

    /// <summary>Unfilters one (sub-)image and writes its pixels; returns the bytes it used.</summary>
    private static int DecodePass(Span<byte> bytes, Format format, int passWidth, int passHeight, Color32[] pixels, int x0, int y0, int dx, int dy)
    {
        var bitsPerPixel = format.BitDepth * format.Channels;
        // Rows are padded to whole bytes: 10 pixels of 1 bit take 2 bytes.
        var stride = (passWidth * bitsPerPixel + 7) / 8;
        // Distance back to the matching byte of the pixel to the left; at least 1, so pixels
        // smaller than a byte filter against the preceding byte.
        var pixelBytes = Math.Max(1, bitsPerPixel / 8);
        var needed = (stride + 1) * passHeight;
        if (bytes.Length < needed)
        {
            throw new InvalidDataException("image data is short");
        }

        // The first row of each pass is filtered against zeros, so these arrays are created afresh
        // per pass. Later rows swap them, and the copy into line overwrites all of the old
        // content.
        var previous = new byte[stride];
        var line = new byte[stride];
        for (var row = 0; row < passHeight; row++)
        {
            var filter = bytes[row * (stride + 1)];
            bytes.Slice(row * (stride + 1) + 1, stride).CopyTo(line);
            Unfilter(filter, line, previous, pixelBytes);
            for (var col = 0; col < passWidth; col++)
            {
                // Spreads the pass over the full image: with x0 = 4 and steps of 8, row 1, column
                // 0 lands at x = 4, y = 8.
                pixels[(y0 + row * dy) * format.Width + x0 + col * dx] = format.Read(line, col);
            }

            (previous, line) = (line, previous);
        }

        return needed;
    }

    /// <summary>
    /// Restores line in place from left to right, so line[i - bpp] is already restored when it is
    /// read; previous must hold the restored row above. Sums keep only their low 8 bits: 200 + 100
    /// gives 44.
    /// </summary>
    private static void Unfilter(byte filter, byte[] line, byte[] previous, int bpp)
    {
        switch (filter)
        {
            case 0:
                break;
            case 1:
                for (var i = bpp; i < line.Length; i++)
                {
                    line[i] += line[i - bpp];
                }

                break;
            case 2:
                for (var i = 0; i < line.Length; i++)
                {
                    line[i] += previous[i];
                }

                break;
            case 3:
                for (var i = 0; i < line.Length; i++)
                {
                    var left = i >= bpp ? line[i - bpp] : 0;
                    // The sum is taken as int, so 255 + 254 halves to 254 without losing the
                    // carry.
                    line[i] += (byte)((left + previous[i]) / 2);
                }

                break;
            case 4:
                for (var i = 0; i < line.Length; i++)
                {
                    int a = i >= bpp ? line[i - bpp] : 0, b = previous[i], c = i >= bpp ? previous[i - bpp] : 0;
                    int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
                    // Picks the neighbour nearest to p, with ties going to left, then above, then
                    // upper left; another order would corrupt the pixels. For a = 10, b = 20, c =
                    // 12, p is 18 and the distances are 8, 2 and 6, so b is added.
                    line[i] += (byte)(pa <= pb && pa <= pc ? a : pb <= pc ? b : c);
                }

                break;
            default:
                throw new InvalidDataException($"filter {filter}");
        }
    }

    /// <summary>
    /// Width is that of the full image, not of a pass, because DecodePass uses it to index the
    /// output.
    /// </summary>
    private sealed record Format(int Width, int BitDepth, int Channels, int ColorType, byte[] Palette, byte[] PaletteAlpha, ushort[]? TransparentKey)
    {
        public Color32 Read(byte[] line, int col)
        {
            if (BitDepth < 8)
            {
                var perByte = 8 / BitDepth;
                // The leftmost pixel sits in the highest bits: at depth 2, column 5 is in byte 1
                // with shift 8 - 2 * 2 = 4.
                var shift = 8 - BitDepth * (col % perByte + 1);
                var value = (line[col / perByte] >> shift) & ((1 << BitDepth) - 1);
                if (ColorType == 3)
                {
                    return FromPalette(value);
                }

                // Stretches the value to 0..255: at depth 4, 5 becomes 5 * 255 / 15 = 85. The
                // transparency key is compared with the unstretched value.
                var gray = (byte)(value * 255 / ((1 << BitDepth) - 1));
                var alpha = TransparentKey is { } key && key[0] == value ? (byte)0 : (byte)255;
                return new Color32(gray, gray, gray, alpha);
            }

            var size = BitDepth / 8;
            var start = col * Channels * size;
            // Sample keeps all 16 bits so that key matching is exact, while Eight keeps only the
            // high byte for the colour: 0x12FF becomes 0x12.
            int Sample(int channel) => size == 1 ? line[start + channel] : (line[start + channel * 2] << 8) | line[start + channel * 2 + 1];
            byte Eight(int channel) => size == 1 ? line[start + channel] : line[start + channel * 2];

            switch (ColorType)
            {
                case 0:
                {
                    var g = Eight(0);
                    var alpha = TransparentKey is { } key && key[0] == Sample(0) ? (byte)0 : (byte)255;
                    return new Color32(g, g, g, alpha);
                }

                case 2:
                {
                    var alpha = TransparentKey is { } key && key[0] == Sample(0) && key[1] == Sample(1) && key[2] == Sample(2) ? (byte)0 : (byte)255;
                    return new Color32(Eight(0), Eight(1), Eight(2), alpha);
                }

                case 3:
                    return FromPalette(line[start]);
                case 4:
                    return new Color32(Eight(0), Eight(0), Eight(0), Eight(1));
                // Only type 6 gets here, as Decode rejects unknown colour types.
                default:
                    return new Color32(Eight(0), Eight(1), Eight(2), Eight(3));
            }
        }

        private Color32 FromPalette(int index)
        {
            // Tests the entry's last byte: a 6-byte palette allows indices 0 and 1, and index 2
            // would need byte 8.
            if (index * 3 + 2 >= Palette.Length)
            {
                throw new InvalidDataException($"palette index {index} out of range");
            }

            // The alpha list may be shorter than the palette; entries beyond its end are opaque.
            var alpha = index < PaletteAlpha.Length ? PaletteAlpha[index] : (byte)255;
            return new Color32(Palette[index * 3], Palette[index * 3 + 1], Palette[index * 3 + 2], alpha);
        }
    }
}
