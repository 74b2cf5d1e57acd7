using Trampoline.Jumper;
using Trampoline.Platform.Core;
using Trampoline.Platform.Input;
using Trampoline.Scenes;
using Xunit.Abstractions;

namespace Trampoline.Tests.Scenes;

/// <summary>The same keys on the Jump scene at 30, 60 and 144 frames per second give the same flight.</summary>
public sealed class FrameRateTests(ITestOutputHelper output)
{
    private sealed record Flight(float Flipped, int LandedOn, bool Died);

    /// <summary>
    /// A back somersault queued with Down in the third flight, tucked with key 1 from its take-off (or
    /// <paramref name="tuckDelay"/> seconds after it) for half a second, then opened; what it turned by the next contact.
    /// </summary>
    private static Flight TuckedSomersault(int fps, double tuckDelay = 0d)
    {
        Log.ConsoleEnabled = false;
        using var engine = new Engine();
        SceneCatalog.RegisterAll(engine.Scenes);
        Assert.True(engine.Scenes.LoadNow(JumpScene.Name));
        var diver = GameObject.Find("Diver")!;
        var bc = diver.GetComponent<BodyController>()!;
        var bounce = diver.GetComponent<Bounce>()!;
        var contacts = diver.GetComponent<RayCasts>()!;
        var takeOffs = 0;
        var flippedAtTakeOff = 0f;
        double? tuckedAt = null;
        Flight? flight = null;
        bounce.Released += (_, hit) =>
        {
            takeOffs++;
            if (takeOffs == 4)
            {
                flippedAtTakeOff = bc.FlippedBy;
                tuckedAt = engine.Time.time + tuckDelay;
            }
            else if (takeOffs == 5)
            {
                flight ??= new Flight(bc.FlippedBy - flippedAtTakeOff, hit, false);
            }
        };
        contacts.FatalContact += _ => flight ??= new Flight(bc.FlippedBy - flippedAtTakeOff, -1, true);

        var frame = 1d / fps;
        for (var i = 0; i < 20 * fps && flight is null; i++)
        {
            var t = engine.Time.time;
            if (takeOffs == 3 && Math.Abs(t - 8d) < frame / 2)
            {
                engine.Input.KeyDown(KeyCode.DownArrow);
            }
            else if (takeOffs == 3 && Math.Abs(t - 8.35d) < frame / 2)
            {
                engine.Input.KeyUp(KeyCode.DownArrow);
            }

            if (tuckedAt is { } start && !engine.Input.GetKey(KeyCode.Alpha1) && t >= start && t < start + 0.5d)
            {
                engine.Input.KeyDown(KeyCode.Alpha1);
            }

            if (tuckedAt is { } at && t >= at + 0.5d)
            {
                engine.Input.KeyUp(KeyCode.Alpha1);
                tuckedAt = null;
            }

            engine.Tick(frame);
        }

        return flight ?? throw new InvalidOperationException("the somersault never came down");
    }

    // The tolerance is input timing: a key reaches the fixed step two frames after the frame that sees it (the finger
    // it puts down is read in the next frame, whose fixed steps have already run), one frame (33 ms) later at 30 fps
    // than at 60, plus up to a fixed step (20 ms). Starting this tuck 33 ms later at 60 fps turns him about 6 degrees
    // further (a tuck turns him about 2.4 times as fast as the open body), so 53 ms make about 10.
    private const float FlipTolerance = 20f;

    [Fact]
    public void ATuckStarted33MillisecondsLater_TurnsHimAFewDegreesFurther()
    {
        var onTime = TuckedSomersault(60);
        var late = TuckedSomersault(60, 1d / 30d);
        output.WriteLine($"on time: {onTime}; 33 ms late: {late}");

        Assert.InRange(late.Flipped - onTime.Flipped, 3f, 12f);
    }

    [Theory]
    [InlineData(30)]
    [InlineData(144)]
    public void ATuckedSomersault_TurnsAsFarAndLandsAlike_AtEveryFrameRate(int fps)
    {
        var reference = TuckedSomersault(60);
        var flight = TuckedSomersault(fps);
        output.WriteLine($"60 fps: {reference}; {fps} fps: {flight}");

        Assert.True(reference.Flipped > 300f, $"a somersault: {reference}");
        Assert.InRange(flight.Flipped, reference.Flipped - FlipTolerance, reference.Flipped + FlipTolerance);
        Assert.Equal(reference.Died, flight.Died);
        Assert.Equal(reference.LandedOn, flight.LandedOn);
    }
}
