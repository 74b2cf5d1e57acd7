/*
 * Covers both ends of InterFonts: Load, which finds the packaged faces, and ReadResources, which
 * parses the resource blob. The parser is fed small blobs made by Resource, whose lengths and
 * offsets can be falsified one at a time.
 */
using System.Buffers.Binary;
using Trampoline.Desktop.UI;
using Trampoline.Platform.Core;

namespace Trampoline.Desktop.Tests.UI;

public class InterFontsTests
{
    public InterFontsTests() => Log.ConsoleEnabled = false;

    [Fact]
    public void The_package_assembly_yields_the_regular_and_bold_faces_as_TrueType_files()
    {
        var fonts = InterFonts.Load();

        foreach (var face in new[] { "Inter-Regular.ttf", "Inter-Bold.ttf" })
        {
            Assert.True(fonts.TryGetValue(face, out var bytes), $"{face} missing; found {string.Join(", ", fonts.Keys)}");
            Assert.True(bytes.Length > 50_000, $"{face} is only {bytes.Length} bytes");
            // Font files store their leading version in big-endian order, whatever the machine's
            // own order; either of two header values is accepted.
            var version = BinaryPrimitives.ReadUInt32BigEndian(bytes);
            Assert.True(version is 0x00010000 or 0x4F54544F, $"{face} starts with {version:x8}, not a font header");
        }
    }

    [Fact]
    public void A_missing_assembly_gives_no_faces_instead_of_failing()
    {
        var empty = Directory.CreateTempSubdirectory();
        try
        {
            Assert.Empty(InterFonts.Load(empty.FullName));
        }
        finally
        {
            // Not recursive, so this would throw if loading had left anything in the directory.
            empty.Delete();
        }
    }

    /// <summary>
    /// A null index length means the true one is written, so that the damage lies in the file entry
    /// alone.
    /// </summary>
    [Theory]
    [InlineData(1_000_000, 0, 10)]   // an index longer than the resource
    [InlineData(-1, 0, 10)]          // a negative index length
    [InlineData(null, 5_000, 10)]    // a file past the end of the resource
    [InlineData(null, 0, -4)]        // a negative file size
    public void A_damaged_resource_is_refused_with_an_error_the_loader_reports(int? indexLength, int offset, int size)
    {
        using var blob = Resource("fonts/Broken.ttf", offset, size, indexLength);

        // If nothing is thrown the recorded exception is null, which fails the type check below as
        // well.
        var error = Record.Exception(() => InterFonts.ReadResources(blob));
        Assert.True(error is InvalidDataException or EndOfStreamException, $"threw {error?.GetType().Name}");
    }

    [Fact]
    public void Only_font_files_are_taken_from_a_resource()
    {
        using var blob = Resource("fonts/Face.ttf", 0, 4);

        var fonts = InterFonts.ReadResources(blob);

        // The key is the bare file name: the "fonts/" directory is dropped, and readme.txt is not
        // taken at all.
        Assert.Equal(["Face.ttf"], fonts.Keys);
        Assert.Equal(new byte[] { 1, 2, 3, 4 }, fonts["Face.ttf"]);
    }

    /// <summary>A resource blob with one font entry and one other file, laid out as the reader expects.</summary>
    private static MemoryStream Resource(string path, int offset, int size, int? indexLength = null)
    {
        var index = new MemoryStream();
        // The writer must be disposed before the index is measured, so that everything is flushed;
        // leaveOpen keeps the stream usable for that.
        using (var writer = new BinaryWriter(index, System.Text.Encoding.UTF8, leaveOpen: true))
        {
            writer.Write(1);
            writer.Write(2);
            writer.Write(path);
            writer.Write(offset);
            writer.Write(size);
            // The second entry points at the two bytes that follow the font's four.
            writer.Write("readme.txt");
            writer.Write(4);
            writer.Write(2);
        }

        var blob = new MemoryStream();
        using (var writer = new BinaryWriter(blob, System.Text.Encoding.UTF8, leaveOpen: true))
        {
            // The length comes first, then the index, then the data. File offsets count from the
            // start of the data, so offset 0 is the byte 1.
            writer.Write(indexLength ?? (int)index.Length);
            writer.Write(index.ToArray());
            writer.Write(new byte[] { 1, 2, 3, 4, (byte)'h', (byte)'i' });
        }

        // Rewound because reading would otherwise begin at the end of the stream.
        blob.Position = 0;
        return blob;
    }
}
