/*
 * Holds four floats and does component-wise arithmetic on them, alpha included, without clamping
 * any result. Lerp limits only t and hands over to LerpUnclamped; both equality operators and the
 * object overload go through Equals(Color). The fields are writable, and default(Color) equals
 * clear, because the constructor's alpha of 1 applies only when it is called.
 */
using System.Globalization;
using System.Numerics;

namespace Trampoline.Platform.Rendering;

/// <summary>A floating-point RGBA colour; components are 0..1 (values above 1 are allowed for intensities).</summary>
public struct Color : IEquatable<Color>
{
    public float r;
    public float g;
    public float b;
    public float a;

    public Color(float r, float g, float b, float a = 1f)
    {
        this.r = r;
        this.g = g;
        this.b = b;
        this.a = a;
    }

    public static Color white => new(1f, 1f, 1f, 1f);

    public static Color black => new(0f, 0f, 0f, 1f);

    public static Color clear => new(0f, 0f, 0f, 0f);

    public static Color red => new(1f, 0f, 0f, 1f);

    public static Color green => new(0f, 1f, 0f, 1f);

    public static Color blue => new(0f, 0f, 1f, 1f);

    /// <summary>
    /// Not pure (1, 1, 0): green is 235/255 and blue 4/255, so it converts to the bytes 255, 235,
    /// 4, 255.
    /// </summary>
    public static Color yellow => new(1f, 0.92156863f, 0.015686275f, 1f);

    public static Color cyan => new(0f, 1f, 1f, 1f);

    public static Color magenta => new(1f, 0f, 1f, 1f);

    public static Color gray => new(0.5f, 0.5f, 0.5f, 1f);

    public static Color grey => gray;

    /// <summary>Perceived brightness (0..1).</summary>
    public readonly float grayscale => 0.299f * r + 0.587f * g + 0.114f * b;

    /// <summary>Blend from <paramref name="from"/> to <paramref name="to"/>; <paramref name="t"/> is clamped to 0..1.</summary>
    public static Color Lerp(Color from, Color to, float t) => LerpUnclamped(from, to, Math.Clamp(t, 0f, 1f));

    /// <summary>
    /// A t outside 0..1 extrapolates: from 0 to 1 at t = 1.5 gives 1.5. Alpha is blended like the
    /// other components.
    /// </summary>
    public static Color LerpUnclamped(Color from, Color to, float t) =>
        new(from.r + (to.r - from.r) * t, from.g + (to.g - from.g) * t, from.b + (to.b - from.b) * t, from.a + (to.a - from.a) * t);

    public static Color operator *(Color x, Color y) => new(x.r * y.r, x.g * y.g, x.b * y.b, x.a * y.a);

    /// <summary>
    /// Scales alpha as well, so white * 0.5 is half-transparent grey, not opaque grey.
    /// </summary>
    public static Color operator *(Color x, float s) => new(x.r * s, x.g * s, x.b * s, x.a * s);

    public static Color operator *(float s, Color x) => x * s;

    public static Color operator /(Color x, float s) => new(x.r / s, x.g / s, x.b / s, x.a / s);

    public static Color operator +(Color x, Color y) => new(x.r + y.r, x.g + y.g, x.b + y.b, x.a + y.a);

    public static Color operator -(Color x, Color y) => new(x.r - y.r, x.g - y.g, x.b - y.b, x.a - y.a);

    public static bool operator ==(Color x, Color y) => x.Equals(y);

    public static bool operator !=(Color x, Color y) => !x.Equals(y);

    public static implicit operator Vector4(Color c) => new(c.r, c.g, c.b, c.a);

    /// <summary>
    /// Copies the components unclamped, so Material can keep any vector in its colour table and
    /// read it back unchanged.
    /// </summary>
    public static implicit operator Color(Vector4 v) => new(v.X, v.Y, v.Z, v.W);

    public readonly bool Equals(Color other) => r == other.r && g == other.g && b == other.b && a == other.a;

    public override readonly bool Equals(object? obj) => obj is Color other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(r, g, b, a);

    /// <summary>
    /// The invariant culture keeps the decimal point a dot on every system; red prints as
    /// RGBA(1.000, 0.000, 0.000, 1.000).
    /// </summary>
    public override readonly string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"RGBA({r:0.000}, {g:0.000}, {b:0.000}, {a:0.000})");
}
