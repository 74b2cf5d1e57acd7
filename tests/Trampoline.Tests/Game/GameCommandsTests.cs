/*
 * Runs telemetry commands by name with string arguments and checks the game state they write. The
 * constructor adds GameCommands to the event system object of a full TestJumper and runs one frame
 * before a test sends anything, and the tests then read the jumper's components directly.
 */
using System.Numerics;
using Trampoline.Game;
using Trampoline.Platform.Hosting;

namespace Trampoline.Tests.Game;

public sealed class GameCommandsTests : GameTest
{
    private readonly TestJumper jumper;

    public GameCommandsTests()
    {
        jumper = new TestJumper(new Vector3(0f, 16f, 0f));
        jumper.EventSystem.AddComponent<GameCommands>();
        Frames(1);
    }

    [Fact]
    public void QueueFlip_QueuesTheNormalizedAxisTimesTheStrength()
    {
        // The axis (-2, 0, 0) is normalized to (-1, 0, 0) and then scaled by 0.8, so its length
        // has no influence on the flip.
        Assert.True(Telemetry.RunCommand("queueFlip", "-2", "0", "0", "0.8"));

        Assert.Equal(new Vector3(-0.8f, 0f, 0f), jumper.BC.nextRotationStrenght);
    }

    [Fact]
    public void TwistAndSteer_WriteTheIntentsTheTouchControlsWouldWrite()
    {
        Telemetry.RunCommand("twist", "-0.5");
        // The first two numbers are world X and Z: (0, 3) is normalized to the Z axis, and 0.7 is
        // kept apart as the strength.
        Telemetry.RunCommand("steer", "0", "3", "0.7");

        Assert.Equal(-0.5f, jumper.BC.twistStrength);
        Assert.Equal(Vector3.UnitZ, jumper.Bounce.SteeringDir);
        Assert.Equal(0.7f, jumper.Bounce.SteeringStrength);
    }

    [Fact]
    public void DeadAndReset_RunTheGameFlow()
    {
        Telemetry.RunCommand("dead", "floor");
        Assert.True(jumper.GM.isDead);

        Telemetry.RunCommand("resetGame");
        Assert.False(jumper.GM.isDead);
        Assert.Empty(jumper.Ragdoll.createdComponents);
    }

    [Theory]
    [InlineData("queueFlip", new[] { "1", "x", "0", "1" })]
    [InlineData("twist", new string[0])]
    [InlineData("controls", new[] { "maybe" })]
    [InlineData("tune", new[] { "gravity", "3" })]
    public void BadArguments_AreLoggedWithTheUsage_AndChangeNothing(string command, string[] arguments)
    {
        Telemetry.RunCommand(command, arguments);

        Assert.Contains(Errors, e => e.StartsWith($"command {command}:", StringComparison.Ordinal) && e.Contains("usage", StringComparison.Ordinal));
        // A command with one bad argument must not be applied in part, so the flip and the
        // controls still have their starting values.
        Assert.Equal(Vector3.Zero, jumper.BC.nextRotationStrenght);
        Assert.True(jumper.BC.enabled);
    }
}
