/*
 * Builds the skinned meshes for a jumper's head, hair and headwear, and paints the skin texture
 * that carries the face. Hair, beanie, baseball cap and helmet are grids over the same Skull
 * surface, each starting at an edge height looked up by FromFront and pushed outward; the
 * ponytail, brim and hoods loft surfaces of their own. HeadUv maps skull height and angle into the
 * atlas, and PaintSkinAtlas runs that mapping backwards to find the point behind each texel before
 * PaintFace colours it. The face features sit at fixed heights, so reshaping Skull also means
 * checking PaintFace and the edge curves.
 */
using System.Numerics;
using Trampoline.Scenes.Modeling;

namespace Trampoline.Scenes;

/// <summary>The head (shared by both bodies so hats and hoods fit either), its face texture, hair and headwear.</summary>
internal static class JumperHead
{
    private const float Tau = 2f * MathF.PI;

    /// <summary>The skull and face, keyed by height; the chin is forward of the skull's centre.</summary>
    public static readonly LoftSurface Skull = new(
        [
            new Section(1.52f, new Vector3(0f, 1.52f, 0.1f), 0.095f, 0.07f, 0.08f),
            new Section(1.58f, new Vector3(0f, 1.58f, 0.055f), 0.155f, 0.15f, 0.14f) { Square = 2.2f },
            new Section(1.66f, new Vector3(0f, 1.66f, 0.02f), 0.175f, 0.2f, 0.19f) { Square = 2.1f },
            new Section(1.76f, new Vector3(0f, 1.76f, 0f), 0.195f, 0.222f, 0.235f) { Square = 2.2f },
            new Section(1.86f, new Vector3(0f, 1.86f, 0f), 0.205f, 0.22f, 0.25f) { Square = 2.2f },
            new Section(1.96f, new Vector3(0f, 1.96f, -0.01f), 0.2f, 0.2f, 0.245f) { Square = 2.15f },
            new Section(2.03f, new Vector3(0f, 2.03f, -0.02f), 0.165f, 0.16f, 0.205f),
        ],
        Vector3.UnitZ,
        startDome: 0.03f,
        endDome: 0.06f,
        axis: Vector3.UnitY);

    /// <summary>
    /// Keyed by a running length from the bridge (0) to the tip (0.12), so t grows downward here,
    /// opposite to Skull, whose keys are heights.
    /// </summary>
    private static readonly LoftSurface Nose = new(
        [
            new Section(0f, new Vector3(0f, 1.83f, 0.2f), 0.022f, 0.012f, 0.02f),
            new Section(0.06f, new Vector3(0f, 1.775f, 0.225f), 0.026f, 0.02f, 0.025f),
            new Section(0.12f, new Vector3(0f, 1.72f, 0.245f), 0.036f, 0.026f, 0.03f),
        ],
        Vector3.UnitZ,
        startDome: 0.01f,
        endDome: 0.025f);

    /// <summary>
    /// Side is -1 or 1 and only mirrors x. The keys are heights, as on the skull, and the centres
    /// lie slightly behind the skull's middle, about 1.7 radians from the front.
    /// </summary>
    private static LoftSurface Ear(float side) => new(
        [
            new Section(1.7f, new Vector3(0.19f * side, 1.7f, -0.01f), 0.022f, 0.035f, 0.03f),
            new Section(1.79f, new Vector3(0.2f * side, 1.79f, -0.025f), 0.028f, 0.05f, 0.045f),
            new Section(1.86f, new Vector3(0.195f * side, 1.86f, -0.035f), 0.024f, 0.04f, 0.04f),
        ],
        Vector3.UnitZ,
        startDome: 0.03f,
        endDome: 0.035f);

    /// <summary>Texture coordinates of the head in the body atlas: u around (front at 0.5), v in the top half.</summary>
    public static Vector2 HeadUv(float t, float angle) =>
        new(angle / Tau, 0.5f + 0.5f * Math.Clamp((t - Skull.TMin) / (Skull.TMax - Skull.TMin), 0f, 1f));

