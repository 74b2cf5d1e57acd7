using System.Globalization;

namespace Trampoline.Wardrobe;

/// <summary>
/// What an outfit's abilities do to the jumper's tuning, as multipliers of the values the scene, the assist preset
/// and the server's record set: each power point adds <see cref="ShareOfAPoint"/> to its multiplier (jump power to the
/// top heights, rotation power to the flip strength, twist power to the twist power); rotation sight multiplies the
/// in-air steering and twist sight the rate a released twist stops at. Every multiplier stays within
/// [<see cref="Lowest"/>, <see cref="Highest"/>]. The default outfit, and a code whose ability field is missing,
/// short or not numbers, changes nothing.
/// </summary>
public sealed class OutfitAbilities
{
    /// <summary>One power point's share of its multiplier: a garment's usual 5 points make a tenth more.</summary>
    public const float ShareOfAPoint = 0.02f;

    public const float Lowest = 0.8f;

    public const float Highest = 1.25f;

    /// <summary>No change to any value.</summary>
    public static readonly OutfitAbilities None = new(1f, 1f, 1f, 1f, 1f);

    private OutfitAbilities(float jump, float flips, float twists, float airSteering, float twistStop)
    {
        Jump = jump;
        Flips = flips;
        Twists = twists;
        AirSteering = airSteering;
        TwistStop = twistStop;
    }

    /// <summary>Multiplies the realistic and unrealistic top heights and the height limit in force.</summary>
    public float Jump { get; }

    /// <summary>Multiplies the body controller's rotation strength.</summary>
    public float Flips { get; }

    /// <summary>Multiplies the body controller's twist power.</summary>
    public float Twists { get; }

    /// <summary>Multiplies the in-air steering tilt (the body controller's max adjustments).</summary>
    public float AirSteering { get; }

    /// <summary>Multiplies the rate a released twist ramps out at: above 1 the twist stops sooner.</summary>
    public float TwistStop { get; }

    public bool HasEffect => Jump != 1f || Flips != 1f || Twists != 1f || AirSteering != 1f || TwistStop != 1f;

    /// <summary>
    /// The abilities of an outfit code, whose first "+"-field is "rotationPower,twistPower,jumpPower,twistSight,rotationSight".
    /// The default outfit's field is carried over from before garments had abilities and counts for nothing.
    /// </summary>
    public static OutfitAbilities FromCode(string? code)
    {
        if (string.IsNullOrEmpty(code) || code == Clothes.DefaultOutfit)
        {
            return None;
        }

        var values = code.Split('+')[0].Split(',');
        Span<double> parsed = stackalloc double[5];
        if (values.Length != parsed.Length)
        {
            return None;
        }

        for (var i = 0; i < parsed.Length; i++)
        {
            if (!AbilitySummary.TryParse(values[i], out parsed[i]))
            {
                return None;
            }
        }

        return new OutfitAbilities(
            jump: Power(parsed[2]), flips: Power(parsed[0]), twists: Power(parsed[1]),
            airSteering: Clamp(parsed[4]), twistStop: Clamp(parsed[3]));
    }

    private static float Power(double points) => Clamp(1d + ShareOfAPoint * points);

    private static float Clamp(double multiplier) => (float)Math.Clamp(multiplier, Lowest, Highest);

    /// <summary>
    /// The line the game screen shows, e.g. "Outfit: jump +4%, flips +8%, twists -2%", with only the changed values;
    /// <paramref name="text"/> gives the words of the player's language for each key.
    /// </summary>
    public string Describe(Func<string, string> text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var entries = new List<string>(5);
        Add(entries, text, "jump {0}", Jump);
        Add(entries, text, "flips {0}", Flips);
        Add(entries, text, "twists {0}", Twists);
        Add(entries, text, "air steering {0}", AirSteering);
        Add(entries, text, "twist stop {0}", TwistStop);
        return text("Outfit: {0}").Replace("{0}", string.Join(", ", entries), StringComparison.Ordinal);
    }

    private static void Add(List<string> entries, Func<string, string> text, string key, float multiplier)
    {
        if (multiplier != 1f)
        {
            var percent = Math.Round((multiplier - 1d) * 100d, 1).ToString("+0.#;-0.#;0", CultureInfo.InvariantCulture) + "%";
            entries.Add(text(key).Replace("{0}", percent, StringComparison.Ordinal));
        }
    }
}
