using System.Numerics;
using Trampoline.Platform.Core;
using Trampoline.Platform.Mathematics;

namespace Trampoline.Platform.Rendering;

/// <summary>
/// Something the cameras draw: a mesh with one material per sub-mesh. <see cref="sharedMaterials"/> may be shared
/// between objects; <see cref="material"/> and <see cref="materials"/> hand out this renderer's own copies
/// (made on first access), so property changes made through them touch only this object.
/// </summary>
public abstract class Renderer : Behaviour
{
    private Material?[] slots = [];
    private bool[] owned = [];

    /// <summary>Whether the object casts a shadow from the sun.</summary>
    public bool castShadows { get; set; } = true;

    /// <summary>Whether the sun's shadows fall on this object.</summary>
    public bool receiveShadows { get; set; } = true;

    /// <summary>The first material as assigned (possibly shared).</summary>
    public Material? sharedMaterial
    {
        get => slots.Length > 0 ? slots[0] : null;
        set
        {
            if (slots.Length == 0)
            {
                slots = new Material?[1];
                owned = new bool[1];
            }

            slots[0] = value;
            owned[0] = false;
        }
    }

    /// <summary>Every material as assigned, one per sub-mesh (a copy of the list).</summary>
    public Material?[] sharedMaterials
    {
        get => (Material?[])slots.Clone();
        set
        {
            slots = (Material?[])(value ?? []).Clone();
            owned = new bool[slots.Length];
        }
    }

    /// <summary>This renderer's own copy of the first material, made from the shared one on first access (a plain
    /// lit material when none is assigned).</summary>
    public Material material
    {
        get => OwnMaterial(0);
        set
        {
            sharedMaterial = value;
            owned[0] = true;
        }
    }

    /// <summary>This renderer's own copies of every material (made on first access).</summary>
    public Material[] materials
    {
        get
        {
            var result = new Material[slots.Length];
            for (var i = 0; i < slots.Length; i++)
            {
                result[i] = OwnMaterial(i);
            }

            return result;
        }
        set
        {
            slots = [.. value ?? []];
            owned = new bool[slots.Length];
            Array.Fill(owned, true);
        }
    }

    /// <summary>The materials to draw with, without making copies (the drawing backend reads this).</summary>
    public ReadOnlySpan<Material?> MaterialSlots => slots;

    /// <summary>The box around the drawn mesh in world space.</summary>
    public Bounds bounds
    {
        get
        {
            var mesh = GetMeshForDrawing();
            return mesh is null ? new Bounds(transform.position, Vector3.Zero) : TransformBounds(mesh.bounds, GetDrawMatrix());
        }
    }

    /// <summary>Whether the renderer would be drawn (enabled on an active object, with a mesh).</summary>
    public bool isVisible => isActiveAndEnabled && GetMeshForDrawing() is not null;

    /// <summary>The mesh the backend draws this frame, in the space of <see cref="GetDrawMatrix"/>; null when there
    /// is nothing to draw.</summary>
    public abstract Mesh? GetMeshForDrawing();

    /// <summary>Placement of the drawn mesh in the world (row-vector convention).</summary>
    public virtual Matrix4x4 GetDrawMatrix() => transform.localToWorldMatrix;

    protected internal override void OnEnable() => gameObject.Engine.GetSystem<RenderRegistry>().Add(this);

    protected internal override void OnDisable() => gameObject.Engine.GetSystem<RenderRegistry>().Remove(this);

    protected internal override void OnCloned(CloneMap map)
    {
        // The copy gets its own list and its own copies of the materials this renderer owned.
        slots = (Material?[])slots.Clone();
        owned = (bool[])owned.Clone();
        for (var i = 0; i < slots.Length; i++)
        {
            if (owned[i] && slots[i] is { } own)
            {
                slots[i] = new Material(own);
            }
        }
    }

