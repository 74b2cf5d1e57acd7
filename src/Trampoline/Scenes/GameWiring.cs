using Trampoline.App;
using Trampoline.Cameras;
using Trampoline.Controls;
using Trampoline.Game;
using Trampoline.Jumper;
using Trampoline.Online;
using Trampoline.Replay;
using Trampoline.Tricks;
using Trampoline.UI;

namespace Trampoline.Scenes;

/// <summary>
/// Connects the game's layers around one jumper. The jumper calls nothing above itself: what happens to him
/// comes out as events of his components (a landing, the switch between standing and flying, a twist, a fatal
/// contact, being on his way up), and what the player and the game want goes in through his
/// <see cref="Bounce.Intent"/>. This is the one place that subscribes the game manager, the touch controls and the
/// orbit camera to those events, in the order the game relies on: on a landing the body controller resets first
/// (inside the jumper), then the touch controls, then the camera.
/// </summary>
public static class GameWiring
{
    /// <summary>Connects every part that is there; a part that is null is left out.</summary>
    public static void Connect(Bounce bounce, GameManagement? gm, GameScreen? screen, Orbit? orbit)
    {
        if (gm is not null)
        {
            ConnectGame(bounce, gm);
        }

        if (screen is not null)
        {
            ConnectScreen(bounce, screen, gm);
        }

        if (orbit is not null)
        {
            ConnectCamera(bounce, orbit);
        }

        if (bounce.GetComponent<FlightAnalysis>() is { } flight)
        {
            ConnectFlight(bounce, flight, gm, screen);
        }

        if (gm?.GetComponent<RepalyRecorder>() is { } recorder)
        {
            ConnectReplay(bounce, recorder, gm);
        }

        if (bounce.GetComponent<Routine>() is { } routine && bounce.GetComponent<FlightAnalysis>() is { } judged)
        {
            ConnectRoutine(bounce, routine, judged, gm, screen, gm?.GetComponent<RoutineGhost>());
        }
    }

    /// <summary>
    /// The routine counts the flights from its first take-off, takes each judged landing while it runs, and ends when he comes to
    /// stand or is put back; the screen's Routine button arms it and shows its card, the Ghost button switches the
    /// ghost of the best routine, which follows the routine's start and end.
    /// </summary>
    public static void ConnectRoutine(Bounce bounce, Routine routine, FlightAnalysis flight, GameManagement? gm, GameScreen? screen, RoutineGhost? ghost)
    {
        bounce.Released += (_, _) => routine.OnTakeOff();
        routine.Flight = flight;
        if (Body(bounce) is { } bodyController)
        {
            bodyController.GroundedChanged += standing =>
            {
                if (standing)
                {
                    routine.OnStanding();
                }
            };
        }

        if (gm is not null)
        {
            gm.JumperReset += routine.OnReset;
        }

        if (ghost is not null)
        {
            ghost.Routine = routine;
        }

        if (gm?.GetComponent<LeaderboardPoster>() is { } poster)
        {
            poster.Routine = routine;
        }

        if (screen is null)
        {
            return;
        }

        screen.ScoreCard.Routine = routine;
        screen.Routine.onClick.AddListener(routine.Begin);
        if (ghost is not null)
        {
            screen.Ghost.onClick.AddListener(ghost.Toggle);
        }
    }

    /// <summary>The recorder marks each flight, take-off to landing (or to a crash), as a chapter of the recording.</summary>
    public static void ConnectReplay(Bounce bounce, RepalyRecorder recorder, GameManagement? gm)
    {
        bounce.Released += (_, _) => recorder.OnTakeOff();
        bounce.Landed += recorder.OnLanded;
        if (gm is not null)
        {
            gm.Died += _ => recorder.OnLanded();
        }
    }

