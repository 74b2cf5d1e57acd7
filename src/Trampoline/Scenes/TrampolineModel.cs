using System.Numerics;
using Trampoline.Beds;
using Trampoline.Jumper;
using Trampoline.Platform.Core;
using Trampoline.Platform.Mathematics;
using Trampoline.Platform.Physics;
using Trampoline.Platform.Rendering;

namespace Trampoline.Scenes;

/// <summary>
/// A trampoline: steel frame on legs, blue pads, a ring of springs and a dark bed. The bed object (tag "Tramp",
/// a trigger box, <see cref="DeformBed"/>) holds the visible bed "Plane", skinned to the deformation bones
/// "one".."four" under "Armature", and the corner markers "CornerOne".."CornerFour".
/// </summary>
public sealed class TrampolineModel
{
    /// <summary>
    /// The armature's scale. Its local z is the bed's up, so a bone that has sunk to the deepest local z
    /// <c>-0.095</c> is about 2.9 units below the bed: the depression of a bed under an elite jumper.
    /// </summary>
    public const float ArmatureScale = 2.9f / 0.095f;

    /// <summary>Thickness of the trigger volume below the bed surface; thick enough that no arrival skips it.</summary>
    public const float TriggerDepth = 2f;

    // The bed bends by one smooth bump over its whole size (four quarter bones, see BedMesh): a cell of about a third
    // of a unit follows it without visible facets, at a quarter of the triangles of a 64 x 32 grid in every pass.
    private const int BedColumns = 32;
    private const int BedRows = 16;
    private const float SpringSpacing = 0.3f;
    private const float FrameTube = 0.25f;
    private const float PadWidth = 0.7f;
    private const float PadThickness = 0.14f;

    private static readonly Color Steel = new(0.62f, 0.64f, 0.68f);
    private static readonly Color SpringSteel = new(0.8f, 0.82f, 0.85f);
    private static readonly Color PadBlue = new(0.06f, 0.27f, 0.78f);
    private static readonly Color Rubber = new(0.08f, 0.08f, 0.08f);

    private TrampolineModel(GameObject root, GameObject bed, BoxCollider bedCollider, DeformBed deformBed, SkinnedMeshRenderer plane, Transform[] bones)
    {
        Root = root;
        Bed = bed;
        BedCollider = bedCollider;
        DeformBed = deformBed;
        Plane = plane;
        Bones = bones;
    }

    public GameObject Root { get; }

    /// <summary>The bed object: tag "Tramp", layer "Bed", trigger box and <see cref="DeformBed"/>; its origin is the bed's middle on its surface.</summary>
    public GameObject Bed { get; }

    public BoxCollider BedCollider { get; }

    public DeformBed DeformBed { get; }

    public SkinnedMeshRenderer Plane { get; }

    /// <summary>The deformation bones "one".."four".</summary>
    public Transform[] Bones { get; }

    /// <summary>
    /// Builds a trampoline standing on the floor at <paramref name="position"/>, turned <paramref name="yaw"/>
    /// degrees about world up (the bed's long side along the turned x axis).
    /// </summary>
    public static TrampolineModel Build(string name, Vector3 position, float yaw = 0f, TrampolineSize? size = null, Transform? parent = null) =>
        Assemble(new GameObject(name, parent), position, yaw, size ?? TrampolineSize.Competition);

    /// <summary>As <see cref="Build(string, Vector3, float, TrampolineSize?, Transform?)"/>, a root of <paramref name="scene"/>.</summary>
    public static TrampolineModel Build(Scene scene, string name, Vector3 position, float yaw = 0f, TrampolineSize? size = null) =>
        Assemble(new GameObject(name, scene), position, yaw, size ?? TrampolineSize.Competition);

