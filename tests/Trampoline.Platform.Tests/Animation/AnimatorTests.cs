/*
 * Exercises the Animator on a small Character/Body/Arm hierarchy: triggers and conditions, blend
 * trees, fades, exit times, state behaviours, update modes and copying. A test fills an
 * AnimatorController with clips that mostly hold the arm at one distinct angle, attaches it with
 * AddAnimator, advances time and reads the result back with ArmAngle or the state info. Frames
 * runs the engine's normal loop, whereas Evaluate steps the animator by an exact time where fades
 * and exit times need it. xUnit creates a new instance per test, so the hierarchy is not shared
 * between tests.
 */
using System.Numerics;
using Trampoline.Platform.Animation;
using Trampoline.Platform.Core;
using Trampoline.Platform.Mathematics;

namespace Trampoline.Platform.Tests.Animation;

public class AnimatorTests : EngineTest
{
    /// <summary>
    /// The bone's path from the object that carries the animator. It must match the object names
    /// given in the constructor and in SwingInFixedSteps, or the clips would find no bone.
    /// </summary>
    private const string Arm = "Body/Arm";

    private readonly GameObject character;
    private readonly Transform arm;

    public AnimatorTests()
    {
        character = new GameObject("Character");
        var body = new GameObject("Body", character.transform);
        arm = new GameObject("Arm", body.transform).transform;
        // A rest position away from zero lets a test tell a restored position from one that was
        // reset to the origin.
        arm.localPosition = new Vector3(0.5f, 1f, 0f);
    }

    /// <summary>A one-key clip that holds the arm turned <paramref name="degrees"/> about x.</summary>
    private static AnimationClip Hold(string name, float degrees, float length = 0.5f, WrapMode wrap = WrapMode.Once) =>
        new AnimationClip(name, wrap) { length = length }.AddRotationKey(Arm, 0f, Rotations.Euler(degrees, 0f, 0f));

    /// <summary>
    /// Every test here finishes its controller, with states, transitions and parameters, before
    /// making this call.
    /// </summary>
    private Animator AddAnimator(AnimatorController controller)
    {
        var animator = character.AddComponent<Animator>();
        animator.runtimeAnimatorController = controller;
        return animator;
    }

    /// <summary>The arm's turn about x in degrees, read from where its local up points.</summary>
    private float ArmAngle()
    {
        // A turn by d about x takes (0, 1, 0) to (0, cos d, sin d), so Atan2(z, y) gives d back.
        // For 60 degrees that is y 0.5 and z 0.866. A turn about z alone, such as 70 degrees,
        // leaves z at 0 and reads as 0.
        var up = arm.localRotation.Rotate(Vector3.UnitY);
        return MathF.Atan2(up.Z, up.Y) * Mathx.Rad2Deg;
    }

    [Fact]
    public void Trigger_FiresItsTransitionOnce_AndIsConsumed()
    {
        var controller = new AnimatorController("c");
        controller.AddParameter("Go", AnimatorControllerParameterType.Trigger);
        var idle = controller.AddState("Idle", Hold("idle", 0f));
        var wave = controller.AddState("Wave", Hold("wave", 60f, length: 0.25f));
        idle.AddTransition(wave).When("Go");
        // No condition is set, so reaching the exit time alone leads back to Idle.
        wave.AddTransition(idle).hasExitTime = true;
        var animator = AddAnimator(controller);

        // Lets the animator enter Idle first, so that the trigger is tested on a running state.
        Frames(2);
        animator.SetTrigger("Go");
        Assert.True(animator.GetTrigger("Go"));
        Frames(1);

        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Wave"));
        Assert.False(animator.GetTrigger("Go"));
        // No duration was set on the transition, so the full Wave pose shows in the same frame,
        // without a fade.
        Assert.Equal(60f, ArmAngle(), 2);

        // Wave ends by its exit time; the used trigger must not send it back into Wave.
        var entries = 0;
        // Long enough for the quarter-second Wave to end. Only changes into Wave are counted, so
        // the Wave already playing at the start does not count.
        for (var i = 0; i < 60; i++)
        {
            var wasWave = animator.GetCurrentAnimatorStateInfo(0).IsName("Wave");
            Frames(1);
            if (!wasWave && animator.GetCurrentAnimatorStateInfo(0).IsName("Wave"))
            {
                entries++;
            }
        }

        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
        // A state answers to its short name and to its path with the layer's name in front.
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Base Layer.Idle"));
        Assert.Equal(0, entries);
    }