    /// <summary>The world box around a box given in the space of <paramref name="matrix"/>.</summary>
    public static Bounds TransformBounds(Bounds local, Matrix4x4 matrix)
    {
        var centre = Vector3.Transform(local.center, matrix);
        var e = local.extents;
        var extents = new Vector3(
            MathF.Abs(matrix.M11) * e.X + MathF.Abs(matrix.M21) * e.Y + MathF.Abs(matrix.M31) * e.Z,
            MathF.Abs(matrix.M12) * e.X + MathF.Abs(matrix.M22) * e.Y + MathF.Abs(matrix.M32) * e.Z,
            MathF.Abs(matrix.M13) * e.X + MathF.Abs(matrix.M23) * e.Y + MathF.Abs(matrix.M33) * e.Z);
        return new Bounds(centre, extents * 2f);
    }

    private Material OwnMaterial(int index)
    {
        if (slots.Length == 0)
        {
            slots = new Material?[1];
            owned = new bool[1];
        }

        if (!owned[index] || slots[index] is null)
        {
            var source = slots[index];
            slots[index] = source is null ? new Material(ShaderKind.Lit) : new Material(source) { name = source.name + " (Instance)" };
            owned[index] = true;
        }

        return slots[index]!;
    }
}

/// <summary>Draws the mesh of the <see cref="MeshFilter"/> on the same object.</summary>
public sealed class MeshRenderer : Renderer
{
    private MeshFilter? filter;

    public override Mesh? GetMeshForDrawing()
    {
        if (filter is null || filter.IsDestroyed)
        {
            filter = GetComponent<MeshFilter>();
        }

        return filter?.sharedMesh;
    }

    protected internal override void OnCloned(CloneMap map)
    {
        base.OnCloned(map);
        filter = null;
    }
}

/// <summary>
/// Draws a mesh bent by bones. Each vertex follows up to four bones by its <see cref="BoneWeight"/>; the mesh's
/// bind poses map it into each bone's space as it was when bound. Skinning runs on the CPU into a mesh in this
/// object's space, only when a bone or the source mesh changed since the last draw.
/// </summary>
public sealed class SkinnedMeshRenderer : Renderer
{
    private Mesh? source;
    private Mesh? skinned;
    private long[] seenVersions = [];
    private Matrix4x4[] skinMatrices = [];
    private Vector3[] sparePositions = [];
    private Vector3[] spareNormals = [];

    /// <summary>The mesh in its bind pose, with bone weights and bind poses.</summary>
    public Mesh? sharedMesh
    {
        get => source;
        set
        {
            source = value;
            skinned = null;
        }
    }

    /// <summary>The bones, in the order the mesh's bone indices and bind poses use.</summary>
    public Transform?[] bones { get; set; } = [];

    /// <summary>The bone the skeleton hangs from (informational; the skinned mesh is in this object's space).</summary>
    public Transform? rootBone { get; set; }

    public bool updateWhenOffscreen { get; set; }

    /// <summary>The skinned result of the last <see cref="GetMeshForDrawing"/> (null before).</summary>
    public Mesh? SkinnedMesh => skinned;

    public override Mesh? GetMeshForDrawing()
    {
        if (source is null)
        {
            return null;
        }

        if (source.Data.Vertices.Length == 0 || source.BoneWeightSpan.Length != source.vertexCount || bones.Length == 0)
        {
            // Nothing to bend: the mesh draws as bound.
            return source;
        }

        if (skinned is null || NeedsSkinning())
        {
            Skin();
        }

        return skinned;
    }

    /// <summary>Writes the current pose into <paramref name="target"/> (in this object's space).</summary>
    public void BakeMesh(Mesh target)
    {
        ArgumentNullException.ThrowIfNull(target);
        var mesh = GetMeshForDrawing();
        if (mesh is null)
        {
            return;
        }

        target.Clear();
        target.vertices = mesh.vertices;
        target.normals = mesh.normals;
        target.uv = mesh.uv;
        target.subMeshCount = mesh.subMeshCount;
        for (var i = 0; i < mesh.subMeshCount; i++)
        {
            target.SetTriangles(mesh.GetTriangles(i), i);
        }
    }

    protected internal override void OnCloned(CloneMap map)
    {
        base.OnCloned(map);
        bones = [.. bones.Select(b => b is null ? null : map.Map(b))];
        rootBone = rootBone is null ? null : map.Map(rootBone);
        skinned = null;
        seenVersions = [];
        // Never share the arrays a copy would fill with the original's mesh.
        sparePositions = [];
        spareNormals = [];
    }

