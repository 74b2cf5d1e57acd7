using System.Reflection;
using Trampoline.Platform.Core;

namespace Trampoline.Desktop.UI;

/// <summary>
/// The Inter font files embedded in the Avalonia.Fonts.Inter assembly, which the build copies beside the
/// executable. The assembly keeps its files in one manifest resource, "!AvaloniaResources": an int32 index
/// length, then the index (int32 version, int32 count, per file a length-prefixed path, int32 offset, int32
/// size) and after it the files, whose offsets count from the end of the index.
/// </summary>
internal static class InterFonts
{
    public const string AssemblyFile = "Avalonia.Fonts.Inter.dll";
    private const string ResourceName = "!AvaloniaResources";

    /// <summary>The font files by file name ("Inter-Regular.ttf"); empty (logged) when the assembly is missing or unreadable.</summary>
    public static Dictionary<string, byte[]> Load(string? directory = null)
    {
        var path = Path.Combine(directory ?? AppContext.BaseDirectory, AssemblyFile);
        try
        {
            if (!File.Exists(path))
            {
                Log.Error($"The font assembly {path} is missing; text is drawn with raylib's default font");
                return [];
            }

            var assembly = Assembly.LoadFrom(path);
            using var stream = assembly.GetManifestResourceStream(ResourceName);
            if (stream is null)
            {
                Log.Error($"{AssemblyFile} has no resource {ResourceName}; text is drawn with raylib's default font");
                return [];
            }

            return ReadResources(stream);
        }
        catch (Exception e) when (e is IOException or BadImageFormatException or EndOfStreamException or InvalidDataException or FileLoadException or UnauthorizedAccessException)
        {
            Log.Error($"The Inter fonts could not be read from {path}: {e.Message}");
            return [];
        }
    }

    /// <summary>Reads every .ttf / .otf file out of an Avalonia resource blob.</summary>
    internal static Dictionary<string, byte[]> ReadResources(Stream stream)
    {
        using var reader = new BinaryReader(stream, System.Text.Encoding.UTF8, leaveOpen: true);
        var indexLength = reader.ReadInt32();
        if (indexLength <= 0 || indexLength > stream.Length - 4)
        {
            throw new InvalidDataException($"index length {indexLength} does not fit the resource");
        }

        var index = reader.ReadBytes(indexLength);
        var entries = new List<(string Path, int Offset, int Size)>();
        using (var indexReader = new BinaryReader(new MemoryStream(index)))
        {
            _ = indexReader.ReadInt32();
            var count = indexReader.ReadInt32();
            for (var i = 0; i < count; i++)
            {
                entries.Add((indexReader.ReadString(), indexReader.ReadInt32(), indexReader.ReadInt32()));
            }
        }

        var fonts = new Dictionary<string, byte[]>(StringComparer.OrdinalIgnoreCase);
        var dataStart = 4L + indexLength;
        foreach (var (entryPath, offset, size) in entries)
        {
            if (!entryPath.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) && !entryPath.EndsWith(".otf", StringComparison.OrdinalIgnoreCase))
            {
                continue;
            }

            if (offset < 0 || size <= 0 || dataStart + offset + size > stream.Length)
            {
                throw new InvalidDataException($"{entryPath} lies outside the resource");
            }

            stream.Position = dataStart + offset;
            fonts[Path.GetFileName(entryPath)] = reader.ReadBytes(size);
        }

        return fonts;
    }
}