    [Fact]
    public void Trigger_StaysSet_UntilATransitionCanUseIt()
    {
        var controller = new AnimatorController("c");
        controller.AddParameter("Go", AnimatorControllerParameterType.Trigger);
        controller.AddParameter("Ready", AnimatorControllerParameterType.Bool);
        var idle = controller.AddState("Idle", Hold("idle", 0f));
        var wave = controller.AddState("Wave", Hold("wave", 60f));
        // Chained conditions must all hold. While Ready is false the transition is not taken, and
        // Go must not be used up by the failed attempt.
        idle.AddTransition(wave).When("Go").When("Ready");
        var animator = AddAnimator(controller);

        animator.SetTrigger("Go");
        Frames(5);
        Assert.True(animator.GetTrigger("Go"));
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Idle"));

        animator.SetBool("Ready", true);
        // The trigger set five frames earlier now completes the pair, and taking the transition
        // clears it.
        Frames(1);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Wave"));
        Assert.False(animator.GetTrigger("Go"));
    }

    /// <summary>
    /// Greater and Less are strict: a value equal to the threshold moves neither.
    /// </summary>
    [Theory]
    [InlineData(AnimatorConditionMode.Equals, 3, 3, true)]
    [InlineData(AnimatorConditionMode.Equals, 3, 4, false)]
    [InlineData(AnimatorConditionMode.NotEqual, 3, 4, true)]
    [InlineData(AnimatorConditionMode.NotEqual, 3, 3, false)]
    [InlineData(AnimatorConditionMode.Greater, 3, 4, true)]
    [InlineData(AnimatorConditionMode.Greater, 3, 3, false)]
    [InlineData(AnimatorConditionMode.Less, 3, 2, true)]
    [InlineData(AnimatorConditionMode.Less, 3, 3, false)]
    public void IntegerConditions_CompareTheSetValueWithTheThreshold(AnimatorConditionMode mode, int threshold, int value, bool moves)
    {
        var controller = new AnimatorController("c");
        controller.AddParameter("Count", AnimatorControllerParameterType.Int);
        var idle = controller.AddState("Idle", Hold("idle", 0f));
        var wave = controller.AddState("Wave", Hold("wave", 60f));
        idle.AddTransition(wave).AddCondition(mode, threshold, "Count");
        var animator = AddAnimator(controller);

        animator.SetInteger("Count", value);
        Frames(2);

        Assert.Equal(value, animator.GetInteger("Count"));
        Assert.Equal(moves, animator.GetCurrentAnimatorStateInfo(0).IsName("Wave"));
    }

