using System.Numerics;
using Trampoline.Platform.Input;

namespace Trampoline.Tests.Controls;

/// <summary>The keyboard alone, through the fingers it puts on the game screen, over the game's trampoline with the test jumper.</summary>
public sealed class KeyboardScenarioTests : ScreenTest
{
    private readonly List<(Vector3 Velocity, int Hit, float Flipped)> takeOffs = [];

    public KeyboardScenarioTests()
        : base(realTrampoline: true, spawn: (new Vector3(-4f, 12f, 0f), 90f))
    {
        // The test jumper adds his contact analysis and body controller after the bounce component, which
        // therefore cannot find them alone.
        Jumper.Bounce.rayCasts = Jumper.Contacts;
        Jumper.Bounce.BC = Jumper.BC;
        Jumper.Bounce.Released += (velocity, hit) => takeOffs.Add((velocity, hit, Jumper.BC.FlippedBy));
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

    // The test jumper held straight measures 1.11 of the reference extent, so a full-strength flip turns at
    // 0.39 × this: about 156 degrees per second, one somersault in the 2.3 s from the steered take-off to the floor.
    private const float FlipSpeed = 400f;
}