    private bool NeedsSkinning()
    {
        var count = bones.Length + 2;
        if (seenVersions.Length != count)
        {
            return true;
        }

        if (seenVersions[0] != source!.Version || seenVersions[1] != transform.WorldVersion)
        {
            return true;
        }

        for (var i = 0; i < bones.Length; i++)
        {
            if (seenVersions[i + 2] != (bones[i]?.WorldVersion ?? -1))
            {
                return true;
            }
        }

        return false;
    }

    private void Skin()
    {
        var mesh = source!;
        var bind = mesh.BindposeSpan;
        var toLocal = transform.WorldToLocalMatrix;
        if (skinMatrices.Length != bones.Length)
        {
            skinMatrices = new Matrix4x4[bones.Length];
        }

        for (var b = 0; b < bones.Length; b++)
        {
            var bone = bones[b];
            var bindpose = b < bind.Length ? bind[b] : Matrix4x4.Identity;
            skinMatrices[b] = bone is null ? Matrix4x4.Identity : bindpose * bone.localToWorldMatrix * toLocal;
        }

        // The skinned mesh owns the arrays it was given last time; fill the pair it gave back before.
        var positions = sparePositions.Length == mesh.vertexCount ? sparePositions : new Vector3[mesh.vertexCount];
        var bent = spareNormals.Length == mesh.NormalSpan.Length ? spareNormals : new Vector3[mesh.NormalSpan.Length];
        SkinVertices(mesh.VertexSpan, mesh.NormalSpan, mesh.BoneWeightSpan, skinMatrices, positions, bent);

        if (skinned is null || skinned.vertexCount != positions.Length)
        {
            skinned = new Mesh { name = mesh.name + " (Skinned)" };
            skinned.MarkDynamic();
            skinned.CopyTopologyFrom(mesh);
        }
        else if (seenVersions.Length == 0 || seenVersions[0] != mesh.Version)
        {
            // The source changed (texture coordinates, triangles): take them over again.
            skinned.CopyTopologyFrom(mesh);
        }

        (sparePositions, spareNormals) = skinned.OverwriteVertices(positions, bent);
        RememberVersions();
    }

    private static void SkinVertices(ReadOnlySpan<Vector3> vertices, ReadOnlySpan<Vector3> normals, ReadOnlySpan<BoneWeight> weights,
        Matrix4x4[] skin, Span<Vector3> positions, Span<Vector3> bent)
    {
        for (var i = 0; i < vertices.Length; i++)
        {
            var m = Blend(weights[i], skin);
            positions[i] = Vector3.Transform(vertices[i], m);
            if (i < bent.Length)
            {
                var n = Vector3.TransformNormal(normals[i], m);
                var length = n.Length();
                bent[i] = length > 1e-12f ? n / length : normals[i];
            }
        }
    }

    private static Matrix4x4 Blend(in BoneWeight w, Matrix4x4[] skin)
    {
        var total = w.weight0 + w.weight1 + w.weight2 + w.weight3;
        if (total <= 1e-6f)
        {
            return Matrix4x4.Identity;
        }

        if (w.weight1 == 0f && w.weight2 == 0f && w.weight3 == 0f)
        {
            // One bone, the common case: its matrix as it is (weights are relative).
            return (uint)w.boneIndex0 < (uint)skin.Length ? skin[w.boneIndex0] : Matrix4x4.Identity;
        }

        var m = Term(w.boneIndex0, w.weight0, skin) + Term(w.boneIndex1, w.weight1, skin) + Term(w.boneIndex2, w.weight2, skin) + Term(w.boneIndex3, w.weight3, skin);
        return total is > 0.999f and < 1.001f ? m : m * (1f / total);
    }

    private static Matrix4x4 Term(int bone, float weight, Matrix4x4[] skin) =>
        weight == 0f || (uint)bone >= (uint)skin.Length ? default : skin[bone] * weight;

    private void RememberVersions()
    {
        var count = bones.Length + 2;
        if (seenVersions.Length != count)
        {
            seenVersions = new long[count];
        }

        seenVersions[0] = source!.Version;
        seenVersions[1] = transform.WorldVersion;
        for (var i = 0; i < bones.Length; i++)
        {
            seenVersions[i + 2] = bones[i]?.WorldVersion ?? -1;
        }
    }
}
