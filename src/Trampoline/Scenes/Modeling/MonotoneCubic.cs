/*
 * Works out one slope per key up front, so a lookup only finds the two keys around x and blends
 * their values and slopes. LoftSurface runs the same static slope step on its section fields and
 * blends them itself. That step checks nothing: callers must ensure two or more keys in increasing
 * order.
 */
namespace Trampoline.Scenes.Modeling;

/// <summary>A smooth curve through (x, y) keys that never overshoots them (monotone cubic Hermite).</summary>
public sealed class MonotoneCubic
{
    private readonly float[] xs;
    private readonly float[] ys;
    private readonly float[] slopes;

    public MonotoneCubic(params (float X, float Y)[] keys)
    {
        ArgumentNullException.ThrowIfNull(keys);
        if (keys.Length < 2)
        {
            throw new ArgumentException("A curve needs at least two keys.", nameof(keys));
        }

        xs = keys.Select(static k => k.X).ToArray();
        ys = keys.Select(static k => k.Y).ToArray();
        for (var i = 1; i < xs.Length; i++)
        {
            // Equal x values are refused too, since the gap between neighbours is a divisor later.
            if (xs[i] <= xs[i - 1])
            {
                throw new ArgumentException("Curve keys must increase in x.", nameof(keys));
            }
        }

        slopes = Slopes(xs, ys);
    }

    /// <summary>The curve's value at x; constant beyond the first and last key.</summary>
    public float this[float x]
    {
        get
        {
            if (x <= xs[0])
            {
                return ys[0];
            }

            if (x >= xs[^1])
            {
                return ys[^1];
            }

            var i = Array.BinarySearch(xs, x);
            if (i >= 0)
            {
                return ys[i];
            }

            // With keys at 0, 1, 2 and x = 1.5 the search gives ~2, so i becomes 1.
            i = ~i - 1;
            var span = xs[i + 1] - xs[i];
            var u = (x - xs[i]) / span;
            var u2 = u * u;
            var u3 = u2 * u;
            // Slopes are per unit of x but u runs from 0 to 1, hence the factor span.
            return (2f * u3 - 3f * u2 + 1f) * ys[i] + (u3 - 2f * u2 + u) * span * slopes[i]
                   + (-2f * u3 + 3f * u2) * ys[i + 1] + (u3 - u2) * span * slopes[i + 1];
        }
    }

    /// <summary>Fritsch–Carlson slopes: a cubic through the keys that keeps their rises and falls, with flat extremes.</summary>
    internal static float[] Slopes(float[] t, float[] v)
    {
        var n = t.Length;
        var secants = new float[n - 1];
        for (var i = 0; i < n - 1; i++)
        {
            secants[i] = (v[i + 1] - v[i]) / (t[i + 1] - t[i]);
        }

        var m = new float[n];
        m[0] = secants[0];
        m[n - 1] = secants[n - 2];
        for (var i = 1; i < n - 1; i++)
        {
            m[i] = secants[i - 1] * secants[i] <= 0f ? 0f : (secants[i - 1] + secants[i]) / 2f;
        }

        for (var i = 0; i < n - 1; i++)
        {
            // Level keys need zero slopes at both ends to stay level, and the divisions below need
            // a nonzero secant.
            if (MathF.Abs(secants[i]) < 1e-9f)
            {
                m[i] = 0f;
                m[i + 1] = 0f;
                continue;
            }

            var a = m[i] / secants[i];
            var b = m[i + 1] / secants[i];
            var length = a * a + b * b;
            if (length > 9f)
            {
                // Values 0, 1, 10 at x = 0, 1, 2 start with slopes 1, 5, 9; in the first interval
                // length is 26, so 1 and 5 shrink to about 0.59 and 2.94.
                var tau = 3f / MathF.Sqrt(length);
                m[i] = tau * a * secants[i];
                m[i + 1] = tau * b * secants[i];
            }
        }

        return m;
    }
}
