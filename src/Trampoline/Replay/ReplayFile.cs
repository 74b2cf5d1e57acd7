using System.Buffers.Binary;
using System.IO.Compression;
using System.Numerics;
using System.Runtime.InteropServices;

namespace Trampoline.Replay;

/// <summary>
/// The saved replay file (extension <see cref="Extension"/>): a recording's frames and flights, compressed.
/// </summary>
/// <remarks>
/// <para>Layout, little-endian:</para>
/// <list type="bullet">
/// <item>Header, 24 bytes, uncompressed: the 8 ASCII bytes "TRREPLAY", a uint16 format version (1), a uint16 of 0,
/// an int32 payload length in bytes (uncompressed) and a uint64 FNV-1a hash of the uncompressed payload.</item>
/// <item>Then the payload as one Brotli stream: int32 frames per second, int32 parts per frame, int32 frame count,
/// int32 flight count; each frame as 11 float32 (the outer jumper's position x y z, rotation x y z w, the inner
/// jumper's rotation x y z w) and, per part, 7 float32 (position x y z, rotation x y z w), world space; each flight
/// as int32 first frame, int32 landing frame, float32 peak height.</item>
/// </list>
/// <para>A file is refused, with a message that says why, when its header is not this format's, its version is
/// another, its sizes are out of range or disagree with the payload's length, the stream is damaged or cut short,
/// the hash differs, or a value is not a finite number. Reading never throws for the file's content.</para>
/// </remarks>
public static class ReplayFile
{
    public const string Extension = ".trreplay";

    public const ushort Version = 1;

    /// <summary>Most parts per frame a file may hold.</summary>
    public const int MaxParts = 4096;

    private const int MaxFlights = 1024;

    private const int HeaderLength = 24;

    private const int FrameFloats = 11, PartFloats = 7;

    private static ReadOnlySpan<byte> Magic => "TRREPLAY"u8;

    /// <summary>Saves play positions <paramref name="from"/> to <paramref name="to"/> (inclusive) of the recorder's recording to <paramref name="path"/>, replacing it whole.</summary>
    public static void Save(RepalyRecorder recorder, string path, int from, int to)
    {
        var length = recorder.recordedLength();
        from = Math.Clamp(from, 0, Math.Max(0, length - 1));
        to = Math.Clamp(to, from, Math.Max(0, length - 1));
        var frames = new List<ReplayFrame>(to - from + 1);
        for (var p = from; length > 0 && p <= to; p++)
        {
            frames.Add(recorder.FrameAt(p));
        }

        var flights = recorder.Chapters()
            .Where(c => c.From >= from && c.From <= to)
            .Select(c => c with { From = c.From - from, To = Math.Min(c.To, to) - from })
            .ToList();
        Write(path, recorder.recordFrameRate, recorder.PartCount, frames, flights);
    }

    /// <summary>Writes a recording to <paramref name="path"/> through a temporary file, so a failed write leaves any old file whole.</summary>
    public static void Write(string path, int framesPerSecond, int parts, IReadOnlyList<ReplayFrame> frames, IReadOnlyList<ReplayChapter> flights)
    {
        var payload = new byte[PayloadLength(parts, frames.Count, flights.Count)];
        var at = 0;
        Int(payload, ref at, framesPerSecond);
        Int(payload, ref at, parts);
        Int(payload, ref at, frames.Count);
        Int(payload, ref at, flights.Count);
        foreach (var frame in frames)
        {
            Vec(payload, ref at, frame.outterJumperPosition);
            Quat(payload, ref at, frame.outterJumperRotation);
            Quat(payload, ref at, frame.innerJumperRotation);
            var positions = frame.positions.Span;
            var rotations = frame.rotations.Span;
            for (var k = 0; k < parts; k++)
            {
                Vec(payload, ref at, positions[k]);
                Quat(payload, ref at, rotations[k]);
            }
        }

        foreach (var flight in flights)
        {
            Int(payload, ref at, flight.From);
            Int(payload, ref at, flight.To);
            BinaryPrimitives.WriteSingleLittleEndian(payload.AsSpan(at), flight.PeakHeight);
            at += 4;
        }

        var header = new byte[HeaderLength];
        Magic.CopyTo(header);
        BinaryPrimitives.WriteUInt16LittleEndian(header.AsSpan(8), Version);
        BinaryPrimitives.WriteInt32LittleEndian(header.AsSpan(12), payload.Length);
        BinaryPrimitives.WriteUInt64LittleEndian(header.AsSpan(16), Hash(payload));

        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }

        var temporary = path + ".tmp";
        using (var file = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            file.Write(header);
            using (var brotli = new BrotliStream(file, CompressionLevel.Optimal, leaveOpen: true))
            {
                brotli.Write(payload);
            }

            file.Flush(flushToDisk: true);
        }

        File.Move(temporary, path, overwrite: true);
    }

    /// <summary>Reads a saved replay; false with <paramref name="error"/> saying why when the file is missing, damaged or not a replay.</summary>
    public static bool TryRead(string path, out ReplayRecording? recording, out string error)
    {
        recording = null;
        try
        {
            using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            return TryRead(file, out recording, out error);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            error = $"cannot read '{path}': {e.Message}";
            return false;
        }
    }

    /// <summary>Reads a saved replay from a stream (see <see cref="TryRead(string, out ReplayRecording?, out string)"/>).</summary>
    public static bool TryRead(Stream stream, out ReplayRecording? recording, out string error)
    {
        recording = null;
        Span<byte> header = stackalloc byte[HeaderLength];
        if (stream.ReadAtLeast(header, HeaderLength, throwOnEndOfStream: false) < HeaderLength || !header[..8].SequenceEqual(Magic))
        {
            error = "not a replay file (its first bytes are not a replay's)";
            return false;
        }

        var version = BinaryPrimitives.ReadUInt16LittleEndian(header[8..]);
        if (version != Version)
        {
            error = $"a replay of format version {version}; this game reads version {Version}";
            return false;
        }

        var payloadLength = BinaryPrimitives.ReadInt32LittleEndian(header[12..]);
        var largest = PayloadLength(MaxParts, RepalyRecorder.RingLength, MaxFlights);
        if (payloadLength < 16 || payloadLength > largest)
        {
            error = "the replay file is damaged (its stated size is impossible)";
            return false;
        }

        var payload = new byte[payloadLength];
        try
        {
            using var brotli = new BrotliStream(stream, CompressionMode.Decompress, leaveOpen: true);
            var read = brotli.ReadAtLeast(payload, payloadLength, throwOnEndOfStream: false);
            if (read < payloadLength || brotli.ReadByte() != -1)
            {
                error = "the replay file is damaged (it is cut short or longer than it says)";
                return false;
            }
        }
        catch (Exception e) when (e is InvalidDataException or InvalidOperationException or IOException)
        {
            // Brotli reports bad data as either of the first two, depending on where in the stream it is found.
            error = "the replay file is damaged (its data cannot be unpacked)";
            return false;
        }

        if (Hash(payload) != BinaryPrimitives.ReadUInt64LittleEndian(header[16..]))
        {
            error = "the replay file is damaged (its check sum does not match)";
            return false;
        }

        return TryParse(payload, out recording, out error);
    }

    private static bool TryParse(byte[] payload, out ReplayRecording? recording, out string error)
    {
        recording = null;
        var at = 0;
        var framesPerSecond = ReadInt(payload, ref at);
        var parts = ReadInt(payload, ref at);
        var count = ReadInt(payload, ref at);
        var flightCount = ReadInt(payload, ref at);
        if (framesPerSecond is < 1 or > 1000 || parts is < 0 or > MaxParts || count is < 0 or > RepalyRecorder.RingLength ||
            flightCount is < 0 or > MaxFlights || PayloadLength(parts, count, flightCount) != payload.Length)
        {
            error = "the replay file is damaged (its counts do not fit its size)";
            return false;
        }

        var floats = MemoryMarshal.Cast<byte, float>(payload.AsSpan(16, count * (FrameFloats + parts * PartFloats) * 4));
        foreach (var value in floats)
        {
            if (!float.IsFinite(value))
            {
                error = "the replay file is damaged (a pose is not a number)";
                return false;
            }
        }

        var frames = new List<ReplayFrame>(count);
        for (var s = 0; s < count; s++)
        {
            var outerPosition = ReadVec(payload, ref at);
            var outerRotation = ReadQuat(payload, ref at);
            var innerRotation = ReadQuat(payload, ref at);
            var positions = new Vector3[parts];
            var rotations = new Quaternion[parts];
            for (var k = 0; k < parts; k++)
            {
                positions[k] = ReadVec(payload, ref at);
                rotations[k] = ReadQuat(payload, ref at);
            }

            frames.Add(new ReplayFrame(s, positions, rotations, outerPosition, outerRotation, innerRotation));
        }

        var flights = new List<ReplayChapter>(flightCount);
        for (var n = 0; n < flightCount; n++)
        {
            var from = ReadInt(payload, ref at);
            var to = ReadInt(payload, ref at);
            var peak = BinaryPrimitives.ReadSingleLittleEndian(payload.AsSpan(at));
            at += 4;
            if (from < 0 || to < from || to > count || !float.IsFinite(peak))
            {
                error = "the replay file is damaged (a flight lies outside the recording)";
                return false;
            }

            flights.Add(new ReplayChapter(from, to, peak));
        }

        recording = new ReplayRecording(framesPerSecond, parts, frames, flights);
        error = string.Empty;
        return true;
    }

    private static long PayloadLengthLong(long parts, long frames, long flights) => 16 + (frames * (FrameFloats + parts * PartFloats) * 4) + (flights * 12);

    private static int PayloadLength(int parts, int frames, int flights) => (int)Math.Min(int.MaxValue, PayloadLengthLong(parts, frames, flights));

    /// <summary>FNV-1a, 64 bits.</summary>
    private static ulong Hash(ReadOnlySpan<byte> data)
    {
        var hash = 14695981039346656037UL;
        foreach (var b in data)
        {
            hash = (hash ^ b) * 1099511628211UL;
        }

        return hash;
    }

    private static void Int(byte[] into, ref int at, int value)
    {
        BinaryPrimitives.WriteInt32LittleEndian(into.AsSpan(at), value);
        at += 4;
    }

    private static void Float(byte[] into, ref int at, float value)
    {
        BinaryPrimitives.WriteSingleLittleEndian(into.AsSpan(at), value);
        at += 4;
    }

    private static void Vec(byte[] into, ref int at, Vector3 v)
    {
        Float(into, ref at, v.X);
        Float(into, ref at, v.Y);
        Float(into, ref at, v.Z);
    }

    private static void Quat(byte[] into, ref int at, Quaternion q)
    {
        Float(into, ref at, q.X);
        Float(into, ref at, q.Y);
        Float(into, ref at, q.Z);
        Float(into, ref at, q.W);
    }

    private static int ReadInt(byte[] from, ref int at)
    {
        var value = BinaryPrimitives.ReadInt32LittleEndian(from.AsSpan(at));
        at += 4;
        return value;
    }

    private static float ReadFloat(byte[] from, ref int at)
    {
        var value = BinaryPrimitives.ReadSingleLittleEndian(from.AsSpan(at));
        at += 4;
        return value;
    }

    private static Vector3 ReadVec(byte[] from, ref int at) => new(ReadFloat(from, ref at), ReadFloat(from, ref at), ReadFloat(from, ref at));

    private static Quaternion ReadQuat(byte[] from, ref int at)
    {
        var q = new Quaternion(ReadFloat(from, ref at), ReadFloat(from, ref at), ReadFloat(from, ref at), ReadFloat(from, ref at));
        // Saved from unit rotations, a stored one is read as it is; only a hand-made file could hold one far from unit.
        var length = q.LengthSquared();
        return length is > 0.99f and < 1.01f ? q : length > 1e-12f ? Quaternion.Normalize(q) : Quaternion.Identity;
    }
}
