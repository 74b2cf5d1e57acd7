using System.Numerics;
using Trampoline.Jumper;
using Trampoline.Platform.Animation;
using Trampoline.UI;

namespace Trampoline.Scenes;

/// <summary>
/// The jumper's state machine. In the air: "InAir" (neutral flight), "Position" (the nine trick pad
/// positions blended by "TuckPikeStraight" and "Freestyle" while "PositionPressed" is held), "Open" (the kick-out
/// when the pad is let go) and "Twist" (arms
/// wrapped, pulled into a tucked twist by "pucking"); the bed's take-off reactions "StandingJump",
/// "StomachJump", "BackJump", "SideJump" / "SideJumpRight" start from any state on their triggers. On the
/// ground: "Land" or "LandHard" by "LandingVelo", "StandUp" (whose end sets "isReadyToWalk"), "Idle",
/// "Walking" (a blend by "RunSpeedX" / "RunSpeedY") and "Jump".
/// </summary>
public static class JumperAnimatorController
{
    /// <summary>Landing speed (units per second, downward) above which a floor landing is a hard one.</summary>
    public const float HardLandingSpeed = 12f;

    /// <summary>The trick pad's cell centres on both axes (cells 40-380, 380-720, 720-1080).</summary>
    public static readonly float[] PadCentres = [210f, 550f, 890f];

    /// <summary>Run-speed parameter values (speed × 0.034) of the gait clips: walking and a full run.</summary>
    public const float WalkSpeed = 0.12f;

    public const float RunSpeed = 0.34f;

    /// <summary>Names of every state.</summary>
    public static readonly IReadOnlyList<string> StateNames =
    [
        "InAir", "Position", "Open", "Twist", "StandingJump", "StomachJump", "BackJump", "SideJump", "SideJumpRight",
        "Land", "LandHard", "StandUp", "Idle", "Walking", "Jump",
    ];

