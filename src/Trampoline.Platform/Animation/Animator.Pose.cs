/*
 * Blends what the current and next playbacks show into one local pose and writes it to the bones.
 * Evaluate calls WritePose last, after times have advanced and transitions have fired, so the pose
 * matches the state just reached. AddMotion walks down through blend trees to clips, multiplying
 * weights on the way, while MotionLength walks the same trees to give the duration that playback
 * times are measured against.
 */
using Trampoline.Platform.Core;

namespace Trampoline.Platform.Animation;

public sealed partial class Animator : Behaviour
{
    private void WritePose()
    {
        if (binding is null || current is null)
        {
            return;
        }

        pose.Clear(binding.Count);
        if (next is null)
        {
            AddMotion(current.State.motion, current.NormalizedTime, 1f);
        }
        else
        {
            // StartTransition sets next only after handling durations of zero or less, so the
            // divisor is not zero. At 0.1 s of a 0.4 s fade, t is 0.25: the source weighs 0.75 and
            // the destination 0.25.
            var t = Math.Clamp(fadeElapsed / fadeDuration, 0f, 1f);
            if (fadeFromFrozen)
            {
                pose.AddPose(binding, frozen, 1f - t);
            }
            else
            {
                AddMotion(current.State.motion, current.NormalizedTime, 1f - t);
            }

            AddMotion(next.State.motion, next.NormalizedTime, t);
        }

        pose.Finish(binding);
        binding.Apply(pose);
    }

    private void AddMotion(Motion? motion, float normalizedTime, float weight)
    {
        if (weight <= 0f || binding is null)
        {
            return;
        }

        switch (motion)
        {
            case AnimationClip clip:
                // Looping clips get unwrapped seconds: 2.25 passes of a 2 s clip give 4.5. Others
                // are clamped, so 1.7 passes hold the end at 2 s.
                var seconds = clip.isLooping ? normalizedTime * clip.length : Math.Clamp(normalizedTime, 0f, 1f) * clip.length;
                pose.AddClip(binding, clip, seconds, weight);
                break;
            case BlendTree tree:
                var weights = Weights(tree);
                for (var i = 0; i < tree.motions.Count; i++)
                {
                    // An outer weight of 0.5 and a child weight of 0.4 contribute 0.2. Buffers are
                    // kept per tree, so a nested tree does not overwrite these weights.
                    AddMotion(tree.motions[i].motion, normalizedTime * tree.motions[i].timeScale, weight * weights[i]);
                }

                break;
            default:
                // A state without a motion holds the rest pose.
                pose.AddRest(weight);
                break;
        }
    }

    /// <summary>
    /// Returns a buffer cached per tree and refilled on each call, which avoids an allocation per
    /// frame; use it before asking for the same tree again.
    /// </summary>
    private float[] Weights(BlendTree tree)
    {
        if (!treeWeights.TryGetValue(tree, out var weights) || weights.Length != tree.motions.Count)
        {
            weights = new float[tree.motions.Count];
            treeWeights[tree] = weights;
        }

        // Read directly rather than through Find, so a missing blend parameter counts as 0 without
        // a log entry.
        var x = parameters.TryGetValue(tree.blendParameter, out var px) ? px.FloatValue : 0f;
        var y = tree.blendType == BlendTreeType.FreeformCartesian2D && parameters.TryGetValue(tree.blendParameterY, out var py) ? py.FloatValue : 0f;
        tree.ComputeWeights(x, y, weights);
        return weights;
    }

    private float MotionLength(Motion? motion)
    {
        switch (motion)
        {
            case AnimationClip clip:
                return clip.length;
            case BlendTree tree when tree.motions.Count > 0:
                var weights = Weights(tree);
                var length = 0f;
                for (var i = 0; i < tree.motions.Count; i++)
                {
                    var child = tree.motions[i];
                    // The children's durations are averaged by weight: 0.25 of 1 s and 0.75 of 0.6
                    // s give 0.7 s. A time scale of 2 halves a child's share, and the floor avoids
                    // dividing by zero.
                    length += weights[i] * MotionLength(child.motion) / MathF.Max(MathF.Abs(child.timeScale), 1e-3f);
                }

                return MathF.Max(length, 1f / 60f);
            default:
                // Without a motion, one pass lasts a second, so normalized time then counts
                // seconds at speed 1.
                return 1f;
        }
    }
}
