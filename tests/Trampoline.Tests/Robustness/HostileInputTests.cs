using System.Numerics;
using Trampoline.Platform.Core;
using Trampoline.Platform.Rendering;
using Trampoline.Tests.Scenes;

namespace Trampoline.Tests.Robustness;

/// <summary>
/// Commands and fingers with values at the edge of what a float holds, played on the Jump scene while he bounces:
/// each is refused or clamped at the boundary, the world keeps stepping, and nothing the player sees goes non-finite.
/// </summary>
public sealed class HostileInputTests
{
    [Theory]
    [InlineData("command position 1e37 1e37")]
    [InlineData("command position -3.4e38 3.4e38")]
    [InlineData("command twist 1e37")]
    [InlineData("command twist 10")]
    [InlineData("command queueFlip 1e-23 0 0 1")]
    [InlineData("command queueFlip 3e38 3e38 3e38 1")]
    [InlineData("command steer 1e-23 0 1")]
    [InlineData("command steer 3e38 3e38 1")]
    [InlineData("command height 1e37")]
    [InlineData("command place 1000 1000 -1000")]
    [InlineData("command tune speed 10000")]
    [InlineData("command tune rotationStrength 10000")]
    [InlineData("touch began 3 640 360\n2.02 touch moved 3 3.4e38 3.4e38")]
    [InlineData("touch began 4 3.4e38 -3.4e38")]
    [InlineData("touch began 5 1100 200\n2.02 touch moved 5 1e-30 1e30")]
    [InlineData("touch began 6 1e37 10001")]
    [InlineData("mouse move 160 160\n2.02 mouse down 0\n2.1 mouse move 10000 -3.4e38")]
    [InlineData("touch began 7 897 140\n2.02 touch moved 7 -3.4e38 1e37")]
    [InlineData("touch began 8 1138 390\n2.02 touch moved 8 3.4e38 -3.4e38")]
    public void AHostileValue_LeavesTheWorldStepping_AndTheJumperFinite(string lines)
    {
        using var run = JumpScenario.FromText($"2 {lines}\n2.1 command queueFlip -1 0 0 1\n");
        var lastPosition = Vector3.Zero;
        var stillSteps = 0;
        run.RunTo(12d, () =>
        {
            var position = run.Body.position;
            Assert.True(Finite(position) && Finite(run.Body.velocity), $"{position} {run.Body.velocity} at {run.Time:0.00}");
            var eye = Camera.main!.transform;
            Assert.True(Finite(eye.position) && float.IsFinite(eye.rotation.W), $"camera at {eye.position} at {run.Time:0.00}");
            stillSteps = position == lastPosition ? stillSteps + 1 : 0;
            lastPosition = position;
        });

        // A frozen world stops every body; he has fallen, bounced, stood or been put back within the last second.
        Assert.True(stillSteps < 60 || run.BC.groundedSettings || run.GM.isDead, $"the jumper has not moved for {stillSteps} frames");
        // The value is refused once where it comes in, not found wrong again every frame further down.
        var errors = run.Logs.Where(l => l.Level == LogLevel.Error).Select(l => l.Text).ToArray();
        Assert.True(errors.Length <= 1, string.Join("\n", errors));
    }

    private static bool Finite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
