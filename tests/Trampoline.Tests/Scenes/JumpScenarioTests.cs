/*
 * Plays scenario scripts through JumpScenario and checks the flights, landings, crashes and runs
 * that come out. A test runs the scene to a time, often sampling the body or a counter after each
 * frame, then compares the samples with the take-offs, landings and deaths the scenario recorded.
 * Time only moves forward, so a value that a later landing or reset changes has to be read before
 * the next RunTo. Reading Errors marks the log as seen; in a test that never reads it, disposing
 * the scenario throws if an error was logged. Times such as 7.6 s separate the part of a script
 * under test from what leads up to it.
 */
using System.Globalization;
using System.Numerics;
using Trampoline.Jumper;
using Trampoline.Platform.Mathematics;
using Trampoline.Platform.Physics;
using Trampoline.Scenes;
using Xunit.Abstractions;

namespace Trampoline.Tests.Scenes;

/// <summary>The scenario scripts of tests/scenarios played on the Jump scene, checked for what the player would see.</summary>
public sealed class JumpScenarioTests(ITestOutputHelper output)
{
    /// <summary>
    /// Compared with the length of the take-off velocity, so it is a speed in units per second, not
    /// a distance. At 9.81 units per second squared it gives a flight of about 2 × 15 / 9.81 = 3.06
    /// s.
    /// </summary>
    private const float TopHeight = 15f;

    /// <summary>Half the main bed in world x and z: its long side runs along z, the way he faces.</summary>
    private static readonly Vector2 HalfBed = new(5.6f / 2f, 11.3f / 2f);

    /// <summary>
    /// A tenth of a second is six frames, enough for the start component to have gone and the links
    /// between the components to be in place.
    /// </summary>
    [Fact]
    public void TheGameManager_RunsTheScene_WithTheJumpersComponentsLinked()
    {
        using var run = new JumpScenario("drop-on-bed.txt");

        run.RunTo(0.1d);

        var eventSystem = run.GM.gameObject;
        Assert.Null(eventSystem.GetComponent<JumpSceneStart>());
        Assert.NotNull(run.GM.camManager);
        Assert.Same(run.Bounce, run.GM.BounceProperties);
        Assert.Same(run.BC, run.Bounce.BC);
        Assert.NotNull(run.Bounce.RigidBodyController);
        Assert.Equal(JumpScene.DemoSpawnPosition, run.GM.startingPosition);
        Assert.False(run.GM.isDead);
        Assert.Empty(run.Errors);
    }

    [Theory]
    [InlineData("back-somersault-straight.txt", 0.85f, 0.95f, 0.46f, 0.48f)]
    [InlineData("back-somersault-tuck.txt", 1.8f, 2.2f, 1.10f, 1.13f)]
    public void AFullStrengthBackSomersault_TurnsNearlyOnceStraight_AndTwiceTucked(
        string scenario, float minTurns, float maxTurns, float minRate, float maxRate)
    {
        using var run = new JumpScenario(scenario);
        var flight = new List<(double Time, float Degrees)>();
        (double Time, Vector3 Velocity, int Hit) takeOff = default;
        run.RunTo(15d, () =>
        {
            // The rotation strength is non-zero only while a flip is on, so these frames mark out
            // the flight to measure. A crash ends the window too, which keeps ragdoll frames out
            // of it.
            if (run.BC.currentRotationStrength != Vector3.Zero && !run.GM.isDead)
            {
                if (flight.Count == 0)
                {
                    // On the first frame of the flip the latest take-off is the one that started
                    // it; later frames must not overwrite it.
                    takeOff = run.TakeOffs[^1];
                }

                // Timed by the fixed step the degrees come from, not by the frame: frames and steps run at
                // different rates, and a window that gains or loses a step would misread the rate by 1 %.
                flight.Add((run.FixedTime, run.BC.FlippedBy));
            }
        });

        Assert.NotEmpty(flight);
        // The flip is queued for the fourth bounce, which leaves within 1 % of the chosen height.
        Assert.Equal(TopHeight, takeOff.Velocity.Length(), TopHeight * 0.01f);
        // The sign is kept: both expected ranges are positive, so a flip counted in the other
        // direction fails as well.
        var turns = (flight[^1].Degrees - flight[0].Degrees) / 360f;
        var average = RateBetween(flight[0], flight[^1]);

        // Away from the take-off reaction, which stretches the body for a quarter of a second, and the landing.
        var held = flight.Where(f => f.Time > flight[0].Time + 0.5d && f.Time < flight[^1].Time - 0.2d).ToArray();
        // The range is a share of FlipSpeed. About 0.47 straight against 1.11 tucked means the
        // tuck turns him some 2.4 times as fast. The average over the whole flight is only
        // printed.
        var steady = RateBetween(held[0], held[^1]);
        output.WriteLine(string.Create(
            CultureInfo.InvariantCulture,
            $"{scenario}: {turns * 360f:0.0} degrees ({turns:0.00} turns) in {flight[^1].Time - flight[0].Time:0.00} s; average {average:0.0} degrees per second " +
            $"({average / JumpScene.FlipSpeed:0.000} x rotationStrength), held {steady:0.0} ({steady / JumpScene.FlipSpeed:0.000} x)"));
        Assert.InRange(turns, minTurns, maxTurns);
        Assert.InRange(steady / JumpScene.FlipSpeed, minRate, maxRate);
        Assert.Empty(run.Errors);
    }

