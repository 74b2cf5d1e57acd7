/*
 * Keeps a scene's probes and commands, and writes trace lines as JSON text. StartTracing sets the
 * writer and hooks the engine's fixed-step and log events; from then on each fixed step sweeps out
 * dropped registrations and, when due, writes one line per live probe. Every line takes the same
 * path: the shared JSON writer and its buffer are reset, a callback adds members, and Emit turns
 * the bytes into text. Because all lines share that one buffer, a line has to be finished before
 * the next begins. Commands work without a trace and are looked up by exact, case-sensitive name.
 */
using System.Text;
using System.Text.Json;
using Trampoline.Platform.Core;

namespace Trampoline.Platform.Hosting;

/// <summary>The probes, commands and trace writer of one engine (see <see cref="Telemetry"/>).</summary>
public sealed class TelemetrySystem : EngineSystem
{
    private readonly List<Registration<Action<TraceFields>>> probes = [];
    private readonly Dictionary<string, Registration<Action<string[]>>> commands = new(StringComparer.Ordinal);
    private readonly Dictionary<string, CommandUsage> usages = new(StringComparer.Ordinal);
    private readonly System.Buffers.ArrayBufferWriter<byte> buffer = new(1024);
    private readonly Utf8JsonWriter json;
    private readonly TraceFields fields;
    /// <summary>
    /// Reused by each sweep, so a fixed step allocates no new list.
    /// </summary>
    private readonly List<string> droppedCommands = [];
    private char[] chars = new char[1024];
    private TextWriter? trace;
    private int every = 1;
    private long stepsSinceProbe;
    private bool subscribed;