    /// <summary>Texture coordinates of a point near the head, projected onto the skull's mapping.</summary>
    public static Vector2 ProjectedHeadUv(Vector3 p)
    {
        // Points above or below the keyed sections use the nearest end section's centre, so the
        // lookup stays within 1.52..2.03.
        var center = Skull.CenterAt(Math.Clamp(p.Y, Skull.TFirstKey, Skull.TLastKey));
        // The arguments are arranged so that the back of the head is angle 0 and the face is π: a
        // point straight ahead gives Atan2(0, -1) = π, hence u = 0.5, and one straight out along
        // +X gives π/2, hence u = 0.25.
        var angle = MathF.Atan2(p.X - center.X, -(p.Z - center.Z));
        // Atan2 returns negative angles for the -X side; a full turn moves them into the 0..2π
        // range that HeadUv expects, so -π/2 becomes 3π/2 and u = 0.75.
        if (angle < 0f)
        {
            angle += Tau;
        }

        return HeadUv(p.Y, angle);
    }

    /// <summary>The head, nose and ears, weighted to the head bone.</summary>
    public static ModelMesh BuildHead()
    {
        var head = JumperBone.Head.Index();
        var mesh = SurfaceGrid.Build(Skull, new GridOptions
        {
            Around = 40,
            Rows = 34,
            TStart = GridOptions.Level(Skull.TMin),
            TEnd = GridOptions.Level(Skull.TMax),
            Weights = (_, _, _) => SkinWeights.One(head),
            Uv = HeadUv,
        });
        foreach (var feature in new[] { Nose, Ear(-1f), Ear(1f) })
        {
            var part = SurfaceGrid.Build(feature, new GridOptions
            {
                Around = 14,
                Rows = 10,
                TStart = GridOptions.Level(feature.TMin),
                TEnd = GridOptions.Level(feature.TMax),
                Weights = (_, _, _) => SkinWeights.One(head),
            });
            // Replaces the part's own coordinates with those of the skull behind each vertex, so
            // nose and ears take the skin painted at that spot. This suits parts away from the
            // back of the head: there u jumps between 1 and 0, and a triangle across the jump
            // would smear the whole atlas width.
            for (var i = 0; i < part.VertexCount; i++)
            {
                part.Uvs[i] = ProjectedHeadUv(part.Positions[i]);
            }

            mesh.Append(part);
        }

        return mesh;
    }

    // ---- hair and headwear ----------------------------------------------------------------------------

    /// <summary>Height of the hairline by angle from the front (0 = middle of the forehead, π = nape).</summary>
    private static readonly MonotoneCubic MaleHairline = new((0f, 1.965f), (0.55f, 1.93f), (1.05f, 1.86f), (1.35f, 1.83f), (1.7f, 1.87f), (2.2f, 1.72f), (MathF.PI, 1.63f));

    /// <summary>
    /// Has the same angle keys as the male line. It rises to 1.86 at 1.7 radians, where the ear's
    /// centre lies, then drops to the nape, 0.03 lower than the male one.
    /// </summary>
    private static readonly MonotoneCubic FemaleHairline = new((0f, 1.975f), (0.55f, 1.94f), (1.05f, 1.84f), (1.35f, 1.8f), (1.7f, 1.86f), (2.2f, 1.7f), (MathF.PI, 1.6f));

    /// <summary>Angle between the given angle and the front of the face (0..π).</summary>
    public static float FromFront(float angle) => MathF.Abs(MathF.IEEERemainder(angle - MathF.PI, Tau));

