using System.Numerics;
using Trampoline.Game;
using Trampoline.Jumper;
using Trampoline.Platform.Core;
using Trampoline.Platform.Hosting;
using Trampoline.Platform.Physics;
using Trampoline.Scenes;

namespace Trampoline.Tests.Scenes;

/// <summary>
/// The Jump scene driven by one of the scenario scripts in tests/scenarios, frame by frame at 60 frames per
/// second as the headless mode runs it (or at another frame rate), with the jumper's components at hand and his
/// take-offs, landings and deaths recorded.
/// </summary>
internal sealed class JumpScenario : IDisposable
{
    private readonly double frameSeconds;
    private readonly Engine engine;
    private readonly InputScript script;
    private readonly List<LogEntry> logs = [];
    private readonly List<string> expectedErrors = [];
    private long frame;
    private int seenLogs;

    public JumpScenario(string scenarioFile, int fps = 60, AssistPreset? assist = null)
        : this(InputScript.Load(Path.Combine(ScenarioFolder, scenarioFile)), fps, assist)
    {
    }

    private JumpScenario(InputScript script, int fps, AssistPreset? assist)
    {
        Log.ConsoleEnabled = false;
        this.script = script;
        frameSeconds = 1d / fps;
        engine = new Engine();

        // A slow frame rate must still cover its time with fixed steps, as the headless host allows.
        engine.Time.maxStepsPerFrame = Math.Max(engine.Time.maxStepsPerFrame, (int)Math.Ceiling(frameSeconds / engine.Time.fixedDeltaTime) + 1);
        engine.LogWritten += logs.Add;
        engine.GetSystem<AssistSelection>().ForThisRun = assist;
        SceneCatalog.RegisterAll(engine.Scenes);
        Assert.True(engine.Scenes.LoadNow(JumpScene.Name));

        var diver = GameObject.Find("Diver")!;
        Body = diver.GetComponent<Rigidbody>()!;
        Bounce = diver.GetComponent<Bounce>()!;
        BC = diver.GetComponent<BodyController>()!;
        Contacts = diver.GetComponent<RayCasts>()!;
        GM = GameObject.Find("EventSystem")!.GetComponent<GameManagement>()!;
        Ragdoll = GM.TwistBody!.GetComponent<RagdollCreator>()!;
        Bounce.Released += (velocity, hit) => TakeOffs.Add((Time, velocity, hit));
        Bounce.Landed += () => Landings.Add(Time);
        Contacts.FatalContact += byTramp => Deaths.Add((Time, byTramp));
    }

    /// <summary>A scenario written in the test itself, in the format of the script files.</summary>
    public static JumpScenario FromText(string scriptText, AssistPreset? assist = null) => new(InputScript.Parse(scriptText), 60, assist);

    /// <summary>tests/scenarios of the source tree.</summary>
    public static string ScenarioFolder => SourceTree.Scenarios;

    public Rigidbody Body { get; }

    public Bounce Bounce { get; }

    public BodyController BC { get; }

    public RayCasts Contacts { get; }

    public GameManagement GM { get; }

    public RagdollCreator Ragdoll { get; }

    /// <summary>The log lines so far; reading them counts as having looked at them (see <see cref="Dispose"/>).</summary>
    public List<LogEntry> Logs
    {
        get
        {
            seenLogs = logs.Count;
            return logs;
        }
    }

    /// <summary>Errors containing <paramref name="fragment"/> (ordinal) are part of what the test checks, not a fault.</summary>
    public void ExpectError(string fragment) => expectedErrors.Add(fragment);

    public List<(double Time, Vector3 Velocity, int Hit)> TakeOffs { get; } = [];

    public List<double> Landings { get; } = [];

    public List<(double Time, bool ByTramp)> Deaths { get; } = [];

    public double Time => engine.Time.time;

    /// <summary>The time of the last fixed step: what the physics and the flip counters have reached in this frame.</summary>
    public double FixedTime => engine.Time.fixedTime;

    public IEnumerable<string> Errors => Logs.Where(l => l.Level == LogLevel.Error).Select(l => l.Text);

    /// <summary>The bodies the ragdoll added that still exist.</summary>
    public Rigidbody[] RagdollBodies => Ragdoll.createdComponents.OfType<Rigidbody>().Where(r => !r.IsDestroyed).ToArray();

    /// <summary>Runs frames until the game time reaches <paramref name="seconds"/>, calling <paramref name="eachFrame"/> after each.</summary>
    public void RunTo(double seconds, Action? eachFrame = null)
    {
        while ((frame + 1) * frameSeconds <= seconds + 1e-9)
        {
            frame++;
            script.Feed(engine, frame * frameSeconds);
            engine.Tick(frameSeconds);
            eachFrame?.Invoke();
        }
    }

    /// <summary>
    /// Ends the scene. Behaviours swallow their exceptions so the frame goes on: an error logged after the test last
    /// read <see cref="Logs"/> or <see cref="Errors"/>, and not declared with <see cref="ExpectError"/>, fails the test here.
    /// </summary>
    public void Dispose()
    {
        engine.Dispose();
        var unexpected = logs.Skip(seenLogs)
            .Where(l => l.Level == LogLevel.Error && !expectedErrors.Exists(f => l.Text.Contains(f, StringComparison.Ordinal)))
            .Select(l => l.Text)
            .ToArray();
        if (unexpected.Length > 0)
        {
            throw new InvalidOperationException($"{unexpected.Length} error(s) logged that the test did not expect:\n" + string.Join('\n', unexpected.Take(10)));
        }
    }
}
