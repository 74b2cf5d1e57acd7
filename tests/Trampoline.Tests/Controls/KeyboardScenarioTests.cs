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
        : base(spawnHeight: 12f, realTrampoline: true)
    {
        this.output = output;

        // The test jumper adds his contact analysis after the bounce component, which therefore cannot find it alone.
        Jumper.Bounce.rayCasts = Jumper.Contacts;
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
    public void HoldingW_SteersABounceForward_DownBeforeTakeOff_QueuesABackSomersault_AndHeLandsOnHisFeet()
    {
        Jumper.BC.rotationStrength = FlipSpeed;
        Seconds(10f, () => takeOffs.Count >= 1);
        Assert.Single(takeOffs);
        Assert.True(MathF.Abs(takeOffs[0].Velocity.Z) < 0.5f, "without a key the first bounce goes straight up");

        // In the first flight: Down for a third of a second queues the flip; W is held into the next take-off.
        Seconds(0.4f);
        Hold(KeyCode.DownArrow, 0.34f);
        Seconds(0.1f);
        var queued = Jumper.BC.nextRotationStrenght;
        Assert.True(queued.X < -0.95f && MathF.Abs(queued.Z) < 0.05f, $"a full back somersault is queued: {queued}");
        Engine.Input.KeyDown(KeyCode.W);
        Seconds(10f, () => takeOffs.Count >= 2);
        Seconds(0.1f);
        Engine.Input.KeyUp(KeyCode.W);

        Seconds(6f, () => floorLandings.Count > 0 || Jumper.GM.isDead);
        foreach (var t in takeOffs)
        {
            output.WriteLine($"take-off v={t.Velocity} hit={t.Hit} flipped={t.Flipped:0}");
        }

        output.WriteLine($"landed {string.Join(", ", floorLandings)} dead {Jumper.GM.isDead} flipped {Jumper.BC.FlippedBy:0}");
        var second = takeOffs[1];
        Assert.Equal(BodySides.Feet, second.Hit);
        Assert.True(second.Velocity.Z > 3f, $"the steered bounce goes forward: {second.Velocity}");
        Assert.Single(floorLandings);
        Assert.False(Jumper.GM.isDead);
    }

    // The test jumper held straight measures 1.11 of the reference extent, so a full-strength flip turns at
    // 0.39 × this: about 156 degrees per second, one somersault in the 2.3 s from the steered take-off to the floor.
    private const float FlipSpeed = 400f;
}
