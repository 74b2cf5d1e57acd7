using Trampoline.Controls;
using Trampoline.Jumper;

namespace Trampoline.Scenes;

/// <summary>
/// One set of the Jump scene's tuning a player can pick (the command line's --assist, the preference
/// <see cref="PreferenceKey"/>): how strong gravity is, how fast he leaves the bed and the ground, how fast he flips and
/// twists, how the steering keys ramp and whether a nearly upright landing is stood upright. The scene applies it
/// when it is built.
/// </summary>
public sealed record AssistPreset
{
    /// <summary>The preference that keeps the player's choice, by <see cref="Name"/>.</summary>
    public const string PreferenceKey = "assist";

    /// <summary>The world's gravity at the standing jumper's scale of 4.6 units for 1.75 m: 2.63 units per metre.</summary>
    public const float UnitsPerMetre = 2.63f;

    /// <summary>The name on the command line and in the preference.</summary>
    public required string Name { get; init; }

    /// <summary>Downward gravity, units per second squared.</summary>
    public required float Gravity { get; init; }

    /// <summary>The take-off speed the bounces grow toward (the top of the height slider), units per second.</summary>
    public required float TopHeight { get; init; }

    /// <summary>The top of the height slider with the settings' jump-height realism off (<see cref="Bounce.maxUnrealisticHeight"/>), units per second.</summary>
    public required float UnrealisticTopHeight { get; init; }

    /// <summary>The bottom of the height slider, units per second.</summary>
    public required float MinHeight { get; init; }

    /// <summary>The jump from standing (<see cref="RigidbodyFPSController.jumpHeight"/>): he leaves at √(2 × this) units per second.</summary>
    public required float StandingJumpHeight { get; init; }

    /// <summary>Run speed at a full push of the stick (<see cref="RigidbodyFPSController.speed"/>), units per second.</summary>
    public required float RunSpeed { get; init; }

    /// <summary>Flip speed factor (<see cref="BodyController.rotationStrength"/>): degrees per second per unit of flip strength.</summary>
    public required float FlipSpeed { get; init; }

    /// <summary>
    /// The height below which the body extent stops slowing a front or back flip (<see cref="HandleCollider.smallestY"/>);
    /// the lower, the less a tuck speeds a somersault up, and the wider the range of tuck times that land it.
    /// </summary>
    public required float FlipExtentSmallestHeight { get; init; }

    /// <summary>Twist speed factor (<see cref="BodyController.twistPower"/>): degrees per second of a full twist in the whip window.</summary>
    public required float TwistSpeed { get; init; }

    /// <summary>How fast a twist ramps in and out (<see cref="BodyController.startTwistDelay"/>, <see cref="BodyController.endTwistDelay"/>), per second.</summary>
    public required float TwistRampIn { get; init; }

    /// <inheritdoc cref="TwistRampIn"/>
    public required float TwistRampOut { get; init; }

    /// <summary>In-air steering (<see cref="BodyController.maxAdjustments"/>): degrees per second of tilt at a full push.</summary>
    public required float AirSteering { get; init; }

    /// <summary>Seconds of holding a steering key to the stick's full push (<see cref="DesktopFingers.steerRampSeconds"/>).</summary>
    public required float SteerRampSeconds { get; init; }

    /// <summary>
    /// A feet landing on a bed within this many degrees of upright is stood upright before the take-off is computed
    /// (<see cref="BodyController.landingRighting"/>); 0 leaves every landing as it comes.
    /// </summary>
    public required float LandingRighting { get; init; }

    /// <summary>Today's tuning: the scene's constants.</summary>
    public static AssistPreset Classic { get; } = new()
    {
        Name = "classic",
        Gravity = 9.81f,
        TopHeight = 15f,
        UnrealisticTopHeight = 30f,
        MinHeight = 10f,
        StandingJumpHeight = JumpScene.RunJumpHeight,
        RunSpeed = 10f,
        FlipSpeed = JumpScene.FlipSpeed,
        FlipExtentSmallestHeight = JumpScene.FlipExtentSmallestHeight,
        TwistSpeed = JumpScene.TwistSpeed,
        TwistRampIn = 2f,
        TwistRampOut = 3f,
        AirSteering = JumpScene.AirSteering,
        SteerRampSeconds = DesktopFingers.SteerRampSeconds,
        LandingRighting = 0f,
    };

    /// <summary>
    /// Forgiving: a feet landing within 20 degrees of upright is stood upright, so a somersault a little off still
    /// bounces straight; the steering keys take twice as long to push fully; a tuck speeds a somersault up less (about
    /// twice the open body's speed instead of 2.4 times), with the flip speed set so that the half-second tuck still
    /// completes it, so longer and shorter tucks land too.
    /// </summary>
    public static AssistPreset Easy { get; } = Classic with
    {
        Name = "easy",
        FlipSpeed = 236f,
        FlipExtentSmallestHeight = -4f,
        SteerRampSeconds = 0.8f,
        LandingRighting = 20f,
    };

    /// <summary>
    /// Real gravity at the scene's scale (9.81 m/s² × 2.63 units per metre); every speed is √2.63 ≈ 1.62 times
    /// classic's, so he reaches the same heights in units (a top bounce about 11.4 units, 4.3 m, above the bed) in
    /// flights 1.62 times shorter (about 1.9 s at the top height, as elite flights last 1.7 to 2.0 s), and flips,
    /// twists and in-air steering turn 1.62 times as fast so a skill takes the same share of a flight.
    /// </summary>
    public static AssistPreset Realistic { get; } = Scaled(Classic, "realistic", UnitsPerMetre);

    /// <summary>The presets, classic first.</summary>
    public static IReadOnlyList<AssistPreset> All { get; } = [Classic, Easy, Realistic];

    /// <summary>The names, as the command line lists them: "classic|easy|realistic".</summary>
    public static string Names => string.Join('|', All.Select(p => p.Name));

    /// <summary>The preset called <paramref name="name"/> (case ignored), or null.</summary>
    public static AssistPreset? Find(string? name) =>
        All.FirstOrDefault(p => string.Equals(p.Name, name?.Trim(), StringComparison.OrdinalIgnoreCase));

    /// <summary>
    /// <paramref name="basis"/> under <paramref name="gravityScale"/> times its gravity: speeds grow by the square root,
    /// so heights stay and times shrink by it; rates per second grow by it too.
    /// </summary>
    private static AssistPreset Scaled(AssistPreset basis, string name, float gravityScale)
    {
        var speed = MathF.Sqrt(gravityScale);
        return basis with
        {
            Name = name,
            Gravity = basis.Gravity * gravityScale,
            TopHeight = basis.TopHeight * speed,
            UnrealisticTopHeight = basis.UnrealisticTopHeight * speed,
            MinHeight = basis.MinHeight * speed,
            StandingJumpHeight = basis.StandingJumpHeight * gravityScale,
            RunSpeed = basis.RunSpeed * speed,
            FlipSpeed = basis.FlipSpeed * speed,
            TwistSpeed = basis.TwistSpeed * speed,
            TwistRampIn = basis.TwistRampIn * speed,
            TwistRampOut = basis.TwistRampOut * speed,
            AirSteering = basis.AirSteering * speed,
        };
    }
}
