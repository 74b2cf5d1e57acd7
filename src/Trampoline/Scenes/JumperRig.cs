using System.Numerics;
using Trampoline.Platform.Core;
using Trampoline.Platform.Physics;
using Trampoline.Platform.Rendering;
using Trampoline.Scenes.Modeling;

namespace Trampoline.Scenes;

/// <summary>
/// The jumper: the outer object "Diver" with its rigid body and standing capsule, the inner twist body, the
/// skeleton with the twelve ragdoll bones' colliders, and the 37 skinned mesh objects of both bodies and every
/// garment, dressed in the default outfit. <see cref="Build(Transform?)"/> makes one; the record keeps the references.
/// </summary>
public sealed class JumperRig
{
    /// <summary>The layer of every collider of the jumper ("Jumper").</summary>
    public static int JumperLayer => GameLayers.Jumper;

    /// <summary>Mass of the outer rigid body.</summary>
    public const float Mass = 70f;

    /// <summary>Default skin tint, 215,163,132.</summary>
    public static readonly Color DefaultSkin = new(215f / 255f, 163f / 255f, 132f / 255f, 1f);

    private static readonly Color HairBrown = new(0.24f, 0.16f, 0.1f, 1f);

    private readonly Dictionary<string, GameObject> meshObjects;
    private readonly Transform[] bones;

    private JumperRig(GameObject diver, Transform twistBody, Transform[] bones, Dictionary<string, GameObject> meshObjects)
    {
        Diver = diver;
        Body = diver.GetComponent<Rigidbody>()!;
        Capsule = diver.GetComponent<CapsuleCollider>()!;
        TwistBody = twistBody;
        this.bones = bones;
        this.meshObjects = meshObjects;
        AllBones =
        [
            Bone(JumperBone.Root), Bone(JumperBone.Pelvis), Bone(JumperBone.Spine), Bone(JumperBone.Chest),
            Bone(JumperBone.Neck), Bone(JumperBone.Head), Bone(JumperBone.HeadTop),
            Bone(JumperBone.UpperArmL), Bone(JumperBone.LowerArmL), Bone(JumperBone.HandL),
            Bone(JumperBone.UpperArmR), Bone(JumperBone.LowerArmR), Bone(JumperBone.HandR),
            Bone(JumperBone.ThighL), Bone(JumperBone.CalfL), Bone(JumperBone.FootL),
            Bone(JumperBone.ThighR), Bone(JumperBone.CalfR), Bone(JumperBone.FootR),
        ];
    }

    /// <summary>The outer object: tag "Diver", layer "Jumper".</summary>
    public GameObject Diver { get; }

    /// <summary>The outer rigid body (mass 70).</summary>
    public Rigidbody Body { get; }

    /// <summary>The standing capsule of the outer object: center (0, -0.2, 0), height 4.6, radius 0.8.</summary>
    public CapsuleCollider Capsule { get; }

    /// <summary>The inner object that twists; the animator belongs here.</summary>
    public Transform TwistBody { get; }

    public Transform mainBody => Bone(JumperBone.Root);

    public Transform pelvis => Bone(JumperBone.Pelvis);

    public Transform thighL => Bone(JumperBone.ThighL);

    public Transform thighR => Bone(JumperBone.ThighR);

    public Transform calfL => Bone(JumperBone.CalfL);

    public Transform calfR => Bone(JumperBone.CalfR);

    public Transform upperArmL => Bone(JumperBone.UpperArmL);

    public Transform upperArmR => Bone(JumperBone.UpperArmR);

    public Transform lowerArmL => Bone(JumperBone.LowerArmL);

    public Transform lowerArmR => Bone(JumperBone.LowerArmR);

    public Transform middleSpine => Bone(JumperBone.Spine);

    public Transform head => Bone(JumperBone.Head);

    /// <summary>The twelve ragdoll bones in the ragdoll builder's field order.</summary>
    public IReadOnlyList<Transform> RagdollBones =>
        [mainBody, pelvis, thighL, thighR, calfL, calfR, upperArmL, upperArmR, lowerArmL, lowerArmR, middleSpine, head];

    /// <summary>
    /// The bones whose positions measure the body's extent: the trunk, the limbs and their ends (crown, wrists,
    /// ankles). Standing straight they span about 4.3 units from the ankles to the crown.
    /// </summary>
    public Transform[] AllBones { get; }

    /// <summary>Every mesh object by its name.</summary>
    public IReadOnlyDictionary<string, GameObject> MeshObjects => meshObjects;

    public Transform Bone(JumperBone bone) => bones[(int)bone];

    /// <summary>The mesh object of the given name (one of <see cref="JumperMeshes.Names"/>).</summary>
    public GameObject this[string meshObjectName] => meshObjects[meshObjectName];