    /// <summary>
    /// Degrees per second between two samples, signed. From 0° at 1.0 s to 180° at 1.5 s is 360.
    /// The two times must differ, as nothing here guards the division.
    /// </summary>
    private static float RateBetween((double Time, float Degrees) from, (double Time, float Degrees) to) =>
        (to.Degrees - from.Degrees) / (float)(to.Time - from.Time);

    [Fact]
    public void TheStraightSomersault_EndsOnTheFeet_AndHeBouncesOn()
    {
        using var run = new JumpScenario("back-somersault-straight.txt");

        run.RunTo(17d);

        Assert.Empty(run.Deaths);
        // Only take-offs after 12 s count as following the flip. Assert.All passes on an empty
        // list, so the check that there are some has to stand beside it.
        var afterFlip = run.TakeOffs.Where(t => t.Time > 12d).ToArray();
        Assert.NotEmpty(afterFlip);
        Assert.All(afterFlip, t => Assert.Equal(BodySides.Feet, t.Hit));
    }

    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    [InlineData(144)]
    public void TheKeyboardBackTuck_LandsOnTheFeet_AndHeBouncesOnTheBedFiveTimesMore(int fps)
    {
        using var run = new JumpScenario("keyboard-back-tuck.txt", fps);
        var flippedAtTakeOff = new List<float>();
        var whereAtTakeOff = new List<Vector3>();
        run.RunTo(27d, () =>
        {
            // Adds one entry in the frame that recorded a take-off, so index i here belongs to
            // TakeOffs[i]. The values are those at the end of that frame, not at the instant of
            // release.
            if (flippedAtTakeOff.Count < run.TakeOffs.Count)
            {
                flippedAtTakeOff.Add(run.BC.FlippedBy);
                whereAtTakeOff.Add(run.Body.position);
            }
        });

        // The somersault leaves at the third take-off and comes down for the fourth, on his feet, about once round;
        // five more bounces follow on his feet, on the bed.
        Assert.Empty(run.Deaths);
        // Nine take-offs are the third-flight somersault's start at index 2, its landing at index
        // 3 and five more up to index 8; the indexing below relies on them.
        Assert.True(run.TakeOffs.Count >= 9, $"{run.TakeOffs.Count} take-offs");
        // The counter runs on across bounces, so the somersault is the difference between two
        // take-offs. The absolute value leaves the direction open.
        var somersault = MathF.Abs(flippedAtTakeOff[3] - flippedAtTakeOff[2]);
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{fps} fps: somersault {somersault:0.0} degrees"));
        Assert.InRange(somersault, 340f, 390f);
        for (var i = 3; i < 9; i++)
        {
            Assert.Equal(BodySides.Feet, run.TakeOffs[i].Hit);
            Assert.InRange(MathF.Abs(whereAtTakeOff[i].X), 0f, HalfBed.X);
            // HalfBed.Y holds the half length along world z, 5.65, because a Vector2 has no Z.
            Assert.InRange(MathF.Abs(whereAtTakeOff[i].Z), 0f, HalfBed.Y);
        }

        Assert.Empty(run.Errors);
    }

