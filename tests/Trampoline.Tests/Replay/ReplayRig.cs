using System.Numerics;
using Trampoline.Platform.Core;
using Trampoline.Replay;

namespace Trampoline.Tests.Replay;

/// <summary>
/// A small jumper for the recorder: an outer object, an inner one and three parts under it, on "EventSystem"'s
/// recorder. <see cref="Mark"/> puts a frame number into every pose, so a shown pose says which frame it came from.
/// </summary>
internal sealed class ReplayRig
{
    public ReplayRig()
    {
        Outer = new GameObject("Diver");
        Inner = new GameObject("TwistBody", Outer.transform);
        var hips = new GameObject("Hips", Inner.transform);
        new GameObject("Leg", hips.transform).transform.localPosition = new Vector3(0f, -1f, 0f);
        new GameObject("Arm", Inner.transform).transform.localPosition = new Vector3(1f, 1f, 0f);
        Recorder = new GameObject("EventSystem").AddComponent<RepalyRecorder>();
        Recorder.outerJumper = Outer;
        Recorder.innerJumper = Inner;
        Recorder.baseCharacter = Inner;
        Recorder.ListRig();
    }

    private int recorded;

    public GameObject Outer { get; }

    public GameObject Inner { get; }

    public RepalyRecorder Recorder { get; }

    /// <summary>The frame number the outer object's pose stands for.</summary>
    public float Shown => Outer.transform.position.X;

    /// <summary>Poses the rig as frame <paramref name="frame"/>: the outer object at x = frame, each part turned by frame degrees.</summary>
    public void Mark(float frame)
    {
        Outer.transform.position = new Vector3(frame, 0f, 0f);
        foreach (var part in Parts)
        {
            part.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, frame * MathF.PI / 180f);
        }
    }

    public IEnumerable<Transform> Parts => Inner.GetComponentsInChildren<Transform>().Where(t => t != Inner.transform);

    /// <summary>Records <paramref name="count"/> frames numbered 0 to count − 1 straight into the ring, as the frame clock would.</summary>
    public void RecordFrames(int count)
    {
        for (var n = 0; n < count; n++)
        {
            Mark(recorded++);
            Recorder.recordFrame();
            Recorder.frameIndex = (Recorder.frameIndex + 1) % RepalyRecorder.RingLength;
        }
    }
}
