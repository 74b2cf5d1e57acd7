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
