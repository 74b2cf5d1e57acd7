using System.Diagnostics;
using Trampoline.Platform.Core;
using Trampoline.Platform.Net;
using Trampoline.Platform.Storage;

namespace Trampoline.Platform.Hosting;

/// <summary>
/// Runs a registered scene without a window for a number of game seconds, as fast as the machine allows, at a
/// simulated frame rate, feeding it an input script and writing a trace of JSON lines: probe, event and log
/// lines (each with "t", the game seconds), then <c>{"summary":{...}}</c>. The run has an in-memory preference
/// store, a private data folder and a seeded random sequence, so the same inputs give the same trace (apart from
/// the summary's wall time). The game ending itself (<see cref="Application.Quit"/>) ends the run early, as a
/// success. Script times count frames, not game time: while the game is paused its script still runs.
/// </summary>
public static class HeadlessHost
{
    /// <summary>Exit code for a run that finished.</summary>
    public const int Success = 0;

    /// <summary>Exit code for a run that failed while running.</summary>
    public const int Failure = 1;

    /// <summary>Exit code for bad arguments, an unknown scene or an unreadable script.</summary>
    public const int BadArguments = 2;

    /// <summary>Runs <paramref name="options"/>; refusals and failures go to <paramref name="errors"/>, one line each.</summary>
    public static int Run(HeadlessOptions options, Action<SceneDirector> registerScenes, TextWriter output, TextWriter errors)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(registerScenes);
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(errors);
        if (options.Problem() is { } problem)
        {
            errors.WriteLine($"trampoline: {problem}");
            return BadArguments;
        }

        InputScript? script = null;
        if (options.ScriptPath is not null)
        {
            try
            {
                script = InputScript.Load(options.ScriptPath);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or ArgumentException or NotSupportedException)
            {
                errors.WriteLine($"trampoline: cannot use the script {options.ScriptPath}: {e.Message}");
                return BadArguments;
            }
        }

        var consoleWasEnabled = Log.ConsoleEnabled;
        using var engine = new Engine();
        registerScenes(engine.Scenes);
        if (!engine.Scenes.IsRegistered(options.Scene))
        {
            var known = string.Join(", ", engine.Scenes.RegisteredNames.Order(StringComparer.Ordinal));
            errors.WriteLine($"trampoline: unknown scene '{options.Scene}' (known scenes: {(known.Length > 0 ? known : "none")})");
            return BadArguments;
        }

        TextWriter trace;
        try
        {
            trace = options.TracePath is null ? output : OpenTraceFile(options.TracePath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            errors.WriteLine($"trampoline: cannot write the trace {options.TracePath}: {e.Message}");
            return BadArguments;
        }

        // Log lines are part of the trace; on standard output they would only be printed twice.
        Log.ConsoleEnabled = consoleWasEnabled && options.TracePath is not null;
        var result = Failure;
        try
        {
            result = Simulate(engine, options, script, trace, errors);
        }
        catch (IOException e)
        {
            errors.WriteLine($"trampoline: writing the trace {options.TracePath ?? "to standard output"} failed: {e.Message}");
        }
        catch (Exception e)
        {
            errors.WriteLine($"trampoline: the run failed: {e}");
        }
        finally
        {
            Log.ConsoleEnabled = consoleWasEnabled;
            try
            {
                engine.FindSystem<TelemetrySystem>()?.StopTracing();
                trace.Flush();
                if (!ReferenceEquals(trace, output))
                {
                    trace.Dispose();
                }
            }
            catch (IOException e)
            {
                // A full disk often shows only when the last buffered lines are written.
                errors.WriteLine($"trampoline: writing the trace {options.TracePath ?? "to standard output"} failed: {e.Message}");
                result = Failure;
            }
        }

        return result;
    }

    /// <summary>Game seconds after which a run counts as steady for <c>allocatedBytesPerFrame</c> (the drop, the first bounce and the code's first runs are behind it).</summary>
    public const double SteadyAfterSeconds = 5;

