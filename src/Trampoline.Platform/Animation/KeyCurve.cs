using System.Numerics;

namespace Trampoline.Platform.Animation;

/// <summary>
/// Key-framed values over time, sampled with a cubic Hermite spline whose tangents come from the neighbouring
/// keys (Catmull-Rom on uneven spacing). A clamped curve eases in and out of its first and last key (flat
/// tangents there); a looping curve is periodic over the clip's length, so a key at the length stands for the
/// key at 0. Rotations are stored as quaternions and kept on one hemisphere from key to key, then normalised
/// after sampling.
/// </summary>
public sealed class KeyCurve
{
    private readonly List<float> times = [];
    private readonly List<Vector4> values = [];

    internal KeyCurve(bool isRotation)
    {
        IsRotation = isRotation;
    }

    /// <summary>True for a quaternion curve (values are (x, y, z, w)), false for a vector curve (w unused).</summary>
    public bool IsRotation { get; }

    public int KeyCount => times.Count;

    /// <summary>Time of key <paramref name="index"/> in seconds.</summary>
    public float KeyTime(int index) => times[index];

    internal Vector4 KeyValue(int index) => values[index];

    /// <summary>Adds a key, or replaces the key at the same time (within a microsecond).</summary>
    internal void AddKey(float time, Vector4 value)
    {
        var index = times.BinarySearch(time);
        if (index < 0)
        {
            index = ~index;
        }

        if (index < times.Count && MathF.Abs(times[index] - time) < 1e-6f)
        {
            values[index] = value;
            return;
        }

        if (index > 0 && MathF.Abs(times[index - 1] - time) < 1e-6f)
        {
            values[index - 1] = value;
            return;
        }

        times.Insert(index, time);
        values.Insert(index, value);
        if (IsRotation)
        {
            // Keep every key on the hemisphere of its predecessor so the spline takes the short way round.
            for (var i = 1; i < values.Count; i++)
            {
                if (Vector4.Dot(values[i - 1], values[i]) < 0f)
                {
                    values[i] = -values[i];
                }
            }
        }
    }

    /// <summary>Samples the curve at <paramref name="time"/> seconds.</summary>
    public Vector4 Evaluate(float time, bool loop, float length)
    {
        var count = times.Count;
        if (count == 0)
        {
            return IsRotation ? new Vector4(0f, 0f, 0f, 1f) : Vector4.Zero;
        }

        if (count == 1)
        {
            return values[0];
        }

        return loop && length > 1e-6f ? EvaluatePeriodic(time, length) : EvaluateClamped(time);
    }

    private Vector4 EvaluateClamped(float time)
    {
        var last = times.Count - 1;
        if (time <= times[0])
        {
            return values[0];
        }

        if (time >= times[last])
        {
            return values[last];
        }

        var i = times.BinarySearch(time);
        i = i >= 0 ? i : ~i - 1;
        i = Math.Clamp(i, 0, last - 1);

        var t0 = times[i];
        var t1 = times[i + 1];
        var p0 = values[i];
        var p1 = values[i + 1];
        var m0 = i == 0 ? Vector4.Zero : (p1 - values[i - 1]) / (t1 - times[i - 1]);
        var m1 = i + 1 == last ? Vector4.Zero : (values[i + 2] - p0) / (times[i + 2] - t0);
        return Finish(Hermite(p0, m0, p1, m1, t0, t1, time));
    }

    private Vector4 EvaluatePeriodic(float time, float length)
    {
        // Keys at or past the length repeat the keys at the start of the next period.
        var count = times.Count;
        while (count > 1 && times[count - 1] >= length - 1e-5f)
        {
            count--;
        }

        if (count == 1)
        {
            return values[0];
        }

        var local = time - MathF.Floor(time / length) * length;
        var i = times.BinarySearch(0, count, local, null);
        i = i >= 0 ? i : ~i - 1;

        // i may be -1 when the first key is later than 0: the segment then starts at the previous period's last key.
        var (t0, p0) = PeriodicKey(i, count, length);
        var (t1, p1) = PeriodicKey(i + 1, count, length);
        var (tPrev, pPrev) = PeriodicKey(i - 1, count, length);
        var (tNext, pNext) = PeriodicKey(i + 2, count, length);
        if (IsRotation)
        {
            // Across the period's seam the stored hemispheres may differ; align the neighbours to this segment.
            p1 = Align(p1, p0);
            pPrev = Align(pPrev, p0);
            pNext = Align(pNext, p1);
        }

        var m0 = (p1 - pPrev) / (t1 - tPrev);
        var m1 = (pNext - p0) / (tNext - t0);
        return Finish(Hermite(p0, m0, p1, m1, t0, t1, local));
    }

    private (float Time, Vector4 Value) PeriodicKey(int index, int count, float length)
    {
        var period = (int)MathF.Floor(index / (float)count);
        var wrapped = index - period * count;
        return (times[wrapped] + period * length, values[wrapped]);
    }

    private static Vector4 Align(Vector4 value, Vector4 reference) => Vector4.Dot(value, reference) < 0f ? -value : value;

    private static Vector4 Hermite(Vector4 p0, Vector4 m0, Vector4 p1, Vector4 m1, float t0, float t1, float time)
    {
        var h = t1 - t0;
        var s = h > 1e-9f ? (time - t0) / h : 0f;
        var s2 = s * s;
        var s3 = s2 * s;
        var h00 = 2f * s3 - 3f * s2 + 1f;
        var h10 = s3 - 2f * s2 + s;
        var h01 = -2f * s3 + 3f * s2;
        var h11 = s3 - s2;
        return h00 * p0 + h10 * h * m0 + h01 * p1 + h11 * h * m1;
    }

    private Vector4 Finish(Vector4 value)
    {
        if (!IsRotation)
        {
            return value;
        }

        var length = value.Length();
        return length > 1e-9f ? value / length : new Vector4(0f, 0f, 0f, 1f);
    }

    internal static Vector4 FromQuaternion(Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    internal static Quaternion ToQuaternion(Vector4 v) => new(v.X, v.Y, v.Z, v.W);

    internal static Vector4 FromVector(Vector3 v) => new(v, 0f);

    internal static Vector3 ToVector(Vector4 v) => new(v.X, v.Y, v.Z);
}
