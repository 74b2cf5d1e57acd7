using Trampoline.Jumper;

namespace Trampoline.Tests.Scenes;

/// <summary>The keyboard-only, mouse-only and gamepad-only tours of the game screen, played on the Jump scene.</summary>
public sealed class TourScenarioTests
{
    // Every tour: a back somersault taken at the take-off of 7 s, tucked for half a second and landed on the feet, a
    // twist of most of a turn from the take-off after it, the stop-bounce in that flight (he stands on the bed before
    // the pin at 14.5 s), a pin on the bed that the reset at 23 s goes back to, and no crash anywhere. Restart at 27 s, then the chosen height is lowered.
    [Theory]
    [InlineData("keyboard-tour.txt")]
    [InlineData("mouse-tour.txt")]
    [InlineData("pad-tour.txt")]
    public void TheTour_FlipsTwistsStopsPinsAndLowersTheHeight(string scenario)
    {
        using var run = new JumpScenario(scenario);

        run.RunTo(6.9d);
        Assert.True(run.BC.nextRotationStrenght.X < -0.8f, $"a back somersault is queued: {run.BC.nextRotationStrenght}");
        var flippedBefore = run.BC.FlippedBy;

        run.RunTo(10.12d);
        Assert.Equal(4, run.TakeOffs.Count);
        Assert.Equal(BodySides.Feet, run.TakeOffs[3].Hit);
        // Tucked for its first half second, the somersault comes down about once round.
        Assert.InRange(MathF.Abs(run.BC.FlippedBy - flippedBefore), 340f, 390f);

        var twistedBefore = run.BC.TwistedBy;
        run.RunTo(14.4d);
        Assert.InRange(MathF.Abs(run.BC.TwistedBy - twistedBefore), 200f, 400f);
        Assert.True(run.BC.groundedSettings, "standing on the bed after the stop-bounce");
        Assert.Equal(4, run.TakeOffs.Count);

        var spawn = run.GM.ResetPosition;
        var standing = run.Body.position;
        run.RunTo(14.7d);
        var pin = run.GM.ResetPosition;
        Assert.NotEqual(spawn, pin);
        Assert.Equal(standing.X, pin.X, 1);
        Assert.Equal(standing.Z, pin.Z, 1);

        // Reset (23 s) puts him back above the pin.
        run.RunTo(23.2d);
        Assert.Equal(pin.X, run.Body.position.X, 1);
        Assert.Equal(pin.Z, run.Body.position.Z, 1);

        run.RunTo(33d);
        Assert.InRange(run.Bounce.currentHeight, run.Bounce.minHeight, 13f);

        run.RunTo(40d);
        Assert.Empty(run.Deaths);
        Assert.Empty(run.Errors);
    }
}
