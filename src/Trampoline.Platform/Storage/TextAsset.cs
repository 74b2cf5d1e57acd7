using System.Text;

namespace Trampoline.Platform.Storage;

/// <summary>A packaged text file: its name, raw bytes and text (UTF-8 unless a byte-order mark says otherwise).</summary>
public sealed class TextAsset(string name, byte[] bytes)
{
    private string? decoded;

    public string name { get; } = name;

    public byte[] bytes { get; } = bytes;

    public string text => decoded ??= Decode(bytes);

    public override string ToString() => text;

    private static string Decode(byte[] content)
    {
        using var reader = new StreamReader(new MemoryStream(content), Encoding.UTF8, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }
}