    /// <summary>
    /// Nine points on a 3 x 3 grid, each with an angle of its own from 5 to 85 degrees. Row 1,
    /// column 2 is the point (890, 550) with 10 * (1 * 3 + 2) + 5 = 55. No angle is 0, so an arm
    /// that was never posed cannot pass.
    /// </summary>
    public static TheoryData<float, float, float> GridPoints()
    {
        var data = new TheoryData<float, float, float>();
        float[] values = [210f, 550f, 890f];
        for (var row = 0; row < 3; row++)
        {
            for (var column = 0; column < 3; column++)
            {
                data.Add(values[column], values[row], 10f * (row * 3 + column) + 5f);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(GridPoints))]
    public void Blend2D_AtAGridPoint_EqualsThatPointsPose(float x, float y, float expectedDegrees)
    {
        var controller = new AnimatorController("c");
        controller.AddParameter("X", AnimatorControllerParameterType.Float);
        controller.AddParameter("Y", AnimatorControllerParameterType.Float);
        var tree = new BlendTree("grid", "X", "Y");
        float[] values = [210f, 550f, 890f];
        for (var row = 0; row < 3; row++)
        {
            for (var column = 0; column < 3; column++)
            {
                // The same formula as in GridPoints; change both together.
                var degrees = 10f * (row * 3 + column) + 5f;
                tree.AddChild(Hold($"p{row}{column}", degrees), new Vector2(values[column], values[row]));
            }
        }

        controller.AddState("Positions", tree);
        var animator = AddAnimator(controller);
        animator.SetFloat("X", x);
        animator.SetFloat("Y", y);
        Frames(1);

        // Neighbouring poses differ by at least 10 degrees, so even a small weight leaking from
        // another point breaks the three-decimal match.
        Assert.Equal(expectedDegrees, ArmAngle(), 3);
    }

    [Fact]
    public void Blend2D_BetweenTwoPoints_LiesBetweenTheirPoses()
    {
        var tree = new BlendTree("grid", "X", "Y");
        tree.AddChild(Hold("a", 0f), new Vector2(0f, 0f));
        tree.AddChild(Hold("b", 40f), new Vector2(1f, 0f));
        tree.AddChild(Hold("c", 80f), new Vector2(0f, 1f));
        // One weight per child, in the order the children were added.
        Span<float> weights = stackalloc float[3];

        // (0.5, 0) lies midway between a and b, so each gets half, and c must get nothing although
        // it is a corner of the same triangle.
        tree.ComputeWeights(0.5f, 0f, weights);

        Assert.Equal(0.5f, weights[0], 4);
        Assert.Equal(0.5f, weights[1], 4);
        Assert.Equal(0f, weights[2], 4);
    }

    [Fact]
    public void Blend1D_InterpolatesBetweenNeighbours_AndClampsOutside()
    {
        var controller = new AnimatorController("c");
        controller.AddParameter("Speed", AnimatorControllerParameterType.Float);
        var tree = new BlendTree("move", "Speed");
        tree.AddChild(Hold("still", 0f), 0f);
        tree.AddChild(Hold("walk", 30f), 1f);
        tree.AddChild(Hold("run", 60f), 2f);
        controller.AddState("Move", tree);
        var animator = AddAnimator(controller);

        // Halfway between walk at 1 and run at 2, so 30 + 0.5 * (60 - 30) = 45 degrees.
        animator.SetFloat("Speed", 1.5f);
        Frames(1);
        Assert.Equal(45f, ArmAngle(), 1);

        // Beyond the last child the blend holds the run pose instead of extrapolating.
        animator.SetFloat("Speed", 7f);
        Frames(1);
        Assert.Equal(60f, ArmAngle(), 3);
    }

    /// <summary>
    /// Notes entries and exits in order, so a test can check when the callbacks run as well as that
    /// they run.
    /// </summary>
    private sealed class Journal : StateMachineBehaviour
    {
        public List<string> Lines { get; set; } = [];

        public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) =>
            Lines.Add($"enter {stateInfo.name}");

        public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) =>
            Lines.Add($"exit {stateInfo.name}");
    }

    /// <summary>
    /// Holds a bool parameter true while its state is active. Flag must name a bool parameter of
    /// the controller.
    /// </summary>
    private sealed class FlagOnState : StateMachineBehaviour
    {
        public string Flag { get; set; } = string.Empty;

        public override void OnStateEnter(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => animator.SetBool(Flag, true);

        public override void OnStateExit(Animator animator, AnimatorStateInfo stateInfo, int layerIndex) => animator.SetBool(Flag, false);
    }

    [Fact]
    public void StateBehaviours_RunOnEnter_AndOnExitWhenTheFadeOutEnds()
    {
        var controller = new AnimatorController("c");
        controller.AddParameter("Go", AnimatorControllerParameterType.Trigger);
        controller.AddParameter("Waving", AnimatorControllerParameterType.Bool);
        var idle = controller.AddState("Idle", Hold("idle", 0f));
        var wave = controller.AddState("Wave", Hold("wave", 60f));
        // Idle and Wave overlap for 0.1 s, which separates the moment Wave is entered from the
        // moment Idle is left.
        idle.AddTransition(wave).When("Go").duration = 0.1f;
        var journal = new Journal();
        idle.AddStateMachineBehaviour(journal);
        wave.AddStateMachineBehaviour<FlagOnState>().Flag = "Waving";
        var animator = AddAnimator(controller);

        animator.Evaluate(0.02f);
        Assert.Equal(["enter Idle"], journal.Lines);

        animator.SetTrigger("Go");
        animator.Evaluate(0.02f);
        // Wave's enter callback runs as the fade starts, while Idle is still fading out.
        Assert.True(animator.GetBool("Waving"));
        Assert.True(animator.IsInTransition(0));

        // The fade is now 0.05 s old, short of its 0.1 s, so Idle has not been exited yet.
        animator.Evaluate(0.05f);
        Assert.Equal(["enter Idle"], journal.Lines);
        // At 0.11 s the fade is over: Idle gets its exit and Wave becomes the current state.
        animator.Evaluate(0.06f);
        Assert.Equal(["enter Idle", "exit Idle"], journal.Lines);
        Assert.False(animator.IsInTransition(0));
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Wave"));

        // Play cuts over at once: Wave's exit callback clears the flag without another Evaluate.
        animator.Play("Idle");
        Assert.False(animator.GetBool("Waving"));
    }

    [Fact]
    public void StateBehaviours_AreCopiedPerAnimator()
    {
        var controller = new AnimatorController("c");
        var idle = controller.AddState("Idle", Hold("idle", 0f));
        // The shared list is what makes the copy's entry visible here. For the same reason, a
        // behaviour that keeps its state in a reference-type field shares that state between
        // animators.
        var template = new Journal();
        idle.AddStateMachineBehaviour(template);
        var animator = AddAnimator(controller);
        Frames(1);

        // The template's list is shared by the copies (a field-by-field copy); the entry went through a copy.
        Assert.Equal(["enter Idle"], template.Lines);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
    }

    [Fact]
    public void AHeldPose_DoesNotMoveTheBoneAgain_ButABoneMovedAwayIsPulledBack()
    {
        var controller = new AnimatorController("c");
        controller.AddState("Idle", Hold("idle", 30f, wrap: WrapMode.Loop));
        AddAnimator(controller);
        var hand = new GameObject("Hand", arm).transform;
        // The versions are taken after the pose has settled, because the first posing does move
        // the arm.
        Frames(2);
        var armVersion = arm.WorldVersion;
        var handVersion = hand.WorldVersion;

        // The clip loops and its time keeps running, yet an unchanged pose must not raise the
        // version of the bone or of its child.
        Frames(5);
        Assert.Equal(armVersion, arm.WorldVersion);
        Assert.Equal(handVersion, hand.WorldVersion);

        arm.localRotation = Rotations.Euler(0f, 0f, 70f);
        // Read after the manual turn, which raises the version itself; the later comparison then
        // shows a write made by the animator.
        var pulledAway = arm.WorldVersion;
        Frames(1);
        // The z turn alone would read as 0 here, so 30 proves that the pose is back.
        Assert.Equal(30f, ArmAngle(), 2);
        Assert.True(arm.WorldVersion > pulledAway);
        // The hand was not touched directly; its version rises because its parent moved.
        Assert.True(hand.WorldVersion > handVersion);
    }

    [Fact]
    public void DisabledAnimator_LeavesBonesUntouched_AndTakesThemBackWhenEnabled()
    {
        var controller = new AnimatorController("c");
        controller.AddState("Idle", Hold("idle", 30f, wrap: WrapMode.Loop));
        var animator = AddAnimator(controller);
        Frames(2);
        Assert.Equal(30f, ArmAngle(), 2);

        // Disabled while the pose is held, so the values set next must survive ten frames
        // unchanged.
        animator.enabled = false;
        var moved = Rotations.Euler(0f, 0f, 70f);
        arm.localRotation = moved;
        arm.localPosition = new Vector3(3f, 2f, 1f);
        Frames(10);
        Assert.Equal(moved, arm.localRotation);
        Assert.Equal(new Vector3(3f, 2f, 1f), arm.localPosition);

        animator.enabled = true;
        Frames(1);
        Assert.Equal(30f, ArmAngle(), 2);
        // The clip has only a rotation key, yet the position returns too: the animator puts the
        // bone back at the rest position it had before it was moved.
        Assert.Equal(new Vector3(0.5f, 1f, 0f), arm.localPosition);
    }

    /// <summary>
    /// In an engine of its own: the arm swinging from 0 to 90 degrees over a second, run for half a second at
    /// <paramref name="fps"/>; the arm's angle as every fixed step ends.
    /// </summary>
    private static List<float> SwingInFixedSteps(AnimatorUpdateMode mode, int fps)
    {
        // Creating an engine makes it the current one, to which new objects belong, so the test's
        // own engine is remembered and restored before returning.
        var previous = Engine.Current;
        using var engine = new Engine();
        var character = new GameObject("Character");
        var arm = new GameObject("Arm", new GameObject("Body", character.transform).transform).transform;
        var controller = new AnimatorController("c");
        controller.AddState("Swing", new AnimationClip("swing", WrapMode.Once) { length = 1f }
            .AddRotationKey(Arm, 0f, Rotations.Euler(0f, 0f, 0f))
            .AddRotationKey(Arm, 1f, Rotations.Euler(90f, 0f, 0f)));
        var animator = character.AddComponent<Animator>();
        animator.runtimeAnimatorController = controller;
        animator.updateMode = mode;
        var seen = new List<float>();
        // Samples the angle at the end of each fixed step, not once per frame, since that is where
        // the two update modes differ.
        engine.FixedStepped += () =>
        {
            var up = arm.localRotation.Rotate(Vector3.UnitY);
            seen.Add(MathF.Atan2(up.Z, up.Y) * Mathx.Rad2Deg);
        };
        // Half a second at any rate: 15 frames at 30 fps, 72 at 144 fps. An odd rate would lose
        // half a frame to the integer division.
        for (var i = 0; i < fps / 2; i++)
        {
            engine.Tick(1d / fps);
        }

        // Must come before the temporary engine is disposed on return, or the base class would be
        // left with a dead current engine.
        previous?.MakeCurrent();
        return seen;
    }

    [Theory]
    [InlineData(30)]
    [InlineData(144)]
    public void AnimatePhysics_PosesTheBonesInEveryFixedStep_TheSameAtEveryFrameRate(int fps)
    {
        // 60 fps serves as the reference; neither tested rate has frames that line up with it one
        // to one.
        var reference = SwingInFixedSteps(AnimatorUpdateMode.AnimatePhysics, 60);
        var seen = SwingInFixedSteps(AnimatorUpdateMode.AnimatePhysics, fps);

        // 25 steps in half a second, which is a fixed step of 0.02 s.
        Assert.Equal(25, reference.Count);
        // Guards against two motionless arms agreeing with each other.
        Assert.True(reference[^1] > reference[0] + 10f, "the arm swings");
        Assert.Equal(reference, seen, (a, b) => MathF.Abs(a - b) < 1e-4f);
    }

    /// <summary>
    /// The counterpart to the test above: here the pose changes once per frame, by about 3 degrees
    /// at 30 fps and 1.5 at 60 fps, so the steps in between see different angles. Should the two
    /// runs match, the comparison above would prove nothing about the mode.
    /// </summary>
    [Fact]
    public void NormalMode_PosesOncePerFrame_SoTheStepsSeeADifferentSwingAtEveryFrameRate()
    {
        var at60 = SwingInFixedSteps(AnimatorUpdateMode.Normal, 60);
        var at30 = SwingInFixedSteps(AnimatorUpdateMode.Normal, 30);

        Assert.NotEqual(at60, at30, (a, b) => MathF.Abs(a - b) < 1e-4f);
    }

    [Fact]
    public void CrossFade_AtItsMidpoint_ShowsHalfOfEachPose()
    {
        var controller = new AnimatorController("c");
        controller.AddParameter("Go", AnimatorControllerParameterType.Bool);
        var a = controller.AddState("A", Hold("a", 0f));
        var b = controller.AddState("B", Hold("b", 90f));
        a.AddTransition(b).When("Go").duration = 0.2f;
        var animator = AddAnimator(controller);
        // Enters A first, so that the change to B is a fade from a running state.
        animator.Evaluate(0.01f);

        animator.SetBool("Go", true);
        animator.Evaluate(0.01f);
        Assert.True(animator.IsInTransition(0));
        // Until the fade ends, the source stays the current state and the target is only the next
        // one.
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("A"));
        Assert.True(animator.GetNextAnimatorStateInfo(0).IsName("B"));

        // The evaluation that started the fade does not count towards it, so it is now at 0.1 of
        // 0.2 s: half of 0 plus half of 90 is 45 degrees.
        animator.Evaluate(0.1f);
        Assert.Equal(45f, ArmAngle(), 2);

        animator.Evaluate(0.1f);
        Assert.Equal(90f, ArmAngle(), 2);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("B"));
    }

    [Fact]
    public void ExitTime_HoldsTheTransitionUntilTheSourceReachesIt()
    {
        var controller = new AnimatorController("c");
        // With a length of 1 s, seconds and normalised time are the same number, which makes the
        // exit time easy to follow.
        var a = controller.AddState("A", Hold("a", 0f, length: 1f));
        var b = controller.AddState("B", Hold("b", 90f));
        var transition = a.AddTransition(b);
        transition.hasExitTime = true;
        transition.exitTime = 0.75f;
        var animator = AddAnimator(controller);

        // 0.7 is just short of the exit time 0.75; the next 0.1 s brings it to 0.8 and past it.
        animator.Evaluate(0.7f);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("A"));
        Assert.Equal(0.7f, animator.GetCurrentAnimatorStateInfo(0).normalizedTime, 4);

        animator.Evaluate(0.1f);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("B"));
    }

    [Fact]
    public void ExitTime_OnALoopingState_FiresWhenALoopPassesIt()
    {
        var controller = new AnimatorController("c");
        controller.AddParameter("Stop", AnimatorControllerParameterType.Bool);
        var loop = controller.AddState("Loop", Hold("loop", 0f, length: 1f, wrap: WrapMode.Loop));
        var end = controller.AddState("End", Hold("end", 90f));
        var transition = loop.AddTransition(end).When("Stop");
        transition.hasExitTime = true;
        transition.exitTime = 0.5f;
        var animator = AddAnimator(controller);

        // The first loop passes 0.5 before Stop is set, so that chance is gone.
        animator.Evaluate(0.6f);
        animator.SetBool("Stop", true);
        // From 0.6 to 1.2: the second loop is only at 0.2, so no exit point lies in this step and
        // the state stays.
        animator.Evaluate(0.6f);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Loop"));

        // From 1.2 to 1.6, which crosses 1.5, the second loop's exit point.
        animator.Evaluate(0.4f);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("End"));
    }

    [Fact]
    public void AnyStateTransition_InterruptsAFade_AndRespectsCanTransitionToSelf()
    {
        var controller = new AnimatorController("c");
        controller.AddParameter("Hit", AnimatorControllerParameterType.Trigger);
        controller.AddParameter("Go", AnimatorControllerParameterType.Bool);
        var a = controller.AddState("A", Hold("a", 0f));
        var b = controller.AddState("B", Hold("b", 40f));
        var hit = controller.AddState("Hit", Hold("hit", 80f));
        a.AddTransition(b).When("Go").duration = 1f;
        var any = controller.AddAnyStateTransition(hit).When("Hit");
        any.canTransitionToSelf = false;
        any.duration = 0.1f;
        var animator = AddAnimator(controller);
        animator.Evaluate(0.01f);
        animator.SetBool("Go", true);
        // Starts a fade of a full second, so it is still running when the hit arrives.
        animator.Evaluate(0.5f);

        animator.SetTrigger("Hit");
        // A step of zero time still takes transitions, so the interruption can be seen before the
        // new fade advances.
        animator.Evaluate(0f);
        Assert.True(animator.GetNextAnimatorStateInfo(0).IsName("Hit"));
        animator.Evaluate(0.1f);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Hit"));

        // Hit is already the current state and may not restart itself, so the trigger stays set
        // and the pose does not change.
        animator.SetTrigger("Hit");
        animator.Evaluate(0.01f);
        Assert.True(animator.GetTrigger("Hit"));
        Assert.Equal(80f, ArmAngle(), 2);
    }

    [Fact]
    public void Play_EntersTheStateAtTheGivenTime_AndUnknownStatesAreLogged()
    {
        var controller = new AnimatorController("c");
        controller.AddState("A", Hold("a", 0f));
        // No length is given; the last key is at 1 s.
        var swing = new AnimationClip("swing")
            .AddRotationKey(Arm, 0f, Rotations.Euler(0f, 0f, 0f))
            .AddRotationKey(Arm, 1f, Rotations.Euler(80f, 0f, 0f));
        controller.AddState("Swing", swing);
        var animator = AddAnimator(controller);

        // The start time is normalised, so 1 means the end of the clip. The state changes at once,
        // while the bones follow only at the next evaluation.
        animator.Play("Swing", 0, 1f);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Swing"));
        animator.Evaluate(0f);
        Assert.Equal(80f, ArmAngle(), 2);

        // An unknown name leaves the current state playing and reports the error instead of
        // throwing.
        animator.Play("Nowhere");
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Swing"));
        Assert.Contains(Errors, e => e.Contains("Nowhere", StringComparison.Ordinal));
    }

    [Fact]
    public void UnknownParameter_IsLoggedOnce_AndReadsAsDefault()
    {
        var controller = new AnimatorController("c");
        controller.AddParameter("Speed", AnimatorControllerParameterType.Float);
        controller.AddState("A", Hold("a", 0f));
        var animator = AddAnimator(controller);

        // Set twice to show that the error is not repeated; the later read of the same name must
        // not add one either.
        animator.SetBool("Missing", true);
        animator.SetBool("Missing", true);
        // A known parameter of another type is refused too, with an error that names its real
        // type, and its value stays 0.
        animator.SetBool("Speed", true);

        Assert.False(animator.GetBool("Missing"));
        Assert.Equal(0f, animator.GetFloat("Speed"));
        Assert.Single(Errors, e => e.Contains("'Missing'", StringComparison.Ordinal));
        Assert.Single(Errors, e => e.Contains("'Speed' is a Float", StringComparison.Ordinal));
    }

    /// <summary>
    /// Records a bone's rotation in LateUpdate. Bone must be assigned before the first frame runs,
    /// as it is read without a null check.
    /// </summary>
    private sealed class LateReader : Behaviour
    {
        public Transform? Bone { get; set; }

        public Quaternion Seen { get; private set; }

        protected internal override void LateUpdate() => Seen = Bone!.localRotation;
    }

    [Fact]
    public void Engine_EvaluatesAfterUpdate_SoLateUpdateSeesTheFramesPose()
    {
        var controller = new AnimatorController("c");
        controller.AddState("A", Hold("a", 50f));
        AddAnimator(controller);
        var reader = new GameObject("Reader").AddComponent<LateReader>();
        reader.Bone = arm;

        Frames(1);

        // The x part of a 50 degree turn is sin 25 = 0.423, whereas an arm not yet posed would
        // give 0.
        Assert.Equal(Rotations.Euler(50f, 0f, 0f).X, reader.Seen.X, 4);
    }

    [Fact]
    public void Instantiate_GivesTheCopyItsOwnBonesAndParameters()
    {
        var controller = new AnimatorController("c");
        controller.AddParameter("Up", AnimatorControllerParameterType.Bool);
        var a = controller.AddState("A", Hold("a", 0f));
        var b = controller.AddState("B", Hold("b", 70f));
        a.AddTransition(b).When("Up");
        var animator = AddAnimator(controller);
        // Runs the original first, so the copy is made from an animator that already drives bones
        // and has to find its own.
        Frames(1);

        var copy = GameObject.Instantiate(character);
        var copyAnimator = copy.GetComponent<Animator>()!;
        // Set on the copy only: the original must keep its parameter, its state and its arm at 0
        // degrees.
        copyAnimator.SetBool("Up", true);
        Frames(1);

        Assert.False(animator.GetBool("Up"));
        Assert.Equal(0f, ArmAngle(), 2);
        // The same path, searched from the copy's root, leads to the copied arm, which must show
        // B's 70 degrees.
        var copyArm = copy.transform.Find(Arm)!;
        Assert.Equal(Rotations.Euler(70f, 0f, 0f).X, copyArm.localRotation.X, 3);
    }
}
