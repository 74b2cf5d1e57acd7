namespace Trampoline.Platform.Animation;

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
