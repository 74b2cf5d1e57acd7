/*
 * Stores a colour in four bytes, the pixel form ImageDecoding produces. Conversions to and from
 * Color are implicit; the one to bytes goes through ToByte and loses fractions and anything
 * outside 0..1. Both equality operators rest on Equals(Color32).
 */
namespace Trampoline.Platform.Rendering;

/// <summary>An 8-bit RGBA colour (0..255 per component).</summary>
public struct Color32 : IEquatable<Color32>
{
    public byte r;
    public byte g;
    public byte b;
    public byte a;

    public Color32(byte r, byte g, byte b, byte a)
    {
        this.r = r;
        this.g = g;
        this.b = b;
        this.a = a;
    }

    /// <summary>Component-wise division by 255.</summary>
    public static implicit operator Color(Color32 c) => new(c.r / 255f, c.g / 255f, c.b / 255f, c.a / 255f);

    /// <summary>Component-wise multiplication by 255, rounded and clamped.</summary>
    public static implicit operator Color32(Color c) => new(ToByte(c.r), ToByte(c.g), ToByte(c.b), ToByte(c.a));

    public static Color32 Lerp(Color32 from, Color32 to, float t)
    {
        // Keeps each blend between its two end bytes, so the casts below cannot overflow. They
        // truncate: 0 to 255 at t = 0.5 gives 127.
        t = Math.Clamp(t, 0f, 1f);
        return new Color32(
            (byte)(from.r + (to.r - from.r) * t),
            (byte)(from.g + (to.g - from.g) * t),
            (byte)(from.b + (to.b - from.b) * t),
            (byte)(from.a + (to.a - from.a) * t));
    }

    public static bool operator ==(Color32 x, Color32 y) => x.Equals(y);

    public static bool operator !=(Color32 x, Color32 y) => !x.Equals(y);

    public readonly bool Equals(Color32 other) => r == other.r && g == other.g && b == other.b && a == other.a;

    public override readonly bool Equals(object? obj) => obj is Color32 other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(r, g, b, a);

    public override readonly string ToString() => $"RGBA({r}, {g}, {b}, {a})";

    /// <summary>
    /// Rounds, then clamps before the cast: 0.5 becomes 127.5 and then 128, while 2 becomes 510 and
    /// then 255.
    /// </summary>
    private static byte ToByte(float value) => (byte)Math.Clamp(MathF.Round(value * 255f), 0f, 255f);
}
