using BenchmarkDotNet.Attributes;
using Trampoline.Platform.Core;
using Trampoline.Replay;
using Trampoline.Scenes;

namespace Trampoline.Benchmarks;

/// <summary>
/// The replay recorder on the game scene's full rig: recording one frame (every part of the jumper's rig plus his
/// outer and inner objects). Targets: a recorded frame under 20 µs and
/// 0 bytes allocated. <see cref="RingBytes"/> prints what the six-minute ring holds (target: under 25 MB).
/// </summary>
[MemoryDiagnoser]
public class ReplayBenchmarks
{
    private Engine engine = null!;
    private RepalyRecorder recorder = null!;

    [GlobalSetup]
    public void Setup()
    {
        Log.ConsoleEnabled = false;
        engine = new Engine();
        SceneCatalog.RegisterAll(engine.Scenes);
        engine.Scenes.LoadNow(JumpScene.Name);
        for (var i = 0; i < 10 * 60; i++)
        {
            engine.Tick(1d / 60d);
        }

        recorder = GameObject.Find("EventSystem")!.GetComponent<RepalyRecorder>()!;
        Console.WriteLine($"// rig parts recorded: {recorder.PartCount}; ring of {RepalyRecorder.RingLength} frames: {RingBytes(recorder.PartCount) / 1e6:0.0} MB");
    }

    /// <summary>Bytes of the ring's storage for <paramref name="parts"/> rig parts: 28 a part and 44 for the jumper's two objects per slot, plus its slot index.</summary>
    public static long RingBytes(int parts) => RepalyRecorder.RingLength * (((long)parts * 28) + 44 + 4);

    [GlobalCleanup]
    public void Cleanup() => engine.Dispose();

    [Benchmark]
    public void RecordOneFrame()
    {
        recorder.frameIndex = (recorder.frameIndex + 1) % RepalyRecorder.RingLength;
        recorder.recordFrame();
    }
}