    /// <summary>A new controller; its clips are shared, its state behaviours are copied by each animator.</summary>
    public static AnimatorController Create()
    {
        var c = new AnimatorController("Jumper");
        foreach (var name in JumperAnimation.Bools)
        {
            c.AddParameter(name, AnimatorControllerParameterType.Bool);
        }

        foreach (var name in JumperAnimation.Floats)
        {
            c.AddParameter(name, AnimatorControllerParameterType.Float);
        }

        foreach (var name in JumperAnimation.Triggers)
        {
            c.AddParameter(name, AnimatorControllerParameterType.Trigger);
        }

        var clip = JumperPoses.Clip;

        // Air.
        var inAir = c.AddState(JumperAnimation.InAirState, clip("InAir"));
        c.defaultState = inAir;
        inAir.AddStateMachineBehaviour(new SetBool { name = JumperAnimation.InAir, value = true });
        var position = c.AddState("Position", PositionTree());
        var twistTree = new BlendTree("Twisting", JumperAnimation.Pucking);
        twistTree.AddChild(clip("TwistStraight"), 0f);
        twistTree.AddChild(clip("TwistTucked"), 1f);
        var twist = c.AddState("Twist", twistTree);

        Fade(inAir, position, 0.12f).When(JumperAnimation.PositionPressed);
        Fade(inAir, twist, 0.15f).When(JumperAnimation.Twist);
        Fade(position, twist, 0.15f).When(JumperAnimation.Twist);
        // Letting go of a position opens through a kick-out instead of fading the held shape straight into flight.
        var open = c.AddState("Open", clip("Open"));
        Fade(position, open, 0.08f).When(JumperAnimation.PositionPressed, false);
        Fade(open, position, 0.12f).When(JumperAnimation.PositionPressed);
        Fade(open, twist, 0.15f).When(JumperAnimation.Twist);
        AfterEnd(open, inAir, 0.1f);
        Fade(twist, position, 0.2f).When(JumperAnimation.Twist, false).When(JumperAnimation.PositionPressed);
        Fade(twist, inAir, 0.25f).When(JumperAnimation.Twist, false).When(JumperAnimation.PositionPressed, false);

        // Take-offs from the bed, from whatever plays.
        var takeOffs = new List<AnimatorState>();
        foreach (var name in new[] { JumperAnimation.StandingJump, JumperAnimation.StomachJump, JumperAnimation.BackJump })
        {
            var state = c.AddState(name, clip(name));
            c.AddAnyStateTransition(state).When(name).duration = 0.06f;
            takeOffs.Add(state);
        }

        var sideLeft = c.AddState("SideJump", clip("SideJump"));
        var sideRight = c.AddState("SideJumpRight", clip("SideJumpRight"));
        c.AddAnyStateTransition(sideLeft).When(JumperAnimation.SideJump).When(JumperAnimation.SideLandedRight, false).duration = 0.06f;
        c.AddAnyStateTransition(sideRight).When(JumperAnimation.SideJump).When(JumperAnimation.SideLandedRight).duration = 0.06f;
        takeOffs.Add(sideLeft);
        takeOffs.Add(sideRight);

        // Ground. The hard landing is tested first; the soft one takes every other "Land".
        var land = c.AddState("Land", clip("Land"));
        var landHard = c.AddState(JumperAnimation.LandHardState, clip("LandHard"));
        var standUp = c.AddState("StandUp", clip("StandUp"));
        var idle = c.AddState("Idle", clip("Idle"));
        var walking = c.AddState("Walking", GaitTree());
        var jump = c.AddState("Jump", clip("Jump"));
        var hard = c.AddAnyStateTransition(landHard).When(JumperAnimation.Land);
        hard.AddCondition(AnimatorConditionMode.Greater, HardLandingSpeed, JumperAnimation.LandingVelo);
        hard.duration = 0.05f;
        c.AddAnyStateTransition(land).When(JumperAnimation.Land).duration = 0.06f;

        foreach (var landing in new[] { land, landHard })
        {
            landing.AddStateMachineBehaviour(new SetBool { name = JumperAnimation.IsReadyToWalk, value = false });
            Fade(landing, inAir, 0.2f).When(JumperAnimation.IsGrounded, false);
        }

        standUp.AddStateMachineBehaviour(new SetBool { name = JumperAnimation.IsReadyToWalk, value = true, onExit = true });
        AfterEnd(land, standUp, 0.15f);
        AfterEnd(landHard, standUp, 0.25f);
        AfterEnd(standUp, idle, 0.2f);
        Fade(standUp, inAir, 0.2f).When(JumperAnimation.IsGrounded, false);

        walking.AddStateMachineBehaviour(new SetBool { name = JumperAnimation.Walking, value = true });
        walking.AddStateMachineBehaviour(new SetBool { name = JumperAnimation.Walking, value = false, onExit = true });
        foreach (var (parameter, mode, threshold) in new[]
                 {
                     (JumperAnimation.RunSpeedY, AnimatorConditionMode.Greater, 0.02f), (JumperAnimation.RunSpeedY, AnimatorConditionMode.Less, -0.02f),
                     (JumperAnimation.RunSpeedX, AnimatorConditionMode.Greater, 0.02f), (JumperAnimation.RunSpeedX, AnimatorConditionMode.Less, -0.02f),
                 })
        {
            Fade(idle, walking, 0.2f).AddCondition(mode, threshold, parameter);
        }

        Fade(walking, idle, 0.25f)
            .AddCondition(AnimatorConditionMode.Less, 0.02f, JumperAnimation.RunSpeedY)
            .AddCondition(AnimatorConditionMode.Greater, -0.02f, JumperAnimation.RunSpeedY)
            .AddCondition(AnimatorConditionMode.Less, 0.02f, JumperAnimation.RunSpeedX)
            .AddCondition(AnimatorConditionMode.Greater, -0.02f, JumperAnimation.RunSpeedX);

        jump.AddStateMachineBehaviour(new SetBool { name = JumperAnimation.Jump, value = false });
        foreach (var ground in new[] { idle, walking, standUp })
        {
            Fade(ground, jump, 0.05f).When(JumperAnimation.Jump);
        }

        Fade(idle, inAir, 0.3f).When(JumperAnimation.IsGrounded, false);
        Fade(walking, inAir, 0.3f).When(JumperAnimation.IsGrounded, false);
        takeOffs.Add(jump);

        // A take-off plays its first part, then gives way to what the pad asks for, or to flight.
        foreach (var state in takeOffs)
        {
            Fade(state, twist, 0.15f).When(JumperAnimation.Twist);
            var pressed = Fade(state, position, 0.12f).When(JumperAnimation.PositionPressed);
            pressed.hasExitTime = true;
            pressed.exitTime = 0.3f;
            AfterEnd(state, inAir, 0.25f);
        }

        return c;
    }