    /// <summary>
    /// Eases from 0 to 1 with zero slope at both ends, so offsets and weights blend without a
    /// crease. The two ends must differ because their distance is the divisor. With 1.4, 1.6 and x
    /// = 1.45, t is 0.25 and the result about 0.156.
    /// </summary>
    private static float Smooth(float from, float to, float x)
    {
        var t = Math.Clamp((x - from) / (to - from), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    /// <summary>Short hair: a cap over the skull that thins out to the hairline.</summary>
    public static ModelMesh BuildHair(bool female)
    {
        var head = JumperBone.Head.Index();
        var line = female ? FemaleHairline : MaleHairline;
        var thickness = female ? 0.045f : 0.032f;
        // Each column starts at its own hairline, and Inflate reads the same curve so the thin rim
        // stays on that edge. The offset grows from 0.006 at the line to 0.038 (male) or 0.051
        // (female) 0.1 higher up. HemInner stays below the rim's 0.006.
        return SurfaceGrid.Build(Skull, new GridOptions
        {
            Around = 40,
            Rows = 22,
            TStart = a => line[FromFront(a)],
            TEnd = GridOptions.Level(Skull.TMax),
            Inflate = (t, a) => 0.006f + thickness * Smooth(line[FromFront(a)], line[FromFront(a)] + 0.1f, t),
            Weights = (_, _, _) => SkinWeights.One(head),
            HemStart = true,
            HemInner = 0.003f,
        });
    }

    /// <summary>A long ponytail tied at the back of the crown, with its band, added to a female hair cap.</summary>
    public static ModelMesh BuildPonytail()
    {
        var head = JumperBone.Head.Index();
        var neck = JumperBone.Neck.Index();
        // The result already contains the hair cap, so adding BuildHair's mesh as well would lay
        // two caps in the same place.
        var mesh = BuildHair(female: true);
        Vector3[] path = [new(0f, 1.95f, -0.2f), new(0f, 1.9f, -0.3f), new(0f, 1.78f, -0.34f), new(0f, 1.6f, -0.33f), new(0f, 1.42f, -0.3f)];
        // One radius per path point; the loop indexes both arrays together, so they must grow
        // together.
        float[] radii = [0.06f, 0.075f, 0.072f, 0.055f, 0.03f];
        var sections = new List<Section>();
        var s = 0f;
        for (var i = 0; i < path.Length; i++)
        {
            if (i > 0)
            {
                // Keys are the distance walked along the path, here about 0, 0.11, 0.24, 0.42 and
                // 0.60. The weight ramp and the band's limits below are in these units, so moving
                // a path point shifts where they fall.
                s += Vector3.Distance(path[i - 1], path[i]);
            }

            sections.Add(new Section(s, path[i], radii[i], radii[i] * 0.85f, radii[i] * 0.95f));
        }

        // The path stays in the plane x = 0, so the X axis is at right angles to it along the
        // whole tail and cannot line up with its direction.
        var tail = new LoftSurface(sections, Vector3.UnitX, startDome: 0.05f, endDome: 0.06f);
        // The tail follows the head alone up to 0.2 along its length, then takes on the neck's
        // motion up to 60% near the tip, so a turning head does not swing the end rigidly.
        mesh.Append(SurfaceGrid.Build(tail, new GridOptions
        {
            Around = 16,
            Rows = 24,
            TStart = GridOptions.Level(tail.TMin),
            TEnd = GridOptions.Level(tail.TMax),
            Weights = (t, _, _) => SkinWeights.Blend(head, neck, 0.6f * Smooth(0.2f, 0.6f, t)),
        }));
        // A sleeve over the same tail surface, lifted 0.012 so it shows outside the hair. It ends
        // at 0.13, before the neck blend starts at 0.2, so band and hair beneath move alike.
        var band = SurfaceGrid.Build(tail, new GridOptions
        {
            Around = 16,
            Rows = 3,
            TStart = GridOptions.Level(0.09f),
            TEnd = GridOptions.Level(0.13f),
            Inflate = (_, _) => 0.012f,
            Weights = (_, _, _) => SkinWeights.One(head),
            Color = (_, _) => new Vector4(0.25f, 0.25f, 0.3f, 1f),
            HemStart = true,
            HemEnd = true,
        });
        mesh.Append(band);
        return mesh;
    }

    /// <summary>A knitted beanie with a folded cuff.</summary>
    public static ModelMesh BuildHat()
    {
        var head = JumperBone.Head.Index();
        MonotoneCubic edge = new((0f, 1.93f), (1.5f, 1.87f), (MathF.PI, 1.84f));
        // The offset drops abruptly from 0.072 to 0.055 at 0.075 above the edge, and that step is
        // the cuff's fold: at the forehead the cuff runs from 1.93 to 2.005. Even 0.055 exceeds
        // the fullest hair offset of 0.051, so the hair cap stays underneath.
        return SurfaceGrid.Build(Skull, new GridOptions
        {
            Around = 40,
            Rows = 20,
            TStart = a => edge[FromFront(a)],
            TEnd = GridOptions.Level(Skull.TMax),
            Inflate = (t, a) => t < edge[FromFront(a)] + 0.075f ? 0.072f : 0.055f + 0.01f * Smooth(2.0f, 2.09f, t),
            Weights = (_, _, _) => SkinWeights.One(head),
            HemStart = true,
            HemInner = 0.03f,
        });
    }

    /// <summary>A baseball cap with a stiff curved brim.</summary>
    public static ModelMesh BuildSnapback()
    {
        var head = JumperBone.Head.Index();
        MonotoneCubic edge = new((0f, 1.955f), (1.5f, 1.9f), (MathF.PI, 1.87f));
        var mesh = SurfaceGrid.Build(Skull, new GridOptions
        {
            Around = 40,
            Rows = 18,
            TStart = a => edge[FromFront(a)],
            TEnd = GridOptions.Level(Skull.TMax),
            Inflate = (t, _) => 0.045f + 0.015f * Smooth(1.95f, 2.05f, t),
            Weights = (_, _, _) => SkinWeights.One(head),
            HemStart = true,
            HemInner = 0.025f,
        });
        // The first section's centre is at z = 0.12, well behind the skull's front surface near
        // 0.19, so the brim's undomed root is buried in the head and no gap shows where it meets
        // the cap. Its centre drops from 1.97 to 1.925 toward the tip.
        var brim = new LoftSurface(
            [
                new Section(0.12f, new Vector3(0f, 1.97f, 0.12f), 0.19f, 0.01f, 0.01f) { Square = 3f },
                new Section(0.26f, new Vector3(0f, 1.955f, 0.28f), 0.2f, 0.012f, 0.012f) { Square = 3f },
                new Section(0.38f, new Vector3(0f, 1.925f, 0.4f), 0.15f, 0.011f, 0.011f) { Square = 3f },
            ],
            Vector3.UnitY,
            endDome: 0.05f);
        mesh.Append(SurfaceGrid.Build(brim, new GridOptions
        {
            Around = 28,
            Rows = 14,
            TStart = GridOptions.Level(brim.TMin),
            TEnd = GridOptions.Level(brim.TMax),
            Weights = (_, _, _) => SkinWeights.One(head),
        }));
        return mesh;
    }

    /// <summary>A rounded protective shell down to the brow and over the ears.</summary>
    public static ModelMesh BuildHelmet()
    {
        var head = JumperBone.Head.Index();
        MonotoneCubic edge = new((0f, 1.9f), (0.9f, 1.86f), (1.5f, 1.72f), (2.3f, 1.7f), (MathF.PI, 1.69f));
        // At the sides the skull's half-width of about 0.2 plus 0.095 reaches roughly 0.3, beyond
        // the ear's 0.228, so the ears do not poke through the shell.
        return SurfaceGrid.Build(Skull, new GridOptions
        {
            Around = 44,
            Rows = 24,
            TStart = a => edge[FromFront(a)],
            TEnd = GridOptions.Level(Skull.TMax),
            Inflate = (_, _) => 0.095f,
            Weights = (_, _, _) => SkinWeights.One(head),
            HemStart = true,
            HemInner = 0.02f,
        });
    }

    /// <summary>A sweater's hood pulled up over the head, open around the face and down the front.</summary>
    public static ModelMesh BuildHood()
    {
        var head = JumperBone.Head.Index();
        var neck = JumperBone.Neck.Index();
        var chest = JumperBone.Chest.Index();
        // A separate shell rather than an inflated skull, since it must also widen over the neck
        // and shoulders. Its keys are heights, which the opening curve and the weight limits below
        // rely on.
        var shell = new LoftSurface(
            [
                new Section(1.26f, new Vector3(0f, 1.26f, -0.06f), 0.31f, 0.24f, 0.27f),
                new Section(1.45f, new Vector3(0f, 1.45f, -0.05f), 0.265f, 0.25f, 0.28f),
                new Section(1.62f, new Vector3(0f, 1.62f, -0.03f), 0.265f, 0.28f, 0.3f),
                new Section(1.8f, new Vector3(0f, 1.8f, -0.02f), 0.275f, 0.29f, 0.32f) { Square = 2.1f },
                new Section(1.98f, new Vector3(0f, 1.98f, -0.04f), 0.265f, 0.255f, 0.315f),
                new Section(2.08f, new Vector3(0f, 2.08f, -0.06f), 0.21f, 0.19f, 0.26f),
            ],
            Vector3.UnitZ,
            endDome: 0.08f,
            axis: Vector3.UnitY);
        // Height at which the shell begins, by angle from the front: 2.0 in the middle, 1.72 at
        // 0.7 radians, and 1.26, the lowest section, at 1.15. FromFront goes on to π, so the sides
        // and back depend on what the curve returns past its last key.
        MonotoneCubic opening = new((0f, 2.0f), (0.35f, 1.96f), (0.7f, 1.72f), (0.95f, 1.4f), (1.15f, 1.26f));
        // The weights pass from chest to neck to head going up, and neighbouring ranges agree
        // where they meet: all neck at 1.4, all head at 1.6. At 1.33 chest and neck share equally.
        // Changing one limit without its partner would tear the cloth as the neck bends.
        return SurfaceGrid.Build(shell, new GridOptions
        {
            Around = 44,
            Rows = 28,
            TStart = a => opening[FromFront(a)],
            TEnd = GridOptions.Level(shell.TMax),
            Weights = (t, _, _) => t > 1.6f ? SkinWeights.One(head)
                : t > 1.4f ? SkinWeights.Blend(neck, head, Smooth(1.4f, 1.6f, t))
                : SkinWeights.Blend(chest, neck, Smooth(1.26f, 1.4f, t)),
            HemStart = true,
            HemInner = -0.025f,
        });
    }

    /// <summary>The hood folded down: a soft roll around the back of the neck with the hood lying on the back.</summary>
    public static ModelMesh BuildHoodDown()
    {
        var chest = JumperBone.Chest.Index();
        // Runs from one side of the throat around the back of the neck to the other. Points and
        // widths mirror about the middle entry, so an edit on one side needs its twin on the
        // other.
        Vector3[] path =
        [
            new(-0.15f, 1.42f, 0.1f), new(-0.25f, 1.39f, -0.04f), new(-0.19f, 1.35f, -0.2f), new(0f, 1.31f, -0.27f),
            new(0.19f, 1.35f, -0.2f), new(0.25f, 1.39f, -0.04f), new(0.15f, 1.42f, 0.1f),
        ];
        float[] width = [0.045f, 0.075f, 0.1f, 0.11f, 0.1f, 0.075f, 0.045f];
        var sections = new List<Section>();
        var s = 0f;
        for (var i = 0; i < path.Length; i++)
        {
            if (i > 0)
            {
                s += Vector3.Distance(path[i - 1], path[i]);
            }

            sections.Add(new Section(s, path[i], width[i], width[i] * 0.7f, width[i] * 0.8f));
        }

        var roll = new LoftSurface(sections, Vector3.UnitY, startDome: 0.04f, endDome: 0.04f);
        // Bound to the chest alone, so the folded hood stays on the back when the head turns.
        var mesh = SurfaceGrid.Build(roll, new GridOptions
        {
            Around = 18,
            Rows = 40,
            TStart = GridOptions.Level(roll.TMin),
            TEnd = GridOptions.Level(roll.TMax),
            Weights = (_, _, _) => SkinWeights.One(chest),
        });
        // Keys are negated heights because the flap is lofted downward and keys rise along the
        // loft: t = -1.15 is height 1.15. The top section starts inside the roll, which hides its
        // undomed end.
        var flap = new LoftSurface(
            [
                new Section(-1.32f, new Vector3(0f, 1.32f, -0.3f), 0.19f, 0.04f, 0.04f) { Square = 2.6f },
                new Section(-1.15f, new Vector3(0f, 1.15f, -0.34f), 0.2f, 0.035f, 0.04f) { Square = 2.6f },
                new Section(-1f, new Vector3(0f, 1f, -0.34f), 0.14f, 0.03f, 0.03f) { Square = 2.4f },
            ],
            -Vector3.UnitZ,
            endDome: 0.08f);
        mesh.Append(SurfaceGrid.Build(flap, new GridOptions
        {
            Around = 24,
            Rows = 14,
            TStart = GridOptions.Level(flap.TMin),
            TEnd = GridOptions.Level(flap.TMax),
            Weights = (_, _, _) => SkinWeights.One(chest),
        }));
        return mesh;
    }

    // ---- face texture ---------------------------------------------------------------------------------

    /// <summary>
    /// The skin atlas of the head, hands and feet: plain skin of the given colour, with eyes, brows and lips
    /// painted where the head's mapping puts the face. RGBA bytes, rows from the bottom (v = 0) up.
    /// </summary>
    public static byte[] PaintSkinAtlas(int size, Vector3 skin, bool female)
    {
        var pixels = new byte[size * size * 4];
        // Approximate size of one texel on the head, used as the width of soft edges. The skull's
        // 0.51 of keyed height plus domes of 0.03 and 0.06 makes 0.6, spread over size / 2 rows,
        // giving 1.2 / size. It has to follow changes to the skull's height or the atlas split.
        var texel = 1.2f / size;
        for (var row = 0; row < size; row++)
        {
            var v = (row + 0.5f) / size;
            for (var column = 0; column < size; column++)
            {
                var u = (column + 0.5f) / size;
                var color = skin;
                if (v > 0.5f)
                {
                    // Inverse of HeadUv, so the two must change together, or the face would slide
                    // across the mesh. For example v = 0.75 is the skull's middle height.
                    var t = Skull.TMin + (v - 0.5f) * 2f * (Skull.TMax - Skull.TMin);
                    var p = Skull.Evaluate(t, u * Tau);
                    // PaintFace sees only x and y, so without this depth test the features would
                    // also appear on the back of the head.
                    if (p.Z > 0.05f)
                    {
                        color = PaintFace(color, new Vector2(p.X, p.Y), texel, female);
                    }
                }

                var index = (row * size + column) * 4;
                pixels[index] = ToByte(color.X);
                pixels[index + 1] = ToByte(color.Y);
                pixels[index + 2] = ToByte(color.Z);
                pixels[index + 3] = 255;
            }
        }

        return pixels;
    }

    /// <summary>
    /// Clamps before the cast, since a float outside 0..255 does not saturate when cast to a byte.
    /// </summary>
    private static byte ToByte(float value) => (byte)Math.Clamp(MathF.Round(value * 255f), 0f, 255f);

    private static Vector3 Rgb(int r, int g, int b) => new(r / 255f, g / 255f, b / 255f);

    /// <summary>
    /// Paints in layers: each feature gets a signed distance, Cover turns it into an opacity with
    /// an edge one aa wide, and Lerp lays it over what is already there. Order therefore matters,
    /// such as pupil after iris.
    /// </summary>
    private static Vector3 PaintFace(Vector3 color, Vector2 p, float aa, bool female)
    {
        // Folding x onto one side lets a single brow and eye be described and appear on both
        // halves of the face.
        var x = MathF.Abs(p.X);
        var y = p.Y;

        // Lips: an upper and a fuller lower lip with a dark line between them.
        var lipColor = female ? Rgb(196, 92, 98) : Rgb(186, 112, 100);
        var upper = Ellipse(new Vector2(x, y), new Vector2(0f, 1.633f), new Vector2(0.047f, 0.0105f));
        var lower = Ellipse(new Vector2(x, y), new Vector2(0f, 1.613f), new Vector2(0.041f, 0.0135f));
        // The smaller distance joins both lips into one shape, so their overlap between 1.6225 and
        // 1.6265 is tinted once, not twice. The mouth line at 1.624 runs through that overlap.
        color = Vector3.Lerp(color, lipColor, (female ? 0.9f : 0.6f) * Cover(MathF.Min(upper, lower), aa));
        // The line's half-thickness tapers from 0.0018 in the middle toward zero at x = 0.05, and
        // the second Cover ends it at 0.046, just inside the lip corners.
        color = Vector3.Lerp(color, Rgb(120, 62, 58), 0.8f * Cover(MathF.Abs(y - 1.624f) - 0.0018f * (1f - x / 0.05f), aa) * Cover(x - 0.046f, aa));

        if (female)
        {
            var blush = MathF.Max(0f, 1f - Vector2.Distance(new Vector2(x, y), new Vector2(0.12f, 1.7f)) / 0.055f);
            color = Vector3.Lerp(color, Rgb(226, 136, 126), 0.22f * blush * blush);
        }

        // Brows: a gentle arch over each eye, thicker toward the nose.
        var browX = (x - 0.035f) / 0.092f;
        // browX is 0 at the inner end and 1 at the outer end. The extra 0.1 either side leaves
        // room for the soft edges, which a cut at exactly 0 and 1 would chop off.
        if (browX is > -0.1f and < 1.1f)
        {
            // The factor 0.9 stops the sine short of a half turn, so the arch peaks past the
            // middle, at browX of about 0.56, and the outer end finishes roughly 0.003 higher than
            // the inner one.
            var centerY = 1.852f + 0.011f * MathF.Sin(MathF.PI * Math.Clamp(browX, 0f, 1f) * 0.9f);
            var half = (female ? 0.0045f : 0.0068f) * (1.15f - 0.5f * Math.Clamp(browX, 0f, 1f));
            // The larger distance keeps only what is inside both the band and the two ends. The
            // factor 0.09 turns browX back into roughly the units of y, so the ends blur about as
            // much as the edges.
            var d = MathF.Max(MathF.Abs(y - centerY) - half, MathF.Max(-browX, browX - 1f) * 0.09f);
            color = Vector3.Lerp(color, Rgb(62, 42, 32), 0.9f * Cover(d, aa));
        }

        // Eyes: almond-shaped whites, iris, pupil, a glint and the upper lid line.
        var eye = new Vector2(x - 0.075f, y - 1.8f);
        var width = 0.036f;
        // Half-height of the eye, a parabola that is 0.0175 at the centre, about 0.013 halfway out
        // and zero at the corners; the Max holds it at zero beyond them.
        var opening = 0.0175f * MathF.Max(0f, 1f - (eye.X / width) * (eye.X / width));
        // The small term tilts the eye's centre line, so the outer corner sits 0.002 below the
        // centre and the inner one 0.002 above.
        var white = MathF.Abs(eye.Y + 0.002f * (eye.X / width)) - opening;
        // Needed because beyond the corners the opening is zero, and a distance of 0 still counts
        // as half covered: without this cut a faint streak would run sideways along the centre
        // line.
        white = MathF.Max(white, MathF.Abs(eye.X) - width);
        var whiteCover = Cover(white, aa);
        color = Vector3.Lerp(color, Rgb(244, 240, 234), whiteCover);
        // Multiplying by whiteCover keeps the iris, and likewise the pupil and glint, within the
        // almond shape, soft edge included.
        var iris = Cover(eye.Length() - 0.0152f, aa) * whiteCover;
        color = Vector3.Lerp(color, female ? Rgb(64, 98, 122) : Rgb(92, 64, 42), iris);
        color = Vector3.Lerp(color, Rgb(18, 14, 14), Cover(eye.Length() - 0.0068f, aa) * whiteCover);
        // Since x is mirrored, the glint lies on the outer side of both eyes, not on the same side
        // of each.
        color = Vector3.Lerp(color, Vector3.One, 0.9f * Cover(Vector2.Distance(eye, new Vector2(0.004f, 0.005f)) - 0.0028f, aa) * whiteCover);
        // Measures from the upper curve only, as eye.Y keeps its sign, so no line appears under
        // the eye.
        var lid = MathF.Abs(eye.Y - opening - (female ? 0.002f : 0.001f)) - (female ? 0.0032f : 0.0018f);
        // Ends the line at the eye's corners, or for the female face 10% further out, which gives
        // a short wing of 0.0036.
        lid = MathF.Max(lid, MathF.Abs(eye.X) - width * (female ? 1.1f : 1f));
        color = Vector3.Lerp(color, Rgb(52, 34, 30), 0.85f * Cover(lid, aa));
        return color;
    }

    /// <summary>How much of a texel a shape covers, from its signed distance (negative inside).</summary>
    private static float Cover(float distance, float aa) => Math.Clamp(0.5f - distance / aa, 0f, 1f);

    private static float Ellipse(Vector2 p, Vector2 center, Vector2 radii)
    {
        // Scales the ellipse to a unit circle, then back by the smaller radius. The sign is right
        // everywhere, but the size is exact only along the short axis: 0.01 beyond the tip of the
        // upper lip gives about 0.002, so edges are softer toward the mouth's corners. Both radii
        // must be above zero.
        var q = (p - center) / radii;
        return (q.Length() - 1f) * MathF.Min(radii.X, radii.Y);
    }
}
