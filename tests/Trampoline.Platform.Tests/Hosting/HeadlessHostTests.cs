/*
 * Runs the headless host from options to exit code and reads back the trace it writes, one JSON
 * object per line with a summary at the end. Run passes the host the two test scenes and captures
 * both output streams. The Block behaviour in the Drop scene makes the run visible: it falls one
 * unit per second, answers scripted keys and a command, and reports its state through a probe. The
 * tests expect code 0 for a finished run, 2 for options or scripts that are refused, and 1 when
 * writing the trace fails.
 */
using System.Numerics;
using System.Text.Json;
using Trampoline.Platform.Core;
using Trampoline.Platform.Hosting;
using Trampoline.Platform.Input;
using Random = Trampoline.Platform.Storage.Random;

namespace Trampoline.Platform.Tests.Hosting;

public sealed class HeadlessHostTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each test has its own folder and
    /// scripts cannot mix.
    /// </summary>
    private readonly string folder = Directory.CreateTempSubdirectory("headless-test-").FullName;

    public HeadlessHostTests() => Log.ConsoleEnabled = false;

    /// <summary>A block that falls at a steady speed, jumps on Space, and draws a random number when it starts.</summary>
    private sealed class Block : Behaviour
    {
        private int jumps;
        private int luck;

        /// <summary>
        /// Registering here, while the scene loads, lets the host check scripted commands against
        /// the scene before the first frame.
        /// </summary>
        protected internal override void Awake()
        {
            // The lambda reads the fields each time the probe is sampled, so it reports the number
            // drawn later in Start.
            Telemetry.RegisterProbe("block", f => f.Add("y", transform.position.Y).Add("jumps", jumps).Add("luck", luck));
            // The usage text HEIGHT lets a wrong count or a word that is no number be refused
            // beforehand, so the parse here gets one number. The invariant culture keeps the
            // decimal point the same on every machine.
            Telemetry.RegisterCommand("lift", args => transform.position += new Vector3(0, float.Parse(args[0], System.Globalization.CultureInfo.InvariantCulture), 0), "HEIGHT");
        }

        /// <summary>
        /// The draw puts the run's seed into the trace, which is how two seeds can be told apart.
        /// </summary>
        protected internal override void Start() => luck = Random.Range(0, 1_000_000);

        /// <summary>
        /// Falls in fixed steps, so the height depends on game time and not on the frame rate: 100
        /// steps of 0.02 s give -2.
        /// </summary>
        protected internal override void FixedUpdate() => transform.position -= new Vector3(0, Time.fixedDeltaTime, 0);

        protected internal override void Update()
        {
            if (Input.Input.GetKeyDown(KeyCode.Q))
            {
                Trampoline.Platform.Storage.Application.Quit();
            }

            // Update goes on while paused, so a second press can end the pause, whereas the fixed
            // steps stop.
            if (Input.Input.GetKeyDown(KeyCode.P))
            {
                Engine.Current!.Time.paused = !Engine.Current.Time.paused;
            }

            if (Input.Input.GetKeyDown(KeyCode.Space))
            {
                // GetKeyDown is true only in the frame of the press, so a held key counts as one
                // jump.
                jumps++;
                Telemetry.Event("jump", ("n", jumps));
                Log.Info("jumped");
            }
        }
    }

    private static void Register(SceneDirector scenes)
    {
        scenes.Register("Drop", _ => new GameObject("Block").AddComponent<Block>());
        scenes.Register("Empty", _ => { });
    }

    private static HeadlessOptions Drop(double seconds) => new() { Scene = "Drop", Seconds = seconds };

    /// <summary>
    /// The host returns its exit code instead of ending the process, and all it writes lands in
    /// these two writers.
    /// </summary>
    private static (int Code, string Output, string Errors) Run(HeadlessOptions options)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        var code = HeadlessHost.Run(options, Register, output, errors);
        return (code, output.ToString(), errors.ToString());
    }

    /// <summary>
    /// A trace line that is not valid JSON throws here and fails the test that asked for it.
    /// </summary>
    private static List<JsonElement> Parse(string trace) =>
        trace.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => JsonDocument.Parse(l).RootElement).ToList();

    /// <summary>
    /// The name is fixed, so a second call in one test would replace the first script.
    /// </summary>
    private string WriteScript(string text)
    {
        var path = Path.Combine(folder, "script.txt");
        File.WriteAllText(path, text);
        return path;
    }

    [Fact]
    public void ARun_WritesTimedLinesAndEndsWithTheSummary()
    {
        var (code, output, errors) = Run(Drop(2));

        Assert.Equal(0, code);
        Assert.Equal("", errors);
        var lines = Parse(output);
        // The summary has no time of its own, so the last line is left out of this check.
        Assert.All(lines.SkipLast(1), l => Assert.True(l.TryGetProperty("t", out _)));
        Assert.Equal("""{"t":0,"event":"log","level":"info","text":"Scene 'Drop' loaded"}""", output.Split('\n')[0]);
        // Two seconds at 0.02 s per step are 100 steps, with one probe line for each step.
        Assert.Equal(100, lines.Count(l => l.TryGetProperty("probe", out _)));
        var summary = lines[^1].GetProperty("summary");
        Assert.Equal(100, summary.GetProperty("steps").GetInt32());
        Assert.Equal(2.0, summary.GetProperty("simSeconds").GetDouble());
        var wall = summary.GetProperty("wallSeconds").GetDouble();
        var load = summary.GetProperty("loadSeconds").GetDouble();
        // Load time is part of the wall time; real durations vary between machines, so only their
        // order is checked.
        Assert.InRange(load, 0, wall);
        Assert.True(summary.GetProperty("allocatedBytesPerFrame").GetDouble() >= 0);
        // The line before the summary is the last step's probe, which must fall exactly at the end
        // of the run.
        var last = lines[^2];
        Assert.Equal(2.0, last.GetProperty("t").GetDouble());
        Assert.Equal(-2.0, last.GetProperty("y").GetDouble(), 3);
    }

    /// <summary>
    /// The number of steps follows from game time alone. At 2 frames per second each frame lasts
    /// 0.5 s and has to run 25 steps, so a limit on steps per frame would lose time here.
    /// </summary>
    [Theory]
    [InlineData(24, 100)]
    [InlineData(60, 100)]
    [InlineData(144, 100)]
    [InlineData(2, 100)]
    public void AnyFrameRate_CoversTheSameGameTime(double fps, int steps)
    {
        var (code, output, _) = Run(Drop(2) with { Fps = fps });

        Assert.Equal(0, code);
        var summary = Parse(output)[^1].GetProperty("summary");
        Assert.Equal(steps, summary.GetProperty("steps").GetInt32());
        Assert.Equal(2.0, summary.GetProperty("simSeconds").GetDouble(), 3);
    }

    [Fact]
    public void TraceEvery_ThinsTheProbeLines()
    {
        var (_, output, _) = Run(Drop(1) with { TraceEvery = 10 });

        var probes = Parse(output).Where(l => l.TryGetProperty("probe", out _)).Select(l => l.GetProperty("t").GetDouble());
        // Every tenth step of 0.02 s is written, so the first line comes at 0.2 and not at 0.
        Assert.Equal([0.2, 0.4, 0.6, 0.8, 1.0], probes);
    }

    [Fact]
    public void TheScript_FeedsKeysAndCommands()
    {
        // The release at 0.6 is needed for the press at 0.7 to count as a new one.
        var script = WriteScript("0.5 key down Space\n0.6 key up Space\n0.7 key down Space\n1.0 command lift 10\n");

        var (code, output, _) = Run(Drop(1.5) with { ScriptPath = script });

        Assert.Equal(0, code);
        var lines = Parse(output);
        var jumps = lines.Where(l => l.TryGetProperty("event", out var e) && e.GetString() == "jump").ToList();
        Assert.Equal([0.5, 0.7], jumps.Select(j => j.GetProperty("t").GetDouble()));
        Assert.Contains(lines, l => l.TryGetProperty("text", out var text) && text.GetString() == "jumped");
        var atEnd = lines.Last(l => l.TryGetProperty("probe", out _));
        Assert.Equal(2, atEnd.GetProperty("jumps").GetInt32());
        // The lift adds 10 to a block that falls for the whole 1.5 s, giving 8.5.
        Assert.Equal(10 - 1.5, atEnd.GetProperty("y").GetDouble(), 3);
    }

    [Fact]
    public void TheGameQuitting_EndsTheRunThere_AsASuccessWithItsSummary()
    {
        var script = WriteScript("1.0 key down Q\n");

        var (code, output, errors) = Run(Drop(5) with { ScriptPath = script });

        Assert.Equal(0, code);
        Assert.Equal("", errors);
        var lines = Parse(output);
        var summary = lines[^1].GetProperty("summary");
        Assert.Equal(1.0, summary.GetProperty("simSeconds").GetDouble(), 3);
        // The quit key arrives at 1.0 s, which is frame 60 at 60 frames per second, so the
        // remaining four seconds are not run.
        Assert.Equal(60, summary.GetProperty("frames").GetInt32());
    }

    /// <summary>
    /// The run length counts script time, not game time. Of the 2 s, the block runs from 0 to 0.5
    /// and from 1.5 to 2, which makes 25 + 25 = 50 probe lines and 1 s of game time.
    /// </summary>
    [Fact]
    public void WhilePaused_TheScriptGoesOn_AndNoProbeLineIsWritten()
    {
        // Paused from 0.5 to 1.5 s of script time: the Space at 1.0 still arrives, the block falls for one second less.
        var script = WriteScript("0.5 key down P\n0.6 key up P\n1.0 key down Space\n1.5 key down P\n");

        var (code, output, _) = Run(Drop(2) with { ScriptPath = script });

        Assert.Equal(0, code);
        var lines = Parse(output);
        Assert.Equal(1, lines.Count(l => l.TryGetProperty("event", out var e) && e.GetString() == "jump"));
        Assert.Equal(50, lines.Count(l => l.TryGetProperty("probe", out _)));
        Assert.Equal(1.0, lines[^1].GetProperty("summary").GetProperty("simSeconds").GetDouble(), 3);
    }

    [Fact]
    public void TheSameInputs_GiveTheSameTrace()
    {
        var script = WriteScript("0.3 key down Space\n0.9 command lift 2\n");
        // The summary holds measured wall time, which differs from run to run, so it is taken out
        // before traces are compared.
        string WithoutWallTime(string trace) => string.Join('\n', trace.Split('\n').Where(l => !l.StartsWith("{\"summary\"", StringComparison.Ordinal)));

        var first = Run(Drop(3) with { ScriptPath = script, Seed = 7 }).Output;
        var second = Run(Drop(3) with { ScriptPath = script, Seed = 7 }).Output;
        var otherSeed = Run(Drop(3) with { ScriptPath = script, Seed = 8 }).Output;

        Assert.Equal(WithoutWallTime(first), WithoutWallTime(second));
        // Guards against a trace that ignores the seed, which would pass the equality check above
        // just as well.
        Assert.NotEqual(WithoutWallTime(first), WithoutWallTime(otherSeed));
    }

    [Fact]
    public void TraceFile_GetsTheTrace_AndStandardOutputStaysEmpty()
    {
        // The folder "out" does not exist yet, so the host has to create it.
        var path = Path.Combine(folder, "out", "trace.jsonl");

        var (code, output, _) = Run(Drop(0.5) with { TracePath = path });

        Assert.Equal(0, code);
        Assert.Equal("", output);
        var lines = Parse(File.ReadAllText(path));
        Assert.True(lines[^1].TryGetProperty("summary", out _));
    }

    /// <summary>
    /// Each case is refused before any output is written. NaN needs care because it compares false
    /// with everything, and the last case asks for 1,000,000 × 10,000 frames, far past the limit of
    /// ten million.
    /// </summary>
    [Theory]
    [InlineData("", 1, 60, "--scene NAME is required")]
    [InlineData("Drop", 0, 60, "--seconds must be a number above 0")]
    [InlineData("Drop", double.NaN, 60, "--seconds must be a number above 0")]
    [InlineData("Drop", 1, 0.5, "--fps must be at least 1")]
    [InlineData("Drop", 1_000_000, 10_000, "is more than 10000000 frames")]
    public void OptionsThatCannotRun_ExitWith2AndSayWhy(string scene, double seconds, double fps, string message)
    {
        var (code, output, errors) = Run(new HeadlessOptions { Scene = scene, Seconds = seconds, Fps = fps });

        Assert.Equal(2, code);
        Assert.Equal("", output);
        Assert.Contains(message, errors);
    }

    [Fact]
    public void AnUnknownScene_ExitsWith2AndNamesTheKnownOnes()
    {
        var (code, output, errors) = Run(new HeadlessOptions { Scene = "Jump", Seconds = 1 });

        Assert.Equal(2, code);
        Assert.Equal("", output);
        Assert.Contains("unknown scene 'Jump' (known scenes: Drop, Empty)", errors);
    }

    [Fact]
    public void ABadScript_ExitsWith2AndNamesTheLine()
    {
        var script = WriteScript("0.5 key down Space\n0.7 kee up Space\n");

        var (code, _, errors) = Run(Drop(1) with { ScriptPath = script });

        Assert.Equal(2, code);
        Assert.Contains("line 2: unknown event 'kee'", errors);
    }

    [Fact]
    public void AMissingScript_ExitsWith2()
    {
        var (code, _, errors) = Run(Drop(1) with { ScriptPath = Path.Combine(folder, "none.txt") });

        Assert.Equal(2, code);
        Assert.Contains("cannot use the script", errors);
    }

    /// <summary>
    /// An empty path is a mistake to report, not the same as having no script.
    /// </summary>
    [Fact]
    public void AnEmptyScriptPath_ExitsWith2_InsteadOfCrashing()
    {
        var (code, _, errors) = Run(Drop(1) with { ScriptPath = "" });

        Assert.Equal(2, code);
        Assert.Contains("--script needs a value", errors);
    }

    [Fact]
    public void TheScriptAsItsOwnTrace_IsRefusedBeforeAnythingIsWritten()
    {
        var script = WriteScript("0.5 key down Space\n");

        // The extra "." spells the same file differently, so comparing the two paths as plain text
        // would miss it and the script would be lost.
        var (code, _, errors) = Run(Drop(1) with { ScriptPath = script, TracePath = Path.Combine(folder, ".", "script.txt") });

        Assert.Equal(2, code);
        Assert.Contains("would overwrite the script", errors);
        Assert.Equal("0.5 key down Space\n", File.ReadAllText(script));
    }

    /// <summary>
    /// The scene has to be loaded before its commands are known, so some output may already exist.
    /// The checks therefore look for the absence of probe and summary lines instead of empty
    /// output.
    /// </summary>
    [Theory]
    [InlineData("0.5 command jump", "line 1: unknown command 'jump' (the scene's commands: lift)")]
    [InlineData("0.2 key down Space\n0.5 command lift", "line 2: command lift takes 1 arguments (HEIGHT), not 0")]
    [InlineData("0.5 command lift up", "line 1: command lift argument 1 must be a number, not 'up'")]
    public void ACommandTheSceneDoesNotTake_IsRefusedBeforeTheFirstFrame(string text, string message)
    {
        var script = WriteScript(text);

        var (code, output, errors) = Run(Drop(1) with { ScriptPath = script });

        Assert.Equal(2, code);
        Assert.Contains(message, errors);
        Assert.DoesNotContain("\"probe\"", output);
        Assert.DoesNotContain("summary", output);
    }

    /// <summary>
    /// On Linux, /dev/full accepts being opened but fails each write as if the disk were full.
    /// Other systems have no such device, so there the test returns without checking anything.
    /// </summary>
    [Fact]
    public void AFullDisk_EndsTheRunWithExitCode1AndSaysSo()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        var (code, _, errors) = Run(Drop(1) with { TracePath = "/dev/full" });

        Assert.Equal(1, code);
        Assert.Contains("writing the trace /dev/full failed", errors);
    }

    /// <summary>
    /// Removes the scripts and traces of the test along with the folder.
    /// </summary>
    public void Dispose() => Directory.Delete(folder, recursive: true);
}