    /// <summary>The trick pad's cell edges on both axes: cell i runs from PadEdges[i] to PadEdges[i + 1].</summary>
    public static readonly float[] PadEdges = [40f, 380f, 720f, 1080f];

    /// <summary>How far inside its edges a cell already shows its own position untouched.</summary>
    public const float PadBlendMargin = 50f;

    /// <summary>
    /// The nine trick positions on the pad's grid: "TuckPikeStraight" picks the row, "Freestyle" the column. Each
    /// position sits at the four corners of its cell drawn <see cref="PadBlendMargin"/> inside the cell's edges.
    /// The 36 points make a regular grid, on which a point inside a grid rectangle takes its weights from that
    /// rectangle's four corners alone: the whole cell but a band along its edges holds exactly its own position
    /// (a finger resting near an edge still gets what its cell says), and across the edges neighbours blend.
    /// </summary>
    public static BlendTree PositionTree()
    {
        var tree = new BlendTree("Positions", JumperAnimation.Freestyle, JumperAnimation.TuckPikeStraight);
        for (var row = 0; row < 3; row++)
        {
            for (var column = 0; column < 3; column++)
            {
                var clip = JumperPoses.Clip(JumperPoses.TrickPositions[row * 3 + column]);
                foreach (var x in (ReadOnlySpan<float>)[PadEdges[column] + PadBlendMargin, PadEdges[column + 1] - PadBlendMargin])
                {
                    foreach (var y in (ReadOnlySpan<float>)[PadEdges[row] + PadBlendMargin, PadEdges[row + 1] - PadBlendMargin])
                    {
                        tree.AddChild(clip, new Vector2(x, y));
                    }
                }
            }
        }

        return tree;
    }

    /// <summary>Standing, walking and running in every direction by "RunSpeedX" (sideways) and "RunSpeedY" (forward).</summary>
    public static BlendTree GaitTree()
    {
        var tree = new BlendTree("Gait", JumperAnimation.RunSpeedX, JumperAnimation.RunSpeedY);
        var clip = JumperPoses.Clip;
        tree.AddChild(clip("Idle"), Vector2.Zero);
        tree.AddChild(clip("WalkForward"), new Vector2(0f, WalkSpeed));
        tree.AddChild(clip("RunForward"), new Vector2(0f, RunSpeed));
        tree.AddChild(clip("WalkForward"), new Vector2(0f, -RunSpeed * 0.5f)).timeScale = -1f;
        tree.AddChild(clip("StepRight"), new Vector2(RunSpeed * 0.5f, 0f));
        tree.AddChild(clip("StepLeft"), new Vector2(-RunSpeed * 0.5f, 0f));
        return tree;
    }

    private static AnimatorStateTransition Fade(AnimatorState from, AnimatorState to, float seconds)
    {
        var transition = from.AddTransition(to);
        transition.duration = seconds;
        return transition;
    }

    private static void AfterEnd(AnimatorState from, AnimatorState to, float seconds)
    {
        var transition = Fade(from, to, seconds);
        transition.hasExitTime = true;
        transition.exitTime = 1f;
    }
}
