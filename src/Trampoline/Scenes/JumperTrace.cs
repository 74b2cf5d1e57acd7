using System.Numerics;
using Trampoline.Jumper;
using Trampoline.Platform.Core;
using Trampoline.Platform.Hosting;
using Trampoline.Platform.Physics;
using Trampoline.Tricks;

namespace Trampoline.Scenes;

/// <summary>The headless trace of the jumper: probe "jumper" and the events "bounce", "land", "death", "landing" (the flight analysis's verdict) and "skill" (each landed skill, named and judged).</summary>
public sealed class JumperTrace : Behaviour
{
    protected override void Awake()
    {
        var body = GetComponent<Rigidbody>();
        var bounce = GetComponent<Bounce>();
        var rayCasts = GetComponent<RayCasts>();
        Telemetry.RegisterProbe("jumper", fields => fields
            .Add("pos", body?.position ?? transform.position)
            .Add("vel", body?.velocity ?? Vector3.Zero)
            .Add("hitIndex", rayCasts?.hitIndex ?? BodySides.None)
            .Add("grounded", rayCasts?.isGrounded ?? false)
            .Add("dead", bounce?.Intent.isDead ?? false)
            .Add("bouncing", bounce?.isBouncing.Count ?? 0));
    }

    // The events are written after the game has reacted to them (a death's log line comes before its event), so
    // the trace subscribes once every part of the scene is connected. Static writers with the values as a state:
    // a bounce boxes and allocates nothing, traced or not.
    protected override void Start()
    {
        var bounce = GetComponent<Bounce>();
        var rayCasts = GetComponent<RayCasts>();
        if (bounce is not null)
        {
            bounce.Released += (velocity, hit) => Telemetry.Event("bounce", (Speed: velocity.Length(), Hit: hit),
                static (f, e) => f.Add("speed", e.Speed).Add("hit", e.Hit));
        }

        if (rayCasts is not null)
        {
            rayCasts.LandedOnFloor += speed => Telemetry.Event("land", speed, static (f, s) => f.Add("speed", s));
            rayCasts.FatalContact += byTramp => Telemetry.Event("death", byTramp, static (f, b) => f.Add("byTramp", b));
        }

        if (GetComponent<FlightAnalysis>() is { } flight)
        {
            flight.Judged += r =>
            {
                Telemetry.Event("landing", r,
                    static (f, report) => f.Add("verdict", LandingJudge.TraceName(report.Verdict)).Add("flipped", report.Flipped).Add("twisted", report.Twisted));
                if (r.Skill is { } skill)
                {
                    Telemetry.Event("skill", skill, static (f, s) => f
                        .Add("name", s.Name)
                        .Add("notation", s.Notation)
                        .Add("somersaults", s.Figures.Quarters)
                        .Add("twists", s.Figures.Halves)
                        .Add("shape", s.ShapeWord)
                        .Add("landing", s.LandingWord)
                        .Add("tof", s.Figures.TimeOfFlight)
                        .Add("height", s.Figures.Height)
                        .Add("difficulty", s.Difficulty));
                }
            };
        }
    }
}
