namespace Trampoline.Platform.Animation;

/// <summary>What an animator plays on a layer at the time it was asked.</summary>
public readonly struct AnimatorStateInfo
{
    private readonly string? stateName;

    internal AnimatorStateInfo(AnimatorState state, float normalizedTime, float length, float speed)
    {
        stateName = state.name;
        shortNameHash = state.nameHash;
        fullPathHash = state.fullPathHash;
        tagHash = state.tagHash;
        this.normalizedTime = normalizedTime;
        this.length = length;
        this.speed = speed;
        loop = state.motion?.isLooping ?? false;
    }

    /// <summary>The state's own name ("InAir"); empty when nothing plays.</summary>
    public string name => stateName ?? string.Empty;

    public int shortNameHash { get; }

    /// <summary>Hash of "Base Layer." + the state's name.</summary>
    public int fullPathHash { get; }

    public int tagHash { get; }

    /// <summary>Time in the state as a fraction of its motion's length; the integer part counts loops.</summary>
    public float normalizedTime { get; }

    /// <summary>Length of the state's motion in seconds, at speed 1.</summary>
    public float length { get; }

    /// <summary>The state's speed times the animator's.</summary>
    public float speed { get; }

    public bool loop { get; }

    /// <summary>Whether the state is called <paramref name="stateName"/> (its own name or "Base Layer." + it).</summary>
    public bool IsName(string stateName) =>
        name.Length > 0 && stateName is not null && (stateName == name || IsFullPath(stateName, name));

    /// <summary>Whether <paramref name="path"/> is "Base Layer." + <paramref name="name"/>, compared without building that text.</summary>
    private static bool IsFullPath(string path, string name)
    {
        var layer = AnimatorController.BaseLayerName;
        return path.Length == layer.Length + 1 + name.Length &&
            path.StartsWith(layer, StringComparison.Ordinal) &&
            path[layer.Length] == '.' &&
            path.EndsWith(name, StringComparison.Ordinal);
    }

    public bool IsTag(string tag) => name.Length > 0 && Animator.StringToHash(tag) == tagHash;

    public override string ToString() => name.Length == 0 ? "(none)" : $"{name} @ {normalizedTime:0.###}";
}
