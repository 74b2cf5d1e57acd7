/*
 * Saves stretches of a known recording and reads them back, both intact and spoiled. The
 * constructor fills the recorder with 150 numbered frames, at positions 0 to 149, and one flight
 * that takes off at 120 and lands at 150. Reading is a separate step from loading: TryRead checks
 * the file and returns frames and chapters, and only then does a recorder or the replay screen
 * accept or refuse them for its own rig.
 */
using Trampoline.Replay;
using Trampoline.Tests.Game;

namespace Trampoline.Tests.Replay;

/// <summary>Saved replays: a saved stretch reopens to the same poses; a damaged or foreign file is refused with a reason.</summary>
public sealed class ReplayFileTests : GameTest
{
    private readonly ReplayRig rig;
    /// <summary>
    /// A fresh folder for each test instance, so tests that write the same file name do not meet.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("replay-file").FullName;

    public ReplayFileTests()
    {
        rig = new ReplayRig();
        Frames(1);
        rig.Recorder.record = false;
        rig.RecordFrames(120);
        rig.Recorder.OnTakeOff();
        rig.RecordFrames(30);
        rig.Recorder.OnLanded();
    }

    private string Saved(int from = 0, int to = 149)
    {
        var path = Path.Combine(folder, "saved" + ReplayFile.Extension);
        ReplayFile.Save(rig.Recorder, path, from, to);
        return path;
    }

    [Fact]
    public void ASavedStretch_ReopensToTheSamePoses_AndKeepsItsFlights()
    {
        var original = Enumerable.Range(100, 50).Select(p => Snapshot(rig.Recorder.FrameAt(p))).ToList();
        var path = Saved(100, 149);

        // A second rig with an empty recorder, so the poses compared below can only come from the
        // file.
        var other = new ReplayRig();
        Assert.True(ReplayFile.TryRead(path, out var recording, out var error), error);
        Assert.True(other.Recorder.LoadRecording(recording!.Frames, recording.Chapters));

        Assert.Equal(50, other.Recorder.recordedLength());
        Assert.Equal(original, Enumerable.Range(0, 50).Select(p => Snapshot(other.Recorder.FrameAt(p))));
        // Positions are counted from the start of the stretch: take-off 120 becomes 20, and the
        // landing at 150, past the last saved frame, is held to 49. The peak height is zeroed to
        // leave it out of the comparison.
        Assert.Equal(new ReplayChapter(20, 49, 0f), Assert.Single(other.Recorder.Chapters()) with { PeakHeight = 0f });
    }

    /// <summary>
    /// Pairs a label, used as the failure message, with a function that turns the bytes of a good
    /// file into the spoiled ones.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>> Damages => new()
    {
        { "cut short", b => b[..(b.Length / 2)] },
        { "header only", b => b[..24] },
        { "empty", _ => [] },
        { "random bytes", b => RandomBytes(b.Length, 1) },
        { "a flipped bit in the data", b => Flip(b, b.Length - 9) },
        { "another format's header", b => [.. "PNG\r\n\x1a\n"u8.ToArray(), .. b[8..]] },
        { "a later version", b => Flip(b, 8) },
        { "an impossible size", b => Flip(b, 15) },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void ADamagedOrForeignFile_IsRefusedWithAReason_NeverThrown(string damage, Func<byte[], byte[]> spoil)
    {
        var path = Saved();
        File.WriteAllBytes(path, spoil(File.ReadAllBytes(path)));

        Assert.False(ReplayFile.TryRead(path, out var recording, out var error), damage);
        Assert.Null(recording);
        Assert.False(string.IsNullOrWhiteSpace(error));
    }

    [Fact]
    public void AReplayOfAnotherRig_IsRefusedByTheReplayScreen_AndTheRecordingStays()
    {
        var path = Path.Combine(folder, "foreign" + ReplayFile.Extension);
        // The file itself is well formed but has seven parts per frame, more than this rig, so the
        // refusal has to come from matching it to the recorder.
        ReplayFile.Write(path, 25, 7, [new ReplayFrame(0, new System.Numerics.Vector3[7], new System.Numerics.Quaternion[7], default, System.Numerics.Quaternion.Identity, System.Numerics.Quaternion.Identity)], []);
        var ui = rig.Recorder.gameObject.AddComponent<ReplayUI>();
        ui.recorder = rig.Recorder;

        Assert.False(ui.OpenFile(path, out var error));
        Assert.Contains("body parts", error, StringComparison.Ordinal);
        Assert.Equal(150, rig.Recorder.recordedLength());
    }

    /// <summary>
    /// Spans and arrays do not compare by content in a record or tuple, so the whole pose becomes
    /// one string.
    /// </summary>
    private static string Snapshot(ReplayFrame f) =>
        $"{f.outterJumperPosition} {f.outterJumperRotation} {f.innerJumperRotation} {string.Join(';', f.positions.ToArray())} {string.Join(';', f.rotations.ToArray())}";

    private static byte[] Flip(byte[] bytes, int index)
    {
        // Works on a copy; the XOR toggles one bit, so the byte is certain to change, for example
        // from 0 to 64.
        var copy = (byte[])bytes.Clone();
        copy[index] ^= 0x40;
        return copy;
    }

    private static byte[] RandomBytes(int count, int seed)
    {
        var state = (uint)seed;
        var bytes = new byte[count];
        for (var i = 0; i < count; i++)
        {
            // A fixed seed gives the same bytes in each run. The uint arithmetic wraps around, and
            // the top byte is taken: seed 1 gives 1015568748 and a first byte of 60.
            state = state * 1664525u + 1013904223u;
            bytes[i] = (byte)(state >> 24);
        }

        return bytes;
    }
}
