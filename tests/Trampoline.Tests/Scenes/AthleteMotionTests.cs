/*
 * Measures the jumper's left leg and trunk from joint positions and checks that bends open and
 * close gradually, in degrees where 180 is straight. LeftLeg turns joint positions into a hip and
 * a knee angle through Angle, and each test hands it a local Joint function that looks the bones
 * up below the twist body. The bounce test plays a whole scenario and samples every frame. The
 * tuck and pike tests build only the rig and its animator, and step the pose by calling Evaluate
 * themselves, so no physics or input takes part.
 */
using System.Numerics;
using Trampoline.Jumper;
using Trampoline.Platform.Animation;
using Trampoline.Platform.Core;
using Trampoline.Platform.Mathematics;
using Trampoline.Scenes;

namespace Trampoline.Tests.Scenes;

/// <summary>How the jumper's body moves through the bed and out of a held position: bends that come and go through shapes, not snaps.</summary>
public sealed class AthleteMotionTests
{
    /// <summary>
    /// The angle at the vertex between the directions to a and b, from the dot product of the unit
    /// vectors. Rounding can push that product just past 1 or -1 for a straight or fully closed
    /// joint, where Acos would give NaN, hence the clamp. Perpendicular directions give a dot of 0
    /// and so 90°.
    /// </summary>
    private static float Angle(Vector3 vertex, Vector3 a, Vector3 b) =>
        MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(a - vertex), Vector3.Normalize(b - vertex)), -1f, 1f)) * Mathx.Rad2Deg;

    /// <summary>The left hip and knee angles (180° straight), from the joints' positions.</summary>
    private static (float Hip, float Knee) LeftLeg(Func<string, Vector3> joint)
    {
        // The thigh's position serves as the hip joint and the calf's as the knee, so the hip
        // angle lies between trunk and thigh, the knee angle between thigh and shin.
        var hip = joint("Thigh.L");
        var knee = joint("Calf.L");
        return (Angle(hip, joint("Neck"), knee), Angle(knee, hip, joint("Foot.L")));
    }

    [Fact]
    public void ThroughAFeetBounce_KneesAndHipsGiveAtTheContact_AndDriveStraightIntoTheTakeOff()
    {
        using var run = new JumpScenario("drop-on-bed.txt");
        var body = run.GM.TwistBody!;
        Vector3 Joint(string name) => body.FindDeep(name)!.position;
        run.RunTo(20d);
        // Take-offs up to 20 s have no samples around them; the count lets the search below skip
        // them.
        var takeOffs = run.TakeOffs.Count;
        var samples = new List<(double Time, float Hip, float Knee)>();
        run.RunTo(25d, () =>
        {
            var (hip, knee) = LeftLeg(Joint);
            samples.Add((run.Time, hip, knee));
        });

        var release = run.TakeOffs.Skip(takeOffs).First(t => t.Hit == BodySides.Feet);
        // Deepest bends are sought within 0.1 s either side of the release, about a dozen frames,
        // because the knee and the hip need not be lowest in the same frame.
        var contact = samples.Where(s => s.Time > release.Time - 0.1d && s.Time < release.Time + 0.1d).ToArray();
        var deepestKnee = contact.Min(s => s.Knee);
        var deepestHip = contact.Min(s => s.Hip);
        var flying = samples.First(s => s.Time >= release.Time + 0.3d);
        // The release has to come at least 0.2 s after sampling starts at 20 s and 0.3 s before it
        // ends at 25 s, or First and Last find no sample and throw.
        var before = samples.Last(s => s.Time <= release.Time - 0.2d);

        Assert.True(deepestKnee < 125f, $"the knees bent to {deepestKnee:0}° through the bed");
        Assert.True(deepestHip < 140f, $"the hips bent to {deepestHip:0}° through the bed");
        Assert.True(flying.Knee > 165f && flying.Hip > 165f, $"straight in the take-off: knee {flying.Knee:0}°, hip {flying.Hip:0}°");
        Assert.True(before.Knee > 160f, $"long on the way down: knee {before.Knee:0}°");

        // No frame of the bend and its drive jumps further than a quick leg can move in a sixtieth of a second.
        for (var i = 1; i < samples.Count; i++)
        {
            Assert.True(MathF.Abs(samples[i].Knee - samples[i - 1].Knee) < 40f, $"the knee jumped at {samples[i].Time:0.00} s");
        }
    }

    [Theory]
    [InlineData(210f)]
    [InlineData(550f)]
    public void LettingGoOfATuckOrAPike_KicksOutLegsFirst_ThenStraightensTheHips(float row)
    {
        Log.ConsoleEnabled = false;
        using var engine = new Engine();
        var rig = JumperRig.Build();
        var animator = rig.TwistBody.gameObject.AddComponent<Animator>();
        animator.runtimeAnimatorController = JumperAnimatorController.Create();
        Vector3 Joint(string name) => rig.TwistBody.FindDeep(name)!.position;
        animator.SetBool(JumperAnimation.PositionPressed, true);
        animator.SetFloat(JumperAnimation.TuckPikeStraight, row);
        animator.SetFloat(JumperAnimation.Freestyle, 210f);
        // Half a second at 60 frames per second, so that the held shape is reached before it is
        // measured.
        for (var i = 0; i < 30; i++)
        {
            animator.Evaluate(1f / 60f);
        }

        var held = LeftLeg(Joint);
        Assert.True(held.Hip < 90f, $"held closed: hip {held.Hip:0}°");

        animator.SetBool(JumperAnimation.PositionPressed, false);
        // One frame with long legs and folded hips is enough. The flag collects over the loop
        // because that shape is passed through, not held.
        var kickedOut = false;
        var previous = held;
        for (var i = 0; i < 24; i++)
        {
            animator.Evaluate(1f / 60f);
            var now = LeftLeg(Joint);
            kickedOut |= now.Knee > 150f && now.Hip < 135f;
            // Compared with the frame before, not with the held shape: the whole opening may be
            // large, but no sixtieth of a second may take more than 35° of hip or 40° of knee.
            Assert.True(MathF.Abs(now.Hip - previous.Hip) < 35f && MathF.Abs(now.Knee - previous.Knee) < 40f,
                $"frame {i}: hip {previous.Hip:0}° to {now.Hip:0}°, knee {previous.Knee:0}° to {now.Knee:0}°");
            previous = now;
        }

        Assert.True(kickedOut, "the legs were long while the hips were still folded");
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName(JumperAnimation.InAirState));
        Assert.True(previous.Hip > 165f && previous.Knee > 160f, $"in flight after 0.4 s: hip {previous.Hip:0}°, knee {previous.Knee:0}°");
    }

    [Fact]
    public void ThePike_FoldsTheTrunkDownOntoStraightLegs()
    {
        Log.ConsoleEnabled = false;
        using var engine = new Engine();
        var rig = JumperRig.Build();
        var animator = rig.TwistBody.gameObject.AddComponent<Animator>();
        animator.runtimeAnimatorController = JumperAnimatorController.Create();
        // Starts in the held state directly, so a single short Evaluate poses the body without a
        // blend from flight.
        animator.Play("Position");
        animator.SetBool(JumperAnimation.PositionPressed, true);
        animator.SetFloat(JumperAnimation.TuckPikeStraight, 550f);
        animator.SetFloat(JumperAnimation.Freestyle, 210f);
        animator.Evaluate(0.02f);
        Vector3 Joint(string name) => rig.TwistBody.FindDeep(name)!.position;

        var (hip, knee) = LeftLeg(Joint);
        // From the midpoint between the two hips to the neck, so the sideways offset of the left
        // hip does not count as lean.
        var trunk = Joint("Neck") - Vector3.Lerp(Joint("Thigh.L"), Joint("Thigh.R"), 0.5f);
        var lean = Angle(Vector3.Zero, trunk, rig.TwistBody.up);
        var legs = Joint("Foot.L") - Joint("Thigh.L");
        // The sine of the leg's elevation is its unit direction dotted with the body's up: 0 is
        // level, about 0.26 is 15°, and a hanging leg is negative.
        var legsAboveLevel = MathF.Asin(Vector3.Dot(Vector3.Normalize(legs), rig.TwistBody.up)) * Mathx.Rad2Deg;

        Assert.InRange(hip, 20f, 70f);
        Assert.True(knee > 170f, $"knees straight: {knee:0}°");
        Assert.True(lean > 50f, $"the trunk leans {lean:0}° over the legs, not upright as in a seat");
        Assert.True(legsAboveLevel < 15f, $"the legs rise {legsAboveLevel:0}° above level, not raised knees");
    }
}
