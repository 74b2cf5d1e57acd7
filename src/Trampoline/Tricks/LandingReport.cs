namespace Trampoline.Tricks;

/// <summary>One landing as judged: the verdict and the flight's degrees of flip (unsigned) and twist (signed, + about his up axis as the twist body turns).</summary>
/// <param name="Verdict">How the flight ended.</param>
/// <param name="Flipped">Degrees flipped since the take-off.</param>
/// <param name="Twisted">Degrees twisted since the take-off.</param>
/// <param name="ByTramp">For a crash: head first on a bed (true) or on the floor (false).</param>
/// <param name="Side">For a crash: the side of his body that hit (<see cref="Jumper.BodySides"/>), or none when the game decided on it.</param>
/// <param name="Skill">For a landing that is not a crash: the skill it ended, named and judged.</param>
public readonly record struct LandingReport(LandingVerdict Verdict, float Flipped, float Twisted, bool ByTramp = false, int Side = Jumper.BodySides.None, Skill? Skill = null);
