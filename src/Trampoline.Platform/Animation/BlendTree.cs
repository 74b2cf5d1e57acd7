using System.Numerics;

namespace Trampoline.Platform.Animation;

/// <summary>A motion that blends its children by the animator's float parameters.</summary>
public sealed class BlendTree : Motion
{
    private readonly List<ChildMotion> children = [];

    /// <summary>A 1D tree over the float parameter <paramref name="parameter"/>.</summary>
    public BlendTree(string name, string parameter)
        : base(name)
    {
        blendType = BlendTreeType.Simple1D;
        blendParameter = parameter;
        blendParameterY = string.Empty;
    }

    /// <summary>A 2D freeform tree over the float parameters <paramref name="parameterX"/> and <paramref name="parameterY"/>.</summary>
    public BlendTree(string name, string parameterX, string parameterY)
        : base(name)
    {
        blendType = BlendTreeType.FreeformCartesian2D;
        blendParameter = parameterX;
        blendParameterY = parameterY;
    }

    public BlendTreeType blendType { get; }

    /// <summary>The parameter of a 1D tree, or the horizontal parameter of a 2D tree.</summary>
    public string blendParameter { get; }

    /// <summary>The vertical parameter of a 2D tree.</summary>
    public string blendParameterY { get; }

    public IReadOnlyList<ChildMotion> motions => children;

    public override bool isLooping => children.Exists(c => c.motion.isLooping);

    /// <summary>Adds a child at <paramref name="threshold"/> on a 1D tree; children are kept in threshold order.</summary>
    public ChildMotion AddChild(Motion motion, float threshold)
    {
        ArgumentNullException.ThrowIfNull(motion);
        if (blendType != BlendTreeType.Simple1D)
        {
            throw new InvalidOperationException($"Blend tree '{name}' is 2D; give the child a position.");
        }

        var child = new ChildMotion(motion, threshold, new Vector2(threshold, 0f));
        var index = children.FindIndex(c => c.threshold > threshold);
        children.Insert(index < 0 ? children.Count : index, child);
        return child;
    }

    /// <summary>Adds a child at <paramref name="position"/> on a 2D tree.</summary>
    public ChildMotion AddChild(Motion motion, Vector2 position)
    {
        ArgumentNullException.ThrowIfNull(motion);
        if (blendType != BlendTreeType.FreeformCartesian2D)
        {
            throw new InvalidOperationException($"Blend tree '{name}' is 1D; give the child a threshold.");
        }

        var child = new ChildMotion(motion, 0f, position);
        children.Add(child);
        return child;
    }

    /// <summary>
    /// The weight of each child (summing to 1) for the parameter value(s) <paramref name="x"/> and
    /// <paramref name="y"/> (y unused by a 1D tree), written into <paramref name="weights"/>.
    /// </summary>
    public void ComputeWeights(float x, float y, Span<float> weights)
    {
        if (weights.Length < children.Count)
        {
            throw new ArgumentException("One weight per child is needed.", nameof(weights));
        }

        weights.Clear();
        if (children.Count == 0)
        {
            return;
        }

        if (blendType == BlendTreeType.Simple1D)
        {
            Weights1D(x, weights);
        }
        else
        {
            Weights2D(new Vector2(x, y), weights);
        }
    }

    internal override void CollectClips(HashSet<AnimationClip> into)
    {
        foreach (var child in children)
        {
            child.motion.CollectClips(into);
        }
    }

    private void Weights1D(float x, Span<float> weights)
    {
        var last = children.Count - 1;
        if (x <= children[0].threshold)
        {
            weights[0] = 1f;
            return;
        }

        if (x >= children[last].threshold)
        {
            weights[last] = 1f;
            return;
        }

        for (var i = 0; i < last; i++)
        {
            var a = children[i].threshold;
            var b = children[i + 1].threshold;
            if (x >= a && x <= b)
            {
                var t = b - a > 1e-9f ? (x - a) / (b - a) : 0f;
                weights[i] = 1f - t;
                weights[i + 1] = t;
                return;
            }
        }
    }

    private void Weights2D(Vector2 p, Span<float> weights)
    {
        var count = children.Count;
        var total = 0f;
        for (var i = 0; i < count; i++)
        {
            var pi = children[i].position;
            var weight = 1f;
            for (var j = 0; j < count && weight > 0f; j++)
            {
                if (j == i)
                {
                    continue;
                }

                var edge = children[j].position - pi;
                var edgeLengthSquared = edge.LengthSquared();
                if (edgeLengthSquared < 1e-12f)
                {
                    continue;
                }

                var band = 1f - Vector2.Dot(p - pi, edge) / edgeLengthSquared;
                weight = MathF.Min(weight, band);
            }

            weight = MathF.Max(weight, 0f);
            weights[i] = weight;
            total += weight;
        }

        if (total > 1e-9f)
        {
            for (var i = 0; i < count; i++)
            {
                weights[i] /= total;
            }

            return;
        }

        // Outside every band (cannot happen with two or more distinct points): fall back to the nearest child.
        var nearest = 0;
        for (var i = 1; i < count; i++)
        {
            if (Vector2.DistanceSquared(children[i].position, p) < Vector2.DistanceSquared(children[nearest].position, p))
            {
                nearest = i;
            }
        }

        weights[nearest] = 1f;
    }
}
