namespace Trampoline.Jumper;

/// <summary>
/// The names of the jumper's animator parameters and of the two states the code plays or checks: the contract
/// between the code and the animation data, spelled once. The animation's controller must define every one of them.
/// </summary>
public static class JumperAnimation
{
    /// <summary>Bool: he stands on a floor.</summary>
    public const string IsGrounded = "isGrounded";

    /// <summary>Bool: the in-air pose.</summary>
    public const string InAir = "InAir";

    /// <summary>Bool: the walking pose.</summary>
    public const string Walking = "Walking";

    /// <summary>Bool: a jump from standing has started.</summary>
    public const string Jump = "Jump";

    /// <summary>Bool, set by the animation: the stand-up has finished and he may walk.</summary>
    public const string IsReadyToWalk = "isReadyToWalk";

    /// <summary>Float: sideways speed in his own frame, units per second × 0.034.</summary>
    public const string RunSpeedX = "RunSpeedX";

    /// <summary>Float: forward speed in his own frame, units per second × 0.034.</summary>
    public const string RunSpeedY = "RunSpeedY";

    /// <summary>Float: downward speed at a feet landing on a floor, units per second.</summary>
    public const string LandingVelo = "LandingVelo";

    /// <summary>Trigger: feet landing on a floor.</summary>
    public const string Land = "Land";

    /// <summary>Trigger: bounce off the bed on the feet.</summary>
    public const string StandingJump = "StandingJump";

    /// <summary>Trigger: bounce off the bed on the stomach.</summary>
    public const string StomachJump = "StomachJump";

    /// <summary>Trigger: bounce off the bed on the back.</summary>
    public const string BackJump = "BackJump";

    /// <summary>Trigger: bounce off the bed on a side.</summary>
    public const string SideJump = "SideJump";

    /// <summary>Bool: which side a side bounce was on (true for the left side).</summary>
    public const string SideLandedRight = "SideLandedRight";

    /// <summary>Bool: a flip is queued for the next take-off.</summary>
    public const string HasRotation = "hasRotation";

    /// <summary>Bool: he is twisting.</summary>
    public const string Twist = "Twist";

    /// <summary>Float 0..1: blend toward the tucked twisting pose.</summary>
    public const string Pucking = "pucking";

    /// <summary>Bool: a body position is held on the trick pad.</summary>
    public const string PositionPressed = "PositionPressed";

    /// <summary>Float: the trick pad value along its vertical axis.</summary>
    public const string TuckPikeStraight = "TuckPikeStraight";

    /// <summary>Float: the trick pad value along its horizontal axis.</summary>
    public const string Freestyle = "Freestyle";

    /// <summary>State played from its start at every reset.</summary>
    public const string InAirState = "InAir";

    /// <summary>State of a hard landing; looking around waits while the base layer is in it.</summary>
    public const string LandHardState = "LandHard";

    /// <summary>Every bool parameter.</summary>
    public static readonly string[] Bools = [IsGrounded, InAir, Walking, Jump, IsReadyToWalk, SideLandedRight, HasRotation, Twist, PositionPressed];

    /// <summary>Every float parameter.</summary>
    public static readonly string[] Floats = [RunSpeedX, RunSpeedY, LandingVelo, Pucking, TuckPikeStraight, Freestyle];

    /// <summary>Every trigger parameter.</summary>
    public static readonly string[] Triggers = [Land, StandingJump, StomachJump, BackJump, SideJump];
}
