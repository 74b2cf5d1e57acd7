using System.Numerics;

namespace Trampoline.Tricks;

/// <summary>
/// What one landed flight did, as the flight analysis measured it and before it is named and judged.
/// </summary>
/// <param name="Quarters">Quarter somersaults credited (see <see cref="SkillRules.Quarters"/>).</param>
/// <param name="Direction">The way of the somersault.</param>
/// <param name="Twists">Half twists in each somersault, first somersault first; one entry for skills under two somersaults.</param>
/// <param name="Shape">The body shape held through the somersault (for a jump: the one held longest).</param>
/// <param name="Grab">The trick pad's grab held longest in the flight ("XGrab", "MethodGrab", ...), or null.</param>
/// <param name="From">The attitude he took off from.</param>
/// <param name="Landing">The attitude he landed in.</param>
/// <param name="FlippedDegrees">Degrees of somersault measured, unsigned.</param>
/// <param name="OutOfShape">Share (0 to 1) of the somersault, its last quarter left out, spent out of <paramref name="Shape"/>.</param>
/// <param name="TimeOfFlight">Seconds from the take-off to the landing.</param>
/// <param name="Height">Highest rise of his centre above the take-off, scene units.</param>
/// <param name="TakeOffPoint">Where he left the bed, in the main bed's own (x along its long side, z across) units from its middle.</param>
/// <param name="LandingPoint">Where he landed, likewise; null when he landed off the main bed.</param>
public readonly record struct SkillFigures(
    int Quarters,
    SomersaultDirection Direction,
    IReadOnlyList<int> Twists,
    BodyShape Shape,
    string? Grab,
    Attitude From,
    Attitude Landing,
    float FlippedDegrees,
    float OutOfShape,
    float TimeOfFlight,
    float Height,
    Vector2 TakeOffPoint,
    Vector2? LandingPoint)
{
    /// <summary>All half twists of the skill.</summary>
    public int Halves => SkillRules.Sum(Twists);
}
