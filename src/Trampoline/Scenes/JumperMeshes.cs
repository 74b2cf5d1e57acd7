using System.Collections.Frozen;
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Trampoline.Scenes.Modeling;

namespace Trampoline.Scenes;

/// <summary>
/// The 37 mesh objects of the jumper, male and female bodies and every garment, built procedurally in the rest
/// pose in the twist body's space and weighted to <see cref="JumperSkeleton"/>'s bones, each also at
/// <see cref="LowDetail"/> of its rows and columns for where he is drawn small. Built once per process.
/// </summary>
public static partial class JumperMeshes
{
    /// <summary>Every mesh object's name, in the order the wardrobe lists them.</summary>
    public static readonly IReadOnlyList<string> Names =
    [
        "Diver_Head_Hands_Feet", "Diver_Base", "Diver_Armpits", "Diver_Forearms", "Diver_Thighs", "Diver_Calves",
        "Female_Diver_Head_Hands_Feet", "Female_Diver_Base", "Female_Diver_Armpits", "Female_Diver_Forearms",
        "Female_Diver_Thighs", "Female_Diver_Calves", "Diver_Hair", "Female_Diver_Ponytail", "TShirt_Base",
        "TShirt_Armpits", "TShirt_Forearms", "Female_Diver_TShirt_Base", "Female_Diver_TShirt_Armpits",
        "Female_Diver_TShirt_Forearms", "Wetsuit_Base", "Wetsuit_Forearms", "Wetsuit_Thighs", "Wetsuit_Calves",
        "Pants_Base", "Pants_Calves", "Female_Diver_Pants_Base", "Female_Diver_Pants_Calves", "Sweater",
        "Female_Diver_Sweater", "Hood", "Hooddown", "Hat", "Snapback", "Helmet", "Speedo", "Shoes",
    ];

    /// <summary>The twelve skin regions of both bodies.</summary>
    public static readonly IReadOnlyList<string> SkinNames =
    [
        "Diver_Head_Hands_Feet", "Diver_Calves", "Diver_Armpits", "Diver_Base", "Diver_Forearms", "Diver_Thighs",
        "Female_Diver_Base", "Female_Diver_Armpits", "Female_Diver_Forearms", "Female_Diver_Head_Hands_Feet",
        "Female_Diver_Thighs", "Female_Diver_Calves",
    ];

    /// <summary>The share of rows and columns of the low-detail meshes: about a quarter of the triangles.</summary>
    public const float LowDetail = 0.5f;

    private static readonly Lazy<FrozenDictionary<string, ModelMesh>> Built = new(() => BuildAll(1f, Environment.ProcessorCount));

    private static readonly Lazy<FrozenDictionary<string, ModelMesh>> BuiltLowDetail =
        new(() => BuildAll(LowDetail, Math.Max(1, Environment.ProcessorCount / 2)));

    // Started once, by a window after its first frame: the low-detail ones only make drawing cheaper.
    private static readonly Lazy<Task> LowDetailBuilding = new(() => Task.Run(static () => _ = BuiltLowDetail.Value));

    private static readonly Lazy<JumperBody> Male = new(() => new JumperBody(female: false));

    private static readonly Lazy<JumperBody> Female = new(() => new JumperBody(female: true));

    /// <summary>Builds every mesh now unless it is built already (not the low-detail versions: see <see cref="TryGetLowDetail"/>).</summary>
    public static void Prepare() => _ = Built.Value;

    /// <summary>Builds the low-detail versions now unless they are built already.</summary>
    public static void PrepareLowDetail() => _ = BuiltLowDetail.Value;

    /// <summary>Starts building the low-detail versions on a worker thread (on half the cores, so that the frames
    /// drawn meanwhile keep theirs), unless that has started already.</summary>
    public static void StartBuildingLowDetail() => _ = LowDetailBuilding.Value;

    /// <summary>The mesh of one object by name (shared; callers copy it into their own mesh).</summary>
    public static ModelMesh Get(string name) =>
        Built.Value.TryGetValue(name, out var mesh) ? mesh : throw new ArgumentException($"No jumper mesh is called '{name}'.", nameof(name));

