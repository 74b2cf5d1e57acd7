/*
 * Runs the state machine: which state plays, which one it fades into, and when to change. One
 * playback is current, and next is set only while a fade runs. Evaluate advances both, finishes a
 * fade that has run its time, then calls CheckTransitions, which fires at most one transition
 * through Fire and StartTransition; Play and CrossFade enter the same machinery from outside.
 * Enter and Retire pass a single spare playback around, so a playback must be out of both slots
 * before it is retired.
 */
using Trampoline.Platform.Core;

namespace Trampoline.Platform.Animation;

public sealed partial class Animator : Behaviour
{
    /// <summary>
    /// Switches to <paramref name="stateName"/> at once (no cross-fade), starting at
    /// <paramref name="normalizedTime"/>; the left state's exit hooks and the new state's enter hooks run now.
    /// Only layer 0 exists; -1 means it. An unknown state is logged and ignored.
    /// </summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = 0f)
    {
        // Both checks come before any change, so a bad layer or an unknown state leaves the
        // current playback running.
        if (!CheckLayer(layer) || ResolveState(stateName, "Play") is not { } state)
        {
            return;
        }

        ExitAll();
        current = Enter(state, float.IsFinite(normalizedTime) ? normalizedTime : 0f);
    }

    /// <summary>Fades from what plays now into <paramref name="stateName"/> over <paramref name="durationSeconds"/>.</summary>
    public void CrossFade(string stateName, float durationSeconds, int layer = -1, float normalizedTime = 0f)
    {
        if (!CheckLayer(layer) || ResolveState(stateName, "CrossFade") is not { } state)
        {
            return;
        }

        // With nothing playing there is no pose to fade from, and StartTransition needs a current
        // playback, so this case becomes a plain Play.
        if (current is null || durationSeconds <= 0f)
        {
            Play(stateName, layer, normalizedTime);
            return;
        }

        StartTransition(state, durationSeconds, normalizedTime);
    }

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layerIndex)
    {
        if (!CheckLayer(layerIndex))
        {
            return default;
        }

        Bind();
        // Asking before the first evaluation enters the default state here, which also runs its
        // enter hooks.
        current ??= EnterDefault();
        return current is null ? default : Info(current);
    }

    /// <summary>The destination of the transition in progress, or an empty info when none runs.</summary>
    public AnimatorStateInfo GetNextAnimatorStateInfo(int layerIndex) =>
        CheckLayer(layerIndex) && next is not null ? Info(next) : default;

    public bool IsInTransition(int layerIndex) => CheckLayer(layerIndex) && next is not null;

    private AnimatorState? ResolveState(string stateName, string caller)
    {
        // Binding comes first so that the hook copies and parameters exist before the state is
        // entered.
        Bind();
        var state = controller?.FindState(stateName);
        if (state is null)
        {
            Log.Error($"Animator.{caller} on '{NameForLog}': state '{stateName}' not found");
        }

        return state;
    }

    private Playback? EnterDefault()
    {
        var state = controller?.defaultState;
        return state is null ? null : Enter(state, 0f);
    }

    private Playback Enter(AnimatorState state, float normalizedTime)
    {
        var playback = sparePlayback ?? new Playback(state, normalizedTime);
        // Cleared before the hooks run: a hook may change state itself and must not be handed this
        // same playback.
        sparePlayback = null;
        playback.Restart(state, normalizedTime);
        // The caller stores the playback in current or next after this returns, so enter hooks
        // should take their state from the info they are given.
        RunHooks(playback, enter: true);
        return playback;
    }

    private void ExitAll()
    {
        if (next is not null)
        {
            var left = next;
            RunHooks(left, enter: false);
            // The slot is emptied before Retire, which refuses a playback still in use. The same
            // order is kept for current below.
            next = null;
            Retire(left);
        }

        if (current is not null)
        {
            RunHooks(current, enter: false);
        }

        fadeFromFrozen = false;
        var last = current;
        current = null;
        Retire(last);
    }

    /// <summary>Keeps a playback nothing plays any more for the next state entered, so that changing states allocates nothing.</summary>
    private void Retire(Playback? playback)
    {
        // One spare is kept, so a second playback retired before the next Enter replaces the
        // first.
        if (playback is not null && playback != current && playback != next)
        {
            sparePlayback = playback;
        }
    }

    private void RunHooks(Playback playback, bool enter)
    {
        if (!behaviours.TryGetValue(playback.State, out var list))
        {
            return;
        }

        // One info is built for the whole list. Exceptions are caught per hook, so one failing
        // hook does not stop the others or the state change.
        var info = Info(playback);
        foreach (var behaviour in list)
        {
            try
            {
                if (enter)
                {
                    behaviour.OnStateEnter(this, info, 0);
                }
                else
                {
                    behaviour.OnStateExit(this, info, 0);
                }
            }
            catch (Exception e)
            {
                Log.Exception($"{behaviour.GetType().Name} on state '{playback.State.name}' of '{NameForLog}'", e);
            }
        }
    }

    private void RunUpdateHooks(Playback playback)
    {
        // An empty list returns early, since building the info means measuring the motion and this
        // runs at each evaluation.
        if (!behaviours.TryGetValue(playback.State, out var list) || list.Length == 0)
        {
            return;
        }

        var info = Info(playback);
        foreach (var behaviour in list)
        {
            try
            {
                behaviour.OnStateUpdate(this, info, 0);
            }
            catch (Exception e)
            {
                Log.Exception($"{behaviour.GetType().Name} on state '{playback.State.name}' of '{NameForLog}'", e);
            }
        }
    }

    private AnimatorStateInfo Info(Playback playback) =>
        new(playback.State, playback.NormalizedTime, MotionLength(playback.State.motion), StateSpeed(playback.State) * speed);

    private float StateSpeed(AnimatorState state)
    {
        var multiplier = 1f;
        // A missing speed parameter counts as a multiplier of 1. Otherwise the two multiply: state
        // speed 1.5 with parameter 2 gives 3, 0 holds the state and a negative value runs it
        // backward.
        if (state.speedParameter is { } name && parameters.TryGetValue(name, out var parameter))
        {
            multiplier = parameter.FloatValue;
        }

        return state.speed * multiplier;
    }

    private void Advance(Playback playback, float dt)
    {
        // Saved before the step so that ExitTimeReached can see what the step crossed.
        playback.PreviousTime = playback.NormalizedTime;
        var length = MotionLength(playback.State.motion);
        // The animator's own speed is already in dt. A step of 0.02 s in a 0.5 s motion at speed 1
        // adds 0.04. The time is not wrapped, so its whole part counts the loops.
        playback.NormalizedTime += dt * StateSpeed(playback.State) / length;
    }

    private void CheckTransitions()
    {
        if (controller is null || current is null)
        {
            return;
        }

        // While a cross-fade runs, transitions from any state and from the destination may interrupt it.
        var playing = next ?? current;
        // Transitions from any state go first, then those of the playing state; within each list
        // the first that can fire wins.
        var anyState = controller.anyStateTransitions;
        for (var i = 0; i < anyState.Count; i++)
        {
            var transition = anyState[i];
            // During a fade this rules out both the destination and the state being left, so a
            // condition that stays true does not restart the same state at each evaluation.
            if (!transition.canTransitionToSelf && (transition.destinationState == playing.State || transition.destinationState == current.State))
            {
                continue;
            }

            if (CanFire(transition, playing))
            {
                Fire(transition);
                return;
            }
        }

        var own = playing.State.transitions;
        for (var i = 0; i < own.Count; i++)
        {
            var transition = own[i];
            if (CanFire(transition, playing))
            {
                Fire(transition);
                return;
            }
        }
    }

    private bool CanFire(AnimatorStateTransition transition, Playback source)
    {
        // An exit time and conditions must hold together; with an exit time alone, the time is
        // enough.
        if (transition.hasExitTime && !ExitTimeReached(transition.exitTime, source))
        {
            return false;
        }

        if (!transition.hasExitTime && transition.conditions.Count == 0)
        {
            // A transition with neither would fire every frame.
            return false;
        }

        // Indexed: a foreach through the read-only list would box its enumerator on every test.
        var conditions = transition.conditions;
        for (var i = 0; i < conditions.Count; i++)
        {
            if (!Holds(conditions[i]))
            {
                return false;
            }
        }

        return true;
    }

    /// <summary>
    /// For a looping state with exit time 0.75, a step from 1.70 to 1.80 moves the floor from 0 to
    /// 1 and fires; the next step, to 1.90, stays at 1 and does not.
    /// </summary>
    private static bool ExitTimeReached(float exitTime, Playback source)
    {
        var looping = source.State.motion?.isLooping ?? false;
        // Exit times of 1 or more count total passes, so 2 means after two loops and stays reached
        // from then on.
        if (!looping || exitTime >= 1f)
        {
            return source.NormalizedTime >= exitTime;
        }

        // A looping state passes its exit time once per loop.
        return MathF.Floor(source.NormalizedTime - exitTime) > MathF.Floor(source.PreviousTime - exitTime);
    }

    private bool Holds(AnimatorCondition condition)
    {
        if (!parameters.TryGetValue(condition.parameter, out var parameter))
        {
            ReportOnce(condition.parameter, $"Animator on '{NameForLog}': a transition tests the missing parameter '{condition.parameter}'");
            return false;
        }

        var type = parameter.Definition.type;
        var number = type == AnimatorControllerParameterType.Int ? parameter.IntValue : parameter.FloatValue;
        // Greater and Less are strict, so a value equal to the threshold meets neither. Equals and
        // NotEqual hold only for Int parameters, and the threshold is cut to a whole number: 2.9
        // compares as 2.
        return condition.mode switch
        {
            AnimatorConditionMode.If => parameter.BoolValue,
            AnimatorConditionMode.IfNot => !parameter.BoolValue,
            AnimatorConditionMode.Greater => number > condition.threshold,
            AnimatorConditionMode.Less => number < condition.threshold,
            AnimatorConditionMode.Equals => type == AnimatorControllerParameterType.Int && parameter.IntValue == (int)condition.threshold,
            AnimatorConditionMode.NotEqual => type == AnimatorControllerParameterType.Int && parameter.IntValue != (int)condition.threshold,
            _ => false,
        };
    }

    private void Fire(AnimatorStateTransition transition)
    {
        var conditions = transition.conditions;
        // Triggers are used up before the transition starts, so one that an enter or exit hook
        // sets again survives for a later transition.
        for (var i = 0; i < conditions.Count; i++)
        {
            var condition = conditions[i];
            if (parameters.TryGetValue(condition.parameter, out var parameter) && parameter.Definition.type == AnimatorControllerParameterType.Trigger)
            {
                parameter.BoolValue = false;
            }
        }

        StartTransition(transition.destinationState, transition.duration, transition.offset);
    }

    private void StartTransition(AnimatorState destination, float duration, float offset)
    {
        // If A is fading into B when C is requested, A exits now and B becomes current, while the
        // blend last written is frozen as the fade's source. B gets its exit hooks when the fade
        // to C ends.
        if (next is not null)
        {
            // Interrupted: fade from the pose shown now; the first source is left.
            frozen.CopyFrom(pose);
            fadeFromFrozen = true;
            var interrupted = current!;
            RunHooks(interrupted, enter: false);
            current = next;
            next = null;
            Retire(interrupted);
        }

        // Here the destination's enter hooks run before the source's exit hooks, the reverse of
        // Play.
        var entered = Enter(destination, offset);
        // A duration of zero or less cuts over at once. The frozen flag is cleared because an
        // interruption above may have set it and no fade follows.
        if (duration <= 0f)
        {
            var left = current!;
            RunHooks(left, enter: false);
            current = entered;
            fadeFromFrozen = false;
            Retire(left);
            return;
        }

        next = entered;
        // Starting from zero, the fade shows only its source at first; the destination gains
        // weight from the next evaluation.
        fadeElapsed = 0f;
        fadeDuration = duration;
    }

    private void FinishTransition()
    {
        // Called only while next is set. The exit hooks run with the old state still current, and
        // current is replaced before Retire so that the old playback can be kept as the spare.
        var left = current!;
        RunHooks(left, enter: false);
        current = next;
        next = null;
        fadeFromFrozen = false;
        Retire(left);
    }

    /// <summary>
    /// Progress through one state. Instances are reused through Restart, so do not hold on to one
    /// after it is retired; it may come back as another state.
    /// </summary>
    private sealed class Playback(AnimatorState state, float normalizedTime)
    {
        public AnimatorState State { get; private set; } = state;

        public float NormalizedTime { get; set; } = normalizedTime;

        /// <summary>
        /// Advance overwrites this with the time before each step.
        /// </summary>
        public float PreviousTime { get; set; } = normalizedTime - 1e-6f;

        /// <summary>Starts over in <paramref name="state"/> as a new playback would.</summary>
        public void Restart(AnimatorState state, float normalizedTime)
        {
            State = state;
            NormalizedTime = normalizedTime;
            PreviousTime = normalizedTime - 1e-6f;
        }
    }
}