    private static TrampolineModel Assemble(GameObject root, Vector3 position, float yaw, TrampolineSize s)
    {
        root.transform.position = position;
        root.transform.rotation = Rotations.Euler(0f, yaw, 0f);

        var bedHeight = s.Height - 0.1f;
        var parts = PartsFor(s);
        AddMesh(root.transform, "Frame", parts.Frame, parts.Steel);
        AddMesh(root.transform, "Legs", parts.Legs, parts.Steel);
        AddMesh(root.transform, "Feet", parts.Feet, parts.Rubber);
        AddMesh(root.transform, "Springs", parts.Springs, parts.SpringSteel).GetComponent<MeshRenderer>()!.lowDetailMesh = parts.SpringsLowDetail;
        AddPads(root.transform, s, parts);

        var bed = new GameObject("Bed", root.transform);
        bed.transform.localPosition = new Vector3(0f, bedHeight, 0f);
        bed.tag = RayCasts.TrampTag;
        bed.layer = GameLayers.Bed;
        var collider = bed.AddComponent<BoxCollider>();
        collider.isTrigger = true;
        collider.center = new Vector3(0f, -TriggerDepth / 2f, 0f);
        collider.size = new Vector3(s.BedWidth, TriggerDepth, s.BedDepth);

        var armature = new GameObject("Armature", bed.transform);
        armature.transform.localRotation = Rotations.Euler(-90f, 0f, 0f);
        armature.transform.localScale = new Vector3(ArmatureScale);
        var bones = new Transform[DeformBed.BoneNames.Length];
        for (var i = 0; i < bones.Length; i++)
        {
            // All four bones rest at the bed's middle; each carries one quarter of the bed.
            var bone = new GameObject(DeformBed.BoneNames[i], armature.transform);
            bones[i] = bone.transform;
        }

        for (var i = 0; i < DeformBed.CornerNames.Length; i++)
        {
            var corner = new GameObject(DeformBed.CornerNames[i], bed.transform);
            corner.transform.localPosition = new Vector3(CornerSign(i).X * s.BedWidth / 2f, 0f, CornerSign(i).Y * s.BedDepth / 2f);
        }

        var plane = new GameObject("Plane", bed.transform);
        var renderer = plane.AddComponent<SkinnedMeshRenderer>();
        Transform[] skeleton = [.. bones, armature.transform];

        // The bind poses relate the plane to the bones inside the bed, so every bed of one size shares the mesh.
        parts.Bed ??= BedMesh(s, plane.transform, skeleton);
        renderer.sharedMesh = parts.Bed;
        renderer.bones = skeleton;
        renderer.rootBone = armature.transform;
        renderer.sharedMaterial = parts.BedSurface;
        renderer.castShadows = false;

        var deform = bed.AddComponent<DeformBed>();
        return new TrampolineModel(root, bed, collider, deform, renderer, bones);
    }

    /// <summary>(x, z) signs of corner i: one (-,-), two (+,-), three (+,+), four (-,+); the bones' quarters likewise.</summary>
    private static Vector2 CornerSign(int i) => i switch
    {
        0 => new Vector2(-1f, -1f),
        1 => new Vector2(1f, -1f),
        2 => new Vector2(1f, 1f),
        _ => new Vector2(-1f, 1f),
    };

    /// <summary>
    /// The bed grid, skinned so that the middle follows the bones fully and the edges, held by the springs, not at
    /// all: each vertex takes its quarter's bone by a smooth bump and the armature (which never moves) for the rest.
    /// </summary>
    internal static Mesh BedMesh(TrampolineSize s, Transform plane, Transform[] skeleton)
    {
        var mesh = MeshBuilders.PlaneGrid(s.BedWidth, s.BedDepth, BedColumns, BedRows);
        mesh.name = "Bed";
        var vertices = mesh.vertices;
        var weights = new BoneWeight[vertices.Length];
        var still = skeleton.Length - 1;
        for (var i = 0; i < vertices.Length; i++)
        {
            var v = vertices[i];
            var bump = BedBump(v.X / (s.BedWidth / 2f), v.Z / (s.BedDepth / 2f));
            var quarter = v.X < 0f ? (v.Z < 0f ? 0 : 3) : (v.Z < 0f ? 1 : 2);
            weights[i] = new BoneWeight { boneIndex0 = quarter, weight0 = bump, boneIndex1 = still, weight1 = 1f - bump };
        }

        var bindposes = new Matrix4x4[skeleton.Length];
        var meshToWorld = plane.localToWorldMatrix;
        for (var b = 0; b < skeleton.Length; b++)
        {
            bindposes[b] = meshToWorld * skeleton[b].WorldToLocalMatrix;
        }

        mesh.boneWeights = weights;
        mesh.bindposes = bindposes;
        mesh.MarkDynamic();
        mesh.RecalculateBounds();
        return mesh;
    }

