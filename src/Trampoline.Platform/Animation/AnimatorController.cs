namespace Trampoline.Platform.Animation;

public enum AnimatorControllerParameterType
{
    Float,
    Int,
    Bool,

    /// <summary>A bool that a transition using it clears when it fires.</summary>
    Trigger,
}

/// <summary>A named parameter of a controller with its starting value.</summary>
public sealed class AnimatorControllerParameter(string name, AnimatorControllerParameterType type)
{
    public string name { get; } = name;

    public AnimatorControllerParameterType type { get; } = type;

    public float defaultFloat { get; set; }

    public int defaultInt { get; set; }

    public bool defaultBool { get; set; }
}

public enum AnimatorConditionMode
{
    /// <summary>The bool or trigger is set.</summary>
    If,

    /// <summary>The bool is clear.</summary>
    IfNot,

    /// <summary>The float or int is above the threshold.</summary>
    Greater,

    /// <summary>The float or int is below the threshold.</summary>
    Less,

    /// <summary>The int equals the threshold.</summary>
    Equals,

    /// <summary>The int differs from the threshold.</summary>
    NotEqual,
}

/// <summary>One test of a parameter that a transition needs.</summary>
public readonly record struct AnimatorCondition(AnimatorConditionMode mode, string parameter, float threshold = 0f);

/// <summary>
/// A transition from a state (or from any state) to <see cref="destinationState"/>. It fires when every
/// condition holds and, with <see cref="hasExitTime"/>, once the source state's normalised time has reached
/// <see cref="exitTime"/> (for a looping state: whenever its time passes that fraction of a loop). The
/// destination then fades in over <see cref="duration"/> seconds, starting at <see cref="offset"/> (normalised).
/// </summary>
public sealed class AnimatorStateTransition(AnimatorState destinationState)
{
    private readonly List<AnimatorCondition> conditionList = [];

    public AnimatorState destinationState { get; } = destinationState;

    public IReadOnlyList<AnimatorCondition> conditions => conditionList;

    public bool hasExitTime { get; set; }

    /// <summary>Normalised time of the source state at which the transition may fire.</summary>
    public float exitTime { get; set; } = 1f;

    /// <summary>Cross-fade length in seconds; 0 switches at once.</summary>
    public float duration { get; set; }

    /// <summary>Normalised time at which the destination starts.</summary>
    public float offset { get; set; }

    /// <summary>For a transition from any state: whether it may restart the state already playing.</summary>
    public bool canTransitionToSelf { get; set; } = true;

    public AnimatorStateTransition AddCondition(AnimatorConditionMode mode, float threshold, string parameter)
    {
        conditionList.Add(new AnimatorCondition(mode, parameter, threshold));
        return this;
    }

    /// <summary>Adds an <see cref="AnimatorConditionMode.If"/> (true) or <see cref="AnimatorConditionMode.IfNot"/> (false) test.</summary>
    public AnimatorStateTransition When(string parameter, bool value = true) =>
        AddCondition(value ? AnimatorConditionMode.If : AnimatorConditionMode.IfNot, 0f, parameter);

    public override string ToString() => $"-> {destinationState.name}";
}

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
    }

    public string name { get; }

    public int nameHash { get; }

    public Motion? motion { get; set; }

    /// <summary>Playback speed multiplier.</summary>
    public float speed { get; set; } = 1f;

    /// <summary>A float parameter that multiplies <see cref="speed"/>, or null.</summary>
    public string? speedParameter { get; set; }

    /// <summary>A free label that <see cref="AnimatorStateInfo.IsTag"/> tests.</summary>
    public string tag { get; set; } = string.Empty;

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

/// <summary>
/// An animation state machine asset: parameters and one base layer of states with transitions. Shared by any
/// number of animators; each animator keeps its own parameter values, current state and behaviour copies.
/// </summary>
public sealed class AnimatorController(string name)
{
    /// <summary>Name of the one layer, as state paths ("Base Layer.InAir") spell it.</summary>
    public const string BaseLayerName = "Base Layer";

    private readonly List<AnimatorControllerParameter> parameterList = [];
    private readonly List<AnimatorState> stateList = [];
    private readonly List<AnimatorStateTransition> anyStateList = [];

    public string name { get; } = name;

    public IReadOnlyList<AnimatorControllerParameter> parameters => parameterList;

    public IReadOnlyList<AnimatorState> states => stateList;

    /// <summary>Transitions checked from whatever state plays, before that state's own.</summary>
    public IReadOnlyList<AnimatorStateTransition> anyStateTransitions => anyStateList;

    /// <summary>The state the machine enters first; the first state added unless set.</summary>
    public AnimatorState? defaultState { get; set; }

    /// <summary>Incremented by every change of states or parameters, so animators rebind.</summary>
    internal int Version { get; private set; }

    public AnimatorControllerParameter AddParameter(string parameterName, AnimatorControllerParameterType type)
    {
        if (FindParameter(parameterName) is not null)
        {
            throw new ArgumentException($"Controller '{name}' already has a parameter '{parameterName}'.", nameof(parameterName));
        }

        var parameter = new AnimatorControllerParameter(parameterName, type);
        parameterList.Add(parameter);
        Version++;
        return parameter;
    }

    public AnimatorState AddState(string stateName, Motion? motion = null)
    {
        if (FindState(stateName) is not null)
        {
            throw new ArgumentException($"Controller '{name}' already has a state '{stateName}'.", nameof(stateName));
        }

        var state = new AnimatorState(stateName, motion);
        stateList.Add(state);
        defaultState ??= state;
        Version++;
        return state;
    }

    public AnimatorStateTransition AddAnyStateTransition(AnimatorState destination)
    {
        ArgumentNullException.ThrowIfNull(destination);
        var transition = new AnimatorStateTransition(destination);
        anyStateList.Add(transition);
        Version++;
        return transition;
    }

    public AnimatorControllerParameter? FindParameter(string parameterName) =>
        parameterList.Find(p => p.name == parameterName);

    /// <summary>A state by its name or its full path ("Base Layer.InAir").</summary>
    public AnimatorState? FindState(string stateName)
    {
        var shortName = stateName.StartsWith(BaseLayerName + ".", StringComparison.Ordinal)
            ? stateName[(BaseLayerName.Length + 1)..]
            : stateName;
        return stateList.Find(s => s.name == shortName);
    }

    public AnimatorState? FindState(int hash) =>
        stateList.Find(s => s.nameHash == hash || Animator.StringToHash(BaseLayerName + "." + s.name) == hash);

    /// <summary>Every clip any state can play.</summary>
    public IReadOnlyCollection<AnimationClip> animationClips
    {
        get
        {
            var clips = new HashSet<AnimationClip>();
            foreach (var state in stateList)
            {
                state.motion?.CollectClips(clips);
            }

            return clips;
        }
    }
}
