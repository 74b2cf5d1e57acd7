using Trampoline.Platform.Core;

namespace Trampoline.TestSupport;

/// <summary>A fresh headless engine per test with its log lines captured, stepped by whole frames.</summary>
public abstract class EngineTest : IDisposable
{
    private readonly double frameSeconds;

    /// <param name="frameSeconds">The length of a frame that <see cref="Frames"/> runs when not told otherwise.</param>
    protected EngineTest(double frameSeconds = 1d / 60d)
    {
        this.frameSeconds = frameSeconds;
        Log.ConsoleEnabled = false;
        Engine = new Engine();
        Engine.LogWritten += entry => Logs.Add(entry);
    }

    protected Engine Engine { get; }

    protected List<LogEntry> Logs { get; } = [];

    protected IEnumerable<string> Errors => Logs.Where(l => l.Level == LogLevel.Error).Select(l => l.Text);

    /// <summary>Runs frames of the fixture's frame length (or of the given length, in seconds).</summary>
    protected void Frames(int count, double? seconds = null)
    {
        var length = seconds ?? frameSeconds;
        for (var i = 0; i < count; i++)
        {
            Engine.Tick(length);
        }
    }

    public void Dispose()
    {
        Engine.Dispose();
        GC.SuppressFinalize(this);
    }
}
