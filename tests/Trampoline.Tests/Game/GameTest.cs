using System.Numerics;
using Trampoline.Platform.Core;

namespace Trampoline.Tests.Game;

/// <summary>A fresh engine per test with its log lines captured, and frames of 1/50 s (one fixed step each).</summary>
public abstract class GameTest : IDisposable
{
    protected GameTest()
    {
        Log.ConsoleEnabled = false;
        Engine = new Engine();
        Engine.LogWritten += entry => Logs.Add(entry);
    }

    protected Engine Engine { get; }

    protected List<LogEntry> Logs { get; } = [];

    protected IEnumerable<string> Errors => Logs.Where(l => l.Level == LogLevel.Error).Select(l => l.Text);

    /// <summary>Runs frames of one fixed step each (or of the given length).</summary>
    protected void Frames(int count, double seconds = 0.02d)
    {
        for (var i = 0; i < count; i++)
        {
            Engine.Tick(seconds);
        }
    }

    protected static Transform Child(Transform parent, string name, Vector3 localPosition)
    {
        var child = new GameObject(name, parent).transform;
        child.localPosition = localPosition;
        return child;
    }

    public void Dispose()
    {
        Engine.Dispose();
        GC.SuppressFinalize(this);
    }
}