    /// <summary>1 at the bed's middle, falling smoothly to 0 at its edges; x and z are -1..1 across the bed.</summary>
    internal static float BedBump(float x, float z)
    {
        static float Falloff(float t) => 1f - Mathx.SmoothStep(0f, 1f, MathF.Abs(t));
        return Falloff(x) * Falloff(z);
    }

    /// <summary>
    /// The meshes, textures and materials of one size, built once per thread (each engine runs on one thread) and
    /// shared by every trampoline of that size: nothing changes them after they are built.
    /// </summary>
    private static PartSet PartsFor(TrampolineSize s)
    {
        partSets ??= [];
        if (!partSets.TryGetValue(s, out var parts))
        {
            parts = new PartSet(s);
            partSets[s] = parts;
        }

        return parts;
    }

    [ThreadStatic]
    private static Dictionary<TrampolineSize, PartSet>? partSets;

    private sealed class PartSet(TrampolineSize s)
    {
        public Mesh Frame { get; } = FrameMesh(s);

        public Mesh Legs { get; } = LegMesh(s);

        public Mesh Feet { get; } = FeetMesh(s);

        public Mesh Springs { get; } = SpringMesh(s, s.Height - 0.1f, lowDetail: false);

        public Mesh SpringsLowDetail { get; } = SpringMesh(s, s.Height - 0.1f, lowDetail: true);

        public Mesh LongPad { get; } = RoundedSlab(new Vector3(s.FrameWidth, PadThickness, PadWidth));

        public Mesh EndPad { get; } = RoundedSlab(new Vector3(PadWidth, PadThickness, s.FrameDepth - 2f * PadWidth));

        public Mesh? Bed { get; set; }

        public Material Steel { get; } = Lit("Frame", TrampolineModel.Steel);

        public Material SpringSteel { get; } = CoilMaterial();

        public Material Rubber { get; } = Lit("Rubber", TrampolineModel.Rubber);

        public Material Pad { get; } = Lit("Pad", PadBlue);

        public Material BedSurface { get; } = BedMaterial(s);
    }

    private static Material BedMaterial(TrampolineSize s)
    {
        var material = Lit("Bed", Color.white);
        material.mainTexture = BedTexture(s);
        return material;
    }