    /// <summary>
    /// The low-detail version of a mesh object (shared): the same model at <see cref="LowDetail"/> of its rows and
    /// columns; false until they are built (<see cref="StartBuildingLowDetail"/>, <see cref="PrepareLowDetail"/>).
    /// </summary>
    public static bool TryGetLowDetail(string name, [NotNullWhen(true)] out ModelMesh? mesh)
    {
        mesh = null;
        return BuiltLowDetail.IsValueCreated && BuiltLowDetail.Value.TryGetValue(name, out mesh);
    }

    private static FrozenDictionary<string, ModelMesh> BuildAll(float detail, int threads)
    {
        var male = Male.Value;
        var female = Female.Value;
        var meshes = new Dictionary<string, Func<ModelMesh>>
        {
            ["Diver_Head_Hands_Feet"] = () => HeadHandsFeet(male),
            ["Diver_Base"] = () => Skin(male.Torso, male.Torso.TMin, male.Torso.TMax, TorsoWeights, 36),
            ["Diver_Armpits"] = () => Arms(male, float.NegativeInfinity, JumperBody.ElbowS),
            ["Diver_Forearms"] = () => Arms(male, JumperBody.ElbowS, float.PositiveInfinity),
            ["Diver_Thighs"] = () => Legs(male, float.NegativeInfinity, JumperBody.KneeS),
            ["Diver_Calves"] = () => Legs(male, JumperBody.KneeS, float.PositiveInfinity),
            ["Female_Diver_Head_Hands_Feet"] = () => HeadHandsFeet(female),
            ["Female_Diver_Base"] = () => Skin(female.Torso, female.Torso.TMin, female.Torso.TMax, TorsoWeights, 36),
            ["Female_Diver_Armpits"] = () => Arms(female, float.NegativeInfinity, JumperBody.ElbowS),
            ["Female_Diver_Forearms"] = () => Arms(female, JumperBody.ElbowS, float.PositiveInfinity),
            ["Female_Diver_Thighs"] = () => Legs(female, float.NegativeInfinity, JumperBody.KneeS),
            ["Female_Diver_Calves"] = () => Legs(female, JumperBody.KneeS, float.PositiveInfinity),
            ["Diver_Hair"] = () => JumperHead.BuildHair(female: false),
            ["Female_Diver_Ponytail"] = JumperHead.BuildPonytail,
            ["TShirt_Base"] = () => TShirtBase(male),
            ["TShirt_Armpits"] = () => TShirtSleeves(male),
            ["TShirt_Forearms"] = () => LongSleeves(male),
            ["Female_Diver_TShirt_Base"] = () => TShirtBase(female),
            ["Female_Diver_TShirt_Armpits"] = () => TShirtSleeves(female),
            ["Female_Diver_TShirt_Forearms"] = () => LongSleeves(female),
            ["Wetsuit_Base"] = () => WetsuitBase(male),
            ["Wetsuit_Forearms"] = () => Garment(male, Part.Arms, JumperBody.ElbowS, JumperBody.WristS - 0.05f, Wetsuit, hemEnd: true),
            ["Wetsuit_Thighs"] = () => Garment(male, Part.Legs, float.NegativeInfinity, JumperBody.KneeS, Wetsuit),
            ["Wetsuit_Calves"] = () => Garment(male, Part.Legs, JumperBody.KneeS, JumperBody.AnkleS - 0.08f, Wetsuit, hemEnd: true),
            ["Pants_Base"] = () => PantsBase(male),
            ["Pants_Calves"] = () => PantsCalves(male),
            ["Female_Diver_Pants_Base"] = () => PantsBase(female),
            ["Female_Diver_Pants_Calves"] = () => PantsCalves(female),
            ["Sweater"] = () => Sweater(male),
            ["Female_Diver_Sweater"] = () => Sweater(female),
            ["Hood"] = JumperHead.BuildHood,
            ["Hooddown"] = JumperHead.BuildHoodDown,
            ["Hat"] = JumperHead.BuildHat,
            ["Snapback"] = JumperHead.BuildSnapback,
            ["Helmet"] = JumperHead.BuildHelmet,
            ["Speedo"] = () => Speedo(male),
            ["Shoes"] = () => Shoes(male),
        };

        // The builders share only immutable surfaces, so they run side by side: building them one after another
        // was most of the time a scene with the jumper took to load. The detail is the building thread's own.
        return meshes.AsParallel()
            .WithDegreeOfParallelism(threads)
            .Select(pair =>
            {
                using var scope = SurfaceGrid.AtDetail(detail);
                return (pair.Key, Mesh: pair.Value());
            })
            .ToFrozenDictionary(static pair => pair.Key, static pair => pair.Mesh);
    }

