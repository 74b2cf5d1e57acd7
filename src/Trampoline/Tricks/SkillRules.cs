using System.Numerics;
using System.Text;

namespace Trampoline.Tricks;

/// <summary>
/// The sport's rules for one skill: the quarter somersaults credited, the numeric notation, the difficulty and the
/// execution and displacement deductions. Pure rules: the flight analysis measures, these count.
/// </summary>
/// <remarks>
/// Execution deductions, in tenths, summed and capped at 1.0 (a skill worth nothing):
/// form, the share of the somersault (its last quarter, where he opens for the landing, left out) held out of the
/// skill's shape (bent legs in a straight skill, an open tuck or pike): over 10 % 0.1, over 25 % 0.2, over 50 % 0.3;
/// unfinished (or over-turned) rotation beyond <see cref="LandingJudge.CleanToleranceDegrees"/>: 0.1, beyond 35° 0.2,
/// beyond 50° 0.3; travel between take-off and landing over 1 m (2.63 units) 0.1, over 2 m 0.2; a landing off the
/// feet that no skill lands in (on a side) 0.5.
/// Displacement: inside the bed's central zone nothing, inside the second marked zone 0.1, elsewhere on the bed 0.2,
/// off the main bed 0.3.
/// </remarks>
public static class SkillRules
{
    /// <summary>Scene units per metre (the standing jumper is 4.6 units, a 1.75 m athlete).</summary>
    public const float UnitsPerMetre = 2.63f;

    /// <summary>The central zone's half size on the bed, units: along its long side, across it.</summary>
    public static readonly Vector2 CentralZoneHalf = new(2.85f, 1.4f);

    /// <summary>The second marked zone's half size, units.</summary>
    public static readonly Vector2 SecondZoneHalf = new(4.25f, 2.1f);

    /// <summary>The competition bed's half size, units.</summary>
    public static readonly Vector2 BedHalf = new(5.65f, 2.8f);

    /// <summary>The most somersaults a skill is credited with: a flight that turns more (only a tuning far past any
    /// athlete's does) counts as this many.</summary>
    public const int MaxSomersaults = 5;

    /// <summary>Whether an attitude is upright (feet or seat) rather than lying.</summary>
    public static bool IsUpright(Attitude a) => a is Attitude.Feet or Attitude.Seat;

    /// <summary>
    /// The quarter somersaults credited for <paramref name="flippedDegrees"/> between two attitudes, rounded as the
    /// sport rounds: to the nearest count that the attitudes allow. Upright to upright takes whole somersaults;
    /// upright to lying (or back) an odd number of quarters; lying to lying an even number.
    /// </summary>
    public static int Quarters(float flippedDegrees, Attitude from, Attitude landing)
    {
        var measured = float.IsNaN(flippedDegrees) ? 0f : Math.Clamp(flippedDegrees / 90f, 0f, MaxSomersaults * 4 + 0.5f);
        if (landing == Attitude.Side)
        {
            return (int)MathF.Round(measured);
        }

        var fromUpright = IsUpright(from);
        var toUpright = IsUpright(landing);
        if (fromUpright && toUpright)
        {
            return 4 * (int)MathF.Round(measured / 4f);
        }

        if (fromUpright != toUpright)
        {
            // The nearest odd count.
            return 2 * (int)MathF.Floor(measured / 2f) + 1;
        }

        return 2 * (int)MathF.Round(measured / 2f);
    }

    /// <summary>
    /// Splits the measured twist of each somersault (degrees, unsigned) into half twists that add up to the whole
    /// skill's rounded count, one entry per somersault (one for skills under two somersaults).
    /// </summary>
    public static int[] Twists(int quarters, ReadOnlySpan<float> twistDegreesPerSomersault)
    {
        var twists = new int[Math.Max(1, quarters / 4)];
        Twists(quarters, twistDegreesPerSomersault, twists);
        return twists;
    }

    /// <summary>
    /// <see cref="Twists(int, ReadOnlySpan{float})"/> into <paramref name="twists"/>, which must hold one entry a
    /// somersault; returns how many entries it filled.
    /// </summary>
    public static int Twists(int quarters, ReadOnlySpan<float> twistDegreesPerSomersault, Span<int> twists)
    {
        var somersaults = Math.Min(twists.Length, Math.Max(1, quarters / 4));
        twists[..somersaults].Clear();
        var sum = 0f;
        var given = 0;
        for (var i = 0; i < twistDegreesPerSomersault.Length; i++)
        {
            sum += twistDegreesPerSomersault[i];

            // Twist measured past the credited somersaults belongs to the last one.
            var into = Math.Min(i, somersaults - 1);
            var upTo = (int)MathF.Round(sum / 180f);
            twists[into] += upTo - given;
            given = upTo;
        }

        return somersaults;
    }