    /// <summary>A dark woven bed with the red central zone and cross of a competition bed, and the grey outline of the second displacement zone around them.</summary>
    internal static Texture2D BedTexture(TrampolineSize s)
    {
        const int width = 1024;
        const int height = 512;
        var pixels = new Color32[width * height];
        var perUnitX = width / s.BedWidth;
        var perUnitZ = height / s.BedDepth;
        var zoneX = TrampolineSize.CentralZone.X / 2f;
        var zoneZ = TrampolineSize.CentralZone.Y / 2f;
        var outerX = TrampolineSize.SecondZone.X / 2f;
        var outerZ = TrampolineSize.SecondZone.Y / 2f;
        const float line = 0.06f;
        for (var y = 0; y < height; y++)
        {
            var z = (y + 0.5f) / perUnitZ - s.BedDepth / 2f;
            for (var x = 0; x < width; x++)
            {
                var u = (x + 0.5f) / perUnitX - s.BedWidth / 2f;
                var weave = ((x >> 1) + (y >> 1)) % 2 == 0 ? 0 : 5;
                var shade = (byte)(22 + weave);
                var color = new Color32(shade, shade, (byte)(shade + 3), 255);
                var onZone = (MathF.Abs(MathF.Abs(u) - zoneX) < line && MathF.Abs(z) < zoneZ + line)
                    || (MathF.Abs(MathF.Abs(z) - zoneZ) < line && MathF.Abs(u) < zoneX + line);
                var onCross = (MathF.Abs(u) < line && MathF.Abs(z) < 0.6f) || (MathF.Abs(z) < line && MathF.Abs(u) < 0.6f);
                var onOuterZone = (MathF.Abs(MathF.Abs(u) - outerX) < line / 2f && MathF.Abs(z) < outerZ)
                    || (MathF.Abs(MathF.Abs(z) - outerZ) < line / 2f && MathF.Abs(u) < outerX);
                var onEdge = MathF.Abs(u) > s.BedWidth / 2f - 0.1f || MathF.Abs(z) > s.BedDepth / 2f - 0.1f;
                if (onZone || onCross)
                {
                    color = new Color32(200, 28, 32, 255);
                }
                else if (onOuterZone)
                {
                    color = new Color32(150, 150, 160, 255);
                }
                else if (onEdge)
                {
                    color = new Color32(235, 235, 235, 255);
                }

                pixels[y * width + x] = color;
            }
        }

        var texture = new Texture2D(width, height) { name = "Bed", wrapMode = TextureWrapMode.Clamp };
        texture.SetPixels(pixels);
        texture.Apply();
        return texture;
    }

    /// <summary>The rectangular steel tube the springs hang from; its top is at the trampoline's height.</summary>
    private static Mesh FrameMesh(TrampolineSize s)
    {
        var y = s.Height - 0.11f;
        var halfW = s.FrameWidth / 2f - FrameTube / 2f;
        var halfD = s.FrameDepth / 2f - FrameTube / 2f;
        var longSide = MeshBuilders.Box(new Vector3(s.FrameWidth, 0.22f, FrameTube));
        var shortSide = MeshBuilders.Box(new Vector3(FrameTube, 0.22f, s.FrameDepth - 2f * FrameTube));
        return MeshBuilders.Combine(
        [
            (longSide, Matrix4x4.CreateTranslation(0f, y, halfD)),
            (longSide, Matrix4x4.CreateTranslation(0f, y, -halfD)),
            (shortSide, Matrix4x4.CreateTranslation(halfW, y, 0f)),
            (shortSide, Matrix4x4.CreateTranslation(-halfW, y, 0f)),
        ]);
    }

    /// <summary>A U of steel at each end: two legs under the long rails, a floor rail and a cross brace.</summary>
    private static Mesh LegMesh(TrampolineSize s)
    {
        var parts = new List<(Mesh, Matrix4x4)>();
        var legHeight = s.Height - 0.22f - 0.12f;
        var leg = MeshBuilders.Cylinder(0.09f, legHeight, 12);
        var legX = s.FrameWidth / 2f - 1.6f;
        var legZ = s.FrameDepth / 2f - FrameTube / 2f;
        var rail = MeshBuilders.Box(new Vector3(0.2f, 0.12f, 2f * legZ + 0.2f));
        var brace = MeshBuilders.Cylinder(0.06f, 2f * legZ, 10);
        var strut = MeshBuilders.Cylinder(0.06f, 2.2f, 10);
        foreach (var sx in (ReadOnlySpan<float>)[-1f, 1f])
        {
            foreach (var sz in (ReadOnlySpan<float>)[-1f, 1f])
            {
                parts.Add((leg, Matrix4x4.CreateTranslation(sx * legX, 0.12f + legHeight / 2f, sz * legZ)));

                // A diagonal strut from the leg up to the frame toward the trampoline's end.
                var tilt = Matrix4x4.CreateRotationZ(sx * -0.62f);
                parts.Add((strut, tilt * Matrix4x4.CreateTranslation(sx * (legX + 0.6f), s.Height - 1.05f, sz * legZ)));
            }

            parts.Add((rail, Matrix4x4.CreateTranslation(sx * legX, 0.06f, 0f)));
            parts.Add((brace, Matrix4x4.CreateRotationX(MathF.PI / 2f) * Matrix4x4.CreateTranslation(sx * legX, 1.1f, 0f)));
        }

        return MeshBuilders.Combine(parts);
    }

