using Trampoline.Platform.Core;

namespace Trampoline.Platform.Animation;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on the bones below its object. Each frame after Update, or in each
/// fixed step before the physics with <see cref="updateMode"/> set to <see cref="AnimatorUpdateMode.AnimatePhysics"/>
/// (see <see cref="AnimationSystem"/>), it advances the current state, fires at most one transition, and writes the
/// blended local pose into the bones the controller's clips name by path, so colliders on those bones move
/// with the pose from the next fixed step on (from this step on when animating in the fixed step). Parameters are set and read by name; a trigger stays set until
/// a transition that tests it fires. A disabled animator writes nothing: whatever else moves the bones
/// (a ragdoll) keeps them; enabling it again resumes the state machine where it was.
/// </summary>
/// <remarks>
/// Split by concern: the parameters in Animator.Parameters.cs, the states and transitions in
/// Animator.States.cs, the blending of the pose in Animator.Pose.cs; binding and the frame's evaluation here.
/// </remarks>
public sealed partial class Animator : Behaviour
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
    private Playback? sparePlayback;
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

    /// <summary>Whether the engine evaluates this animator once per frame or in every fixed step; see <see cref="AnimatorUpdateMode"/>.</summary>
    public AnimatorUpdateMode updateMode { get; set; } = AnimatorUpdateMode.Normal;

    /// <summary>Playback speed multiplier of the whole machine (1 = real time; 0 holds the pose).</summary>
    public float speed { get; set; } = 1f;

    public int layerCount => 1;

    /// <summary>Whether the controller's clips have been bound to the bones.</summary>
    public bool isInitialized => binding is not null;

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
}
