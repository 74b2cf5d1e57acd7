using System.Globalization;

namespace Trampoline.Wardrobe;

/// <summary>
/// What the worn garments add up to: jump, twist and rotation power are sums (from 0), twist and rotation sight
/// products (from 1). Entries of other names, empty ones and values that are no decimal number count for nothing.
/// </summary>
public sealed class AbilitySummary
{
    public double JumpPower { get; private set; }

    public double TwistPower { get; private set; }

    public double RotationPower { get; private set; }

    public double TwistSight { get; private set; } = 1d;

    public double RotationSight { get; private set; } = 1d;

    /// <summary>Adds one garment's abilities: entries "Name:value" separated by ",".</summary>
    public void Add(string abilityValue)
    {
        foreach (var entry in (abilityValue ?? string.Empty).Split(','))
        {
            var pair = entry.Split(':');
            if (pair.Length < 2 || !TryParse(pair[1], out var value))
            {
                continue;
            }

            switch (pair[0])
            {
                case "JumpPower": JumpPower += value; break;
                case "TwistPower": TwistPower += value; break;
                case "RotationPower": RotationPower += value; break;
                case "TwistSight": TwistSight *= value; break;
                case "RotationSight": RotationSight *= value; break;
            }
        }
    }

    /// <summary>The outfit code's first field: rotation power, twist power, jump power, twist sight, rotation sight.</summary>
    public string Code => string.Join(",", new[] { RotationPower, TwistPower, JumpPower, TwistSight, RotationSight }
        .Select(v => v.ToString("G", CultureInfo.InvariantCulture)));

    /// <summary>A decimal number in the invariant form; false for anything else, infinities and NaN among them.</summary>
    public static bool TryParse(string text, out double value) =>
        double.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && double.IsFinite(value);
}