    private static Mesh FeetMesh(TrampolineSize s)
    {
        var foot = MeshBuilders.Box(new Vector3(0.36f, 0.12f, 0.36f));
        var legX = s.FrameWidth / 2f - 1.6f;
        var legZ = s.FrameDepth / 2f - FrameTube / 2f;
        return MeshBuilders.Combine(
        [
            (foot, Matrix4x4.CreateTranslation(legX, 0.06f, legZ)),
            (foot, Matrix4x4.CreateTranslation(-legX, 0.06f, legZ)),
            (foot, Matrix4x4.CreateTranslation(legX, 0.06f, -legZ)),
            (foot, Matrix4x4.CreateTranslation(-legX, 0.06f, -legZ)),
        ]);
    }

    /// <summary>
    /// The ring of coil springs from the bed's edge to the frame, about 0.3 units apart; with <paramref name="lowDetail"/>
    /// each is a three-sided tube without hooks, for a trampoline seen from afar (about a sixth of the triangles).
    /// </summary>
    private static Mesh SpringMesh(TrampolineSize s, float bedHeight, bool lowDetail)
    {
        var parts = new List<(Mesh, Matrix4x4)>();
        var innerX = s.FrameWidth / 2f - FrameTube;
        var innerZ = s.FrameDepth / 2f - FrameTube;
        var alongX = Coil(innerX - s.BedWidth / 2f + 0.05f, lowDetail);
        var alongZ = Coil(innerZ - s.BedDepth / 2f + 0.05f, lowDetail);
        var toX = Matrix4x4.CreateRotationZ(-MathF.PI / 2f);
        var toZ = Matrix4x4.CreateRotationX(MathF.PI / 2f);

        var perLongSide = (int)MathF.Round(s.BedWidth / SpringSpacing);
        for (var i = 0; i < perLongSide; i++)
        {
            var x = (i + 0.5f) / perLongSide * s.BedWidth - s.BedWidth / 2f;
            parts.Add((alongZ, toZ * Matrix4x4.CreateTranslation(x, bedHeight, s.BedDepth / 2f)));
            parts.Add((alongZ, toZ * Matrix4x4.CreateRotationY(MathF.PI) * Matrix4x4.CreateTranslation(x, bedHeight, -s.BedDepth / 2f)));
        }

        var perShortSide = (int)MathF.Round(s.BedDepth / SpringSpacing);
        for (var i = 0; i < perShortSide; i++)
        {
            var z = (i + 0.5f) / perShortSide * s.BedDepth - s.BedDepth / 2f;
            parts.Add((alongX, toX * Matrix4x4.CreateTranslation(s.BedWidth / 2f, bedHeight, z)));
            parts.Add((alongX, toX * Matrix4x4.CreateRotationY(MathF.PI) * Matrix4x4.CreateTranslation(-s.BedWidth / 2f, bedHeight, z)));
        }

        return MeshBuilders.Combine(parts);
    }

