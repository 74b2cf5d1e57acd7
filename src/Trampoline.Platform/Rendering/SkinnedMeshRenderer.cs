using System.Numerics;
using Trampoline.Platform.Core;

namespace Trampoline.Platform.Rendering;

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
