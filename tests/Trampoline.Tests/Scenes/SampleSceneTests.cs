/*
 * Runs the Sample scene without a window and reads the story of its ball from the JSON lines the
 * host prints. Headless plays the scene for a given time, with a script of timed input if one is
 * passed, and parses the output; Named and Height then pick events and probes out of it. The last
 * test instead registers the scenes on an engine of its own and checks what registration sets up.
 */
using System.Text.Json;
using Trampoline.Platform.Core;
using Trampoline.Platform.Hosting;
using Trampoline.Platform.Storage;
using Trampoline.Scenes;

namespace Trampoline.Tests.Scenes;

public sealed class SampleSceneTests : IDisposable
{
    /// <summary>
    /// GetTempFileName creates the file straight away, so Dispose deletes it even after tests that
    /// never write a script.
    /// </summary>
    private readonly string script = Path.GetTempFileName();

    public SampleSceneTests() => Log.ConsoleEnabled = false;

    private static List<JsonElement> Headless(double seconds, string? script = null)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        var code = HeadlessHost.Run(new HeadlessOptions { Scene = "Sample", Seconds = seconds, ScriptPath = script }, SceneCatalog.RegisterAll, output, errors);
        Assert.True(code == 0, errors.ToString());
        return output.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => JsonDocument.Parse(l).RootElement).ToList();
    }

    /// <summary>
    /// The kind is the property's key and the name its value, so ("event", "landed") matches lines
    /// holding "event":"landed". Lines without that key are skipped.
    /// </summary>
    private static IEnumerable<JsonElement> Named(List<JsonElement> lines, string kind, string name) =>
        lines.Where(l => l.TryGetProperty(kind, out var value) && value.GetString() == name);

    private static double Height(JsonElement probe) => probe.GetProperty("position")[1].GetDouble();

    [Fact]
    public void TheBall_FallsOntoTheFloorAndRests()
    {
        var lines = Headless(2);

        var landed = Assert.Single(Named(lines, "event", "landed"));

        // 4.5 units of free fall take sqrt(2 * 4.5 / 9.81) = 0.958 s and end at 9.4 units per second.
        Assert.InRange(landed.GetProperty("t").GetDouble(), 0.94, 0.98);
        Assert.InRange(landed.GetProperty("speed").GetDouble(), 9.2, 9.6);
        var probes = Named(lines, "probe", "ball").ToList();
        // Two seconds give 100 probes, one per step of 0.02 seconds.
        Assert.Equal(100, probes.Count);
        // No probe may be higher than the one before it, so even a small rebound fails.
        Assert.All(probes.Zip(probes.Skip(1)), pair => Assert.True(Height(pair.Second) <= Height(pair.First)));
        Assert.Equal(0.5, Height(probes[^1]), 5);
        Assert.True(probes[^1].GetProperty("grounded").GetBoolean());
        Assert.Contains(lines, l => l.TryGetProperty("text", out var text) && text.GetString() == "Sample ball landed");
        Assert.Equal(100, lines[^1].GetProperty("summary").GetProperty("steps").GetInt32());
    }

    [Fact]
    public void SpaceHops_AndResetGameDropsItAgain()
    {
        File.WriteAllText(script, "# hop once it rests, then reset\n1.5 key down Space\n1.6 key up Space\n3.0 command resetGame\n");

        var lines = Headless(5, script);

        var landings = Named(lines, "event", "landed").Select(l => l.GetProperty("t").GetDouble()).ToList();
        Assert.Equal(3, landings.Count);
        // The hop starts with the key press at 1.5 seconds, so the range bounds its time in the
        // air to between 1.1 and 1.4 seconds.
        Assert.InRange(landings[1], 1.5 + 1.1, 1.5 + 1.4);
        Assert.InRange(landings[2], 3.0 + 0.94, 3.0 + 0.98);
        var afterReset = Named(lines, "probe", "ball").First(p => p.GetProperty("t").GetDouble() > 3.0);
        // The ball starts at height 5, and the first probe after the reset has lost very little of
        // that.
        Assert.True(Height(afterReset) > 4.9);
    }

    [Fact]
    public void TheCatalogue_MakesTheGameAssemblyTheSourceOfResourcesAndVersion()
    {
        using var engine = new Engine();
        SceneCatalog.RegisterAll(engine.Scenes);

        Assert.Contains(typeof(SceneCatalog).Assembly, Resources.Sources);
        Assert.Equal("0.1.0", Application.version);
        Assert.True(engine.Scenes.IsRegistered("Sample"));
    }

    public void Dispose() => File.Delete(script);
}