    /// <summary>Builds a jumper standing at the parent's origin (or at the world origin).</summary>
    public static JumperRig Build(Transform? parent = null) => Assemble(new GameObject("Diver", parent));

    /// <summary>Builds a jumper standing at the world origin, a root of <paramref name="scene"/>.</summary>
    public static JumperRig Build(Scene scene) => Assemble(new GameObject("Diver", scene));

    private static JumperRig Assemble(GameObject diver)
    {
        diver.tag = "Diver";
        diver.layer = JumperLayer;
        var body = diver.AddComponent<Rigidbody>();
        body.mass = Mass;
        var capsule = diver.AddComponent<CapsuleCollider>();
        capsule.center = new Vector3(0f, -0.2f, 0f);
        capsule.height = 4.6f;
        capsule.radius = 0.8f;
        capsule.direction = 1;

        var twist = new GameObject("TwistBody", diver.transform) { layer = JumperLayer };
        var bones = new Transform[JumperSkeleton.Count];
        foreach (var bone in JumperSkeleton.All)
        {
            var parentBone = JumperSkeleton.Parent(bone);
            var node = new GameObject(JumperSkeleton.Name(bone), parentBone is null ? twist.transform : bones[(int)parentBone.Value]) { layer = JumperLayer };
            node.transform.localPosition = JumperSkeleton.RestLocalPosition(bone);
            bones[(int)bone] = node.transform;
        }

        AddBoneColliders(bones);

        // The meshes and the skin atlases are built once per process and do not depend on each other.
        Parallel.Invoke(JumperMeshes.Prepare, JumperTextures.Prepare);
        var meshes = new Dictionary<string, GameObject>(StringComparer.Ordinal);
        foreach (var name in JumperMeshes.Names)
        {
            meshes[name] = CreateMeshObject(name, twist.transform, bones);
        }

        // The low-detail versions come from a worker thread; until they are there every view draws the full meshes.
        if (!JumperLowDetail.Attach(diver))
        {
            diver.AddComponent<JumperLowDetail>();
        }

        var rig = new JumperRig(diver, twist.transform, bones, meshes);
        rig.WearDefaultOutfit();
        return rig;
    }

    /// <summary>
    /// Shows the default outfit: the bare male body with its swimsuit, skin 215,163,132 on every body region,
    /// head, hands and feet at their own texture's colour, hair, grey pants, white T-shirt and white sweater.
    /// </summary>
    public void WearDefaultOutfit()
    {
        foreach (var item in meshObjects.Values)
        {
            item.SetActive(false);
        }

        foreach (var name in JumperMeshes.SkinNames)
        {
            Tint(name, DefaultSkin);
        }

        string[] shown =
        [
            "Diver_Head_Hands_Feet", "Diver_Base", "Diver_Armpits", "Diver_Forearms", "Diver_Thighs", "Diver_Calves",
            "Speedo", "Diver_Hair", "Pants_Base", "TShirt_Base", "Sweater",
        ];
        foreach (var name in shown)
        {
            meshObjects[name].SetActive(true);
        }

        HideCoveredLayers();

        // The head, hands and feet carry the skin colour in their own texture: tinting them too would darken them.
        Tint("Diver_Head_Hands_Feet", Color.white);
        Tint("Female_Diver_Head_Hands_Feet", Color.white);
        Tint("Pants_Base", new Color(89f / 255f, 89f / 255f, 89f / 255f, 1f));
        Tint("TShirt_Base", Color.white);
        Tint("Sweater", Color.white);
    }

    /// <summary>
    /// Saves drawing the layers that are worn but never seen: the T-shirt's body (torso -0.15 to 1.39, 0.034 out)
    /// lies wholly inside the sweater's (-0.22 to 1.40, at least 0.044 out), the speedo (torso up to -0.09, legs to
    /// 0.3, 0.012 out) inside the pants (torso up to 0.12, legs to below the knee, 0.026 out). Their objects stay on,
    /// as worn; only their drawing is saved, every pass of every camera. Call it again whenever the look changes.
    /// </summary>
    public void HideCoveredLayers()
    {
        foreach (var (inner, outer) in (ReadOnlySpan<(string, string)>)[("TShirt_Base", "Sweater"), ("Speedo", "Pants_Base")])
        {
            if (meshObjects[inner].GetComponent<SkinnedMeshRenderer>() is { } hidden)
            {
                hidden.enabled = !meshObjects[outer].activeSelf;
            }
        }
    }

