using BenchmarkDotNet.Attributes;
using Trampoline.Platform.Core;
using Trampoline.Platform.Mathematics;
using Trampoline.Platform.Rendering;
using Trampoline.Scenes;

namespace Trampoline.Benchmarks;

/// <summary>
/// CPU skinning of the dressed jumper (every skinned mesh of the default outfit, about 25,000 vertices) after a
/// pose change, as the windowed game does once per drawn frame while he moves. Target: under 2 ms.
/// </summary>
[MemoryDiagnoser]
public class SkinningBenchmarks
{
    private Engine engine = null!;
    private SkinnedMeshRenderer[] renderers = [];
    private Transform pelvis = null!;
    private float angle;

    [GlobalSetup]
    public void Setup()
    {
        engine = new Engine();
        var rig = JumperRig.Build();
        engine.Tick(1d / 60d);
        renderers = [.. rig.Diver.GetComponentsInChildren<SkinnedMeshRenderer>().Where(static r => r.gameObject.activeInHierarchy)];
        pelvis = rig.Bone(JumperBone.Pelvis);
        foreach (var renderer in renderers)
        {
            renderer.GetMeshForDrawing();
        }
    }

    [GlobalCleanup]
    public void Cleanup() => engine.Dispose();

    [Benchmark]
    public int SkinAfterPoseChange()
    {
        angle = angle > 60f ? 0f : angle + 1f;
        pelvis.localRotation = Rotations.Euler(0f, 0f, angle);
        var vertices = 0;
        foreach (var renderer in renderers)
        {
            vertices += renderer.GetMeshForDrawing()?.vertexCount ?? 0;
        }

        return vertices;
    }
}
