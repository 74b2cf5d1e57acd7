namespace Trampoline.Tricks;

/// <summary>
/// A routine's score card: its skills and the four marks of the sport, summed over the skills flown. Execution is
/// two points a skill less twice its deduction (20 for ten clean skills); displacement one point a skill less its
/// landing's zone deduction (10 for ten landings in the central zone); time of flight the seconds in the air.
/// </summary>
/// <param name="Skills">The skills, in order.</param>
/// <param name="Complete">All ten were flown; false when a crash, a stop or a reset ended it early.</param>
/// <param name="EndedBy">"complete", "crash", "stop" or "reset".</param>
public sealed record RoutineScore(IReadOnlyList<RoutineSkill> Skills, bool Complete, string EndedBy)
{
    public float Difficulty => Round(Skills.Sum(s => s.Difficulty));

    public float Execution => Round(Skills.Sum(s => 2f * (1f - s.Deduction)));

    public float TimeOfFlight => Round(Skills.Sum(s => s.TimeOfFlight));

    public float Displacement => Round(Skills.Sum(s => s.Displacement));

    public float Total => Round(Difficulty + Execution + TimeOfFlight + Displacement);

    /// <summary>Marks are kept to three decimals, as the sport's time of flight is.</summary>
    private static float Round(float value) => MathF.Round(value, 3);
}
