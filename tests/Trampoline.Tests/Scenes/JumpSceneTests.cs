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

        // So each take-off is at least half again closer to it than the one before.
        for (var i = 1; i < takeOffs.Count; i++)
        {
            var gap = CurrentHeight - takeOffs[i].Velocity.Length();
            var before = CurrentHeight - takeOffs[i - 1].Velocity.Length();
            Assert.True(gap <= 0.5f * before + 1e-3f, $"take-off {i + 1}: gap {gap} after {before}");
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
