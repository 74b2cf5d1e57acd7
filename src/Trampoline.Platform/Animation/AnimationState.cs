namespace Trampoline.Platform.Animation;

/// <summary>One named clip of a legacy <see cref="Animation"/> and its playback.</summary>
public sealed class AnimationState
{
    internal AnimationState(string name, AnimationClip clip)
    {
        this.name = name;
        this.clip = clip;
    }

    public string name { get; }

    public AnimationClip clip { get; }

    /// <summary>Seconds into the clip.</summary>
    public float time { get; set; }

    /// <summary>Playback speed (1 = the clip's own pace).</summary>
    public float speed { get; set; } = 1f;

    /// <summary><see cref="WrapMode.Default"/> takes the clip's own wrap mode.</summary>
    public WrapMode wrapMode { get; set; }

    public float length => clip.length;

    public float normalizedTime
    {
        get => time / length;
        set => time = value * length;
    }

    /// <summary>Whether this state plays.</summary>
    public bool enabled { get; set; }

    internal WrapMode EffectiveWrap
    {
        get
        {
            var mode = wrapMode == WrapMode.Default ? clip.wrapMode : wrapMode;
            return mode == WrapMode.Default ? WrapMode.Once : mode;
        }
    }
}
