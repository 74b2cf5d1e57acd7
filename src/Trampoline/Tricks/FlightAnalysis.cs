using Trampoline.Jumper;
using Trampoline.Platform.Core;

namespace Trampoline.Tricks;

/// <summary>
/// Counts the degrees flipped and twisted in the current flight and judges each landing
/// (<see cref="LandingJudge"/>). It only listens: the scene feeds it the jumper's events (take-off, on his way
/// up, each step's flip and twist, landing, fatal contact) and the game's reset, and it reads nothing of the
/// jumper itself.
/// </summary>
/// <remarks>
/// A flight starts at a bed's release, or at a jump from standing (on his way up with no release before it);
/// the first drop after the scene start or a reset counts as a flight too. After a crash nothing more is judged
/// until a reset, so the ragdoll's tumbling leaves the verdict alone.
/// </remarks>
public sealed class FlightAnalysis : Behaviour
{
    private bool inFlight;

    /// <summary>Degrees flipped since the take-off, unsigned.</summary>
    public float Flipped { get; private set; }

    /// <summary>Degrees twisted since the take-off, signed as the twist body turns about its up axis.</summary>
    public float Twisted { get; private set; }

    /// <summary>True from a crash until the next reset.</summary>
    public bool Crashed { get; private set; }

    /// <summary>The latest landing's report; null before the first one and after a reset.</summary>
    public LandingReport? LastLanding { get; private set; }

    /// <summary>Raised at every landing with its verdict, once per crash.</summary>
    public event Action<LandingReport>? Judged;

    /// <summary>Raised by <see cref="Reset"/>: the flight and the crash are forgotten.</summary>
    public event Action? Cleared;

    /// <summary>A bed let him go: a new flight.</summary>
    public void OnTakeOff()
    {
        // The ragdoll may still be let go by a bed it hit: the crashed flight's figures stay.
        if (Crashed)
        {
            return;
        }

        StartFlight();
        inFlight = true;
    }

    /// <summary>He is on his way up: after a release that is the same flight, from standing a new one.</summary>
    public void OnAirborne()
    {
        if (!inFlight)
        {
            OnTakeOff();
        }
    }

    /// <summary>One step of flip, degrees.</summary>
    public void OnFlipped(float degrees) => Flipped += degrees;

    /// <summary>One step of twist, degrees, signed.</summary>
    public void OnTwisted(float degrees) => Twisted += degrees;

    /// <summary>A landing that is not fatal, on the given side (<see cref="BodySides"/>).</summary>
    public void OnLanded(int side)
    {
        if (Crashed)
        {
            return;
        }

        inFlight = false;
        Report(new LandingReport(LandingJudge.Judge(side, Flipped), Flipped, Twisted));
    }

    /// <summary>A fatal contact: head first on a bed (true) or on the floor (false); a second report of the same crash is ignored.</summary>
    public void OnCrash(bool byTramp)
    {
        if (Crashed)
        {
            return;
        }

        Crashed = true;
        inFlight = false;
        // The contact analysis still holds the side of the fatal contact while it reports it.
        var side = GetComponent<Jumper.RayCasts>()?.hitIndex ?? Jumper.BodySides.None;
        Report(new LandingReport(LandingVerdict.Crash, Flipped, Twisted, byTramp, side));
    }

    /// <summary>The jumper was put back: the counts, the last verdict and the crash are cleared.</summary>
    public void Reset()
    {
        StartFlight();
        inFlight = false;
        Crashed = false;
        LastLanding = null;
        Cleared?.Invoke();
    }

    private void StartFlight()
    {
        Flipped = 0f;
        Twisted = 0f;
    }

    private void Report(LandingReport report)
    {
        LastLanding = report;
        Judged?.Invoke(report);
    }
}