    public TelemetrySystem()
    {
        // The relaxed encoder leaves characters such as accented letters readable, but still
        // escapes quotes and line breaks, so each entry stays on one line.
        json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping });
        fields = new TraceFields(json);
    }

    public bool IsTracing => trace is not null;

    /// <summary>Names of the registered probes (live registrations only).</summary>
    public IEnumerable<string> ProbeNames => probes.Where(p => !p.IsDropped).Select(p => p.Name);

    public IEnumerable<string> CommandNames => commands.Values.Where(c => !c.IsDropped).Select(c => c.Name);

    /// <summary>
    /// Starts writing the trace to <paramref name="writer"/>: probe lines every <paramref name="everyFixedSteps"/>
    /// fixed steps, event lines, and a line per log entry.
    /// </summary>
    public void StartTracing(TextWriter writer, int everyFixedSteps = 1)
    {
        ArgumentNullException.ThrowIfNull(writer);
        ArgumentOutOfRangeException.ThrowIfLessThan(everyFixedSteps, 1);
        trace = writer;
        every = everyFixedSteps;
        stepsSinceProbe = 0;
        // The handlers are attached once and stay after StopTracing, so starting again with
        // another writer does not double the lines.
        if (!subscribed)
        {
            Engine.FixedStepped += OnFixedStepped;
            Engine.LogWritten += OnLog;
            subscribed = true;
        }
    }

    /// <summary>Stops writing; the lines so far are flushed (a failing write throws, once).</summary>
    public void StopTracing()
    {
        // The field is cleared before the flush, so if the flush throws, tracing is already off
        // and a second call has nothing left to flush.
        var writer = trace;
        trace = null;
        writer?.Flush();
    }

    /// <summary>Writes one line built by <paramref name="write"/> (which adds members after "t") to the trace.</summary>
    public void WriteLine(double gameSeconds, Action<TraceFields> write)
    {
        if (trace is null)
        {
            return;
        }

        BeginLine(gameSeconds);
        write(fields);
        EndLine(trace);
    }

    /// <summary>Writes a line without the "t" member (the run's summary).</summary>
    public void WriteRawLine(Action<Utf8JsonWriter> write)
    {
        if (trace is null)
        {
            return;
        }

        // The callback gets the bare writer and must write a complete JSON value itself, since no
        // object is opened or closed around it.
        json.Reset();
        buffer.ResetWrittenCount();
        write(json);
        Emit(trace);
    }

    private void BeginLine(double gameSeconds)
    {
        // Resetting both the writer and the buffer also discards a half-written line left by a
        // callback that threw.
        json.Reset();
        buffer.ResetWrittenCount();
        json.WriteStartObject();
        // Rounding to microseconds hides floating-point noise: 0.30000000000000004 is written as
        // 0.3.
        json.WriteNumber("t", Math.Round(gameSeconds, 6));
    }

    private void EndLine(TextWriter writer)
    {
        json.WriteEndObject();
        Emit(writer);
    }

    /// <summary>Writes the finished line as text through a reused character buffer.</summary>
    private void Emit(TextWriter writer)
    {
        // The JSON writer holds back bytes until it is flushed; without this the buffer would lack
        // the end of the line.
        json.Flush();
        var bytes = buffer.WrittenSpan;
        var needed = Encoding.UTF8.GetMaxCharCount(bytes.Length);
        if (chars.Length < needed)
        {
            // Grows at least twofold, so lines that lengthen slowly do not reallocate each time: a
            // need of 1025 characters takes the array from 1024 to 2048.
            chars = new char[Math.Max(needed, chars.Length * 2)];
        }

        var count = Encoding.UTF8.GetChars(bytes, chars);
        // Only the first count characters belong to this line; the rest of the array may hold
        // older text.
        writer.Write(chars, 0, count);
        writer.WriteLine();
    }

    internal void RegisterProbe(string name, Action<TraceFields> write)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(write);
        // Probes are appended without a check for duplicates, so two with the same name each write
        // their own line.
        probes.Add(new Registration<Action<TraceFields>>(name, write, Engine.Scenes.SceneForNewObjects));
    }

    internal void RegisterCommand(string name, Action<string[]> run, string? usage)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(run);
        commands[name] = new Registration<Action<string[]>>(name, run, Engine.Scenes.SceneForNewObjects);
        if (usage is null)
        {
            // Removes the usage of an earlier registration, so its rules are not applied to the
            // command that replaced it.
            usages.Remove(name);
        }
        else
        {
            usages[name] = CommandUsage.Parse(usage);
        }
    }

    /// <summary>Null when a script may call <paramref name="name"/> with <paramref name="arguments"/>; otherwise what is wrong.</summary>
    public string? CheckCommand(string name, IReadOnlyList<string> arguments)
    {
        // The command is checked before its usage, because an entry in usages can outlast the
        // command it was given for.
        if (!commands.TryGetValue(name, out var command) || command.IsDropped)
        {
            var known = string.Join(", ", CommandNames.Order(StringComparer.Ordinal));
            return $"unknown command '{InputScript.Shorten(name, 40)}' (the scene's commands: {(known.Length > 0 ? known : "none")})";
        }

        return usages.TryGetValue(name, out var usage) && usage.Check(arguments) is { } problem ? $"command {name} {problem}" : null;
    }

    internal void Event(string name, (string Key, object? Value)[] values)
    {
        if (trace is null)
        {
            return;
        }

        WriteLine(Engine.Time.time, f =>
        {
            f.Add("event", name);
            foreach (var (key, value) in values)
            {
                f.Add(key, value);
            }
        });
    }

    internal void Event<TState>(string name, TState state, Action<TraceFields, TState> write)
    {
        ArgumentNullException.ThrowIfNull(write);
        // Repeats the steps of WriteLine instead of calling it, as passing state through would
        // need a capturing lambda and so an allocation.
        if (trace is null)
        {
            return;
        }

        BeginLine(Engine.Time.time);
        fields.Add("event", name);
        write(fields, state);
        EndLine(trace);
    }

    internal bool RunCommand(string name, string[] arguments)
    {
        if (!commands.TryGetValue(name, out var command) || command.IsDropped)
        {
            Log.Error($"Unknown command '{name}'");
            return false;
        }

        // A failing command is logged and reported as false, so its exception does not reach the
        // caller.
        try
        {
            command.Target(arguments);
            return true;
        }
        catch (Exception e)
        {
            Log.Exception($"Command '{name}' failed", e);
            return false;
        }
    }

    private void OnFixedStepped()
    {
        // The sweep comes before the trace check, so it goes on after tracing stops. Reading
        // IsDropped here also lets each registration notice that its scene has become live.
        probes.RemoveAll(static p => p.IsDropped);
        droppedCommands.Clear();
        foreach (var (key, command) in commands)
        {
            if (command.IsDropped)
            {
                droppedCommands.Add(key);
            }
        }

        // Keys are gathered first and removed here, so the dictionary is not changed while it is
        // being enumerated.
        foreach (var key in droppedCommands)
        {
            commands.Remove(key);
        }

        // Steps count only while a trace is attached. With every = 3 the counter reaches 1 and 2
        // and returns, then 3 writes, so probes appear on steps 3, 6, 9.
        if (trace is null || ++stepsSinceProbe < every)
        {
            return;
        }

        stepsSinceProbe = 0;
        var time = Engine.Time.fixedTime;
        // An index loop, so a probe that registers another while running does not invalidate an
        // enumerator.
        for (var i = 0; i < probes.Count; i++)
        {
            var probe = probes[i];
            // A scene still being built keeps its probes, but they write nothing until it is live.
            if (!probe.Owner.IsLive)
            {
                continue;
            }

            try
            {
                BeginLine(time);
                fields.Add("probe", probe.Name);
                probe.Target(fields);
                EndLine(trace);
            }
            catch (Exception e)
            {
                // The unfinished line never reached Emit, so the trace gets this log entry in its
                // place and the remaining probes still run.
                Log.Exception($"Probe '{probe.Name}' failed", e);
            }
        }
    }

    private void OnLog(LogEntry entry)
    {
        if (trace is null)
        {
            return;
        }

        WriteLine(entry.GameTime, f => f.Add("event", "log").Add("level", Log.NameOf(entry.Level)).Add("text", entry.Text));
    }

    public override void Dispose()
    {
        // Handlers are detached before the JSON writer is disposed, so no later step or log entry
        // can reach it.
        if (subscribed)
        {
            Engine.FixedStepped -= OnFixedStepped;
            Engine.LogWritten -= OnLog;
        }

        StopTracing();
        json.Dispose();
        base.Dispose();
    }

    /// <summary>A probe or command and the scene it belongs to; dropped once that scene was live and no longer is.</summary>
    private sealed class Registration<T>(string name, T target, Scene owner)
    {
        private bool wasLive = owner.IsLive;

        public string Name { get; } = name;

        public T Target { get; } = target;

        public Scene Owner { get; } = owner;

        /// <summary>
        /// Reading this updates wasLive. For a scene under construction it gives false; once read
        /// while the scene is live it remembers that, and after the unload it gives true. Without
        /// that memory, a registration made during building would be dropped at once.
        /// </summary>
        public bool IsDropped
        {
            get
            {
                if (Owner.IsLive)
                {
                    wasLive = true;
                    return false;
                }

                return wasLive;
            }
        }
    }
}