    private const float Step = 0.035f;

    private static int RowsFor(float length) => Math.Max(3, (int)MathF.Ceiling(length / Step));

    private static SkinWeights TorsoWeights(float t, float angle, Vector3 p) => JumperBody.TorsoWeights(t, p);

    /// <summary>A piece of skin: the surface between two parameters.</summary>
    private static ModelMesh Skin(LoftSurface surface, float t0, float t1, Func<float, float, Vector3, SkinWeights> weights, int around)
    {
        t0 = MathF.Max(t0, surface.TMin);
        t1 = MathF.Min(t1, surface.TMax);
        return SurfaceGrid.Build(surface, new GridOptions
        {
            Around = around,
            Rows = RowsFor(t1 - t0),
            TStart = GridOptions.Level(t0),
            TEnd = GridOptions.Level(t1),
            Weights = weights,
        });
    }

    private static ModelMesh Arms(JumperBody body, float s0, float s1)
    {
        var mesh = new ModelMesh();
        foreach (var side in (ReadOnlySpan<int>)[-1, 1])
        {
            mesh.Append(Skin(body.ArmOf(side), s0, s1, (t, _, _) => JumperBody.ArmWeights(side, t), 22));
        }

        return mesh;
    }

    private static ModelMesh Legs(JumperBody body, float s0, float s1)
    {
        var mesh = new ModelMesh();
        foreach (var side in (ReadOnlySpan<int>)[-1, 1])
        {
            mesh.Append(Skin(body.LegOf(side), s0, s1, (t, _, _) => JumperBody.LegWeights(side, t), 26));
        }

        return mesh;
    }

    /// <summary>Head, neck, hands and feet, laid out in one skin atlas: head in the top half, then neck, hands, feet.</summary>
    private static ModelMesh HeadHandsFeet(JumperBody body)
    {
        var mesh = JumperHead.BuildHead();
        mesh.Append(WithUv(Skin(body.Neck, body.Neck.TMin, body.Neck.TMax, (t, _, _) => JumperBody.NeckWeights(t), 24), 0f, 1f, 0.4f, 0.5f));
        foreach (var side in (ReadOnlySpan<int>)[-1, 1])
        {
            var u0 = side < 0 ? 0f : 0.5f;
            var hand = side < 0 ? body.HandL : body.HandR;
            var thumb = side < 0 ? body.ThumbL : body.ThumbR;
            var foot = side < 0 ? body.FootL : body.FootR;
            var handBone = (side < 0 ? JumperBone.HandL : JumperBone.HandR).Index();
            mesh.Append(WithUv(Skin(hand, hand.TMin, hand.TMax, (t, _, _) => JumperBody.HandWeights(side, t), 22), u0, u0 + 0.5f, 0.2f, 0.33f));
            mesh.Append(WithUv(Skin(thumb, thumb.TMin, thumb.TMax, (_, _, _) => SkinWeights.One(handBone), 12), u0, u0 + 0.5f, 0.33f, 0.4f));
            foreach (var finger in body.Fingers(side))
            {
                mesh.Append(WithUv(Skin(finger, finger.TMin, finger.TMax, (_, _, _) => SkinWeights.One(handBone), 12), u0, u0 + 0.5f, 0.33f, 0.4f));
            }

            mesh.Append(WithUv(Skin(foot, foot.TMin, foot.TMax, (t, _, _) => JumperBody.FootWeights(side, t), 24), u0, u0 + 0.5f, 0f, 0.2f));
        }

        return mesh;
    }

    /// <summary>Squeezes a piece's texture coordinates into a rectangle of the atlas.</summary>
    private static ModelMesh WithUv(ModelMesh mesh, float u0, float u1, float v0, float v1)
    {
        for (var i = 0; i < mesh.VertexCount; i++)
        {
            var uv = mesh.Uvs[i];
            mesh.Uvs[i] = new Vector2(u0 + (u1 - u0) * uv.X, v0 + (v1 - v0) * Math.Clamp(uv.Y, 0f, 1f));
        }

        return mesh;
    }
}