    /// <summary>The sum of a skill's half twists, without an enumerator.</summary>
    public static int Sum(IReadOnlyList<int> twists)
    {
        var sum = 0;
        for (var i = 0; i < twists.Count; i++)
        {
            sum += twists[i];
        }

        return sum;
    }

    /// <summary>
    /// The numeric notation: the quarter somersaults, then the half twists of each somersault, then the shape ('o'
    /// tuck, '&lt;' pike, '/' straight). A skill under two somersaults has one twist digit ("40o", "42/"; a jump
    /// "00/"); a multiple one a digit per somersault with '-' for none ("8-1&lt;").
    /// </summary>
    public static string Notation(int quarters, IReadOnlyList<int> twists, BodyShape shape)
    {
        var text = new StringBuilder();
        text.Append(quarters);
        for (var i = 0; i < twists.Count; i++)
        {
            text.Append(twists[i] == 0 && twists.Count > 1 ? "-" : twists[i].ToString(System.Globalization.CultureInfo.InvariantCulture));
        }

        text.Append(Symbol(shape));
        return text.ToString();
    }

    /// <summary>The notation's shape symbol.</summary>
    public static char Symbol(BodyShape shape) => shape switch
    {
        BodyShape.Tuck => 'o',
        BodyShape.Pike => '<',
        _ => '/',
    };

    /// <summary>
    /// The difficulty after the international rules: 0.1 a quarter somersault and 0.1 a completed somersault (a
    /// triple's rotation 1.6 and a quadruple's 2.2 instead), 0.1 a half twist, 0.1 more for a single somersault
    /// without twist in pike or straight, 0.1 more per somersault of a multiple one in pike or straight. A skill
    /// that lands where no skill may (on a side) is worth nothing.
    /// </summary>
    public static float Difficulty(int quarters, IReadOnlyList<int> twists, BodyShape shape, Attitude landing)
    {
        if (landing == Attitude.Side || quarters < 0)
        {
            return 0f;
        }

        var completed = quarters / 4;
        var tenths = completed switch
        {
            3 => 16 + (quarters - 12),
            >= 4 => 22 + (quarters - 16),
            _ => quarters + completed,
        };
        var halves = Sum(twists);
        tenths += halves;
        var shaped = shape != BodyShape.Tuck;
        if (completed == 1 && halves == 0 && shaped)
        {
            tenths += 1;
        }
        else if (completed >= 2 && shaped)
        {
            tenths += completed;
        }

        return tenths / 10f;
    }

    /// <summary>The execution deduction of a skill (see the class remarks), 0 to 1.</summary>
    public static float Deduction(SkillFigures f)
    {
        var tenths = 0;
        tenths += f.OutOfShape switch
        {
            > 0.5f => 3,
            > 0.25f => 2,
            > 0.1f => 1,
            _ => 0,
        };

        var missed = MathF.Abs(f.FlippedDegrees - f.Quarters * 90f);
        tenths += missed switch
        {
            > 50f => 3,
            > 35f => 2,
            > LandingJudge.CleanToleranceDegrees => 1,
            _ => 0,
        };

        if (f.LandingPoint is { } landing)
        {
            var travel = Vector2.Distance(f.TakeOffPoint, landing) / UnitsPerMetre;
            tenths += travel > 2f ? 2 : travel > 1f ? 1 : 0;
        }

        if (f.Landing == Attitude.Side)
        {
            tenths += 5;
        }

        return Math.Min(10, tenths) / 10f;
    }

    /// <summary>The displacement deduction of a landing point on the main bed (its own units from its middle), null off it.</summary>
    public static float DisplacementDeduction(Vector2? landingPoint)
    {
        if (landingPoint is not { } p)
        {
            return 0.3f;
        }

        var x = MathF.Abs(p.X);
        var z = MathF.Abs(p.Y);
        if (x <= CentralZoneHalf.X && z <= CentralZoneHalf.Y)
        {
            return 0f;
        }

        if (x <= SecondZoneHalf.X && z <= SecondZoneHalf.Y)
        {
            return 0.1f;
        }

        return x <= BedHalf.X && z <= BedHalf.Y ? 0.2f : 0.3f;
    }

    /// <summary>The trace's and the table's word for a shape.</summary>
    public static string Word(BodyShape shape) => shape switch
    {
        BodyShape.Tuck => "tuck",
        BodyShape.Pike => "pike",
        _ => "straight",
    };

    /// <summary>The trace's and the table's word for an attitude.</summary>
    public static string Word(Attitude attitude) => attitude switch
    {
        Attitude.Feet => "feet",
        Attitude.Seat => "seat",
        Attitude.Front => "front",
        Attitude.Back => "back",
        _ => "side",
    };

    /// <summary>The table's word for a direction.</summary>
    public static string Word(SomersaultDirection direction) => direction switch
    {
        SomersaultDirection.Forward => "forward",
        SomersaultDirection.Back => "back",
        SomersaultDirection.Side => "side",
        _ => "none",
    };
}