    /// <summary>One coil spring along +y from 0 to <paramref name="length"/>: a tube between two hooks. Its turns
    /// are painted by <see cref="CoilMaterial"/>: modelled, a hundred springs per trampoline cost more triangles
    /// than the rest of the scene.</summary>
    private static Mesh Coil(float length, bool lowDetail)
    {
        if (lowDetail)
        {
            return MeshBuilders.Lathe([new(0f, 0f), new(0.05f, 0f), new(0.05f, length), new(0f, length)], 3, "Spring (far)");
        }

        const float hook = 0.08f;
        var profile = new List<Vector2>
        {
            new(0f, 0f), new(0.025f, 0f), new(0.025f, hook), new(0.055f, hook),
            new(0.055f, length - hook), new(0.025f, length - hook), new(0.025f, length), new(0f, length),
        };
        return MeshBuilders.Lathe(profile, 6, "Spring");
    }

    /// <summary>Spring steel with light and shaded bands along the spring, about sixteen turns.</summary>
    private static Material CoilMaterial()
    {
        const int Rows = 16;
        var pixels = new Color32[2 * Rows];
        for (var y = 0; y < Rows; y++)
        {
            var shade = (byte)(185f + 70f * MathF.Cos(y * 2f * MathF.PI / Rows));
            pixels[2 * y] = pixels[2 * y + 1] = new Color32(shade, shade, shade, 255);
        }

        var texture = new Texture2D(2, Rows) { name = "Coil", wrapMode = TextureWrapMode.Repeat };
        texture.SetPixels(pixels);
        texture.Apply();
        var material = Lit("Springs", SpringSteel);
        material.mainTexture = texture;
        material.mainTextureScale = new Vector2(1f, 16f);
        return material;
    }

    /// <summary>Blue pads over the frame and the outer half of the springs; feet landing on them stand on solid ground.</summary>
    private static void AddPads(Transform root, TrampolineSize s, PartSet parts)
    {
        var y = s.Height + PadThickness / 2f;
        var halfD = s.FrameDepth / 2f - PadWidth / 2f;
        var halfW = s.FrameWidth / 2f - PadWidth / 2f;
        var longPad = new Vector3(s.FrameWidth, PadThickness, PadWidth);
        var endPad = new Vector3(PadWidth, PadThickness, s.FrameDepth - 2f * PadWidth);
        (string Name, Vector3 Size, Vector3 Position, Mesh Mesh)[] pads =
        [
            ("PadFar", longPad, new Vector3(0f, y, halfD), parts.LongPad),
            ("PadNear", longPad, new Vector3(0f, y, -halfD), parts.LongPad),
            ("PadRight", endPad, new Vector3(halfW, y, 0f), parts.EndPad),
            ("PadLeft", endPad, new Vector3(-halfW, y, 0f), parts.EndPad),
        ];
        foreach (var (name, size, position, mesh) in pads)
        {
            var pad = AddMesh(root, name, mesh, parts.Pad);
            pad.transform.localPosition = position;
            pad.tag = RayCasts.FloorTag;
            pad.AddComponent<BoxCollider>().size = size;
        }
    }

    /// <summary>A pad: a box with its top edges bevelled.</summary>
    private static Mesh RoundedSlab(Vector3 size)
    {
        var bevel = MathF.Min(0.05f, size.Y / 3f);
        var body = MeshBuilders.Box(size - new Vector3(0f, bevel, 0f));
        var top = MeshBuilders.Box(new Vector3(size.X - 2f * bevel, bevel, size.Z - 2f * bevel));
        return MeshBuilders.Combine(
        [
            (body, Matrix4x4.CreateTranslation(0f, -bevel / 2f, 0f)),
            (top, Matrix4x4.CreateTranslation(0f, size.Y / 2f - bevel / 2f, 0f)),
        ]);
    }

    private static GameObject AddMesh(Transform parent, string name, Mesh mesh, Material material)
    {
        var part = new GameObject(name, parent);
        part.AddComponent<MeshFilter>().sharedMesh = mesh;
        part.AddComponent<MeshRenderer>().sharedMaterial = material;
        return part;
    }

    private static Material Lit(string name, Color color) => new(ShaderKind.Lit) { name = name, color = color };
}
