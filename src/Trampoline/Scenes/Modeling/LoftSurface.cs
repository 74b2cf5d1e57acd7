using System.Numerics;

namespace Trampoline.Scenes.Modeling;

/// <summary>
/// A smooth surface swept through key <see cref="Section"/>s: every field of the sections is interpolated with a
/// monotone cubic, so the silhouette is smooth and never overshoots the keys. Optional half-round domes close
/// either end. A point is addressed by its parameter t along the loft (<see cref="TMin"/>..<see cref="TMax"/>,
/// domes included) and an angle around it: 0 at the back, π/2 at the right side, π at the front.
/// </summary>
public sealed class LoftSurface
{
    private const int FieldCount = 12;

    private readonly float[] keyT;
    private readonly float[][] fields;
    private readonly float[][] slopes;
    private readonly Vector3 forwardHint;
    private readonly Vector3? fixedAxis;

    /// <param name="keys">The sections, with increasing parameters.</param>
    /// <param name="forwardHint">The direction the sections' "front" faces (where it is not along the loft).</param>
    /// <param name="startDome">Length of the half-round cap before the first section (0: open).</param>
    /// <param name="endDome">Length of the half-round cap after the last section (0: open).</param>
    /// <param name="axis">When given, every section lies square to this direction instead of to the centre line
    /// (a head or a torso whose centre drifts forward keeps level sections).</param>
    public LoftSurface(IReadOnlyList<Section> keys, Vector3 forwardHint, float startDome = 0f, float endDome = 0f, Vector3? axis = null)
    {
        ArgumentNullException.ThrowIfNull(keys);
        if (keys.Count < 2)
        {
            throw new ArgumentException("A loft needs at least two sections.", nameof(keys));
        }

        for (var i = 1; i < keys.Count; i++)
        {
            if (keys[i].T <= keys[i - 1].T)
            {
                throw new ArgumentException("Section parameters must increase.", nameof(keys));
            }
        }

        this.forwardHint = Vector3.Normalize(forwardHint);
        fixedAxis = axis is { } direction ? Vector3.Normalize(direction) : null;
        StartDome = Math.Max(0f, startDome);
        EndDome = Math.Max(0f, endDome);
        keyT = keys.Select(static k => k.T).ToArray();
        fields = new float[FieldCount][];
        for (var f = 0; f < FieldCount; f++)
        {
            fields[f] = keys.Select(k => Field(k, f)).ToArray();
        }

        slopes = fields.Select(values => MonotoneCubic.Slopes(keyT, values)).ToArray();
    }

    public float StartDome { get; }

    public float EndDome { get; }

    /// <summary>The first key's parameter (where the start dome begins).</summary>
    public float TFirstKey => keyT[0];

    /// <summary>The last key's parameter (where the end dome begins).</summary>
    public float TLastKey => keyT[^1];

    public float TMin => keyT[0] - StartDome;

    public float TMax => keyT[^1] + EndDome;

    /// <summary>The surface point at parameter t and angle, pushed out by <paramref name="inflate"/> units.</summary>
    public Vector3 Evaluate(float t, float angle, float inflate = 0f)
    {
        var (keyParam, domeAlong, domeScale) = DomeMapping(t, inflate);
        var values = Sample(keyParam);
        var center = new Vector3(values[0], values[1], values[2]);
        var (along, right, forward) = Frame(keyParam);
        var offset = Outline(values, angle, inflate);
        return center + along * domeAlong + (right * offset.X - forward * offset.Y) * domeScale;
    }

    /// <summary>The outward unit normal at parameter t and angle.</summary>
    public Vector3 Normal(float t, float angle, float inflate = 0f)
    {
        const float da = 1e-3f;
        var dt = 1e-3f * MathF.Max(1e-3f, TMax - TMin);
        var tA = Math.Clamp(t - dt, TMin, TMax);
        var tB = Math.Clamp(t + dt, TMin, TMax);
        var alongT = Evaluate(tB, angle, inflate) - Evaluate(tA, angle, inflate);
        var around = Evaluate(t, angle + da, inflate) - Evaluate(t, angle - da, inflate);
        var n = Vector3.Cross(around, alongT);
        var p = Evaluate(t, angle, inflate);
        var center = CenterAt(t, inflate);
        if (n.LengthSquared() < 1e-16f || around.LengthSquared() < 1e-14f)
        {
            // At a dome's pole the normal is the loft's own direction there.
            var (along, _, _) = Frame(Math.Clamp(t, keyT[0], keyT[^1]));
            return t <= TFirstKey ? -along : along;
        }

        n = Vector3.Normalize(n);
        var radial = p - center;
        if (radial.LengthSquared() > 1e-12f && Vector3.Dot(n, radial) < 0f)
        {
            n = -n;
        }
        else if (radial.LengthSquared() <= 1e-12f)
        {
            var (along, _, _) = Frame(Math.Clamp(t, keyT[0], keyT[^1]));
            var pole = t <= TFirstKey ? -along : along;
            if (Vector3.Dot(n, pole) < 0f)
            {
                n = -n;
            }
        }

        return n;
    }