    /// <summary>
    /// The flight analysis follows the jumper's take-offs, flips, twists, landings and fatal contacts and the game's
    /// deaths and resets (a death the game decides on counts as a crash too); the game screen shows its figures,
    /// verdicts and crashes.
    /// </summary>
    public static void ConnectFlight(Bounce bounce, FlightAnalysis flight, GameManagement? gm, GameScreen? screen)
    {
        var contacts = Contacts(bounce);
        var intent = bounce.Intent;
        flight.HeldPosition = () => intent.PositionPressed ? TrickPad.Key(intent.TuckPikeStraight, intent.Freestyle) : "free";
        flight.BodyPosition = () => bounce.Jumper is { } rigidbody ? rigidbody.position : bounce.transform.position;
        bounce.Released += (_, _) => flight.OnTakeOff();
        bounce.Airborne += flight.OnAirborne;

        // The landing's side is the contact the analysis is reacting to at that moment.
        bounce.Landed += () => flight.OnLanded(contacts?.hitIndex ?? BodySides.Feet);
        if (contacts is not null)
        {
            contacts.FatalContact += flight.OnCrash;
        }

        if (Body(bounce) is { } bodyController)
        {
            bodyController.Flipped += degrees => flight.OnFlipped(degrees, bodyController.currentRotationStrength);
            bodyController.Twisted += flight.OnTwisted;
        }

        if (gm is not null)
        {
            gm.Died += flight.OnCrash;
            gm.JumperReset += flight.Reset;
        }

        if (screen is not null)
        {
            screen.Readout.Flight = flight;
            flight.Judged += screen.Readout.ShowLanding;
            flight.Cleared += screen.Readout.Clear;
        }
    }

    /// <summary>
    /// The effect sounds follow the jumper: a bed contact at his arriving speed, the springs at each release, a
    /// thud when he lands on the floor, a crash at a fatal contact, a whoosh every half turn of a flip.
    /// </summary>
    public static void ConnectSounds(Bounce bounce, GameSounds sounds)
    {
        bounce.Landed += () => sounds.BedContact(bounce.Jumper is { } body ? body.velocity.Length() : 0f);
        bounce.Released += (velocity, _) => sounds.SpringCreak(velocity.Length());
        bounce.Landed += sounds.FlightEnded;
        if (Contacts(bounce) is { } contacts)
        {
            contacts.LandedOnFloor += sounds.LandingThud;
            contacts.FatalContact += _ => sounds.Crash();
        }

        if (Body(bounce) is { } bodyController)
        {
            bodyController.Flipped += sounds.Flip;
        }
    }

    /// <summary>A fatal contact starts the game manager's death sequence.</summary>
    public static void ConnectGame(Bounce bounce, GameManagement gm)
    {
        gm.BounceProperties = bounce;
        if (Contacts(bounce) is { } contacts)
        {
            contacts.FatalContact += gm.Dead;
        }
    }

    /// <summary>
    /// The touch controls follow the jumper (landing reset, locks at the switch between standing and flying, the
    /// jump button's stop-bounce tint), the help overlay is a touch exception area, and the screen's buttons call
    /// the game manager when there is one.
    /// </summary>
    public static void ConnectScreen(Bounce bounce, GameScreen screen, GameManagement? gm)
    {
        var touch = screen.Touch;
        touch.BounceProperties = bounce;
        bounce.Landed += touch.resetOnLand;
        bounce.Released += touch.OnJumperReleased;
        bounce.Airborne += touch.OnJumperAirborne;
        bounce.Intent.StopBounceChanged += touch.OnStopBounceChanged;
        if (Body(bounce) is { } bodyController)
        {
            bodyController.GroundedChanged += touch.OnJumperGroundedChanged;
        }

        screen.HelpOverlay.AddComponent<TouchExcpetion>();
        if (gm is null)
        {
            return;
        }

        gm.TC = touch;
        screen.Reset.onClick.AddListener(gm.resetJumper);
        screen.Pin.onClick.AddListener(gm.setResetPin);
        screen.Restart.onClick.AddListener(gm.resetGame);
        // With a replay screen the Record button opens the replay of what was recorded; without one it switches recording.
        if (gm.GetComponent<ReplayUI>() is { } replay)
        {
            screen.Record.onClick.AddListener(replay.openReplay);
        }
        else
        {
            screen.Record.onClick.AddListener(gm.enableRecorder);
        }
    }

    /// <summary>The orbit camera follows the jumper's landings, twists and switches between standing and flying.</summary>
    public static void ConnectCamera(Bounce bounce, Orbit orbit)
    {
        bounce.Landed += orbit.resetOnLanding;
        if (Body(bounce) is not { } bodyController)
        {
            return;
        }

        bodyController.GroundedChanged += orbit.OnJumperGroundedChanged;
        bodyController.StandingStep += orbit.OnJumperStanding;
        bodyController.Twisted += orbit.OnJumperTwisted;
        bodyController.TwistEnded += orbit.OnJumperTwistEnded;
    }

    private static BodyController? Body(Bounce bounce) => bounce.BC ?? bounce.GetComponent<BodyController>();

    private static RayCasts? Contacts(Bounce bounce) => bounce.rayCasts ?? bounce.GetComponent<RayCasts>();
}
