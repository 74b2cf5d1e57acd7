using System.Numerics;
using Trampoline.Jumper;
using Trampoline.Tests.Scenes;

namespace Trampoline.Tests.Robustness;

/// <summary>
/// Controls switched off and on around a jumper on the run-up track (tests/scenarios/controls-switch-on-track.txt):
/// he stays where he is put, lands once on his feet and stands, and no switch moves him.
/// </summary>
public sealed class ControlsSwitchTests
{
    /// <summary>His middle above the track when he stands: the standing capsule reaches 2.5 units below it.</summary>
    private const float StandingHeight = 2.53f;

    private static readonly double[] Switches = [6d, 10d, 14d, 18d, 22d, 24d];

    [Fact]
    public void SwitchingTheControls_AroundAJumperOnTheTrack_NeverMovesHim_AndHeLandsOnceAndStands()
    {
        using var run = new JumpScenario("controls-switch-on-track.txt");
        var feetLandings = 0;
        run.Contacts.LandedOnFloor += _ => feetLandings++;
        var lowest = float.MaxValue;
        var highest = float.MinValue;
        var jumps = new List<float>();
        var before = Vector3.Zero;
        var next = 0;
        var poseAfterSwitchOn = new List<(bool Grounded, bool InAir)>();
        run.RunTo(26d, () =>
        {
            if (Math.Abs(run.Time - 17.5d) < 0.008d || Math.Abs(run.Time - 23.5d) < 0.008d)
            {
                var animator = run.BC.JumperAnimator!;
                poseAfterSwitchOn.Add((animator.GetBool(JumperAnimation.IsGrounded), animator.GetCurrentAnimatorStateInfo(0).IsName(JumperAnimation.InAirState)));
            }

            var position = run.Body.position;
            Assert.True(float.IsFinite(position.X) && float.IsFinite(position.Y) && float.IsFinite(position.Z), $"position {position} at {run.Time}");
            if (run.Time > 8d)
            {
                lowest = MathF.Min(lowest, position.Y);
                highest = MathF.Max(highest, position.Y);
            }

            if (next < Switches.Length && run.Time >= Switches[next] - 0.1d && run.Time < Switches[next])
            {
                before = position;
            }
            else if (next < Switches.Length && run.Time >= Switches[next] + 0.5d)
            {
                jumps.Add(Vector3.Distance(before, position));
                next++;
            }
        });

        // Held where he was put while the controls were off, he drops from 2.5 onto his feet once, then stands.
        Assert.Equal(1, feetLandings);
        Assert.True(run.BC.groundedSettings);
        Assert.False(run.GM.isDead);
        Assert.InRange(lowest, StandingHeight - 0.05f, StandingHeight + 0.05f);
        Assert.InRange(highest, StandingHeight - 0.05f, StandingHeight + 0.05f);
        Assert.Equal(Switches.Length, jumps.Count);
        Assert.All(jumps.Skip(1), moved => Assert.InRange(moved, 0f, 0.05f));
        // Switched on while he stands, he goes on standing in the animation too, not in the flying pose.
        Assert.Equal([(true, false), (true, false)], poseAfterSwitchOn);
        Assert.Empty(run.Errors);
    }
}