    /// <summary>The centre line point at parameter t (domes included).</summary>
    public Vector3 CenterAt(float t, float inflate = 0f)
    {
        var (keyParam, domeAlong, _) = DomeMapping(t, inflate);
        var values = Sample(keyParam);
        var (along, _, _) = Frame(keyParam);
        return new Vector3(values[0], values[1], values[2]) + along * domeAlong;
    }

    /// <summary>The direction the loft runs in at parameter t.</summary>
    public Vector3 AlongAt(float t) => Frame(Math.Clamp(t, keyT[0], keyT[^1])).Along;

    private (float KeyParam, float DomeAlong, float DomeScale) DomeMapping(float t, float inflate)
    {
        if (t < keyT[0] && StartDome > 0f)
        {
            var phi = MathF.Min(1f, (keyT[0] - t) / StartDome) * MathF.PI / 2f;
            return (keyT[0], -MathF.Sin(phi) * (StartDome + inflate), MathF.Cos(phi));
        }

        if (t > keyT[^1] && EndDome > 0f)
        {
            var phi = MathF.Min(1f, (t - keyT[^1]) / EndDome) * MathF.PI / 2f;
            return (keyT[^1], MathF.Sin(phi) * (EndDome + inflate), MathF.Cos(phi));
        }

        return (Math.Clamp(t, keyT[0], keyT[^1]), 0f, 1f);
    }

    /// <summary>Offset of the outline point at an angle: x toward the right, y toward the back.</summary>
    private static Vector2 Outline(float[] v, float angle, float inflate)
    {
        var width = MathF.Max(0f, v[3] + inflate);
        var front = MathF.Max(0f, v[4] + inflate);
        var back = MathF.Max(0f, v[5] + inflate);
        var exponent = 2f / MathF.Max(1f, v[6]);
        var c = MathF.Cos(angle);
        var s = MathF.Sin(angle);
        var side = SignedPower(s, exponent) * width;
        var toBack = SignedPower(c, exponent) * (c > 0f ? back : front);
        var point = new Vector2(side, toBack);

        var bump = v[7] * (Bell(angle - (MathF.PI - v[8])) + Bell(angle - (MathF.PI + v[8])))
                   + v[9] * (Bell(angle - v[10]) + Bell(angle + v[10]));
        if (bump != 0f && point.LengthSquared() > 1e-12f)
        {
            point += Vector2.Normalize(point) * bump;
        }

        return point;
    }

    private static float Bell(float angle)
    {
        var wrapped = MathF.IEEERemainder(angle, 2f * MathF.PI);
        var x = wrapped / 0.42f;
        return MathF.Exp(-x * x);
    }

    private static float SignedPower(float value, float exponent) => MathF.Sign(value) * MathF.Pow(MathF.Abs(value), exponent);

    private (Vector3 Along, Vector3 Right, Vector3 Forward) Frame(float keyParam)
    {
        if (fixedAxis is { } fixedAlong)
        {
            var side = Vector3.Normalize(Vector3.Cross(fixedAlong, forwardHint));
            return (fixedAlong, side, Vector3.Cross(side, fixedAlong));
        }

        var h = 1e-3f * (keyT[^1] - keyT[0]);
        var a = Sample(Math.Max(keyT[0], keyParam - h));
        var b = Sample(Math.Min(keyT[^1], keyParam + h));
        var along = new Vector3(b[0] - a[0], b[1] - a[1], b[2] - a[2]);
        along = along.LengthSquared() > 1e-16f ? Vector3.Normalize(along) : Vector3.UnitY;
        var right = Vector3.Cross(along, forwardHint);
        if (right.LengthSquared() < 1e-10f)
        {
            right = Vector3.Cross(along, MathF.Abs(along.Y) < 0.9f ? Vector3.UnitY : Vector3.UnitZ);
        }

        right = Vector3.Normalize(right);
        var forward = Vector3.Cross(right, along);
        return (along, right, forward);
    }

    private float[] Sample(float t)
    {
        var i = Array.BinarySearch(keyT, t);
        if (i < 0)
        {
            i = ~i - 1;
        }

        i = Math.Clamp(i, 0, keyT.Length - 2);
        var t0 = keyT[i];
        var t1 = keyT[i + 1];
        var span = t1 - t0;
        var u = Math.Clamp((t - t0) / span, 0f, 1f);
        var u2 = u * u;
        var u3 = u2 * u;
        var h00 = 2f * u3 - 3f * u2 + 1f;
        var h10 = u3 - 2f * u2 + u;
        var h01 = -2f * u3 + 3f * u2;
        var h11 = u3 - u2;
        var result = new float[FieldCount];
        for (var f = 0; f < FieldCount; f++)
        {
            result[f] = h00 * fields[f][i] + h10 * span * slopes[f][i] + h01 * fields[f][i + 1] + h11 * span * slopes[f][i + 1];
        }

        return result;
    }

    private static float Field(Section s, int field) => field switch
    {
        0 => s.Center.X,
        1 => s.Center.Y,
        2 => s.Center.Z,
        3 => s.Width,
        4 => s.Front,
        5 => s.Back,
        6 => s.Square,
        7 => s.FrontLobe,
        8 => s.FrontSpread,
        9 => s.BackLobe,
        10 => s.BackSpread,
        _ => 0f,
    };
}
