namespace Trampoline.Tricks;

/// <summary>One skill of a routine as the score card shows it.</summary>
/// <param name="Skill">The skill as landed.</param>
/// <param name="Repeat">It repeats an earlier skill of the routine: its difficulty does not count again.</param>
public sealed record RoutineSkill(Skill Skill, bool Repeat)
{
    /// <summary>The difficulty it adds to the routine: none for a repeat.</summary>
    public float Difficulty => Repeat ? 0f : Skill.Difficulty;

    /// <summary>Its execution deduction.</summary>
    public float Deduction => Skill.Deduction;

    /// <summary>Its time of flight, seconds.</summary>
    public float TimeOfFlight => Skill.Figures.TimeOfFlight;

    /// <summary>Its horizontal displacement score: 1 less the landing zone's deduction.</summary>
    public float Displacement => 1f - Skill.DisplacementDeduction;
}
