using System.Runtime.InteropServices;
using Microsoft.Win32.SafeHandles;

namespace Trampoline.Platform.Storage;

/// <summary>
/// Reads the preference file as a player's machine may leave it: only up to <see cref="MaxBytes"/> (a larger
/// file, or an endless device behind a link, is damage, not something to read whole), without hanging on a named
/// pipe in its place, and without the UTF-8 byte-order mark an editor may have written in front.
/// </summary>
internal static class PreferenceFile
{
    /// <summary>The largest preference file read; the store writes a few hundred bytes.</summary>
    public const int MaxBytes = 1 << 20;

    /// <summary>What was found at the path.</summary>
    public enum Outcome
    {
        /// <summary>Nothing: a first start.</summary>
        Missing,

        /// <summary>The file's bytes, the byte-order mark removed.</summary>
        Read,

        /// <summary>Something that is not a preference file: to be moved aside (<c>problem</c> says why).</summary>
        Damaged,

        /// <summary>A file that could not be read now (<c>problem</c> says why): left alone.</summary>
        Unreadable,
    }

    public static Outcome Read(string path, out byte[] content, out string problem)
    {
        content = [];
        problem = "";
        if (Directory.Exists(path))
        {
            problem = "a folder stands in its place";
            return Outcome.Damaged;
        }

        if (!File.Exists(path) && !IsDanglingLink(path))
        {
            return Outcome.Missing;
        }

        try
        {
            using var stream = Open(path);

            // Read in small pieces up to one byte past the cap: the file is a few hundred bytes, and a device behind a
            // link reports no length to size a buffer by.
            using var bytes = new MemoryStream();
            var piece = new byte[4096];
            int read;
            while (bytes.Length <= MaxBytes && (read = stream.Read(piece, 0, (int)Math.Min(piece.Length, MaxBytes + 1 - bytes.Length))) > 0)
            {
                bytes.Write(piece, 0, read);
            }

            if (bytes.Length > MaxBytes)
            {
                problem = $"it is larger than {MaxBytes} bytes";
                return Outcome.Damaged;
            }

            var all = bytes.GetBuffer().AsSpan(0, (int)bytes.Length);
            content = (all.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF]) ? all[3..] : all).ToArray();
            return Outcome.Read;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = e.Message;
            return Outcome.Unreadable;
        }
    }

    private static bool IsDanglingLink(string path) => new FileInfo(path).LinkTarget is not null;

    /// <summary>
    /// Opens for reading. On Linux and macOS the file is opened non-blocking, so a named pipe with no writer reads
    /// as empty instead of waiting for one forever; for a regular file that changes nothing.
    /// </summary>
    private static FileStream Open(string path)
    {
        var nonBlocking = OperatingSystem.IsLinux() ? 0x800 : OperatingSystem.IsMacOS() ? 0x4 : 0;
        if (nonBlocking == 0)
        {
            return new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, bufferSize: 1);
        }

        var descriptor = open(path, nonBlocking);
        if (descriptor < 0)
        {
            throw new IOException($"cannot open it (error {Marshal.GetLastPInvokeError()})");
        }

        return new FileStream(new SafeFileHandle(descriptor, ownsHandle: true), FileAccess.Read, bufferSize: 1);
    }

#pragma warning disable SYSLIB1054 // a plain import: one call at start-up, no marshalling a generator would improve
    [DllImport("libc", SetLastError = true, CharSet = CharSet.Ansi, BestFitMapping = false, ThrowOnUnmappableChar = true)]
    private static extern int open(string path, int flags);
#pragma warning restore SYSLIB1054
}
