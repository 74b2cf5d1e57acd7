/*
 * Checks telemetry tracing: probe samples, events and log lines must come out as one JSON object
 * per line, and commands must run by name. Tests register callbacks through the static Telemetry
 * class, start tracing on the engine's TelemetrySystem, advance time with Frames, then parse what
 * reached the shared StringWriter. Tracing has to start before the frames or events whose output
 * is examined. A callback that throws must leave a message in Errors instead of ending the run.
 */
using System.Numerics;
using System.Text.Json;
using Trampoline.Platform.Core;
using Trampoline.Platform.Hosting;

namespace Trampoline.Platform.Tests.Hosting;

public sealed class TelemetryTests : EngineTest
{
    private readonly StringWriter trace = new();

    /// <summary>
    /// Parses the whole trace again at each access, so a test that needs a fixed view keeps the
    /// result in a local. Dropping empty entries removes the piece after the last line break, which
    /// would not parse; a '\r' left at a line's end is whitespace to the JSON parser.
    /// </summary>
    private List<JsonElement> Lines => trace.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries)
        .Select(line => JsonDocument.Parse(line).RootElement).ToList();

    [Fact]
    public void Probes_WriteTheirValues_EveryNFixedSteps()
    {
        // Goes up when the callback runs, so the 1 expected in the first probe line shows that no
        // earlier call went unwritten.
        var n = 0;
        Telemetry.RegisterProbe("counter", f => f
            .Add("n", ++n)
            .Add("height", 1.5f)
            .Add("at", new Vector3(1, -2, 3.25f))
            .Add("up", true)
            .Add("state", "air")
            .Add("bad", float.NaN));
        Engine.GetSystem<TelemetrySystem>().StartTracing(trace, everyFixedSteps: 5);

        Frames(60);

        var probes = Lines.Where(l => l.TryGetProperty("probe", out _)).ToList();
        Assert.Equal(10, probes.Count);
        Assert.Equal([0.1, 0.2, 0.3], probes.Take(3).Select(p => p.GetProperty("t").GetDouble()));
        var first = probes[0];
        Assert.Equal("counter", first.GetProperty("probe").GetString());
        Assert.Equal(1, first.GetProperty("n").GetInt32());
        Assert.Equal(1.5, first.GetProperty("height").GetDouble());
        Assert.Equal([1d, -2d, 3.25d], first.GetProperty("at").EnumerateArray().Select(v => v.GetDouble()));
        Assert.True(first.GetProperty("up").GetBoolean());
        Assert.Equal("air", first.GetProperty("state").GetString());
        // JSON has no NaN, so the value must turn into null for the line to stay parsable.
        Assert.Equal(JsonValueKind.Null, first.GetProperty("bad").ValueKind);
        Assert.Equal(["t", "probe", "n", "height", "at", "up", "state", "bad"], first.EnumerateObject().Select(p => p.Name));
    }

    [Fact]
    public void EventsAndLogLines_BecomeTraceLines()
    {
        Engine.GetSystem<TelemetrySystem>().StartTracing(trace);
        Frames(3);
        ExpectError("Cannot Connect to Server");

        Telemetry.Event("landed", ("side", 1), ("speed", 12.5f), ("name", "Diver"), ("where", new Vector3(0, 1, 0)), ("none", null), ("kind", DayOfWeek.Monday));
        Log.Info("plain \"quoted\" text");
        Log.Error("Cannot Connect to Server");

        var lines = Lines;
        // No probe is registered here, so the three frames add nothing: one event and two log
        // calls make three lines, stamped 3 / 60 = 0.05 s.
        Assert.Equal(3, lines.Count);
        Assert.Equal(0.05, lines[0].GetProperty("t").GetDouble());
        Assert.Equal("landed", lines[0].GetProperty("event").GetString());
        Assert.Equal(1, lines[0].GetProperty("side").GetInt32());
        Assert.Equal("Diver", lines[0].GetProperty("name").GetString());
        Assert.Equal(3, lines[0].GetProperty("where").GetArrayLength());
        Assert.Equal(JsonValueKind.Null, lines[0].GetProperty("none").ValueKind);
        Assert.Equal("Monday", lines[0].GetProperty("kind").GetString());
        // Compares raw text because parsing would hide the field order and the escaping of the
        // quotes. The trim allows for a writer that ends lines with "\r\n".
        Assert.Equal("""{"t":0.05,"event":"log","level":"info","text":"plain \"quoted\" text"}""", trace.ToString().Split('\n')[1].TrimEnd('\r'));
        Assert.Equal("error", lines[2].GetProperty("level").GetString());
        Assert.Equal("Cannot Connect to Server", lines[2].GetProperty("text").GetString());
    }

    [Fact]
    public void WithoutATrace_NothingIsWrittenAndNothingFails()
    {
        var calls = 0;
        Telemetry.RegisterProbe("p", _ => calls++);
        Telemetry.Event("landed", ("side", 1));
        Frames(10);

        Assert.False(Telemetry.IsTracing);
        // A probe is not even called while no trace runs, so registering one costs no sampling
        // work.
        Assert.Equal(0, calls);
    }

    [Fact]
    public void AFailingProbe_IsLogged_AndTheOthersGoOn()
    {
        Telemetry.RegisterProbe("broken", _ => throw new InvalidOperationException("no body"));
        // Registered after the broken probe, so a pass in that order which stopped at the
        // exception would leave no "fine" line.
        Telemetry.RegisterProbe("fine", f => f.Add("ok", true));
        Engine.GetSystem<TelemetrySystem>().StartTracing(trace);

        Frames(2);

        Assert.Contains(Errors, e => e.StartsWith("Probe 'broken' failed", StringComparison.Ordinal));
        Assert.Contains(Lines, l => l.TryGetProperty("probe", out var name) && name.GetString() == "fine");
    }

    [Fact]
    public void Registrations_AreDroppedWhenTheirSceneUnloads()
    {
        var resets = 0;
        // Both registrations happen inside the scene's load callback, which is what ties them to
        // "Game" and lets the change to "Other" remove them.
        Engine.Scenes.Register("Game", _ =>
        {
            Telemetry.RegisterProbe("diver", f => f.Add("alive", true));
            Telemetry.RegisterCommand("resetGame", _ => resets++);
        });
        Engine.Scenes.Register("Other", _ => { });
        var telemetry = Engine.GetSystem<TelemetrySystem>();
        telemetry.StartTracing(trace);

        Engine.Scenes.LoadNow("Game");
        Frames(2);
        Assert.True(Telemetry.RunCommand("resetGame"));
        Assert.Equal(["diver"], telemetry.ProbeNames);

        Engine.Scenes.LoadNow("Other");
        // Counted after the scene change, so the comparison covers just the two frames that follow
        // and not lines written while "Game" was loaded.
        var linesBefore = Lines.Count(l => l.TryGetProperty("probe", out _));
        Frames(2);

        Assert.Equal(linesBefore, Lines.Count(l => l.TryGetProperty("probe", out _)));
        Assert.Empty(telemetry.ProbeNames);
        // The command is gone with its scene: the call returns false, logs the unknown name and
        // leaves resets at 1.
        Assert.False(Telemetry.RunCommand("resetGame"));
        Assert.Equal(1, resets);
        Assert.Contains("Unknown command 'resetGame'", Errors);
    }

    [Fact]
    public void AFailingCommand_IsLogged()
    {
        Telemetry.RegisterCommand("explode", _ => throw new InvalidOperationException("boom"));

        // The exception stays inside RunCommand, which reports it as false, the same result as for
        // an unknown name; the logged text tells the two apart.
        Assert.False(Telemetry.RunCommand("explode"));
        Assert.Contains(Errors, e => e.StartsWith("Command 'explode' failed", StringComparison.Ordinal));
    }
}
