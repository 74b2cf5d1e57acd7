using System.Numerics;

namespace Trampoline.Jumper;

/// <summary>Everything one take-off computation reads, gathered at the moment of the bed contact.</summary>
public readonly record struct BounceInput
{
    /// <summary>Unit normal of the bed at the contact.</summary>
    public Vector3 LandingNormal { get; init; }

    /// <summary>Unit body axis from the touching side into the body.</summary>
    public Vector3 JumperNormal { get; init; }

    /// <summary>World position of the bed object.</summary>
    public Vector3 BedMiddle { get; init; }

    /// <summary>World contact point.</summary>
    public Vector3 Hitpoint { get; init; }

    /// <summary>The arriving velocity, units per second.</summary>
    public Vector3 Velocity { get; init; }

    /// <summary>(stick x, 0, stick y) of the control joystick, normalized; zero when released.</summary>
    public Vector3 SteeringDir { get; init; }

    /// <summary>Stick deflection already scaled by the joystick sensitivity.</summary>
    public float SteeringStrength { get; init; }

    public float JumpPower { get; init; }

    /// <summary>The take-off speed bounces grow toward and never exceed, units per second.</summary>
    public float CurrentHeight { get; init; }

    /// <summary>Widest angle in degrees between the tilted bed normal and the take-off.</summary>
    public float MaxBounceAngle { get; init; }

    /// <summary>Side that touched: 0 head, 1 feet, 2 front, 3 back, 4 right, 5 left.</summary>
    public int HitIndex { get; init; }

    public BodyAxes Axes { get; init; }

    /// <summary>The first bed contact after a jump from standing: the run-up's travel ends here unless the stick asks for more.</summary>
    public bool EndsRunUp { get; init; }
}
