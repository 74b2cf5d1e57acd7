using Trampoline.Platform.Core;

namespace Trampoline.Platform.Hosting;

/// <summary>
/// What a scene shows of itself to the headless host and to debugging tools: probes (values written every N
/// fixed steps while tracing), events (one trace line each) and named commands that a script can call.
/// Everything registered belongs to the scene that is active (or being built) at the time and is dropped when
/// that scene unloads. Main thread only; with no trace attached, probes and events cost nothing.
/// </summary>
public static class Telemetry
{
    private static TelemetrySystem Current => Engine.Require().GetSystem<TelemetrySystem>();

    /// <summary>Whether a trace is being written.</summary>
    public static bool IsTracing => Engine.Current?.FindSystem<TelemetrySystem>()?.IsTracing ?? false;

    /// <summary>Registers a probe: <paramref name="write"/> adds its values to a line <c>{"t":..,"probe":name,...}</c>.</summary>
    public static void RegisterProbe(string name, Action<TraceFields> write) => Current.RegisterProbe(name, write);

    /// <summary>Writes one line <c>{"t":..,"event":name,...fields}</c> to the trace (nothing when not tracing).</summary>
    public static void Event(string name, params (string Key, object? Value)[] fields) => Current.Event(name, fields);

    /// <summary>
    /// Writes one event line whose fields <paramref name="write"/> adds from <paramref name="state"/>: with a static
    /// lambda and a value-type state nothing is allocated or boxed, for events of steady play (nothing when not tracing).
    /// </summary>
    public static void Event<TState>(string name, TState state, Action<TraceFields, TState> write) => Current.Event(name, state, write);

    /// <summary>
    /// Registers a command a script can call by name; a later registration of the same name replaces it. With a
    /// <paramref name="usage"/> (see <see cref="CommandUsage"/>) a script's uses of it are checked before the run starts.
    /// </summary>
    public static void RegisterCommand(string name, Action<string[]> run, string? usage = null) => Current.RegisterCommand(name, run, usage);

    /// <summary>Runs a registered command; an unknown one is logged as an error. False when it is unknown or failed.</summary>
    public static bool RunCommand(string name, params string[] arguments) => Current.RunCommand(name, arguments);
}
