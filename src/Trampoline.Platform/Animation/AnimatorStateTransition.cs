namespace Trampoline.Platform.Animation;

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
