using Trampoline.Platform.Core;
using Trampoline.Platform.Hosting;

namespace Trampoline.Tricks;

/// <summary>
/// The routine mode: ten skills in a row, judged together. <see cref="Begin"/> arms it; the first skill is the flight
/// of the next take-off. Each landed skill is added, a skill that repeats an earlier one flagged (its difficulty
/// counts once); after the tenth, or early at a crash, a stop (he comes to stand) or a reset, the routine ends with
/// its score card (<see cref="Ended"/>). The scene feeds it the flight analysis's verdicts and the jumper's take-offs,
/// standing and resets. Script command: <c>routine start|stop</c>; trace event "routine".
/// </summary>
public sealed class Routine : Behaviour
{
    /// <summary>Skills in a routine.</summary>
    public const int Length = 10;

    private readonly List<RoutineSkill> skills = new(Length);
    private bool armed;
    private bool flying;
    private bool listening;

    /// <summary>
    /// The flight analysis whose verdicts the routine takes; it listens only while a routine is armed, so that
    /// play outside a routine costs it nothing.
    /// </summary>
    public FlightAnalysis? Flight;

    /// <summary>True from <see cref="Begin"/> until the routine ends.</summary>
    public bool Active => armed;

    /// <summary>True once the routine's first take-off has come.</summary>
    public bool Started => armed && (flying || skills.Count > 0);

    /// <summary>The skills of the routine in progress, or of the last one after it ended.</summary>
    public IReadOnlyList<RoutineSkill> Skills => skills;

    /// <summary>The score card of the last routine that ended; null before.</summary>
    public RoutineScore? LastScore { get; private set; }

    /// <summary>Raised when a routine is armed.</summary>
    public event Action? Begun;

    /// <summary>Raised at the routine's first take-off.</summary>
    public event Action? FirstTakeOff;

    /// <summary>Raised with each skill added.</summary>
    public event Action<RoutineSkill>? SkillAdded;

    /// <summary>Raised when a routine ends, with its score card.</summary>
    public event Action<RoutineScore>? Ended;

    protected override void Awake() =>
        Telemetry.RegisterCommand("routine", Command, "start|stop");

    /// <summary>Arms a new routine (one in progress is dropped without a card): the next take-off starts it.</summary>
    public void Begin()
    {
        skills.Clear();
        Arm(true);
        flying = false;
        Begun?.Invoke();
    }

    /// <summary>A bed let him go.</summary>
    public void OnTakeOff()
    {
        if (!armed || flying)
        {
            return;
        }

        var first = skills.Count == 0;
        flying = true;
        if (first)
        {
            FirstTakeOff?.Invoke();
        }
    }

    /// <summary>A landing was judged: a skill is added, a crash ends the routine.</summary>
    public void OnJudged(LandingReport report)
    {
        if (!armed || !flying)
        {
            return;
        }

        flying = false;
        if (report.Verdict == LandingVerdict.Crash || report.Skill is not { } skill)
        {
            End("crash");
            return;
        }

        var entry = new RoutineSkill(skill, skills.Exists(s => s.Skill.SameAs(skill)));
        skills.Add(entry);
        SkillAdded?.Invoke(entry);
        if (skills.Count == Length)
        {
            End("complete");
        }
    }

    /// <summary>He came to stand (standing set-up applied): a routine under way ends.</summary>
    public void OnStanding()
    {
        if (Started)
        {
            End("stop");
        }
    }

    /// <summary>He was put back: a routine under way ends.</summary>
    public void OnReset()
    {
        if (Started)
        {
            End("reset");
        }
        else
        {
            Arm(false);
        }
    }

    private void Arm(bool on)
    {
        armed = on;
        if (Flight is { } flight && on != listening)
        {
            if (on)
            {
                flight.Judged += OnJudged;
            }
            else
            {
                flight.Judged -= OnJudged;
            }

            listening = on;
        }
    }

    private void End(string why)
    {
        Arm(false);
        flying = false;
        var score = new RoutineScore([.. skills], skills.Count == Length, why);
        LastScore = score;
        if (Telemetry.IsTracing)
        {
            Telemetry.Event(
                "routine",
                ("skills", score.Skills.Count),
                ("difficulty", score.Difficulty),
                ("execution", score.Execution),
                ("tof", score.TimeOfFlight),
                ("hd", score.Displacement),
                ("total", score.Total),
                ("repeats", score.Skills.Count(s => s.Repeat)),
                ("endedBy", why));
        }

        Ended?.Invoke(score);
    }

    private void Command(string[] arguments)
    {
        switch (arguments.FirstOrDefault())
        {
            case "start":
                Begin();
                break;
            case "stop" when Started:
                End("stop");
                break;
            case "stop":
                Arm(false);
                break;
            default:
                Log.Error("command routine: expected start or stop; usage: routine start|stop");
                return;
        }

        Telemetry.Event("command", ("name", "routine"), ("arguments", string.Join(' ', arguments)));
    }
}
