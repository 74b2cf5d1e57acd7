using System.Numerics;
using Trampoline.Platform.Core;

namespace Trampoline.Platform.Animation;

/// <summary>
/// The bones a set of clips animates, found by path below one object, with the local pose each bone had when
/// it was bound (its rest pose). A bone that one clip animates and another does not takes its rest value from
/// the other, so blends and cross-fades between such clips stay well defined, and every bound bone is given its
/// pose each evaluation (which also pulls bones back from wherever physics left them). A bone already at its
/// pose is left alone: most bones of a held position do not move from frame to frame, and a write would make
/// their children and the physics treat them as moved.
/// </summary>
internal sealed class PoseBinding
{
    private readonly Dictionary<string, int> indexByPath = new(StringComparer.Ordinal);
    private readonly Dictionary<AnimationClip, int[]> clipBones = new(ReferenceEqualityComparer.Instance);
    private readonly List<string> paths = [];
    private readonly List<Transform?> bones = [];
    private readonly List<Quaternion> restRotation = [];
    private readonly List<Vector3> restPosition = [];
    private readonly List<Vector3> restScale = [];
    private readonly List<bool> scaled = [];

    public PoseBinding(Transform root, IEnumerable<AnimationClip> clips)
    {
        Root = root;
        foreach (var clip in clips)
        {
            var indices = new int[clip.bones.Count];
            for (var i = 0; i < indices.Length; i++)
            {
                var curves = clip.bones[i];
                var index = IndexOf(curves.path);
                indices[i] = index;
                if (curves.scale is not null)
                {
                    scaled[index] = true;
                }
            }

            clipBones.Add(clip, indices);
        }
    }

    public Transform Root { get; }

    public int Count => paths.Count;

    /// <summary>Paths that name no bone below the root, for a warning.</summary>
    public IEnumerable<string> MissingPaths
    {
        get
        {
            for (var i = 0; i < paths.Count; i++)
            {
                if (bones[i] is null)
                {
                    yield return paths[i];
                }
            }
        }
    }

    public int[] BonesOf(AnimationClip clip) => clipBones[clip];

    public Quaternion RestRotation(int index) => restRotation[index];

    public Vector3 RestPosition(int index) => restPosition[index];

    public Vector3 RestScale(int index) => restScale[index];

    /// <summary>Takes the rest pose of the bones with the same paths in <paramref name="other"/>.</summary>
    public void CopyRestFrom(PoseBinding other)
    {
        for (var i = 0; i < paths.Count; i++)
        {
            if (other.indexByPath.TryGetValue(paths[i], out var j))
            {
                restRotation[i] = other.restRotation[j];
                restPosition[i] = other.restPosition[j];
                restScale[i] = other.restScale[j];
            }
        }
    }

    /// <summary>Writes the pose's local rotations, positions and (where animated) scales into the bones.</summary>
    public void Apply(Pose pose)
    {
        for (var i = 0; i < paths.Count; i++)
        {
            var bone = bones[i];
            if (bone is null || bone.IsDestroyed)
            {
                continue;
            }

            bone.MoveLocalPose(pose.Position(i), pose.Rotation(i));
            if (scaled[i] && !Transform.SameBits(bone.localScale, pose.Scale(i)))
            {
                bone.localScale = pose.Scale(i);
            }
        }
    }

    private int IndexOf(string path)
    {
        if (indexByPath.TryGetValue(path, out var index))
        {
            return index;
        }

        var bone = path.Length == 0 ? Root : Root.Find(path);
        index = paths.Count;
        indexByPath.Add(path, index);
        paths.Add(path);
        bones.Add(bone);
        restRotation.Add(bone?.localRotation ?? Quaternion.Identity);
        restPosition.Add(bone?.localPosition ?? Vector3.Zero);
        restScale.Add(bone?.localScale ?? Vector3.One);
        scaled.Add(false);
        return index;
    }
}

/// <summary>
/// A weighted sum of local bone poses. Motions add themselves with a weight; bones a motion does not animate
/// receive that weight at their rest pose when the sum is finished, so every bone ends with the same total.
/// Rotations are summed as quaternions on one hemisphere and normalised (an nlerp, which equals a slerp at
/// the midpoint of two poses and stays close elsewhere).
/// </summary>
internal sealed class Pose
{
    private Vector4[] rotations = [];
    private Vector3[] positions = [];
    private Vector3[] scales = [];
    private float[] rotationWeights = [];
    private float[] positionWeights = [];
    private float[] scaleWeights = [];
    private float totalWeight;

