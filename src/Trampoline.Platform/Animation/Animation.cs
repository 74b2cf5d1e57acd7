using System.Numerics;
using Trampoline.Platform.Core;

namespace Trampoline.Platform.Animation;

/// <summary>
/// The legacy clip player: named clips of bones by path below its object, one playing at a time. With
/// <see cref="playAutomatically"/> the default <see cref="clip"/> starts whenever the component is enabled.
/// A clip that plays once holds its last pose and stops; a looping clip plays until stopped. Advanced every
/// frame after Update by the <see cref="AnimationSystem"/>.
/// </summary>
public sealed class Animation : Behaviour
{
    private List<AnimationState> states = [];
    private Dictionary<AnimationClip, Transform?[]> bound = new(ReferenceEqualityComparer.Instance);

    /// <summary>The default clip, played by <see cref="Play()"/>; it is added to the named clips under its own name.</summary>
    public AnimationClip? clip { get; set; }

    public bool playAutomatically { get; set; } = true;

    /// <summary>Wrap mode for states that do not set their own; Default uses each clip's.</summary>
    public WrapMode wrapMode { get; set; }

    /// <summary>Whether any clip plays.</summary>
    public bool isPlaying => states.Exists(s => s.enabled);

    public int GetClipCount() => states.Count;

    /// <summary>The state of the clip named <paramref name="name"/>, or null.</summary>
    public AnimationState? this[string name]
    {
        get
        {
            // A plain loop: a lookup on every play must not allocate a closure.
            foreach (var state in states)
            {
                if (state.name == name)
                {
                    return state;
                }
            }

            return null;
        }
    }

    public void AddClip(AnimationClip newClip, string newName)
    {
        ArgumentNullException.ThrowIfNull(newClip);
        ArgumentNullException.ThrowIfNull(newName);
        var existing = states.FindIndex(s => s.name == newName);
        var state = new AnimationState(newName, newClip);
        if (existing >= 0)
        {
            states[existing] = state;
        }
        else
        {
            states.Add(state);
        }
    }

    public void RemoveClip(string clipName) => states.RemoveAll(s => s.name == clipName);

    public AnimationClip? GetClip(string clipName) => this[clipName]?.clip;

    /// <summary>Plays the default clip from its start; false when there is none.</summary>
    public bool Play()
    {
        if (clip is null)
        {
            Log.Error($"Animation on '{gameObject.name}' has no default clip to play");
            return false;
        }

        if (this[clip.name] is not { } state || state.clip != clip)
        {
            AddClip(clip, clip.name);
        }

        return Play(clip.name);
    }

    /// <summary>Plays the clip named <paramref name="clipName"/> from its start and stops the others; false when there is none.</summary>
    public bool Play(string clipName)
    {
        var state = this[clipName];
        if (state is null && clip is not null && clip.name == clipName)
        {
            AddClip(clip, clipName);
            state = this[clipName];
        }

        if (state is null)
        {
            Log.Error($"Animation on '{gameObject.name}' has no clip '{clipName}'");
            return false;
        }

        foreach (var other in states)
        {
            other.enabled = false;
        }

        state.enabled = true;
        state.time = state.speed < 0f ? state.length : 0f;
        Sample(state);
        return true;
    }

    public bool IsPlaying(string clipName) => this[clipName]?.enabled ?? false;

    public void Stop()
    {
        foreach (var state in states)
        {
            state.enabled = false;
            state.time = 0f;
        }
    }

    public void Stop(string clipName)
    {
        if (this[clipName] is { } state)
        {
            state.enabled = false;
            state.time = 0f;
        }
    }

    protected internal override void OnEnable()
    {
        gameObject.Engine.GetSystem<AnimationSystem>().Add(this);
        if (playAutomatically && clip is not null)
        {
            Play();
        }
    }

    protected internal override void OnDisable()
    {
        gameObject.Engine.FindSystem<AnimationSystem>()?.Remove(this);
    }

    protected internal override void OnCloned(CloneMap map)
    {
        states = states.Select(s => new AnimationState(s.name, s.clip) { speed = s.speed, wrapMode = s.wrapMode }).ToList();
        bound = new Dictionary<AnimationClip, Transform?[]>(ReferenceEqualityComparer.Instance);
    }

    internal void Advance(float deltaSeconds)
    {
        foreach (var state in states)
        {
            if (!state.enabled)
            {
                continue;
            }

            state.time += deltaSeconds * state.speed;
            var mode = state.EffectiveWrap;
            var finished = state.speed >= 0f ? state.time >= state.length : state.time <= 0f;
            if (mode == WrapMode.Loop)
            {
                state.time -= MathF.Floor(state.time / state.length) * state.length;
                finished = false;
            }
            else
            {
                state.time = Math.Clamp(state.time, 0f, state.length);
            }

            Sample(state);
            if (finished && mode != WrapMode.ClampForever)
            {
                state.enabled = false;
                state.time = 0f;
            }
        }
    }

    private void Sample(AnimationState state)
    {
        var target = state.clip;
        if (!bound.TryGetValue(target, out var bones))
        {
            bones = target.bones.Select(b => b.path.Length == 0 ? transform : transform.Find(b.path)).ToArray();
            bound[target] = bones;
            foreach (var (curves, bone) in target.bones.Zip(bones))
            {
                if (bone is null)
                {
                    Log.Error($"Animation on '{gameObject.name}': clip '{target.name}' names no object at '{curves.path}'");
                }
            }
        }

        var loop = state.EffectiveWrap == WrapMode.Loop;
        for (var i = 0; i < bones.Length; i++)
        {
            var bone = bones[i];
            if (bone is null || bone.IsDestroyed)
            {
                continue;
            }

            var curves = target.bones[i];
            if (curves.rotation is not null)
            {
                bone.localRotation = KeyCurve.ToQuaternion(curves.rotation.Evaluate(state.time, loop, state.length));
            }

            if (curves.position is not null)
            {
                bone.localPosition = KeyCurve.ToVector(curves.position.Evaluate(state.time, loop, state.length));
            }

            if (curves.scale is not null)
            {
                bone.localScale = Vector3.Max(KeyCurve.ToVector(curves.scale.Evaluate(state.time, loop, state.length)), Vector3.Zero);
            }
        }
    }
}