    [Fact]
    public void AFullTwistInTheWhipWindow_TurnsAtFullSpeed_AndIsFoldedIntoTheBodyAtTheLanding()
    {
        using var run = new JumpScenario("full-twist.txt");
        var samples = new List<(double Time, float Degrees)>();
        run.RunTo(12d, () => samples.Add((run.Time, run.BC.TwistedBy)));
        // A stretch inside the twist, clear of its start and its end, so the rate is the steady
        // one.
        var twisting = samples.Where(s => s.Time > 10.3d && s.Time < 11.2d).ToArray();
        var rate = RateBetween(twisting[0], twisting[^1]);
        // Read here, before the run to 16 s, to be compared with the body's heading after the
        // landing has folded the twist in.
        var twisted = run.BC.TwistedBy;

        run.RunTo(16d);

        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"full twist: {twisted:0.0} degrees, {rate:0.0} degrees per second ({rate / JumpScene.TwistSpeed:0.000} x twistPower)"));
        Assert.InRange(twisted, 340f, 380f);
        Assert.InRange(rate / JumpScene.TwistSpeed, 0.95f, 1.01f);
        // The twist body must be back at exactly no rotation of its own; the turn now sits in the
        // body above it.
        Assert.Equal(Quaternion.Identity, run.GM.TwistBody!.localRotation);
        // The difference is taken around the circle: a twist of 358° and a heading of 359° differ
        // by 1°, and so do 361° and 0°.
        Assert.InRange(MathF.Abs(Mathx.DeltaAngle(twisted, run.Body.transform.eulerAngles.Y)), 0f, 1f);
        Assert.Empty(run.Deaths);
        Assert.All(run.TakeOffs.Where(t => t.Time > 12d), t => Assert.Equal(BodySides.Feet, t.Hit));
        // Guards the line above, which would pass with no take-off after 12 s at all.
        Assert.Contains(run.TakeOffs, t => t.Time > 12d);
    }

    [Theory]
    [InlineData("crash-head-on-bed.txt", true, 3.5f, 20d)]
    [InlineData("crash-back-on-floor.txt", false, 0.5f, 9d)]
    public void AFatalLanding_StartsTheRagdollOnce_ItSettlesWithinFiveSeconds_AndAResetLeavesNothingBehind(
        string scenario, bool byTramp, float surfaceAbove, double resetAt)
    {
        using var run = new JumpScenario(scenario);
        var restless = new List<double>();
        // Stops three frames short of the reset time, so the crash is judged while the ragdoll
        // still exists.
        run.RunTo(resetAt - 0.05d, () =>
        {
            // The death count is tested first: before a crash there is no Deaths[0], and Max
            // throws on an empty set of bodies. From five seconds after the death, any frame whose
            // fastest part exceeds 0.3 units per second is noted.
            if (run.Deaths.Count == 1 && run.Time >= run.Deaths[0].Time + 5d && run.RagdollBodies.Max(r => r.velocity.Length()) > 0.3f)
            {
                restless.Add(run.Time);
            }
        });

        var death = Assert.Single(run.Deaths);
        Assert.Equal(byTramp, death.ByTramp);
        Assert.True(run.GM.isDead);
        // A dead jumper must not be thrown up again by the bed while the ragdoll lies on it.
        Assert.DoesNotContain(run.TakeOffs, t => t.Time >= death.Time);
        Assert.Equal(23, run.Ragdoll.createdComponents.Count);
        Assert.Empty(restless);
        // The lowest centre of mass is compared with a height chosen per scenario, 3.5 for the bed
        // and 0.5 for the floor, so a ragdoll hung up in the air fails.
        Assert.True(run.RagdollBodies.Min(r => r.worldCenterOfMass.Y) < surfaceAbove, "the ragdoll lies on the surface it hit");
        output.WriteLine(string.Create(
            CultureInfo.InvariantCulture,
            $"{scenario}: death at {death.Time:0.00} s, still from {death.Time + 5d:0.00} s; fastest part {run.RagdollBodies.Max(r => r.velocity.Length()):0.000} before the reset"));

        run.RunTo(resetAt + 0.1d);

        var twist = run.GM.TwistBody!;
        Assert.False(run.GM.isDead);
        // The reset has to remove the bodies and joints from the scene too, not just empty the
        // list, and switch the animator back on so that it poses him again.
        Assert.Empty(run.Ragdoll.createdComponents);
        Assert.Empty(twist.GetComponentsInChildren<Rigidbody>());
        Assert.Empty(twist.GetComponentsInChildren<CharacterJoint>());
        Assert.True(twist.GetComponent<Platform.Animation.Animator>()!.enabled);
        var euler = run.Body.transform.eulerAngles;
        // DeltaAngle maps 360° to 0°, so an upright body passes whichever way its angle is
        // written. The comparison is exact: the reset sets him upright, not nearly so.
        Assert.Equal((0f, 0f), (Mathx.DeltaAngle(0f, euler.X), Mathx.DeltaAngle(0f, euler.Z)));

        var takeOffsBefore = run.TakeOffs.Count;
        run.RunTo(resetAt + 4d);
        Assert.Single(run.Deaths);
        // Skipping the earlier take-offs makes sure the bounce on his feet comes after the reset.
        Assert.Contains(run.TakeOffs.Skip(takeOffsBefore), t => t.Hit == BodySides.Feet);
        Assert.Empty(run.Errors);
    }

    [Theory]
    [InlineData("stand-walk-jump.txt", 1.5f, "Land")]
    [InlineData("hard-landing.txt", 9.5f, "LandHard")]
    public void AFeetLandingOnTheFloor_TellsTheAnimationTheSpeedHeCameDownWith(string scenario, float drop, string landing)
    {
        using var run = new JumpScenario(scenario);
        var animator = run.GM.TwistBody!.GetComponent<Platform.Animation.Animator>()!;
        // Collects each landing state seen in any frame, because a state may be over by 2.5 s. The
        // set must then hold the expected one alone, so passing through the other landing fails.
        var states = new HashSet<string>();
        run.RunTo(2.5d, () =>
        {
            foreach (var name in new[] { "Land", "LandHard" })
            {
                if (animator.GetCurrentAnimatorStateInfo(0).IsName(name))
                {
                    states.Add(name);
                }
            }
        });

        // Fallen from rest: v = √(2 g h), a little less for the step gravity acts late.
        var expected = MathF.Sqrt(2f * 9.81f * drop);
        // A drop of 1.5 gives √(2 × 9.81 × 1.5) = 5.42, accepted from 4.92 to 5.62; a drop of 9.5
        // gives 13.65.
        Assert.InRange(animator.GetFloat("LandingVelo"), expected - 0.5f, expected + 0.2f);
        Assert.Equal([landing], states);
        Assert.True(run.BC.groundedSettings);
        Assert.Empty(run.Deaths);
    }

    [Fact]
    public void OnTheGround_HeStands_RunsAtSpeed_HalfBackwardAndSideways_AndJumpsOntoTheBed()
    {
        using var run = new JumpScenario("stand-walk-jump.txt");

        run.RunTo(1.5d);
        Assert.True(run.BC.groundedSettings, "standing after the feet landing");
        Assert.True(run.Contacts.isGrounded);
        Assert.Single(run.Landings);
        var euler = run.Body.transform.eulerAngles;
        Assert.Equal((0f, 0f), (Mathx.DeltaAngle(0f, euler.X), Mathx.DeltaAngle(0f, euler.Z)));

        var speeds = new List<string>();
        // The times must rise, since RunTo cannot go back. Each falls within one key press of the
        // script, and the target is the velocity expected then.
        foreach (var (at, target) in new[]
        {
            (3.9d, new Vector3(0f, 0f, 10f)),
            (4.9d, new Vector3(0f, 0f, -5f)),
            (5.9d, new Vector3(5f, 0f, 0f)),
            (6.9d, new Vector3(-5f, 0f, 0f)),
        })
        {
            run.RunTo(at);
            // Height is dropped, so only the run across the ground is measured.
            var v = run.Body.velocity with { Y = 0f };
            speeds.Add(string.Create(CultureInfo.InvariantCulture, $"{v.Length():0.00}"));

            // The ground's friction takes back up to 0.59 units per second of each step's velocity change.
            var along = Vector3.Dot(v, Vector3.Normalize(target));
            Assert.InRange(along, target.Length() - 0.6f, target.Length() + 0.01f);
            // What is left after taking out the part along the target is sideways drift. Forward
            // at 3.9 s, the part along must be 9.4 to 10.01 and the drift under 0.1.
            Assert.True((v - (Vector3.Normalize(target) * along)).Length() < 0.1f, $"at {at} s: {v}");
        }

        output.WriteLine($"run speeds forward, backward, right, left: {string.Join(", ", speeds)}");

        run.RunTo(24d);
        Assert.Empty(run.Deaths);
        // Leaves out whatever came before the jump from the ground onto the bed.
        var bounces = run.TakeOffs.Where(t => t.Time > 7.6d).ToArray();
        Assert.True(bounces.Length >= 4, $"{bounces.Length} bounces after the jump: {string.Join("; ", bounces.Select(b => $"{b.Time:0.00} {b.Velocity} {b.Hit}"))}; landings {string.Join(", ", run.Landings.Select(l => l.ToString("0.00", CultureInfo.InvariantCulture)))}; now at {run.Body.position}");
        Assert.All(bounces, t => Assert.Equal(BodySides.Feet, t.Hit));
        var p = run.Body.position;
        Assert.True(MathF.Abs(p.X) < HalfBed.X && MathF.Abs(p.Z) < HalfBed.Y, $"still over the bed at {p}");
        Assert.Empty(run.Errors);
    }

    /// <summary>The main trampoline's near short end, world z: its frame and end pad.</summary>
    private const float NearFrameEnd = -6.65f;

    [Fact]
    public void RunningIntoTheFrame_StopsHimAtIt_OnHisFeet()
    {
        using var run = new JumpScenario("run-into-frame.txt");
        // He comes from negative z, so the maximum has to start at the lowest float: starting at 0
        // would hide every position he reaches.
        var farthest = float.MinValue;
        var lowest = float.MaxValue;
        run.RunTo(8d, () =>
        {
            // The first three seconds hold the drop and landing, whose heights would spoil the
            // lowest point of the run.
            if (run.Time > 3d)
            {
                farthest = MathF.Max(farthest, run.Body.position.Z);
                lowest = MathF.Min(lowest, run.Body.position.Y);
            }
        });

        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"stopped at z {run.Body.position.Z:0.000}, farthest {farthest:0.000}"));
        Assert.Empty(run.Deaths);
        Assert.Single(run.Landings);
        Assert.True(run.Contacts.isGrounded && run.BC.groundedSettings, "standing");
        // He must come within 1.2 units of the frame's end, z -7.85 to -6.65, so stopping too
        // early fails as well as running through.
        Assert.InRange(farthest, NearFrameEnd - 1.2f, NearFrameEnd);
        Assert.True((run.Body.velocity with { Y = 0f }).Length() < 0.1f, $"still pushing on at {run.Body.velocity}");

        // Up the slope onto the mat and no higher: he never leaves the ground.
        Assert.True(run.Body.position.Y - lowest < 0.3f + 0.05f, $"rose from {lowest} to {run.Body.position.Y}");
        Assert.Empty(run.Errors);
    }

    [Fact]
    public void AGoodRunningJump_LandsOnTheMainBed_AndStaysOnItForThreeBouncesWithNoInput()
    {
        using var run = new JumpScenario("running-jump-onto-bed.txt");
        var farthest = Vector2.Zero;
        run.RunTo(20d, () =>
        {
            // True from the first take-off after the jump until the fourth, which covers three
            // whole flights and the contacts between them.
            if (run.TakeOffs.Count(t => t.Time > 7.6d) is > 0 and <= 3)
            {
                // The largest x and the largest z are kept separately and may come from different
                // frames; each is checked against its own side of the bed.
                farthest = Vector2.Max(farthest, new Vector2(MathF.Abs(run.Body.position.X), MathF.Abs(run.Body.position.Z)));
            }
        });

        var bounces = run.TakeOffs.Where(t => t.Time > 7.6d).ToArray();
        output.WriteLine(string.Join("; ", bounces.Select(b => string.Create(CultureInfo.InvariantCulture, $"{b.Time:0.00} s {b.Velocity}"))));
        Assert.True(bounces.Length >= 3, $"{bounces.Length} bounces after the jump");
        Assert.All(bounces, t => Assert.Equal(BodySides.Feet, t.Hit));
        Assert.Empty(run.Deaths);

        // The run's travel (5 units per second forward) ends at the first bounce: what is left is the bed's
        // pull toward its middle.
        Assert.True((bounces[0].Velocity with { Y = 0f }).Length() < 1f, $"first take-off {bounces[0].Velocity}");
        Assert.True(farthest.X < HalfBed.X && farthest.Y < HalfBed.Y, $"he strayed to {farthest} from the middle in three flights");

        // One landing on the bed per bounce (the feet landing after the place drop comes first).
        Assert.Equal(bounces.Length, run.Landings.Count(l => l > 7.6d));
        Assert.Empty(run.Errors);
    }

    [Fact]
    public void AJumpALittleEarly_LandsOnTheFramePad_AndHeHopsOffItOntoTheBed()
    {
        using var run = new JumpScenario("early-jump-onto-pad.txt");
        // Both times stay null until they happen, and ??= keeps the first, so later ground
        // contacts do not move them.
        double? onThePadFrom = null;
        double? offThePadAt = null;
        run.RunTo(16d, () =>
        {
            var p = run.Body.position;
            // On the pad means grounded, within 0.7 units of the frame's end (z -6.65 to -5.95)
            // and above height 5; the height rules out standing on the floor beside it.
            var onPad = run.Contacts.isGrounded && p.Z is > NearFrameEnd and < NearFrameEnd + 0.7f && p.Y > 5f;
            if (onPad)
            {
                onThePadFrom ??= run.Time;
            }
            else if (onThePadFrom is not null)
            {
                offThePadAt ??= run.Time;
            }
        });

        // Checked before the times are used: a comparison with null is false, so the filters below
        // would silently find nothing.
        Assert.NotNull(onThePadFrom);
        Assert.NotNull(offThePadAt);
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"on the pad from {onThePadFrom:0.00} s to {offThePadAt:0.00} s; landings {string.Join(", ", run.Landings.Select(l => l.ToString("0.00", CultureInfo.InvariantCulture)))}"));

        // He stands up from the landing, then leaves at once.
        Assert.True(offThePadAt - onThePadFrom < 2.5d, $"perched from {onThePadFrom} to {offThePadAt}");
        var bounces = run.TakeOffs.Where(t => t.Time > offThePadAt).ToArray();
        Assert.True(bounces.Length >= 2, $"{bounces.Length} bounces after the pad");
        Assert.All(bounces, t => Assert.Equal(BodySides.Feet, t.Hit));
        Assert.True(MathF.Abs(run.Body.position.X) < HalfBed.X && MathF.Abs(run.Body.position.Z) < HalfBed.Y, $"off the bed at {run.Body.position}");
        Assert.Empty(run.Deaths);

        // One landing on the pad, one per bounce on the bed.
        Assert.Single(run.Landings, l => l > 7.3d && l <= offThePadAt);
        // Counted from the moment he leaves the pad, so the landing on the pad itself is not taken
        // for a bounce.
        Assert.Equal(bounces.Length, run.Landings.Count(l => l > offThePadAt));
        Assert.Empty(run.Errors);
    }
}
