using Trampoline.Jumper;
using Trampoline.Platform.Core;
using Trampoline.Scenes;

namespace Trampoline.Tests.Scenes;

/// <summary>
/// The Jump scene reads the real-time clock as well as the game clock (a bounce's compression is timed in real
/// seconds), so a reproducible run has to advance both by the same step: the same frames with a slower real clock
/// bounce differently: the compression ends a fixed step sooner.
/// </summary>
public sealed class RealClockTests
{
    private static List<(double Time, float Speed)> TakeOffs(double realPerFrame)
    {
        using var engine = new Engine();
        Log.ConsoleEnabled = false;
        SceneCatalog.RegisterAll(engine.Scenes);
        Assert.True(engine.Scenes.LoadNow(JumpScene.Name));
        var speeds = new List<(double Time, float Speed)>();
        GameObject.Find("Diver")!.GetComponent<Bounce>()!.Released += (v, _) => speeds.Add((engine.Time.time, v.Length()));
        for (var i = 0; i < 8 * 60; i++)
        {
            engine.Tick(1d / 60d, realPerFrame);
        }

        return speeds;
    }

    [Fact]
    public void ASlowerRealClock_ChangesTheBounces()
    {
        var steady = TakeOffs(1d / 60d);
        var loaded = TakeOffs(3d / 60d);

        Assert.Equal(steady, TakeOffs(1d / 60d));
        Assert.NotEqual(steady, loaded);
    }
}
