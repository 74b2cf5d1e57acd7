namespace Trampoline.Platform.Animation;

/// <summary>A state of the base layer: a motion, its speed, its outgoing transitions and its behaviours.</summary>
public sealed class AnimatorState
{
    private readonly List<AnimatorStateTransition> transitionList = [];
    private readonly List<StateMachineBehaviour> behaviourList = [];

    internal AnimatorState(string name, Motion? motion)
    {
        this.name = name;
        this.motion = motion;
        nameHash = Animator.StringToHash(name);
        fullPathHash = Animator.StringToHash(AnimatorController.BaseLayerName + "." + name);
    }

    public string name { get; }

    public int nameHash { get; }

    /// <summary>Hash of "Base Layer." + <see cref="name"/>, kept so that reading a state's info hashes nothing.</summary>
    internal int fullPathHash { get; }

    /// <summary>Hash of <see cref="tag"/>.</summary>
    internal int tagHash { get; private set; } = Animator.StringToHash(string.Empty);

    public Motion? motion { get; set; }

    /// <summary>Playback speed multiplier.</summary>
    public float speed { get; set; } = 1f;

    /// <summary>A float parameter that multiplies <see cref="speed"/>, or null.</summary>
    public string? speedParameter { get; set; }

    /// <summary>A free label that <see cref="AnimatorStateInfo.IsTag"/> tests.</summary>
    public string tag
    {
        get;
        set
        {
            field = value ?? string.Empty;
            tagHash = Animator.StringToHash(field);
        }
    } = string.Empty;

    public IReadOnlyList<AnimatorStateTransition> transitions => transitionList;

    /// <summary>The behaviour templates; each animator plays its own copies of them.</summary>
    public IReadOnlyList<StateMachineBehaviour> behaviours => behaviourList;

    public AnimatorStateTransition AddTransition(AnimatorState destination)
    {
        ArgumentNullException.ThrowIfNull(destination);
        var transition = new AnimatorStateTransition(destination);
        transitionList.Add(transition);
        return transition;
    }

    /// <summary>Attaches a behaviour template and returns it so its fields can be set.</summary>
    public T AddStateMachineBehaviour<T>() where T : StateMachineBehaviour, new()
    {
        var behaviour = new T();
        behaviourList.Add(behaviour);
        return behaviour;
    }

    public void AddStateMachineBehaviour(StateMachineBehaviour behaviour)
    {
        ArgumentNullException.ThrowIfNull(behaviour);
        behaviourList.Add(behaviour);
    }

    public override string ToString() => name;
}
