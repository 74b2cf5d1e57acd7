/*
 * Checks what a bounce does to the objects around it: the queued flip, the stick's strength, the
 * stop request and the bed's state at death. The constructor builds a jumper over a bed and runs a
 * frame before taking the bed's collider. Tests then either start a bounce directly and move it on
 * with StepBounces, or enter through doBounce or getBounceDirection. Step times are absolute, so
 * they are counted from the moment StartBounce returns.
 */
using System.Numerics;
using Trampoline.Jumper;
using Trampoline.Platform.Core;
using Trampoline.Platform.Physics;
using Trampoline.Tests.Game;

namespace Trampoline.Tests.Jumper;

/// <summary>The bounce cycle with the body controller, the game manager and the touch controls beside it.</summary>
public sealed class BounceNeighbourTests : GameTest
{
    private const float Step = 0.02f;
    private static readonly Vector3 Up = Vector3.UnitY;

    private readonly TestJumper jumper;
    private readonly BoxCollider bed;

    public BounceNeighbourTests()
    {
        jumper = new TestJumper(new Vector3(0f, 6f, 0f));
        Frames(1);
        bed = jumper.Bed!.GetComponent<BoxCollider>()!;
    }

    private Bounce Bounce => jumper.Bounce;

    /// <summary>Starts a bounce of the jumper as he stands now, 2.5 units above the contact point.</summary>
    private float StartBounce(Vector3 takeOff)
    {
        // The clock is read before the bounce starts, so that later steps can be given as this
        // time plus whole steps.
        var started = Time.realtimeSinceStartup;
        Bounce.startBouncing(new Vector3(0f, -10f, 0f), takeOff, Up, jumper.Body.position - new Vector3(0f, 2.5f, 0f), bed);
        return started;
    }

    private RaycastHit BedHit() => new() { point = jumper.Body.position - new Vector3(0f, 2.5f, 0f), normal = Up };

    [Fact]
    public void TheQueuedFlip_StartsAtTheRelease_NotDuringTheCompression()
    {
        var flip = new Vector3(1f, 0f, 0f);
        jumper.BC.nextRotationStrenght = flip;
        var started = StartBounce(new Vector3(0f, 12f, 0f));

        Bounce.StepBounces(started + Step, Step);
        Bounce.StepBounces(started + 2 * Step, Step);
        Assert.Equal((Vector3.Zero, flip), (jumper.BC.currentRotationStrength, jumper.BC.nextRotationStrenght));

        // Two steps complete the compression and the third releases. The flip moves from next to
        // current there, and the queue is emptied so it cannot be applied twice.
        Bounce.StepBounces(started + 3 * Step, Step);
        Assert.Equal((flip, Vector3.Zero), (jumper.BC.currentRotationStrength, jumper.BC.nextRotationStrenght));
        Assert.Equal(new Vector3(0f, 12f, 0f), jumper.Body.velocity);
    }

    [Theory]
    [InlineData(false, 0.5f)]
    [InlineData(true, 0.25f)]
    [InlineData(true, 1f)]
    public void EachBounce_ScalesTheSteeringOnceMoreBySensitivity_WhileTheStickStaysPut(bool tuned, float sensitivity)
    {
        if (tuned)
        {
            Bounce.Intent.ControlJoystickSensitivity = sensitivity;
        }

        Bounce.Intent.Steer(new Vector3(1f, 0f, 0f), 0.8f);
        jumper.Body.velocity = new Vector3(0f, -10f, 0f);

        // The call writes the scaled strength back. With no new Steer between the calls, 0.8 at
        // the untuned sensitivity of 0.5 becomes 0.4 and then 0.2.
        Bounce.getBounceDirection(Up, Up, bed.transform.position, BedHit().point);
        Assert.Equal(0.8f * sensitivity, Bounce.SteeringStrength, 5);
        Bounce.getBounceDirection(Up, Up, bed.transform.position, BedHit().point);
        Assert.Equal(0.8f * sensitivity * sensitivity, Bounce.SteeringStrength, 5);
    }

    [Theory]
    [InlineData(false, 10f, true)]
    [InlineData(true, 10f, false)]
    [InlineData(false, 5f, false)]
    [InlineData(true, 5f, false)]
    [InlineData(false, 5.1f, true)]
    public void ABedContact_BouncesOnlyAboveFiveUnitsPerSecondAndNotWhileStopping_AndClearsTheStop(bool stopping, float speed, bool bounces)
    {
        if (stopping)
        {
            Bounce.Intent.ToggleStopBounce();
        }

        jumper.Body.velocity = new Vector3(0f, -speed, 0f);

        // The limit is exclusive: 5 starts nothing, 5.1 does. The stop request is used up by the
        // contact even when the speed alone would have prevented the bounce.
        Bounce.doBounce(BedHit(), Up, bed);

        Assert.Equal(bounces, Bounce.hasBounce());
        Assert.False(Bounce.Intent.isStoppingBounce);
    }

    [Theory]
    [InlineData(false, "Tramp", true)]
    [InlineData(true, "Floor", false)]
    public void ABounceThatEndsWhileHeIsDead_MakesTheBedsSolid(bool dead, string bedTag, bool bedIsTrigger)
    {
        var started = StartBounce(new Vector3(0f, 12f, 0f));
        Bounce.StepBounces(started + 2 * Step, Step);
        Bounce.StepBounces(started + 3 * Step, Step);
        jumper.GM.isDead = dead;

        // The release recorded a distance of 2.5, so a rise of 1.01 passes the one-unit margin
        // that ends the record for a living jumper.
        jumper.Body.position += new Vector3(0f, 1.01f, 0f);
        Bounce.StepBounces(started + 4 * Step, Step);

        Assert.False(Bounce.hasBounce());
        // A living jumper leaves the bed a trigger tagged Tramp; a dead one turns it into a solid
        // Floor.
        Assert.Equal((bedTag, bedIsTrigger), (jumper.Bed!.tag, bed.isTrigger));
    }
}
