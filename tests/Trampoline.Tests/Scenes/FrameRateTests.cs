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
        Flight? flight = null;
        bounce.Released += (_, hit) =>
        {
            takeOffs++;
            if (takeOffs == 4)
            {
                // Key 1 from the take-off (or later) for half a second, stamped with the times it is pressed and let go.
                flippedAtTakeOff = bc.FlippedBy;
                var tuckedAt = engine.Time.time + tuckDelay;
                engine.Input.KeyDown(KeyCode.Alpha1, tuckedAt);
                engine.Input.KeyUp(KeyCode.Alpha1, tuckedAt + 0.5d);
            }
            else if (takeOffs == 5)
            {
                flight ??= new Flight(bc.FlippedBy - flippedAtTakeOff, hit, false);
            }
        };
        contacts.FatalContact += _ => flight ??= new Flight(bc.FlippedBy - flippedAtTakeOff, -1, true);

        // Down in the third flight for a third of a second.
        engine.Input.KeyDown(KeyCode.DownArrow, 8d);
        engine.Input.KeyUp(KeyCode.DownArrow, 8.35d);
        var frame = 1d / fps;
        engine.Time.maxStepsPerFrame = Math.Max(engine.Time.maxStepsPerFrame, (int)Math.Ceiling(frame / engine.Time.fixedDeltaTime) + 1);
        for (var i = 0; i < 20 * fps && flight is null; i++)
        {
            engine.Tick(frame);
        }

        return flight ?? throw new InvalidOperationException("the somersault never came down");
    }

    // A key carries its time and reaches the first fixed step at or after it, and the scene's keys and touch controls act
    // in the fixed step, so the same keys give the same somersault at every frame rate: within a degree. A key 33 ms
    // later (a frame at 30 fps, were input taken per frame; two fixed steps here) turns this tuck about 8 degrees further.
    private const float FlipTolerance = 1f;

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
