/*
 * Supplies the base class of the engine tests and a behaviour that logs its own lifecycle. The
 * constructor builds the engine and hooks its log before the test body runs, Frames moves it
 * forward, and Dispose shuts it down. Tests about call order attach a Recorder and compare its
 * journal.
 */
using Trampoline.Platform.Core;

namespace Trampoline.Platform.Tests.Core;

/// <summary>A fresh engine per test with its log lines captured.</summary>
public abstract class EngineTest : IDisposable
{
    protected EngineTest()
    {
        Log.ConsoleEnabled = false;
        Engine = new Engine();
        Engine.LogWritten += entry => Logs.Add(entry);
    }

    protected Engine Engine { get; }

    protected List<LogEntry> Logs { get; } = [];

    /// <summary>
    /// Evaluated anew on each enumeration, so a later read also sees errors logged since.
    /// </summary>
    protected IEnumerable<string> Errors => Logs.Where(l => l.Level == LogLevel.Error).Select(l => l.Text);

    /// <summary>Runs frames of 1/60 s (or the given length).</summary>
    protected void Frames(int count, double seconds = 1d / 60d)
    {
        for (var i = 0; i < count; i++)
        {
            Engine.Tick(seconds);
        }
    }

    public void Dispose()
    {
        Engine.Dispose();
        GC.SuppressFinalize(this);
    }
}

/// <summary>Writes every entry point it receives into a shared journal.</summary>
public class Recorder : Behaviour
{
    /// <summary>
    /// Can be swapped for a test's own list, but on an active object Awake and OnEnable have by
    /// then gone to the default one.
    /// </summary>
    public List<string> Journal { get; set; } = [];

    public string Label { get; set; } = "r";

    protected internal override void Awake() => Journal.Add($"{Label}.Awake");

    protected internal override void OnEnable() => Journal.Add($"{Label}.OnEnable");

    protected internal override void Start() => Journal.Add($"{Label}.Start");

    protected internal override void FixedUpdate() => Journal.Add($"{Label}.FixedUpdate");

    protected internal override void Update() => Journal.Add($"{Label}.Update");

    protected internal override void LateUpdate() => Journal.Add($"{Label}.LateUpdate");

    protected internal override void OnDisable() => Journal.Add($"{Label}.OnDisable");

    protected internal override void OnDestroy() => Journal.Add($"{Label}.OnDestroy");
}
