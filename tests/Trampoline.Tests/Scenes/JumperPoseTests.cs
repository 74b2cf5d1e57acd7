/*
 * Drives the jumper's animator controller on a bare skeleton and checks the outcome by state
 * names, parameters and measured bone positions. Most tests set parameters, step the animator by
 * hand through Evaluate or Run, then read the state or call ExtentFactors, which measures the
 * bones as the last Evaluate left them. The two PoseScene theories instead load a scene into the
 * same engine, tick it and look up the jumper there. The log list, filled from the constructor on,
 * lets some tests check whether errors were written.
 */
using System.Numerics;
using Trampoline.Platform.Animation;
using Trampoline.Platform.Core;
using Trampoline.Platform.Rendering;
using Trampoline.Scenes;

namespace Trampoline.Tests.Scenes;

public sealed class JumperPoseTests : IDisposable
{
    private readonly Engine engine;
    private readonly List<LogEntry> logs = [];
    private readonly GameObject diver;
    private readonly Animator animator;
    /// <summary>
    /// Lacks the toe markers, so a measurement that needs them has to search the skeleton again.
    /// </summary>
    private readonly Transform[] allBones;

    public JumperPoseTests()
    {
        Log.ConsoleEnabled = false;
        engine = new Engine();
        // Subscribed before the skeleton and the animator are built, so that errors logged while
        // building them are caught too.
        engine.LogWritten += logs.Add;
        (diver, var twistBody, allBones) = BuildSkeleton();
        animator = twistBody.AddComponent<Animator>();
        animator.runtimeAnimatorController = JumperAnimatorController.Create();
    }

    public void Dispose() => engine.Dispose();

    /// <summary>
    /// A bare skeleton with the rig's bone paths and the reference joint positions; its measured bones are every
    /// joint up to the head top, the wrists and the ankles (the toe markers only shape the feet).
    /// </summary>
    private static (GameObject Diver, GameObject TwistBody, Transform[] AllBones) BuildSkeleton()
    {
        var outer = new GameObject("Diver") { tag = "Diver" };
        var twistBody = new GameObject("TwistBody", outer.transform);
        var bones = new List<Transform>();
        foreach (var (path, local) in JumperPoses.ReferenceSkeleton)
        {
            var slash = path.LastIndexOf('/');
            // The path up to the last slash names the parent and the rest names the bone: "A/B/C"
            // becomes C under "A/B", and a path without a slash hangs directly under TwistBody.
            // The parent is looked up among bones already made, so the reference list has to name
            // parents before their children.
            var parent = slash < 0 ? twistBody.transform : twistBody.transform.Find(path[..slash])!;
            var bone = new GameObject(path[(slash + 1)..], parent).transform;
            bone.localPosition = local;
            if (!bone.name.StartsWith("Toes", StringComparison.Ordinal))
            {
                bones.Add(bone);
            }
        }

        return (outer, twistBody, bones.ToArray());
    }

    /// <summary>The body-extent factors (side to side, height, front to back) the way the body controller measures them.</summary>
    private Vector3 ExtentFactors()
    {
        // Holds the outermost bones in pairs: top and bottom, then the two ends along x, then
        // those along z. The limits start at 0, the jumper's own origin, so a direction no bone
        // reaches into keeps the zero point. If no bone lies below the origin, for example, the
        // height is simply the top bone's Y.
        var points = new Vector3[6];
        float maxY = 0f, minY = 0f, maxX = 0f, minX = 0f, maxZ = 0f, minZ = 0f;
        foreach (var bone in allBones)
        {
            // Measuring in the jumper's own space keeps his place and turn in the world out of the
            // result.
            var p = diver.transform.InverseTransformPoint(bone.position);
            if (p.Y > maxY)
            {
                points[0] = p;
                maxY = p.Y;
            }
            else if (p.Y < minY)
            {
                points[1] = p;
                minY = p.Y;
            }

            if (p.X > maxX)
            {
                points[2] = p;
                maxX = p.X;
            }
            else if (p.X < minX)
            {
                points[3] = p;
                minX = p.X;
            }

            if (p.Z > maxZ)
            {
                points[4] = p;
                maxZ = p.Z;
            }
            else if (p.Z < minZ)
            {
                points[5] = p;
                minZ = p.Z;
            }
        }

        // Maps an extent of 2 units to 0 and 4.2 units to 1, so 3.1 units give 1.1 / 2.2 = 0.5.
        // Anything shorter than 2 stays at 0, but longer bodies do pass 1: 4.64 units give 1.2.
        // The clamp only stops the growth at 12 units.
        static float Factor(float extent) => Math.Clamp(extent - 2f, 0f, 10f) / (4.2f - 2f);
        return new Vector3(
            Factor(MathF.Abs(points[2].X - points[3].X)),
            Factor(MathF.Abs(points[0].Y - points[1].Y)),
            Factor(MathF.Abs(points[4].Z - points[5].Z)));
    }

