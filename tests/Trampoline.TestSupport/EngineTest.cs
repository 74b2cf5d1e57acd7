using Trampoline.Platform.Core;

namespace Trampoline.TestSupport;

/// <summary>
/// A fresh headless engine per test with its log lines captured, stepped by whole frames. Behaviours swallow their
/// exceptions so that the frame goes on, so a test that does not read the log would not see a crash: an error
/// logged after the test last read <see cref="Errors"/> or <see cref="Logs"/>, and not declared with
/// <see cref="ExpectError"/>, fails the test when it ends.
/// </summary>
public abstract class EngineTest : IDisposable
{
    private readonly double frameSeconds;
    private readonly List<string> expectedErrors = [];
    private readonly List<LogEntry> logs = [];

    /// <summary>How many of <see cref="logs"/> the test has had in hand, through <see cref="Errors"/> or <see cref="Logs"/>.</summary>
    private int seenLogs;

    /// <param name="frameSeconds">The length of a frame that <see cref="Frames"/> runs when not told otherwise.</param>
    protected EngineTest(double frameSeconds = 1d / 60d)
    {
        this.frameSeconds = frameSeconds;
        Log.ConsoleEnabled = false;
        Engine = new Engine();
        Engine.LogWritten += logs.Add;
    }

    protected Engine Engine { get; }

    /// <summary>The log lines so far; reading them counts as having looked at them.</summary>
    protected List<LogEntry> Logs
    {
        get
        {
            seenLogs = logs.Count;
            return logs;
        }
    }

    protected IEnumerable<string> Errors => Logs.Where(l => l.Level == LogLevel.Error).Select(l => l.Text);

    /// <summary>Errors containing <paramref name="fragment"/> (ordinal) are part of what the test checks, not a fault.</summary>
    protected void ExpectError(string fragment) => expectedErrors.Add(fragment);

    /// <summary>The errors logged since the test last looked that no <see cref="ExpectError"/> declared.</summary>
    private IEnumerable<string> UnexpectedErrors => logs.Skip(seenLogs)
        .Where(l => l.Level == LogLevel.Error && !expectedErrors.Exists(f => l.Text.Contains(f, StringComparison.Ordinal)))
        .Select(l => l.Text);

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
        var unexpected = UnexpectedErrors.ToArray();
        if (unexpected.Length > 0)
        {
            throw new InvalidOperationException($"{unexpected.Length} error(s) logged that the test did not expect:\n" + string.Join('\n', unexpected.Take(10)));
        }
    }
}
