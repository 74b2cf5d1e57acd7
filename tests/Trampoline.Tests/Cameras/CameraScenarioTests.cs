using System.Numerics;
using Trampoline.Cameras;
using Trampoline.Platform.Core;
using Trampoline.Platform.Mathematics;
using Trampoline.Scenes;
using Trampoline.Tests.Scenes;

namespace Trampoline.Tests.Cameras;

/// <summary>The scenario scripts played on the Jump scene, checked for what the game screen's camera shows.</summary>
public sealed class CameraScenarioTests
{
    private static Orbit Orbit => GameObject.Find("CameraPivot")!.GetComponent<Orbit>()!;

    private static string Mode(Orbit orbit) => orbit.IsDead ? "dead" : orbit.bounceView ? "bounce" : "run";

    /// <summary>How far from the middle of the main view the jumper is, as a fraction of the view (0 in the middle, 0.5 at an edge).</summary>
    private static float OffCentre(Orbit orbit)
    {
        var p = orbit.cam!.WorldToViewportPoint(orbit.target!.position);
        Assert.True(p.Z > 0f, "the jumper is in front of the camera");
        return MathF.Max(MathF.Abs(p.X - 0.5f), MathF.Abs(p.Y - 0.5f));
    }

    [Fact]
    public void ThroughATwistingSomersault_TheHorizonStaysLevel_TheHeadingTurnsWithTheTwist_AndHeStaysInTheUpperMiddle()
    {
        using var run = new JumpScenario("twisting-somersault.txt");
        run.RunTo(9.9d);
        var orbit = Orbit;
        var worst = 0f;
        var lowest = 1f;
        var highest = 0f;
        var headingLag = 0f;
        run.RunTo(13.1d, () =>
        {
            var p = orbit.cam!.WorldToViewportPoint(orbit.target!.position);
            Assert.True(p.Z > 0f, "the jumper is in front of the camera");
            worst = MathF.Max(worst, MathF.Abs(p.X - 0.5f));
            (lowest, highest) = (MathF.Min(lowest, p.Y), MathF.Max(highest, p.Y));
            var pivot = orbit.transform.eulerAngles;
            Assert.Equal(0f, Mathx.DeltaAngle(0f, pivot.X), 2);
            Assert.Equal(0f, Mathx.DeltaAngle(0f, pivot.Z), 2);
            var twisted = Mathx.WrapAngle360(run.BC.TwistedBy);
            headingLag = MathF.Max(headingLag, MathF.Abs(Mathx.DeltaAngle(twisted, pivot.Y)));
        });

        Assert.InRange(run.BC.TwistedBy, 330f, 400f);
        Assert.True(headingLag < 1f, $"the heading fell {headingLag} degrees behind the twist");
        // Across he stays in the middle; up and down the view leaves the lower part of the picture to the bed
        // while he is high, so he rises from the middle toward the top third and comes back.
        Assert.True(worst < 0.1f, $"he strayed {worst} of the view from its middle across");
        Assert.True(lowest > 0.4f && highest < 0.85f, $"he stayed between {lowest} and {highest} of the view's height");
        Assert.Equal("bounce", Mode(orbit));
    }

    [Fact]
    public void OnTheGround_TheCameraSlidesToTheRunView_FollowsTheRunUp_AndTakesTheBounceViewAfterTheJump()
    {
        using var run = new JumpScenario("stand-walk-jump.txt");
        run.RunTo(3d);
        var orbit = Orbit;
        Assert.Equal("run", Mode(orbit));
        Assert.Equal(JumpScene.RunView, orbit.cam!.transform.localPosition);

        var worst = 0f;
        run.RunTo(7.5d, () => worst = MathF.Max(worst, OffCentre(orbit)));
        Assert.True(worst < 0.1f, $"running, he strayed {worst} of the view from its middle");

        // In the air after the running jump: the bounce view, the camera on its way there.
        run.RunTo(8d);
        Assert.Equal("bounce", Mode(orbit));
        var before = Vector3.Distance(orbit.cam.transform.localPosition, JumpScene.BounceView);
        run.RunTo(8.4d);
        Assert.Equal(before - 0.4f * orbit.LerpSpeed, Vector3.Distance(orbit.cam.transform.localPosition, JumpScene.BounceView), 2);
    }

    [Fact]
    public void AfterACrash_TheCameraLooksDownFromTheDeadView_RollsSlowly_AndAResetBringsBackTheBounceView()
    {
        using var run = new JumpScenario("crash-head-on-bed.txt");
        run.RunTo(19d);
        var orbit = Orbit;
        Assert.NotEmpty(run.Deaths);
        Assert.Equal("dead", Mode(orbit));
        Assert.Equal(JumpScene.DeadView, orbit.cam!.transform.localPosition);
        Assert.True(orbit.cam.transform.forward.Y < -0.5f, "looking down on him");
        var roll = orbit.cam.transform.eulerAngles.Z;
        run.RunTo(19.5d);
        Assert.Equal(12.5f, Mathx.DeltaAngle(roll, orbit.cam.transform.eulerAngles.Z), 1);

        run.RunTo(21d);
        Assert.Equal("bounce", Mode(orbit));
        Assert.True(OffCentre(orbit) < 0.1f);
    }
}