    /// <summary>
    /// Puts the animator straight into a trick position and poses the bones, ready for
    /// ExtentFactors. The list of positions is read as a grid three wide: index 5 takes centre 5 /
    /// 3 = 1 for TuckPikeStraight and centre 5 % 3 = 2 for Freestyle. A name not in the list gives
    /// -1, whose remainder is -1 too, and that lookup throws.
    /// </summary>
    private void HoldPosition(string position)
    {
        var index = JumperPoses.TrickPositions.ToList().IndexOf(position);
        animator.Play("Position");
        // Keeps the controller in the state that Play entered, since releasing this bool sends it
        // back to flight.
        animator.SetBool("PositionPressed", true);
        animator.SetFloat("TuckPikeStraight", JumperAnimatorController.PadCentres[index / 3]);
        animator.SetFloat("Freestyle", JumperAnimatorController.PadCentres[index % 3]);
        // The bones only take on the new pose when the animator is evaluated, so this step must
        // come before any measurement.
        animator.Evaluate(0.02f);
    }

    [Fact]
    public void Tuck_PullsTheBodyIn_ToFactorsNearZero()
    {
        HoldPosition("tuck");

        var factors = ExtentFactors();

        // A factor of 0.1 is an extent of 2.22 units, so the tucked body has to fit in a box of
        // about that size on all three axes.
        Assert.InRange(factors.Y, 0f, 0.1f);
        Assert.InRange(factors.X, 0f, 0.1f);
        Assert.InRange(factors.Z, 0f, 0.1f);
    }

    [Fact]
    public void Straight_StretchesTheBody_ToAHeightFactorNearOne()
    {
        HoldPosition("straight");

        var factors = ExtentFactors();

        // The range stands for a height between 3.87 and 4.64 units.
        Assert.InRange(factors.Y, 0.85f, 1.2f);
        Assert.InRange(factors.X, 0f, 0.1f);
    }

    [Theory]
    [InlineData("pike")]
    [InlineData("Aladin")]
    [InlineData("XGrab")]
    [InlineData("truckdriver")]
    public void ClosedPositions_AreShorterThanTheStraightBody(string position)
    {
        HoldPosition(position);

        // A height factor of 0.7 is 3.54 units, which lies below the least height the straight
        // body may have.
        Assert.True(ExtentFactors().Y < 0.7f, $"{position} height factor {ExtentFactors().Y}");
    }

    [Fact]
    public void Squirrel_SpreadsTheBodySideToSide()
    {
        HoldPosition("squirrel");

        Assert.True(ExtentFactors().X > 0.6f, $"side-to-side factor {ExtentFactors().X}");
    }