    /// <summary>
    /// One collider per ragdoll bone, in the bone's own (rest) axes. Bodies that the ragdoll does not join never
    /// overlap at rest: the hip block sits between the thigh tops and the trunk, the thighs keep apart, the
    /// forearms hang clear of the hips. The calves reach the soles, the head capsule the crown.
    /// </summary>
    private static void AddBoneColliders(Transform[] bones)
    {
        void Box(JumperBone bone, Vector3 center, Vector3 size)
        {
            var box = bones[(int)bone].gameObject.AddComponent<BoxCollider>();
            box.center = center;
            box.size = size;
        }

        void Capsule(JumperBone bone, Vector3 center, float height, float radius)
        {
            var capsule = bones[(int)bone].gameObject.AddComponent<CapsuleCollider>();
            capsule.direction = 1;
            capsule.center = center;
            capsule.height = height;
            capsule.radius = radius;
        }

        Box(JumperBone.Root, new Vector3(0f, 0.16f, -0.02f), new Vector3(0.55f, 0.1f, 0.36f));
        Box(JumperBone.Pelvis, new Vector3(0f, -0.07f, -0.01f), new Vector3(0.84f, 0.4f, 0.5f));
        Box(JumperBone.Spine, new Vector3(0f, 0.52f, -0.01f), new Vector3(0.72f, 1.1f, 0.5f));
        Capsule(JumperBone.Head, new Vector3(0f, 0.23f, 0.02f), 0.6f, 0.21f);
        foreach (var side in (ReadOnlySpan<int>)[-1, 1])
        {
            var left = side < 0;
            Capsule(left ? JumperBone.ThighL : JumperBone.ThighR, new Vector3(0f, -0.52f, 0f), 1.2f, 0.17f);
            Capsule(left ? JumperBone.CalfL : JumperBone.CalfR, new Vector3(0f, -0.64f, 0f), 1.34f, 0.13f);
            Capsule(left ? JumperBone.UpperArmL : JumperBone.UpperArmR, new Vector3(0.035f * side, -0.38f, -0.01f), 0.95f, 0.13f);
            Capsule(left ? JumperBone.LowerArmL : JumperBone.LowerArmR, new Vector3(0.03f * side, -0.55f, 0.03f), 1.3f, 0.09f);
        }
    }

    private void Tint(string name, Color color) => meshObjects[name].GetComponent<Renderer>()!.material.color = color;

    private static GameObject CreateMeshObject(string name, Transform twist, Transform[] bones)
    {
        var item = new GameObject(name, twist) { layer = JumperLayer };
        var renderer = item.AddComponent<SkinnedMeshRenderer>();
        renderer.bones = [.. bones];
        renderer.rootBone = bones[(int)JumperBone.Root];
        var toMesh = item.transform.WorldToLocalMatrix;
        renderer.sharedMesh = ToMesh(name, JumperMeshes.Get(name),
            [.. bones.Select(bone => Matrix4x4.Invert(bone.localToWorldMatrix * toMesh, out var inverse) ? inverse : Matrix4x4.Identity)]);
        var material = new Material(ShaderKind.Lit) { name = name };
        material.color = DefaultColor(name);
        material.mainTexture = JumperTextures.DefaultTexture(name);
        renderer.sharedMaterial = material;
        return item;
    }

    private static Color DefaultColor(string name) => name switch
    {
        "Diver_Hair" or "Female_Diver_Ponytail" => HairBrown,
        "Speedo" => new Color(0.1f, 0.16f, 0.36f, 1f),
        "Wetsuit_Base" or "Wetsuit_Forearms" or "Wetsuit_Thighs" or "Wetsuit_Calves" => new Color(0.12f, 0.13f, 0.15f, 1f),
        _ when JumperMeshes.SkinNames.Contains(name) => DefaultSkin,
        _ => Color.white,
    };

    /// <summary>Copies a built mesh into an engine mesh bound by <paramref name="bindposes"/> (mesh space to each bone's).</summary>
    internal static Mesh ToMesh(string name, ModelMesh model, Matrix4x4[] bindposes)
    {
        var mesh = new Mesh { name = name };
        mesh.vertices = [.. model.Positions];
        mesh.normals = [.. model.Normals];
        mesh.uv = [.. model.Uvs];
        if (model.Colors.Any(static c => c != Vector4.One))
        {
            mesh.colors = [.. model.Colors.Select(static c => new Color(c.X, c.Y, c.Z, c.W))];
        }

        mesh.triangles = [.. model.Triangles];
        mesh.boneWeights = [.. model.Weights.Select(static w => new BoneWeight
        {
            boneIndex0 = w.Bone0, weight0 = w.Weight0,
            boneIndex1 = w.Bone1, weight1 = w.Weight1,
            boneIndex2 = w.Bone2, weight2 = w.Weight2,
            boneIndex3 = w.Bone3, weight3 = w.Weight3,
        })];
        mesh.bindposes = bindposes;
        return mesh;
    }
}
