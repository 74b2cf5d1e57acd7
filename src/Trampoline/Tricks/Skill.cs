namespace Trampoline.Tricks;

/// <summary>One landed skill, named and judged.</summary>
/// <param name="Figures">What the flight did.</param>
/// <param name="Name">Its name in trampolining words (<see cref="SkillNames"/>).</param>
/// <param name="Notation">Its numeric notation (<see cref="SkillRules.Notation"/>).</param>
/// <param name="Difficulty">Its difficulty after the competition rules (<see cref="SkillRules.Difficulty"/>).</param>
/// <param name="Deduction">Its execution deduction, 0 to 1 (<see cref="SkillRules.Deduction"/>).</param>
/// <param name="DisplacementDeduction">Its horizontal displacement deduction, 0 to 0.3, from the landing's zone of the main bed.</param>
public readonly record struct Skill(SkillFigures Figures, string Name, string Notation, float Difficulty, float Deduction, float DisplacementDeduction)
{
    /// <summary>The trace's word for the shape: "tuck", "pike" or "straight".</summary>
    public string ShapeWord => SkillRules.Word(Figures.Shape);

    /// <summary>The trace's word for the landing: "feet", "seat", "front", "back" or "side".</summary>
    public string LandingWord => SkillRules.Word(Figures.Landing);

    /// <summary>Two skills are the same for the repeat rule when their rotation, twists, shape and attitudes are.</summary>
    public bool SameAs(Skill other) =>
        Notation == other.Notation && Figures.Direction == other.Figures.Direction
        && Figures.From == other.Figures.From && Figures.Landing == other.Figures.Landing;
}