    [Fact]
    public void EveryPosition_IsItsOwnPose()
    {
        var poses = new List<(string Name, Quaternion[] Bones)>();
        foreach (var position in JumperPoses.TrickPositions)
        {
            HoldPosition(position);
            // ToArray takes the rotations now; a lazy query would read the bones later, when they
            // hold the last position.
            poses.Add((position, allBones.Select(b => b.localRotation).ToArray()));
        }

        for (var i = 0; i < poses.Count; i++)
        {
            for (var j = i + 1; j < poses.Count; j++)
            {
                // A rotation q and its negative -q turn a bone the same way, hence the absolute
                // value. Equal rotations give 0, and 0.01 is reached at a difference of about 16
                // degrees. The maximum is taken, so one clearly different bone is enough to tell
                // two poses apart.
                var largest = poses[i].Bones.Zip(poses[j].Bones).Max(p => 1f - MathF.Abs(Quaternion.Dot(p.First, p.Second)));
                Assert.True(largest > 0.01f, $"{poses[i].Name} and {poses[j].Name} look alike");
            }
        }
    }

    [Fact]
    public void Controller_HasEveryParameterOfTheJumperWithItsKind()
    {
        var controller = animator.runtimeAnimatorController!;
        var expected = new Dictionary<string, AnimatorControllerParameterType>
        {
            ["isGrounded"] = AnimatorControllerParameterType.Bool,
            ["InAir"] = AnimatorControllerParameterType.Bool,
            ["Walking"] = AnimatorControllerParameterType.Bool,
            ["Jump"] = AnimatorControllerParameterType.Bool,
            ["isReadyToWalk"] = AnimatorControllerParameterType.Bool,
            ["RunSpeedX"] = AnimatorControllerParameterType.Float,
            ["RunSpeedY"] = AnimatorControllerParameterType.Float,
            ["LandingVelo"] = AnimatorControllerParameterType.Float,
            ["Land"] = AnimatorControllerParameterType.Trigger,
            ["StandingJump"] = AnimatorControllerParameterType.Trigger,
            ["StomachJump"] = AnimatorControllerParameterType.Trigger,
            ["BackJump"] = AnimatorControllerParameterType.Trigger,
            ["SideJump"] = AnimatorControllerParameterType.Trigger,
            ["SideLandedRight"] = AnimatorControllerParameterType.Bool,
            ["hasRotation"] = AnimatorControllerParameterType.Bool,
            ["Twist"] = AnimatorControllerParameterType.Bool,
            ["pucking"] = AnimatorControllerParameterType.Float,
            ["PositionPressed"] = AnimatorControllerParameterType.Bool,
            ["TuckPikeStraight"] = AnimatorControllerParameterType.Float,
            ["Freestyle"] = AnimatorControllerParameterType.Float,
        };

        // Equal counts together with the lookups by name below also rule out extra parameters, so
        // adding one to the controller means adding it to this table.
        Assert.Equal(expected.Count, controller.parameters.Count);
        foreach (var (name, type) in expected)
        {
            // A missing parameter yields null, which equals no type, so it fails here instead of
            // throwing.
            Assert.Equal(type, controller.FindParameter(name)?.type);
        }

        Assert.All(JumperAnimatorController.StateNames, s => Assert.NotNull(controller.FindState(s)));
        // Nothing has been played or evaluated yet, so this is the state the controller starts in.
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("InAir"));
    }

    /// <summary>
    /// Advances the animator in steps of 0.02 seconds, so that a chain of transitions can play out
    /// as it would over several frames. Run(0.02f) makes exactly one step.
    /// </summary>
    private void Run(float seconds)
    {
        for (var t = 0f; t < seconds; t += 0.02f)
        {
            animator.Evaluate(0.02f);
        }
    }

    private bool In(string state) => animator.GetCurrentAnimatorStateInfo(0).IsName(state);

    [Theory]
    [InlineData(20f, "LandHard")]
    [InlineData(5f, "Land")]
    [InlineData(12f, "Land")]
    public void FloorLanding_PicksSoftOrHardByLandingSpeed_ThenStandsUpReadyToWalk(float speed, string landing)
    {
        // Set beforehand so that finding it false after the touchdown proves that the landing
        // cleared it.
        animator.SetBool("isReadyToWalk", true);
        Run(0.1f);

        animator.SetFloat("LandingVelo", speed);
        animator.SetBool("isGrounded", true);
        animator.SetBool("InAir", false);
        // The speed and both bools are in place before the next Evaluate, so the transition sees
        // them together with the trigger. The cases put the border between soft and hard somewhere
        // above 12 and no higher than 20.
        animator.SetTrigger("Land");
        Run(0.2f);
        Assert.True(In(landing));
        Assert.False(animator.GetBool("isReadyToWalk"));

        // Waits at most 150 steps of 0.02 seconds, or 3 seconds, for the controller to raise the
        // bool by itself. He must not start walking on any step of the way.
        for (var i = 0; i < 150 && !animator.GetBool("isReadyToWalk"); i++)
        {
            Run(0.02f);
            Assert.False(In("Walking"));
        }

        Assert.True(animator.GetBool("isReadyToWalk"));
        Run(0.3f);
        Assert.True(In("Idle"));
    }

    [Fact]
    public void Running_BlendsInWalking_SetsWalking_AndStoppingGoesBackToIdle()
    {
        animator.Play("Idle");
        animator.SetBool("isGrounded", true);
        animator.SetFloat("RunSpeedY", 0.3f);
        Run(0.5f);
        Assert.True(In("Walking"));
        // The test only sets the speed; the controller raises this bool on its own and drops it
        // again after the stop.
        Assert.True(animator.GetBool("Walking"));

        animator.SetFloat("RunSpeedY", 0f);
        Run(0.5f);
        Assert.True(In("Idle"));
        Assert.False(animator.GetBool("Walking"));
    }

    [Fact]
    public void JumpFromStanding_PlaysJump_ClearsTheBool_AndFlies()
    {
        animator.Play("Idle");
        animator.SetBool("isGrounded", true);
        animator.SetBool("Jump", true);
        Run(0.1f);
        Assert.True(In("Jump"));
        // The test raised the bool and never lowers it, so the controller must have done so; left
        // set, it could ask for another jump.
        Assert.False(animator.GetBool("Jump"));

        animator.SetBool("isGrounded", false);
        Run(1f);
        Assert.True(In("InAir"));
        // InAir is not set by the test either, so this shows that the controller reports the
        // flight itself.
        Assert.True(animator.GetBool("InAir"));
    }

    [Theory]
    [InlineData("StandingJump", false, "StandingJump")]
    [InlineData("StomachJump", false, "StomachJump")]
    [InlineData("BackJump", false, "BackJump")]
    [InlineData("SideJump", false, "SideJump")]
    [InlineData("SideJump", true, "SideJumpRight")]
    public void BedTakeOff_PlaysItsReaction_ThenFlight(string trigger, bool sideLandedRight, string state)
    {
        Run(0.1f);
        // The side has to be known before the trigger is evaluated, because the same SideJump
        // trigger leads to SideJump or SideJumpRight depending on it.
        animator.SetBool("SideLandedRight", sideLandedRight);
        animator.SetTrigger(trigger);
        Run(0.1f);
        Assert.True(In(state));

        Run(1.2f);
        Assert.True(In("InAir"));
    }

    [Fact]
    public void TrickPadAndTwist_SwitchBetweenPositionTwistAndFlight()
    {
        Run(0.1f);
        animator.SetBool("PositionPressed", true);
        animator.SetFloat("TuckPikeStraight", 210f);
        animator.SetFloat("Freestyle", 210f);
        Run(0.3f);
        Assert.True(In("Position"));
        // At this spot on the pad the body is closed to less than 2.22 units in height, which
        // shows that the pad values reach the pose and not just the state.
        Assert.True(ExtentFactors().Y < 0.1f);

        // PositionPressed stays set, so this also checks that a twist takes over from a held
        // position. For the same reason, ending the twist leads back to Position and not to
        // flight.
        animator.SetBool("Twist", true);
        animator.SetFloat("pucking", 1.2f);
        Run(0.3f);
        Assert.True(In("Twist"));

        animator.SetBool("Twist", false);
        animator.SetFloat("pucking", 0f);
        Run(0.3f);
        Assert.True(In("Position"));

        animator.SetBool("PositionPressed", false);
        Run(0.4f);
        Assert.True(In("InAir"));
        Assert.True(ExtentFactors().Y > 0.8f);
    }

    [Fact]
    public void Pucking_PullsTheTwistingBodyShorter()
    {
        animator.Play("Twist");
        // Only this parameter changes between the two measurements, so the difference in height
        // comes from it alone.
        animator.SetFloat("pucking", 0f);
        animator.Evaluate(0.02f);
        var straight = ExtentFactors().Y;

        animator.SetFloat("pucking", 1f);
        animator.Evaluate(0.02f);
        var tucked = ExtentFactors().Y;

        // Half a factor is 0.5 * 2.2 = 1.1 units of height.
        Assert.True(tucked < straight - 0.5f, $"straight {straight}, tucked {tucked}");
    }

    [Fact]
    public void GroundPoses_KeepTheSolesOnTheFloor()
    {
        foreach (var state in new[] { "Idle", "LandHard", "StandUp" })
        {
            animator.Play(state, 0, 0.5f);
            // A step of zero applies the pose at exactly the half-way point that Play asked for,
            // without moving on from it.
            animator.Evaluate(0f);
            var lowest = new[] { "Foot.L", "Foot.R" }
                .Select(n => allBones.First(b => b.name == n))
                .Min(b => diver.transform.InverseTransformPoint(b.position).Y - JumperPoses.AnkleHeight);
            Assert.InRange(lowest, JumperPoses.FloorY - 0.08f, JumperPoses.FloorY + 0.08f);
        }

        Assert.DoesNotContain(logs, l => l.Level == LogLevel.Error);
    }

    /// <summary>The lowest point of either foot: the heel under the ankle or the toes' tip, in the jumper's space.</summary>
    private float LowestPointOfTheFeet()
    {
        // Searches the whole skeleton because allBones leaves out the toe markers needed here.
        var joints = diver.GetComponentsInChildren<Transform>();
        float Height(string name) => diver.transform.InverseTransformPoint(joints.First(t => t.name == name).position).Y;
        return new[] { ("Foot.L", "Toes.L"), ("Foot.R", "Toes.R") }
            .Min(f => MathF.Min(Height(f.Item1) - JumperPoses.AnkleHeight, Height(f.Item2) - 0.05f));
    }

    [Theory]
    [InlineData(JumperAnimatorController.WalkSpeed, false)]
    [InlineData(JumperAnimatorController.RunSpeed, true)]
    public void Walking_AlwaysKeepsAFootDown_WhileRunning_FloatsBetweenSteps(float speed, bool floats)
    {
        animator.SetBool("isGrounded", true);
        animator.SetFloat("RunSpeedY", speed);
        // Keeps the greatest of the lowest-foot heights, that is, the moment when even the lower
        // foot is farthest from the floor. It starts at negative infinity because the heights may
        // be below zero.
        var highest = float.NegativeInfinity;
        for (var i = 0; i < 24; i++)
        {
            // Samples the cycle at 24 even points, from 0 to 23/24, since the full cycle would
            // repeat the first pose.
            animator.Play("Walking", 0, i / 24f);
            animator.Evaluate(0f);
            var sole = LowestPointOfTheFeet();
            Assert.True(sole > JumperPoses.FloorY - 0.08f, $"a foot sinks into the floor at {i}/24: {sole}");
            highest = MathF.Max(highest, sole);
            // True for i = 6 and i = 18, a quarter and three quarters of the way through the
            // cycle, once for each leg.
            if (i % 12 == 6)
            {
                // Mid-stance: one thigh hangs straight under the hip and its foot carries the body.
                Assert.InRange(sole, JumperPoses.FloorY - 0.03f, JumperPoses.FloorY + 0.03f);
            }
        }

        if (floats)
        {
            Assert.True(highest > JumperPoses.FloorY + 0.1f, $"the run never leaves the floor ({highest})");
        }
        else
        {
            Assert.True(highest < JumperPoses.FloorY + 0.06f, $"the walk leaves the floor ({highest})");
        }
    }

    [Theory]
    [InlineData("tuck", "tuck")]
    [InlineData("LandHard@0.8", "LandHard")]
    [InlineData("Walking", "Walking")]
    [InlineData("no such pose", "InAir")]
    public void PoseScene_ShowsTheNamedPose_OrFlightForAnUnknownName(string requested, string shown)
    {
        // The choice is made before the scene is loaded, so that it is already there when the
        // scene starts.
        engine.GetSystem<PoseSelection>().Pose = requested;
        SceneCatalog.RegisterAll(engine.Scenes);
        engine.Scenes.LoadScene(PoseScene.Name);
        for (var i = 0; i < 3; i++)
        {
            engine.Tick(1d / 60d);
        }

        // The constructor built a TwistBody as well, but its animator was never told to show this
        // pose. The check therefore relies on the lookup returning the scene's own.
        var twistBody = GameObject.Find("TwistBody")!;
        Assert.True(twistBody.GetComponent<Animator>()!.GetCurrentAnimatorStateInfo(0).IsName(shown));
        Assert.Contains(logs, l => l.Text.StartsWith($"Pose: showing '{shown}'", StringComparison.Ordinal));
        Assert.Equal(requested == shown || requested.StartsWith(shown + "@", StringComparison.Ordinal), !logs.Any(l => l.Level == LogLevel.Error));
    }

    [Theory]
    [InlineData("MethodGrab", false)]
    [InlineData("straight", false)]
    [InlineData("idle", true)]
    [InlineData("LandHard", true)]
    public void PoseScene_ShowsTheDressedJumperOnTheBed_WhollyInThePicture(string requested, bool standing)
    {
        engine.GetSystem<PoseSelection>().Pose = requested;
        SceneCatalog.RegisterAll(engine.Scenes);
        engine.Scenes.LoadScene(PoseScene.Name);
        for (var i = 0; i < 3; i++)
        {
            engine.Tick(1d / 60d);
        }

        var jumper = GameObject.Find("Diver")!;
        Assert.True(GameObject.Find("Sweater")!.activeInHierarchy);
        var bedTop = GameObject.FindWithTag("Tramp")!.transform.position.Y;
        var bones = jumper.GetComponentsInChildren<Transform>().Where(t => t.name is "HeadTop" or "Hand.L" or "Hand.R" or "Foot.L" or "Foot.R" or "Calf.L" or "Calf.R").ToArray();
        // The foot bones sit at the ankles, so the ankle height is taken off to reach the soles.
        var soles = bones.Where(b => b.name.StartsWith("Foot", StringComparison.Ordinal)).Min(b => b.position.Y) - JumperPoses.AnkleHeight;
        if (standing)
        {
            Assert.InRange(soles, bedTop - 0.1f, bedTop + 0.1f);
        }
        else
        {
            // In the air the lowest of the chosen bones counts, which may be a hand or a calf and
            // not a foot.
            Assert.True(bones.Min(b => b.position.Y) > bedTop + 1f, $"{requested} hangs too low over the bed");
        }

        var camera = Camera.main!;
        // The horizontal viewport position depends on the aspect, so it is fixed to keep the
        // result independent of any window size.
        camera.aspect = 16f / 9f;
        foreach (var bone in bones)
        {
            var seen = camera.WorldToViewportPoint(bone.position);
            // The viewport runs from 0 to 1, so this leaves a margin of 5 percent on each side.
            // The depth is checked too, because a point behind the camera can also project into
            // that range.
            Assert.True(seen.X is > 0.05f and < 0.95f && seen.Y is > 0.05f and < 0.95f && seen.Z > 0f, $"{bone.name} of {requested} at {seen}");
        }

        Assert.DoesNotContain(logs, l => l.Level == LogLevel.Error);
    }
}
