using System.Numerics;
using Trampoline.Scenes.Modeling;

namespace Trampoline.Scenes;

/// <summary>Garments: cut from the body surfaces and pushed out of the skin, each layer a little further out.</summary>
public static partial class JumperMeshes
{
    // How far each layer sits outside the skin, innermost first, so overlapping garments never fight for depth.
    private const float SpeedoOffset = 0.012f;
    private const float WetsuitOffset = 0.016f;
    private const float PantsOffset = 0.026f;
    private const float ShirtOffset = 0.034f;
    private const float SweaterOffset = 0.062f;

    private enum Part
    {
        Torso,
        Arms,
        Legs,
    }

    private static readonly Func<float, float, float> Wetsuit = (_, _) => WetsuitOffset;

    private static float Smooth(float from, float to, float x)
    {
        var t = Math.Clamp((x - from) / (to - from), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    /// <summary>One garment piece on the torso, both arms or both legs between two parameters.</summary>
    private static ModelMesh Garment(
        JumperBody body, Part part, float t0, float t1, Func<float, float, float> inflate,
        bool hemStart = false, bool hemEnd = false, Func<float, float>? end = null, Func<float, float, Vector4>? color = null)
    {
        var mesh = new ModelMesh();
        var pieces = part switch
        {
            Part.Torso => [(body.Torso, 0)],
            Part.Arms => new[] { (body.ArmL, -1), (body.ArmR, 1) },
            _ => [(body.LegL, -1), (body.LegR, 1)],
        };
        foreach (var (surface, side) in pieces)
        {
            var start = MathF.Max(t0, surface.TMin);
            var stop = MathF.Min(t1, surface.TMax);
            Func<float, float, Vector3, SkinWeights> weights = part switch
            {
                Part.Torso => TorsoWeights,
                Part.Arms => (t, _, _) => JumperBody.ArmWeights(side, t),
                _ => (t, _, _) => JumperBody.LegWeights(side, t),
            };
            mesh.Append(SurfaceGrid.Build(surface, new GridOptions
            {
                Around = part == Part.Torso ? 40 : 24,
                Rows = RowsFor(stop - start),
                TStart = GridOptions.Level(start),
                TEnd = end ?? GridOptions.Level(stop),
                Inflate = inflate,
                Weights = weights,
                Color = color,
                HemStart = hemStart,
                HemEnd = hemEnd,
            }));
        }

        return mesh;
    }

    private static ModelMesh TShirtBase(JumperBody body) =>
        Garment(body, Part.Torso, -0.15f, 1.39f, (t, _) => ShirtOffset + 0.008f * Smooth(0f, -0.15f, t), hemStart: true, hemEnd: true);

    private static ModelMesh TShirtSleeves(JumperBody body) =>
        Garment(body, Part.Arms, float.NegativeInfinity, 0.42f, (t, _) => ShirtOffset - 0.012f * Smooth(0.05f, -0.17f, t) + 0.004f + 0.016f * Smooth(0.15f, 0.42f, t), hemEnd: true);

    private static ModelMesh LongSleeves(JumperBody body) =>
        Garment(body, Part.Arms, 0.38f, JumperBody.WristS - 0.04f, (_, _) => ShirtOffset - 0.004f, hemStart: true, hemEnd: true);

    private static ModelMesh WetsuitBase(JumperBody body)
    {
        var mesh = Garment(body, Part.Torso, float.NegativeInfinity, body.Torso.TLastKey, Wetsuit);
        mesh.Append(Garment(body, Part.Arms, float.NegativeInfinity, JumperBody.ElbowS, Wetsuit));
        mesh.Append(SurfaceGrid.Build(body.Neck, new GridOptions
        {
            Around = 24,
            Rows = 8,
            TStart = GridOptions.Level(body.Neck.TMin),
            TEnd = GridOptions.Level(1.44f),
            Inflate = Wetsuit,
            Weights = (t, _, _) => JumperBody.NeckWeights(t),
            HemEnd = true,
        }));
        return mesh;
    }

    private static ModelMesh PantsBase(JumperBody body)
    {
        var hem = JumperBody.KneeS + 0.06f;
        var mesh = Garment(body, Part.Torso, float.NegativeInfinity, 0.12f, (t, _) => PantsOffset + 0.006f * Smooth(0.02f, 0.12f, t), hemEnd: true);
        mesh.Append(Garment(body, Part.Legs, float.NegativeInfinity, hem, (t, _) => PantsOffset + 0.008f * Smooth(hem - 0.25f, hem, t), hemEnd: true));
        return mesh;
    }

    private static ModelMesh PantsCalves(JumperBody body) =>
        Garment(body, Part.Legs, JumperBody.KneeS + 0.06f, JumperBody.AnkleS - 0.05f, (t, _) => PantsOffset + 0.01f * Smooth(JumperBody.AnkleS - 0.5f, JumperBody.AnkleS, t), hemEnd: true);

    private static ModelMesh Sweater(JumperBody body)
    {
        // Ribbed hem, cuffs and collar hug the body; the rest hangs loose, falling straight from the chest over
        // the waist instead of following it in.
        var mesh = Garment(body, Part.Torso, -0.22f, 1.4f, (t, _) => SweaterOffset + WaistFill(t) - 0.018f * (Smooth(-0.12f, -0.2f, t) + Smooth(1.33f, 1.39f, t)), hemStart: true, hemEnd: true);
        var cuff = JumperBody.WristS - 0.03f;
        mesh.Append(Garment(body, Part.Arms, float.NegativeInfinity, cuff, (t, _) => SweaterOffset - 0.03f * Smooth(0.05f, -0.17f, t) - 0.006f - 0.018f * Smooth(cuff - 0.14f, cuff - 0.1f, t), hemEnd: true));
        return mesh;
    }

    /// <summary>Extra slack of a loose top around the waist, most at the narrowest point, none at the chest and the hips.</summary>
    private static float WaistFill(float t)
    {
        var x = (t - 0.36f) / 0.24f;
        return 0.035f * MathF.Exp(-x * x);
    }

    private static ModelMesh Speedo(JumperBody body)
    {
        var mesh = Garment(body, Part.Torso, float.NegativeInfinity, 0f, (_, _) => SpeedoOffset, hemEnd: true, end: a => -0.13f + 0.04f * MathF.Cos(a));

        // The leg openings are cut high on the hips and low at the groin; angle π/2 of a leg section points to
        // its right, so the outside of the left leg is at 3π/2.
        foreach (var side in (ReadOnlySpan<int>)[-1, 1])
        {
            var leg = body.LegOf(side);
            var outside = side < 0 ? 1.5f * MathF.PI : 0.5f * MathF.PI;
            mesh.Append(SurfaceGrid.Build(leg, new GridOptions
            {
                Around = 24,
                Rows = 8,
                TStart = GridOptions.Level(leg.TMin),
                TEnd = a => 0.3f - 0.24f * (0.5f + 0.5f * MathF.Cos(a - outside)),
                Inflate = (_, _) => SpeedoOffset,
                Weights = (t, _, _) => JumperBody.LegWeights(side, t),
                HemEnd = true,
            }));
        }

        return mesh;
    }

    private static ModelMesh Shoes(JumperBody body)
    {
        var mesh = new ModelMesh();
        foreach (var side in (ReadOnlySpan<int>)[-1, 1])
        {
            var foot = side < 0 ? body.FootL : body.FootR;

            // The sole is thicker and a shade darker than the upper; "back" of a foot section is its underside.
            mesh.Append(SurfaceGrid.Build(foot, new GridOptions
            {
                Around = 28,
                Rows = 24,
                TStart = GridOptions.Level(foot.TMin),
                TEnd = GridOptions.Level(foot.TMax),
                Inflate = (_, a) => 0.026f + 0.026f * MathF.Pow(MathF.Max(0f, MathF.Cos(a)), 3f),
                Weights = (t, _, _) => JumperBody.FootWeights(side, t),
                Color = (_, a) => MathF.Cos(a) > 0.72f ? new Vector4(0.82f, 0.82f, 0.84f, 1f) : Vector4.One,
            }));
        }

        return mesh;
    }
}
