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
