namespace Trampoline.Scenes.Modeling;

/// <summary>Up to four bone influences of one vertex; the weights add up to 1.</summary>
public readonly record struct SkinWeights(int Bone0, float Weight0, int Bone1, float Weight1, int Bone2, float Weight2, int Bone3, float Weight3)
{
    /// <summary>The vertex follows one bone only.</summary>
    public static SkinWeights One(int bone) => new(bone, 1f, 0, 0f, 0, 0f, 0, 0f);

    /// <summary><paramref name="a"/> at t = 0 fading into <paramref name="b"/> at t = 1.</summary>
    public static SkinWeights Blend(int a, int b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        if (t <= 0f || a == b)
        {
            return One(a);
        }

        return t >= 1f ? One(b) : new SkinWeights(a, 1f - t, b, t, 0, 0f, 0, 0f);
    }

    /// <summary>Mixes two weightings: this one at t = 0, <paramref name="other"/> at t = 1.</summary>
    public SkinWeights Mix(SkinWeights other, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        if (t <= 0f)
        {
            return this;
        }

        if (t >= 1f)
        {
            return other;
        }

        var sums = new Dictionary<int, float>(8);
        foreach (var (bone, weight) in Pairs())
        {
            sums[bone] = sums.GetValueOrDefault(bone) + weight * (1f - t);
        }

        foreach (var (bone, weight) in other.Pairs())
        {
            sums[bone] = sums.GetValueOrDefault(bone) + weight * t;
        }

        return FromPairs(sums.Select(static p => (p.Key, p.Value)));
    }

    /// <summary>The four strongest influences of a list, renormalised.</summary>
    public static SkinWeights FromPairs(IEnumerable<(int Bone, float Weight)> pairs)
    {
        var top = pairs.Where(static p => p.Weight > 1e-5f).OrderByDescending(static p => p.Weight).Take(4).ToArray();
        if (top.Length == 0)
        {
            return One(0);
        }

        var total = top.Sum(static p => p.Weight);
        (int Bone, float Weight) At(int i) => i < top.Length ? (top[i].Bone, top[i].Weight / total) : (0, 0f);
        var (b0, w0) = At(0);
        var (b1, w1) = At(1);
        var (b2, w2) = At(2);
        var (b3, w3) = At(3);
        return new SkinWeights(b0, w0, b1, w1, b2, w2, b3, w3);
    }

    public IEnumerable<(int Bone, float Weight)> Pairs()
    {
        if (Weight0 > 0f)
        {
            yield return (Bone0, Weight0);
        }

        if (Weight1 > 0f)
        {
            yield return (Bone1, Weight1);
        }

        if (Weight2 > 0f)
        {
            yield return (Bone2, Weight2);
        }

        if (Weight3 > 0f)
        {
            yield return (Bone3, Weight3);
        }
    }

    public float Total => Weight0 + Weight1 + Weight2 + Weight3;
}
