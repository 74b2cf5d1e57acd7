using System.Numerics;
using Trampoline.Platform.Core;

namespace Trampoline.Platform.Rendering;

/// <summary>
/// Draws a mesh bent by bones. Each vertex follows up to four bones by its <see cref="BoneWeight"/>; the mesh's
/// bind poses map it into each bone's space as it was when bound. Skinning runs on the CPU into a mesh in this
/// object's space, only when that mesh is asked for and a bone or the source mesh changed since it was last made.
/// </summary>
public sealed class SkinnedMeshRenderer : Renderer
{
    private Skinning full = new();
    private Skinning low = new();
    private Matrix4x4[] skinMatrices = [];

    /// <summary>The mesh in its bind pose, with bone weights and bind poses.</summary>
    public Mesh? sharedMesh
    {
        get => full.Source;
        set => full.Source = value;
    }

    /// <summary>
    /// A cheaper version of <see cref="sharedMesh"/> in the same bind pose, weighted to the same <see cref="bones"/>,
    /// with the same sub-meshes, drawn where the object is small on screen (see <see cref="Renderer.lowDetailScreenHeight"/>).
    /// Each version is skinned only when it is asked for, so one that no view draws costs nothing.
    /// </summary>
    public Mesh? lowDetailMesh
    {
        get => low.Source;
        set => low.Source = value;
    }

    /// <summary>The bones, in the order the mesh's bone indices and bind poses use.</summary>
    public Transform?[] bones { get; set; } = [];

    /// <summary>The bone the skeleton hangs from (informational; the skinned mesh is in this object's space).</summary>
    public Transform? rootBone { get; set; }

    public bool updateWhenOffscreen { get; set; }

    /// <summary>The skinned result of the last <see cref="GetMeshForDrawing"/> (null before).</summary>
    public Mesh? SkinnedMesh => full.Skinned;

    /// <summary>The skinned result of the last <see cref="GetLowDetailMeshForDrawing"/> (null before).</summary>
    public Mesh? SkinnedLowDetailMesh => low.Skinned;

    public override Mesh? GetMeshForDrawing() => Current(full);

    public override Mesh? GetLowDetailMeshForDrawing() => low.Source is null ? null : Current(low);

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
        // Never share the skinned meshes or the arrays a copy would fill with the original's.
        full = new Skinning { Source = full.Source };
        low = new Skinning { Source = low.Source };
        skinMatrices = [];
    }

    private Mesh? Current(Skinning skinning)
    {
        var source = skinning.Source;
        if (source is null)
        {
            return null;
        }

        if (source.Data.Vertices.Length == 0 || source.BoneWeightSpan.Length != source.vertexCount || bones.Length == 0)
        {
            // Nothing to bend: the mesh draws as bound.
            return source;
        }

        if (skinning.Skinned is null || NeedsSkinning(skinning))
        {
            Skin(skinning);
        }

        return skinning.Skinned;
    }

    private bool NeedsSkinning(Skinning skinning)
    {
        var seen = skinning.SeenVersions;
        if (seen.Length != bones.Length + 2)
        {
            return true;
        }

        if (seen[0] != skinning.Source!.Version || seen[1] != transform.WorldVersion)
        {
            return true;
        }

        for (var i = 0; i < bones.Length; i++)
        {
            if (seen[i + 2] != (bones[i]?.WorldVersion ?? -1))
            {
                return true;
            }
        }

        return false;
    }

    private void Skin(Skinning skinning)
    {
        var mesh = skinning.Source!;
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
        var positions = skinning.SparePositions.Length == mesh.vertexCount ? skinning.SparePositions : new Vector3[mesh.vertexCount];
        var bent = skinning.SpareNormals.Length == mesh.NormalSpan.Length ? skinning.SpareNormals : new Vector3[mesh.NormalSpan.Length];
        SkinVertices(mesh.VertexSpan, mesh.NormalSpan, mesh.BoneWeightSpan, skinMatrices, positions, bent);

        var skinned = skinning.Skinned;
        if (skinned is null || skinned.vertexCount != positions.Length)
        {
            skinned = new Mesh { name = mesh.name + " (Skinned)" };
            skinned.MarkDynamic();
            skinned.CopyTopologyFrom(mesh);
            skinning.Skinned = skinned;
        }
        else if (skinning.SeenVersions.Length == 0 || skinning.SeenVersions[0] != mesh.Version)
        {
            // The source changed (texture coordinates, triangles): take them over again.
            skinned.CopyTopologyFrom(mesh);
        }

        (skinning.SparePositions, skinning.SpareNormals) = skinned.OverwriteVertices(positions, bent);
        RememberVersions(skinning);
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

    private void RememberVersions(Skinning skinning)
    {
        var count = bones.Length + 2;
        if (skinning.SeenVersions.Length != count)
        {
            skinning.SeenVersions = new long[count];
        }

        var seen = skinning.SeenVersions;
        seen[0] = skinning.Source!.Version;
        seen[1] = transform.WorldVersion;
        for (var i = 0; i < bones.Length; i++)
        {
            seen[i + 2] = bones[i]?.WorldVersion ?? -1;
        }
    }

    /// <summary>One bind-pose mesh and its skinned copy, with the versions of the pose the copy shows.</summary>
    private sealed class Skinning
    {
        private Mesh? source;

        public Mesh? Source
        {
            get => source;
            set
            {
                source = value;
                Skinned = null;
                SeenVersions = [];
            }
        }

        public Mesh? Skinned { get; set; }

        public long[] SeenVersions { get; set; } = [];

        public Vector3[] SparePositions { get; set; } = [];

        public Vector3[] SpareNormals { get; set; } = [];
    }
}
