using Trampoline.Platform.Core;

namespace Trampoline.Platform.Animation;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on the bones below its object. Each frame after Update (see
/// <see cref="AnimationSystem"/>) it advances the current state, fires at most one transition, and writes the
/// blended local pose into the bones the controller's clips name by path, so colliders on those bones move
/// with the pose from the next fixed step on. Parameters are set and read by name; a trigger stays set until
/// a transition that tests it fires. A disabled animator writes nothing: whatever else moves the bones
/// (a ragdoll) keeps them; enabling it again resumes the state machine where it was.
/// </summary>
public sealed class Animator : Behaviour
{
    private AnimatorController? controller;
    private int boundVersion = -1;
    private PoseBinding? binding;
    private Dictionary<string, Parameter> parameters = new(StringComparer.Ordinal);
    private Dictionary<int, Parameter> parametersByHash = [];
    private Dictionary<AnimatorState, StateMachineBehaviour[]> behaviours = new(ReferenceEqualityComparer.Instance);
    private Dictionary<BlendTree, float[]> treeWeights = new(ReferenceEqualityComparer.Instance);
    private HashSet<string> reported = new(StringComparer.Ordinal);
    private Pose pose = new();
    private Pose frozen = new();

    private Playback? current;
    private Playback? next;
    private bool fadeFromFrozen;
    private float fadeElapsed;
    private float fadeDuration;

    /// <summary>The state machine this animator plays; setting it rebinds and resets the parameters.</summary>
    public AnimatorController? runtimeAnimatorController
    {
        get => controller;
        set
        {
            if (ReferenceEquals(controller, value))
            {
                return;
            }

            controller = value;
            Unbind();
        }
    }

    /// <summary>Playback speed multiplier of the whole machine (1 = real time; 0 holds the pose).</summary>
    public float speed { get; set; } = 1f;

    public int layerCount => 1;

    /// <summary>Whether the controller's clips have been bound to the bones.</summary>
    public bool isInitialized => binding is not null;

    /// <summary>Hash used for state and parameter names (CRC-32 of the UTF-8 text).</summary>
    public static int StringToHash(string name)
    {
        var crc = 0xFFFFFFFFu;
        foreach (var b in System.Text.Encoding.UTF8.GetBytes(name))
        {
            crc ^= b;
            for (var k = 0; k < 8; k++)
            {
                crc = (crc & 1) != 0 ? (crc >> 1) ^ 0xEDB88320u : crc >> 1;
            }
        }

        return unchecked((int)~crc);
    }

    public void SetBool(string name, bool value)
    {
        if (Find(name, AnimatorControllerParameterType.Bool) is { } parameter)
        {
            parameter.BoolValue = value;
        }
    }

    public void SetBool(int id, bool value)
    {
        if (Find(id, AnimatorControllerParameterType.Bool) is { } parameter)
        {
            parameter.BoolValue = value;
        }
    }

    public bool GetBool(string name) => Find(name, AnimatorControllerParameterType.Bool)?.BoolValue ?? false;

    public bool GetBool(int id) => Find(id, AnimatorControllerParameterType.Bool)?.BoolValue ?? false;

    public void SetFloat(string name, float value)
    {
        if (Find(name, AnimatorControllerParameterType.Float) is { } parameter)
        {
            parameter.FloatValue = float.IsFinite(value) ? value : 0f;
        }
    }

    public void SetFloat(int id, float value)
    {
        if (Find(id, AnimatorControllerParameterType.Float) is { } parameter)
        {
            parameter.FloatValue = float.IsFinite(value) ? value : 0f;
        }
    }

    /// <summary>Moves the float toward <paramref name="value"/>, reaching about 63% of the way in <paramref name="dampTime"/> seconds.</summary>
    public void SetFloat(string name, float value, float dampTime, float deltaTime)
    {
        if (Find(name, AnimatorControllerParameterType.Float) is not { } parameter || !float.IsFinite(value))
        {
            return;
        }

        var t = dampTime > 1e-6f ? 1f - MathF.Exp(-deltaTime / dampTime) : 1f;
        parameter.FloatValue += (value - parameter.FloatValue) * t;
    }

    public float GetFloat(string name) => Find(name, AnimatorControllerParameterType.Float)?.FloatValue ?? 0f;

    public float GetFloat(int id) => Find(id, AnimatorControllerParameterType.Float)?.FloatValue ?? 0f;

    public void SetInteger(string name, int value)
    {
        if (Find(name, AnimatorControllerParameterType.Int) is { } parameter)
        {
            parameter.IntValue = value;
        }
    }

    public int GetInteger(string name) => Find(name, AnimatorControllerParameterType.Int)?.IntValue ?? 0;

    /// <summary>Sets the trigger; it stays set until a transition testing it fires, or <see cref="ResetTrigger(string)"/>.</summary>
    public void SetTrigger(string name)
    {
        if (Find(name, AnimatorControllerParameterType.Trigger) is { } parameter)
        {
            parameter.BoolValue = true;
        }
    }

    public void SetTrigger(int id)
    {
        if (Find(id, AnimatorControllerParameterType.Trigger) is { } parameter)
        {
            parameter.BoolValue = true;
        }
    }

    public void ResetTrigger(string name)
    {
        if (Find(name, AnimatorControllerParameterType.Trigger) is { } parameter)
        {
            parameter.BoolValue = false;
        }
    }

    /// <summary>Whether the trigger is set and not yet used by a transition.</summary>
    public bool GetTrigger(string name) => Find(name, AnimatorControllerParameterType.Trigger)?.BoolValue ?? false;

    public bool HasParameter(string name)
    {
        Bind();
        return parameters.ContainsKey(name);
    }

    /// <summary>
    /// Switches to <paramref name="stateName"/> at once (no cross-fade), starting at
    /// <paramref name="normalizedTime"/>; the left state's exit hooks and the new state's enter hooks run now.
    /// Only layer 0 exists; -1 means it. An unknown state is logged and ignored.
    /// </summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = 0f)
    {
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
        current ??= EnterDefault();
        return current is null ? default : Info(current);
    }

    /// <summary>The destination of the transition in progress, or an empty info when none runs.</summary>
    public AnimatorStateInfo GetNextAnimatorStateInfo(int layerIndex) =>
        CheckLayer(layerIndex) && next is not null ? Info(next) : default;

    public bool IsInTransition(int layerIndex) => CheckLayer(layerIndex) && next is not null;

    /// <summary>Binds the clips to the bones again (after bones were added or renamed); the current rest pose is kept from the first binding.</summary>
    public void Rebind()
    {
        binding = null;
    }

    /// <summary>
    /// Advances the machine by <paramref name="deltaSeconds"/> (scaled by <see cref="speed"/>) and writes the
    /// pose. The engine calls this every frame for enabled animators; a test or a replay may call it directly.
    /// </summary>
    public void Evaluate(float deltaSeconds)
    {
        BindPose();
        if (controller is null || binding is null)
        {
            return;
        }

        current ??= EnterDefault();
        if (current is null)
        {
            return;
        }

        var dt = deltaSeconds * speed;
        Advance(current, dt);
        if (next is not null)
        {
            Advance(next, dt);
            fadeElapsed += MathF.Abs(dt);
            if (fadeElapsed >= fadeDuration)
            {
                FinishTransition();
            }
        }

        CheckTransitions();
        RunUpdateHooks(current);
        if (next is not null)
        {
            RunUpdateHooks(next);
        }

        WritePose();
    }

    protected internal override void OnEnable()
    {
        gameObject.Engine.GetSystem<AnimationSystem>().Add(this);
    }

    protected internal override void OnDisable()
    {
        if (IsAttached)
        {
            gameObject.Engine.FindSystem<AnimationSystem>()?.Remove(this);
        }
    }

    protected internal override void OnCloned(CloneMap map)
    {
        // A copy binds its own bones and keeps the template's parameter values.
        var values = parameters.Values.Select(p => (p.Definition.name, p.FloatValue, p.IntValue, p.BoolValue)).ToArray();
        parameters = new Dictionary<string, Parameter>(StringComparer.Ordinal);
        parametersByHash = [];
        behaviours = new Dictionary<AnimatorState, StateMachineBehaviour[]>(ReferenceEqualityComparer.Instance);
        treeWeights = new Dictionary<BlendTree, float[]>(ReferenceEqualityComparer.Instance);
        reported = new HashSet<string>(StringComparer.Ordinal);
        pose = new Pose();
        frozen = new Pose();
        var state = current?.State;
        var time = current?.NormalizedTime ?? 0f;
        var templateBinding = binding;
        binding = null;
        boundVersion = -1;
        current = null;
        next = null;
        Bind();
        foreach (var (parameterName, f, i, b) in values)
        {
            if (parameters.TryGetValue(parameterName, out var parameter))
            {
                parameter.FloatValue = f;
                parameter.IntValue = i;
                parameter.BoolValue = b;
            }
        }

        if (state is not null && controller is not null)
        {
            current = new Playback(state, time);
        }

        if (templateBinding is not null && controller is not null)
        {
            // The copy's bones may be posed; its rest pose is the template's.
            binding = new PoseBinding(transform, controller.animationClips);
            binding.CopyRestFrom(templateBinding);
        }
    }

    private void Unbind()
    {
        binding = null;
        boundVersion = -1;
        current = null;
        next = null;
        parameters.Clear();
        parametersByHash.Clear();
        behaviours.Clear();
        treeWeights.Clear();
        reported.Clear();
    }

    private void BindPose()
    {
        Bind();
        if (controller is not null && IsAttached && binding is null)
        {
            binding = new PoseBinding(transform, controller.animationClips);
            foreach (var missing in binding.MissingPaths)
            {
                Log.Error($"Animator on '{gameObject.name}': no bone at '{missing}'");
            }
        }
    }

    /// <summary>Takes the controller's parameters and state behaviours (after a change of the controller).</summary>
    private void Bind()
    {
        if (controller is null || !IsAttached)
        {
            return;
        }

        if (boundVersion != controller.Version)
        {
            // Parameters added since: keep the values of those that already exist.
            foreach (var definition in controller.parameters)
            {
                if (!parameters.ContainsKey(definition.name))
                {
                    var parameter = new Parameter(definition);
                    parameters.Add(definition.name, parameter);
                    parametersByHash[StringToHash(definition.name)] = parameter;
                }
            }

            foreach (var state in controller.states)
            {
                if (!behaviours.ContainsKey(state) || behaviours[state].Length != state.behaviours.Count)
                {
                    behaviours[state] = state.behaviours.Select(b => b.Copy()).ToArray();
                }
            }

            boundVersion = controller.Version;
            binding = null;
        }
    }

    private Parameter? Find(string name, AnimatorControllerParameterType type)
    {
        Bind();
        if (parameters.TryGetValue(name, out var parameter) && parameter.Definition.type == type)
        {
            return parameter;
        }

        ReportOnce(name, parameter is null
            ? $"Animator on '{NameForLog}': parameter '{name}' does not exist"
            : $"Animator on '{NameForLog}': parameter '{name}' is a {parameter.Definition.type}, not a {type}");
        return null;
    }

    private Parameter? Find(int id, AnimatorControllerParameterType type)
    {
        Bind();
        if (parametersByHash.TryGetValue(id, out var parameter) && parameter.Definition.type == type)
        {
            return parameter;
        }

        ReportOnce(id.ToString(System.Globalization.CultureInfo.InvariantCulture), $"Animator on '{NameForLog}': no {type} parameter with hash {id}");
        return null;
    }

    private string NameForLog => IsAttached ? gameObject.name : "(detached)";

    private void ReportOnce(string key, string text)
    {
        if (reported.Add(key))
        {
            Log.Error(controller is null ? $"Animator on '{NameForLog}' has no controller" : text);
        }
    }

    private bool CheckLayer(int layer)
    {
        if (layer is -1 or 0)
        {
            return true;
        }

        ReportOnce("layer" + layer, $"Animator on '{NameForLog}': there is no layer {layer}");
        return false;
    }

    private AnimatorState? ResolveState(string stateName, string caller)
    {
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
        var playback = new Playback(state, normalizedTime);
        RunHooks(playback, enter: true);
        return playback;
    }

    private void ExitAll()
    {
        if (next is not null)
        {
            RunHooks(next, enter: false);
            next = null;
        }

        if (current is not null)
        {
            RunHooks(current, enter: false);
        }

        fadeFromFrozen = false;
        current = null;
    }

    private void RunHooks(Playback playback, bool enter)
    {
        if (!behaviours.TryGetValue(playback.State, out var list))
        {
            return;
        }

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
        if (state.speedParameter is { } name && parameters.TryGetValue(name, out var parameter))
        {
            multiplier = parameter.FloatValue;
        }

        return state.speed * multiplier;
    }

    private void Advance(Playback playback, float dt)
    {
        playback.PreviousTime = playback.NormalizedTime;
        var length = MotionLength(playback.State.motion);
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
        var anyState = controller.anyStateTransitions;
        for (var i = 0; i < anyState.Count; i++)
        {
            var transition = anyState[i];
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

    private static bool ExitTimeReached(float exitTime, Playback source)
    {
        var looping = source.State.motion?.isLooping ?? false;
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
        foreach (var condition in transition.conditions)
        {
            if (parameters.TryGetValue(condition.parameter, out var parameter) && parameter.Definition.type == AnimatorControllerParameterType.Trigger)
            {
                parameter.BoolValue = false;
            }
        }

        StartTransition(transition.destinationState, transition.duration, transition.offset);
    }

    private void StartTransition(AnimatorState destination, float duration, float offset)
    {
        if (next is not null)
        {
            // Interrupted: fade from the pose shown now; the first source is left.
            frozen.CopyFrom(pose);
            fadeFromFrozen = true;
            RunHooks(current!, enter: false);
            current = next;
            next = null;
        }

        var entered = Enter(destination, offset);
        if (duration <= 0f)
        {
            RunHooks(current!, enter: false);
            current = entered;
            fadeFromFrozen = false;
            return;
        }

        next = entered;
        fadeElapsed = 0f;
        fadeDuration = duration;
    }

    private void FinishTransition()
    {
        RunHooks(current!, enter: false);
        current = next;
        next = null;
        fadeFromFrozen = false;
    }

    private void WritePose()
    {
        if (binding is null || current is null)
        {
            return;
        }

        pose.Clear(binding.Count);
        if (next is null)
        {
            AddMotion(current.State.motion, current.NormalizedTime, 1f);
        }
        else
        {
            var t = Math.Clamp(fadeElapsed / fadeDuration, 0f, 1f);
            if (fadeFromFrozen)
            {
                pose.AddPose(binding, frozen, 1f - t);
            }
            else
            {
                AddMotion(current.State.motion, current.NormalizedTime, 1f - t);
            }

            AddMotion(next.State.motion, next.NormalizedTime, t);
        }

        pose.Finish(binding);
        binding.Apply(pose);
    }

    private void AddMotion(Motion? motion, float normalizedTime, float weight)
    {
        if (weight <= 0f || binding is null)
        {
            return;
        }

        switch (motion)
        {
            case AnimationClip clip:
                var seconds = clip.isLooping ? normalizedTime * clip.length : Math.Clamp(normalizedTime, 0f, 1f) * clip.length;
                pose.AddClip(binding, clip, seconds, weight);
                break;
            case BlendTree tree:
                var weights = Weights(tree);
                for (var i = 0; i < tree.motions.Count; i++)
                {
                    AddMotion(tree.motions[i].motion, normalizedTime * tree.motions[i].timeScale, weight * weights[i]);
                }

                break;
            default:
                // A state without a motion holds the rest pose.
                pose.AddRest(weight);
                break;
        }
    }

    private float[] Weights(BlendTree tree)
    {
        if (!treeWeights.TryGetValue(tree, out var weights) || weights.Length != tree.motions.Count)
        {
            weights = new float[tree.motions.Count];
            treeWeights[tree] = weights;
        }

        var x = parameters.TryGetValue(tree.blendParameter, out var px) ? px.FloatValue : 0f;
        var y = tree.blendType == BlendTreeType.FreeformCartesian2D && parameters.TryGetValue(tree.blendParameterY, out var py) ? py.FloatValue : 0f;
        tree.ComputeWeights(x, y, weights);
        return weights;
    }

    private float MotionLength(Motion? motion)
    {
        switch (motion)
        {
            case AnimationClip clip:
                return clip.length;
            case BlendTree tree when tree.motions.Count > 0:
                var weights = Weights(tree);
                var length = 0f;
                for (var i = 0; i < tree.motions.Count; i++)
                {
                    var child = tree.motions[i];
                    length += weights[i] * MotionLength(child.motion) / MathF.Max(MathF.Abs(child.timeScale), 1e-3f);
                }

                return MathF.Max(length, 1f / 60f);
            default:
                return 1f;
        }
    }

    private sealed class Parameter(AnimatorControllerParameter definition)
    {
        public AnimatorControllerParameter Definition { get; } = definition;

        public float FloatValue { get; set; } = definition.defaultFloat;

        public int IntValue { get; set; } = definition.defaultInt;

        public bool BoolValue { get; set; } = definition.defaultBool;
    }

    private sealed class Playback(AnimatorState state, float normalizedTime)
    {
        public AnimatorState State { get; } = state;

        public float NormalizedTime { get; set; } = normalizedTime;

        public float PreviousTime { get; set; } = normalizedTime - 1e-6f;
    }
}
