using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Collections.Concurrent;

namespace Trampoline.Server.Pictures;

/// <summary>
/// Drawn pictures kept in memory and on disk under the data folder, by a key the server makes from database ids
/// (never from request text). A picture is drawn once per key; a later start reads it back from disk.
/// </summary>
public sealed class PictureCache(string folder)
{
    private readonly ConcurrentDictionary<string, Lazy<byte[]>> pictures = new(StringComparer.Ordinal);

    public string Folder { get; } = Path.GetFullPath(folder);

    /// <summary>The picture under <paramref name="key"/> (letters, digits and "-" only), drawn by <paramref name="draw"/> when it is new.</summary>
    public byte[] Get(string key, Func<byte[]> draw)
    {
        if (key.Length == 0 || !key.All(c => char.IsAsciiLetterOrDigit(c) || c == '-'))
        {
            throw new ArgumentException($"'{key}' is not a picture key", nameof(key));
        }

        return pictures.GetOrAdd(key, k => new Lazy<byte[]>(() => Load(k, draw))).Value;
    }

    /// <summary>
    /// The key of a picture: its kind, the record's id and a fingerprint of what it is drawn from, so a kept picture
    /// is never served for a record that now looks different (a data folder kept across a new database).
    /// </summary>
    public static string Key(string kind, int id, string color, string pattern)
    {
        var fingerprint = SHA256.HashData(Encoding.UTF8.GetBytes($"{color}|{pattern}"));
        return string.Create(CultureInfo.InvariantCulture, $"{kind}-{id}-{Convert.ToHexStringLower(fingerprint.AsSpan(0, 6))}");
    }

    private byte[] Load(string key, Func<byte[]> draw)
    {
        var path = Path.Combine(Folder, key + ".png");
        if (File.Exists(path))
        {
            return File.ReadAllBytes(path);
        }

        var bytes = draw();
        Directory.CreateDirectory(Folder);
        // Another instance may share the folder: write aside, then move into place whole.
        var temporary = Path.Combine(Folder, $"{key}.{Guid.NewGuid():N}.tmp");
        File.WriteAllBytes(temporary, bytes);
        File.Move(temporary, path, overwrite: true);
        return bytes;
    }
}
