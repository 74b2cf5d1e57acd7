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
    // the trace subscribes once every part of the scene is connected.
    protected override void Start()
    {
        var bounce = GetComponent<Bounce>();
        var rayCasts = GetComponent<RayCasts>();
        if (bounce is not null)
        {
            bounce.Released += (velocity, hit) => Telemetry.Event("bounce", ("speed", velocity.Length()), ("hit", hit));
        }

        if (rayCasts is not null)
        {
            rayCasts.LandedOnFloor += speed => Telemetry.Event("land", ("speed", speed));
            rayCasts.FatalContact += byTramp => Telemetry.Event("death", ("byTramp", byTramp));
        }

        if (GetComponent<FlightAnalysis>() is { } flight)
        {
            flight.Judged += r =>
            {
                Telemetry.Event("landing", ("verdict", LandingJudge.TraceName(r.Verdict)), ("flipped", r.Flipped), ("twisted", r.Twisted));
                if (r.Skill is { } skill && Telemetry.IsTracing)
                {
                    Telemetry.Event(
                        "skill",
                        ("name", skill.Name),
                        ("notation", skill.Notation),
                        ("somersaults", skill.Figures.Quarters),
                        ("twists", skill.Figures.Halves),
                        ("shape", skill.ShapeWord),
                        ("landing", skill.LandingWord),
                        ("tof", skill.Figures.TimeOfFlight),
                        ("difficulty", skill.Difficulty));
                }
            };
        }
    }
}
