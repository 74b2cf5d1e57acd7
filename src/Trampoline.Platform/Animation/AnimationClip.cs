using System.Numerics;

namespace Trampoline.Platform.Animation;

/// <summary>
/// Key-framed local rotations, positions and scales of bones named by path, over <see cref="length"/> seconds.
/// Clips are shared assets: build them once and use them from any number of animators.
/// </summary>
public sealed class AnimationClip : Motion
{
    private readonly List<BoneCurves> curves = [];
    private readonly Dictionary<string, BoneCurves> byPath = new(StringComparer.Ordinal);
    private float explicitLength = -1f;

    public AnimationClip(string name, WrapMode wrapMode = WrapMode.Once)
        : base(name)
    {
        this.wrapMode = wrapMode;
    }

    /// <summary>Once, Loop or ClampForever; <see cref="WrapMode.Default"/> means Once.</summary>
    public WrapMode wrapMode { get; set; }

    /// <summary>Whether the clip repeats (an animator state loops its time).</summary>
    public override bool isLooping => wrapMode == WrapMode.Loop;

    /// <summary>Length in seconds: the time of the last key, or a length set explicitly; at least 1/60 s.</summary>
    public float length
    {
        get
        {
            if (explicitLength > 0f)
            {
                return explicitLength;
            }

            var last = 0f;
            foreach (var bone in curves)
            {
                last = MathF.Max(last, LastKey(bone.rotation));
                last = MathF.Max(last, LastKey(bone.position));
                last = MathF.Max(last, LastKey(bone.scale));
            }

            return MathF.Max(last, 1f / 60f);
        }
        set => explicitLength = value;
    }

    /// <summary>The animated bones, in the order their first key was added.</summary>
    public IReadOnlyList<BoneCurves> bones => curves;

    /// <summary>Sets the local rotation of the bone at <paramref name="path"/> at <paramref name="time"/> seconds.</summary>
    public AnimationClip AddRotationKey(string path, float time, Quaternion localRotation)
    {
        var bone = Bone(path);
        bone.rotation ??= new KeyCurve(isRotation: true);
        bone.rotation.AddKey(time, KeyCurve.FromQuaternion(Quaternion.Normalize(localRotation)));
        return this;
    }

    /// <summary>Sets the local position (parent space, scene units) of the bone at <paramref name="path"/>.</summary>
    public AnimationClip AddPositionKey(string path, float time, Vector3 localPosition)
    {
        var bone = Bone(path);
        bone.position ??= new KeyCurve(isRotation: false);
        bone.position.AddKey(time, KeyCurve.FromVector(localPosition));
        return this;
    }

    public AnimationClip AddScaleKey(string path, float time, Vector3 localScale)
    {
        var bone = Bone(path);
        bone.scale ??= new KeyCurve(isRotation: false);
        bone.scale.AddKey(time, KeyCurve.FromVector(localScale));
        return this;
    }

    /// <summary>The curves of one bone, or null when the clip does not animate it.</summary>
    public BoneCurves? FindBone(string path) => byPath.GetValueOrDefault(path);

    /// <summary>The clip's local rotation of a bone at a time in seconds, or null when it does not turn that bone.</summary>
    public Quaternion? SampleRotation(string path, float time)
    {
        var curve = FindBone(path)?.rotation;
        return curve is null ? null : KeyCurve.ToQuaternion(curve.Evaluate(time, isLooping, length));
    }

    public Vector3? SamplePosition(string path, float time)
    {
        var curve = FindBone(path)?.position;
        return curve is null ? null : KeyCurve.ToVector(curve.Evaluate(time, isLooping, length));
    }

    public Vector3? SampleScale(string path, float time)
    {
        var curve = FindBone(path)?.scale;
        return curve is null ? null : KeyCurve.ToVector(curve.Evaluate(time, isLooping, length));
    }

    internal override void CollectClips(HashSet<AnimationClip> into) => into.Add(this);

    private BoneCurves Bone(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (!byPath.TryGetValue(path, out var bone))
        {
            bone = new BoneCurves(path);
            byPath.Add(path, bone);
            curves.Add(bone);
        }

        return bone;
    }

    private static float LastKey(KeyCurve? curve) => curve is null || curve.KeyCount == 0 ? 0f : curve.KeyTime(curve.KeyCount - 1);
}
