using System.Numerics;
using Trampoline.Jumper;
using Trampoline.Platform.Core;
using Trampoline.Platform.Physics;
using Trampoline.Scenes;

namespace Trampoline.Tests.Scenes;

public sealed class JumpSceneTests : IDisposable
{
    private const float CurrentHeight = 15f;

    private readonly Engine engine;
    private readonly List<(Vector3 Velocity, int Hit, Vector3 Position)> takeOffs = [];
    private readonly List<float> arrivals = [];
    private Vector2 farthestFromTheMiddle;
    private readonly Rigidbody body;
    private readonly Bounce bounce;

    public JumpSceneTests()
    {
        Log.ConsoleEnabled = false;
        engine = new Engine();
        SceneCatalog.RegisterAll(engine.Scenes);
        Assert.True(engine.Scenes.LoadNow(JumpScene.Name));
        var diver = GameObject.Find("Diver")!;
        body = diver.GetComponent<Rigidbody>()!;
        bounce = diver.GetComponent<Bounce>()!;
        bounce.Released += (velocity, hit) => takeOffs.Add((velocity, hit, body.position));
    }

    public void Dispose() => engine.Dispose();

    private void Seconds(double seconds, Func<bool>? until = null)
    {
        var frames = (int)Math.Round(seconds * 60d);
        for (var i = 0; i < frames && until?.Invoke() != true; i++)
        {
            var bouncing = bounce.isBouncing.Count;
            engine.Tick(1d / 60d);
            farthestFromTheMiddle = Vector2.Max(farthestFromTheMiddle, new Vector2(MathF.Abs(body.position.X), MathF.Abs(body.position.Z)));
            if (bounce.isBouncing.Count > bouncing)
            {
                arrivals.Add(bounce.isBouncing[^1].oldV.Length());
            }
        }
    }

    [Fact]
    public void TheScene_HasTheJumperTheBedsTheSpawnsAndTheEventSystem()
    {
        Seconds(0.1);

        Assert.NotNull(GameObject.Find("EventSystem"));
        Assert.NotNull(GameObject.Find("DemoSpawn"));
        Assert.NotNull(GameObject.Find("LobbySpawn"));
        Assert.True(GameObject.FindGameObjectsWithTag("Tramp").Length >= 4);
        Assert.NotEmpty(GameObject.FindGameObjectsWithTag("Floor"));
        Assert.Equal(CurrentHeight, bounce.currentHeight);
        Assert.True(body.position.Y > 9f, "the jumper starts high above the main bed");
    }

    [Fact]
    public void DroppedOnTheBed_HeBouncesOnHisFeet_TowardTheChosenHeight_AndStaysOnTheBed()
    {
        Seconds(10);

        Assert.True(takeOffs.Count >= 3, $"only {takeOffs.Count} take-offs in ten seconds");
        Seconds(40, () => takeOffs.Count >= 10);

        Assert.True(takeOffs.Count >= 10, $"only {takeOffs.Count} take-offs");
        Assert.All(takeOffs, t => Assert.Equal(BodySides.Feet, t.Hit));

        // Each bounce closes half the gap between the arriving speed and the chosen height, never beyond it.
        for (var i = 0; i < takeOffs.Count; i++)
        {
            var speed = takeOffs[i].Velocity.Length();
            var expected = MathF.Min(CurrentHeight, arrivals[i] + 0.5f * (CurrentHeight - arrivals[i]));
            Assert.Equal(expected, speed, 3);
            Assert.True(speed <= CurrentHeight + 1e-4f);
        }

        // The flight hands back the speed it took, to within what the fixed step makes of it: the release comes a
        // step's travel (0.3 units) above the contact, and the next contact is found at the first step that has
        // him inside the bed, up to a step's travel deep; each is worth up to a step of gravity, and the integration
        // half a step more. So the take-offs rise from bounce to bounce until they reach the chosen height.
        const float OneStepOfGravity = 9.81f * 0.02f;
        for (var i = 1; i < takeOffs.Count; i++)
        {
            var left = takeOffs[i - 1].Velocity.Length();
            Assert.True(MathF.Abs(arrivals[i] - left) <= 2.5f * OneStepOfGravity, $"flight {i}: left at {left}, came back at {arrivals[i]}");
            Assert.True(takeOffs[i].Velocity.Length() >= MathF.Min(left, CurrentHeight) - 1e-4f, $"take-off {i + 1}: {takeOffs[i].Velocity.Length()} after {left}");
        }

        Assert.Equal(CurrentHeight, takeOffs[9].Velocity.Length(), CurrentHeight * 0.005f);
        // The main bed's long side runs along world z.
        var bed = new Vector2(5.6f / 2f, 11.3f / 2f);
        Assert.All(takeOffs, t => Assert.True(MathF.Abs(t.Position.X) < bed.X && MathF.Abs(t.Position.Z) < bed.Y, $"{t.Position}"));
        Assert.True(farthestFromTheMiddle.X < bed.X && farthestFromTheMiddle.Y < bed.Y, $"he strayed to {farthestFromTheMiddle} from the middle");
    }
    [Fact]
    public void DroppedNearTheBedsNearEnd_HeIsPulledAlongItsLength_TowardTheMiddle()
    {
        Seconds(0.1);
        var start = new Vector3(0f, 12f, -4f);
        body.position = start;
        body.transform.position = start;
        body.velocity = Vector3.Zero;
        body.angularVelocity = Vector3.Zero;

        Seconds(30, () => takeOffs.Count >= 4);

        Assert.True(takeOffs.Count >= 4, $"only {takeOffs.Count} take-offs");
        Assert.All(takeOffs, t => Assert.Equal(BodySides.Feet, t.Hit));

        // The bed leans the first take-off toward its middle, which lies ahead along z, and he travels there.
        var first = takeOffs[0].Velocity with { Y = 0f };
        Assert.True(first.Length() > 0.3f && Vector3.Dot(Vector3.Normalize(first), Vector3.UnitZ) > 0.95f, $"first take-off {takeOffs[0].Velocity}");
        Assert.True(MathF.Abs(takeOffs[2].Position.Z) < MathF.Abs(start.Z) / 2f, $"from {start} he came only to {takeOffs[2].Position}");
        Assert.All(takeOffs, t => Assert.True(MathF.Abs(t.Position.X) < 5.6f / 2f && MathF.Abs(t.Position.Z) < 11.3f / 2f, $"{t.Position}"));
    }
}
