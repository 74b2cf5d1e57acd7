using System.Numerics;
using Trampoline.Physics;
using Trampoline.Platform.Input;
using Xunit.Abstractions;

namespace Trampoline.Tests.Controls;

/// <summary>The keyboard alone, through the fingers it puts on the game screen, over the game's trampoline.</summary>
public sealed class KeyboardScenarioTests : ScreenTest
{
    private readonly ITestOutputHelper output;
    private readonly List<(Vector3 Velocity, int Hit, float Flipped)> takeOffs = [];
    private readonly List<float> floorLandings = [];

    public KeyboardScenarioTests(ITestOutputHelper output)
        : base(realTrampoline: true, spawn: (new Vector3(-4f, 12f, 0f), 90f))
    {
        this.output = output;

        // The test jumper adds his contact analysis and body controller after the bounce component, which
        // therefore cannot find them alone.
        Jumper.Bounce.rayCasts = Jumper.Contacts;
        Jumper.Bounce.BC = Jumper.BC;
        Jumper.Bounce.GM = Jumper.GM;
        Jumper.Bounce.Released += (velocity, hit) => takeOffs.Add((velocity, hit, Jumper.BC.FlippedBy));
        Jumper.Contacts.LandedOnFloor += _ => floorLandings.Add(Jumper.BC.FlippedBy);
    }

    private void Seconds(float seconds, Func<bool>? until = null)
    {
        for (var i = 0; i < (int)(seconds * 50f) && until?.Invoke() != true; i++)
        {
            Frames(1);
        }
    }

    private void Hold(KeyCode key, float seconds)
    {
        Engine.Input.KeyDown(key);
        Seconds(seconds);
        Engine.Input.KeyUp(key);
    }

    [Fact]
    public void HoldingW_SteersTheBounceForward_DownInTheFlight_QueuesABackSomersault_AndHeLandsOnHisFeet()
    {
        // W through the first bed contact: the bounce goes forward, along his heading (+x), off the bed.
        Engine.Input.KeyDown(KeyCode.W);
        Seconds(10f, () => takeOffs.Count >= 1);
        Seconds(0.1f);
        Engine.Input.KeyUp(KeyCode.W);
        Assert.Single(takeOffs);
        Assert.Equal(BodySides.Feet, takeOffs[0].Hit);
        Assert.True(takeOffs[0].Velocity.X > 3f, $"the steered bounce goes forward: {takeOffs[0].Velocity}");

        // In that flight: Down for a third of a second queues a full back somersault for the next take-off.
        Seconds(0.4f);
        HoldFor(KeyCode.DownArrow, 0.34f);
        var queued = Jumper.BC.nextRotationStrenght;
        Assert.True(queued.X < -0.95f && MathF.Abs(queued.Z) < 0.05f, $"a full back somersault is queued: {queued}");

        Seconds(6f, () => floorLandings.Count > 0 || Jumper.GM.isDead);
        Assert.Single(floorLandings);
        Assert.False(Jumper.GM.isDead, "he lands on his feet beyond the bed and stands");
        Seconds(0.2f);
        Assert.True(Jumper.BC.groundedSettings);
        Assert.Equal(Vector3.Zero, Jumper.BC.nextRotationStrenght);
    }

    [Fact]
    public void DownBeforeTheTakeOff_StartsABackSomersaultAtTheTakeOff()
    {
        Jumper.BC.rotationStrength = FlipSpeed;
        Seconds(0.3f);
        HoldFor(KeyCode.DownArrow, 0.34f);
        var queued = Jumper.BC.nextRotationStrenght;
        Assert.True(queued.X < -0.95f, $"a full back somersault is queued: {queued}");

        Seconds(10f, () => takeOffs.Count >= 1);
        Assert.Equal(queued, Jumper.BC.currentRotationStrength);
        Assert.Equal(Vector3.Zero, Jumper.BC.nextRotationStrenght);

        // He turns backward: his up tilts toward his back (-x here, since he faces +x). The bounce's end frees the
        // flip ring for the next flip.
        Seconds(0.4f);
        Assert.False(TC.flipJoystickLockedUntilInAir);
        var up = Jumper.Body.transform.up;
        Assert.True(up.X < -0.5f, $"tipped backward: up = {up}");
    }

    private void HoldFor(KeyCode key, float seconds)
    {
        Engine.Input.KeyDown(key);
        Seconds(seconds);
        Engine.Input.KeyUp(key);
        Seconds(0.1f);
    }

    private const float FlipSpeed = 280f;
}