    public void Clear(int boneCount)
    {
        if (rotations.Length != boneCount)
        {
            rotations = new Vector4[boneCount];
            positions = new Vector3[boneCount];
            scales = new Vector3[boneCount];
            rotationWeights = new float[boneCount];
            positionWeights = new float[boneCount];
            scaleWeights = new float[boneCount];
        }
        else
        {
            Array.Clear(rotations);
            Array.Clear(positions);
            Array.Clear(scales);
            Array.Clear(rotationWeights);
            Array.Clear(positionWeights);
            Array.Clear(scaleWeights);
        }

        totalWeight = 0f;
    }

    public Quaternion Rotation(int index) => KeyCurve.ToQuaternion(rotations[index]);

    public Vector3 Position(int index) => positions[index];

    public Vector3 Scale(int index) => scales[index];

    /// <summary>Adds <paramref name="clip"/> sampled at <paramref name="seconds"/> with <paramref name="weight"/>.</summary>
    public void AddClip(PoseBinding binding, AnimationClip clip, float seconds, float weight)
    {
        if (weight <= 0f)
        {
            return;
        }

        totalWeight += weight;
        var indices = binding.BonesOf(clip);
        var loop = clip.isLooping;
        var length = clip.length;
        for (var i = 0; i < indices.Length; i++)
        {
            var curves = clip.bones[i];
            var bone = indices[i];
            if (curves.rotation is not null)
            {
                AddRotation(binding, bone, curves.rotation.Evaluate(seconds, loop, length), weight);
            }

            if (curves.position is not null)
            {
                positions[bone] += weight * KeyCurve.ToVector(curves.position.Evaluate(seconds, loop, length));
                positionWeights[bone] += weight;
            }

            if (curves.scale is not null)
            {
                scales[bone] += weight * KeyCurve.ToVector(curves.scale.Evaluate(seconds, loop, length));
                scaleWeights[bone] += weight;
            }
        }
    }

    /// <summary>Adds the rest pose of every bone with <paramref name="weight"/>.</summary>
    public void AddRest(float weight) => totalWeight += MathF.Max(weight, 0f);

    /// <summary>Adds a finished pose (a frozen snapshot) with <paramref name="weight"/>.</summary>
    public void AddPose(PoseBinding binding, Pose other, float weight)
    {
        if (weight <= 0f || other.rotations.Length != rotations.Length)
        {
            return;
        }

        totalWeight += weight;
        for (var i = 0; i < rotations.Length; i++)
        {
            AddRotation(binding, i, other.rotations[i], weight);
            positions[i] += weight * other.positions[i];
            positionWeights[i] += weight;
            scales[i] += weight * other.scales[i];
            scaleWeights[i] += weight;
        }
    }

    /// <summary>Fills each bone's missing weight with its rest pose and normalises the sums.</summary>
    public void Finish(PoseBinding binding)
    {
        var total = totalWeight > 1e-9f ? totalWeight : 1f;
        for (var i = 0; i < rotations.Length; i++)
        {
            var missing = total - rotationWeights[i];
            if (missing > 1e-7f)
            {
                AddRotation(binding, i, KeyCurve.FromQuaternion(binding.RestRotation(i)), missing);
            }

            var length = rotations[i].Length();
            rotations[i] = length > 1e-9f ? rotations[i] / length : KeyCurve.FromQuaternion(binding.RestRotation(i));

            missing = total - positionWeights[i];
            positions[i] = (positions[i] + MathF.Max(missing, 0f) * binding.RestPosition(i)) / total;
            missing = total - scaleWeights[i];
            scales[i] = (scales[i] + MathF.Max(missing, 0f) * binding.RestScale(i)) / total;
        }

        totalWeight = total;
    }

    public void CopyFrom(Pose other)
    {
        Clear(other.rotations.Length);
        Array.Copy(other.rotations, rotations, rotations.Length);
        Array.Copy(other.positions, positions, positions.Length);
        Array.Copy(other.scales, scales, scales.Length);
        totalWeight = 1f;
    }

    private void AddRotation(PoseBinding binding, int bone, Vector4 q, float weight)
    {
        // Sum on one hemisphere: the running sum's, or the rest pose's for the first contribution.
        var reference = rotationWeights[bone] > 0f ? rotations[bone] : KeyCurve.FromQuaternion(binding.RestRotation(bone));
        if (Vector4.Dot(reference, q) < 0f)
        {
            q = -q;
        }

        rotations[bone] += weight * q;
        rotationWeights[bone] += weight;
    }
}
