using System.Numerics;

namespace Trampoline.Platform.Animation;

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