    /// <summary>The longest a frame of a run with a server waits for the replies in flight.</summary>
    public static readonly TimeSpan ReplyWait = TimeSpan.FromSeconds(15);

    private static int Simulate(Engine engine, HeadlessOptions options, InputScript? script, TextWriter trace, TextWriter errors)
    {
#pragma warning disable RS0030 // the run's wall time is a figure the host reports beside the simulated time; the simulation never reads it
        var watch = Stopwatch.StartNew();
#pragma warning restore RS0030
        var services = engine.GetSystem<ApplicationServices>();
        services.Random.Seed(options.Seed);
        services.Unattended = true;
        services.ServerUrl = options.Server;
        var telemetry = engine.GetSystem<TelemetrySystem>();
        telemetry.StartTracing(trace, options.TraceEvery);

        var frameSeconds = 1d / options.Fps;

        // A slow simulated frame rate must still cover its time with fixed steps.
        engine.Time.maxStepsPerFrame = Math.Max(engine.Time.maxStepsPerFrame, (int)Math.Ceiling(frameSeconds / engine.Time.fixedDeltaTime) + 1);

        engine.Scenes.LoadNow(options.Scene);

        // The scene registers its commands as it loads; a script that calls one wrongly is refused before the first frame.
        if (script?.CheckCommands(telemetry.CheckCommand) is { } problem)
        {
            errors.WriteLine($"trampoline: the script {options.ScriptPath}: {problem}");
            return BadArguments;
        }

#pragma warning disable RS0030 // wall time of the load, reported only
        var loadSeconds = Math.Round(watch.Elapsed.TotalSeconds, 3);
#pragma warning restore RS0030
        var frames = (long)Math.Ceiling((options.Seconds * options.Fps) - 1e-6);

        // Bytes allocated per frame are counted once the scene has settled: from the end of the first
        // SteadyAfterSeconds (or of the first half of a shorter run) to the last frame.
        var steadyFrom = Math.Min((long)Math.Ceiling(SteadyAfterSeconds * options.Fps), frames / 2);
        var allocatedAtSteady = 0L;
        for (long frame = 1; frame <= frames; frame++)
        {
            if (frame == steadyFrom + 1)
            {
                allocatedAtSteady = GC.GetAllocatedBytesForCurrentThread();
            }

            script?.Feed(engine, frame * frameSeconds);
            if (options.Server is not null)
            {
                // Simulated frames outrun any server: each waits for the replies in flight, as a frame of the
                // windowed game would have waited for them in real time.
                engine.GetSystem<WebRequestSystem>().AwaitReplies(ReplyWait);
            }

            engine.Tick(frameSeconds);
            if (services.QuitRequested)
            {
                break;
            }
        }

        var steadyFrames = frames - steadyFrom;
        var allocatedPerFrame = steadyFrames > 0 ? (GC.GetAllocatedBytesForCurrentThread() - allocatedAtSteady) / (double)steadyFrames : 0d;

        var steps = engine.Time.fixedStepCount;
        var simSeconds = Math.Round(engine.Time.time, 6);
#pragma warning disable RS0030 // wall time of the run, reported only
        var wallSeconds = Math.Round(watch.Elapsed.TotalSeconds, 3);
#pragma warning restore RS0030
        telemetry.WriteRawLine(json =>
        {
            json.WriteStartObject();
            json.WriteStartObject("summary");
            json.WriteNumber("steps", steps);
            json.WriteNumber("frames", engine.Time.frameCount);
            json.WriteNumber("simSeconds", simSeconds);
            json.WriteNumber("wallSeconds", wallSeconds);
            json.WriteNumber("loadSeconds", loadSeconds);
            json.WriteNumber("allocatedBytesPerFrame", Math.Round(allocatedPerFrame, 1));
            json.WriteEndObject();
            json.WriteEndObject();
        });
        telemetry.StopTracing();
        return Success;
    }

    private static StreamWriter OpenTraceFile(string path)
    {
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }

        return new StreamWriter(path, append: false, new System.Text.UTF8Encoding(encoderShouldEmitUTF8Identifier: false));
    }
}
