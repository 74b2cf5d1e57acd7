/*
 * Checks how SkinnedMeshRenderer bends a mesh to its bones, using a small arm whose vertex
 * positions can be worked out by hand. TwoBoneArm builds the rig, a test turns a bone, and
 * GetMeshForDrawing or GetLowDetailMeshForDrawing brings the skinned result up to date and returns
 * it. That result is one Mesh object rewritten on each new pose, so tests compare Version or keep
 * vertex arrays to tell poses apart. The later tests make sure that a copied object and the low
 * detail mesh each keep a result of their own.
 */
using System.Numerics;
using Trampoline.Platform.Core;
using Trampoline.Platform.Mathematics;
using Trampoline.Platform.Rendering;

namespace Trampoline.Platform.Tests.Rendering;

public class SkinningTests : EngineTest
{
    /// <summary>A strip from y 0 to 2 bound to a lower bone at y 0 and an upper bone at y 1 (a bent arm).</summary>
    private (SkinnedMeshRenderer Renderer, Transform Lower, Transform Upper) TwoBoneArm()
    {
        var root = new GameObject("Arm");
        // Moves the arm away from the world origin, so that confusing the renderer's space with
        // world space would shift results by 10.
        root.transform.position = new Vector3(10f, 0f, 0f);
        var lower = new GameObject("Lower", root.transform).transform;
        var upper = new GameObject("Upper", lower).transform;
        // This offset undoes the upper bone's bind pose, which moves by -1 in y. At rest the two
        // cancel, so skinning leaves the vertices where they were.
        upper.localPosition = new Vector3(0f, 1f, 0f);

        var mesh = new Mesh
        {
            vertices = [new(0f, 0f, 0f), new(0f, 1f, 0f), new(0f, 2f, 0f)],
            normals = [Vector3.UnitX, Vector3.UnitX, Vector3.UnitX],
            uv = [Vector2.Zero, Vector2.Zero, Vector2.Zero],
            triangles = [0, 1, 2],
            boneWeights =
            [
                new BoneWeight { boneIndex0 = 0, weight0 = 1f },
                new BoneWeight { boneIndex0 = 0, weight0 = 0.5f, boneIndex1 = 1, weight1 = 0.5f },
                new BoneWeight { boneIndex0 = 1, weight0 = 1f },
            ],
            // Bind poses: mesh space to each bone's space at bind time.
            bindposes = [Matrix4x4.Identity, Matrix4x4.CreateTranslation(0f, -1f, 0f)],
        };

        var renderer = root.AddComponent<SkinnedMeshRenderer>();
        renderer.sharedMesh = mesh;
        // The order matters: boneIndex0 and boneIndex1 index this array, and bindposes runs in the
        // same order, lower bone first.
        renderer.bones = [lower, upper];
        renderer.sharedMaterial = new Material(ShaderKind.Lit);
        return (renderer, lower, upper);
    }

    [Fact]
    public void Rest_pose_reproduces_the_bound_mesh()
    {
        var (renderer, _, _) = TwoBoneArm();
        var v = renderer.GetMeshForDrawing()!.vertices;
        AssertClose(new Vector3(0f, 0f, 0f), v[0]);
        AssertClose(new Vector3(0f, 1f, 0f), v[1]);
        AssertClose(new Vector3(0f, 2f, 0f), v[2]);
    }

    [Fact]
    public void Bending_the_upper_bone_moves_its_vertices_and_blends_the_shared_one()
    {
        var (renderer, _, upper) = TwoBoneArm();
        // A positive turn about +z carries +y toward -x.
        upper.localRotation = Rotations.Euler(0f, 0f, 90f);

        var mesh = renderer.GetMeshForDrawing()!;
        var v = mesh.vertices;
        var n = mesh.normals;
        AssertClose(new Vector3(0f, 0f, 0f), v[0]);
        // This vertex is shared half and half, yet it lies on the upper bone's pivot at y 1. Both
        // bones put it in the same place, so the blend does not move it.
        AssertClose(new Vector3(0f, 1f, 0f), v[1]);
        // The top vertex is one unit above the pivot. A quarter turn takes that offset from (0, 1)
        // to (-1, 0), which ends at (-1, 1, 0).
        AssertClose(new Vector3(-1f, 1f, 0f), v[2]);
        // Normals turn with the bone: +x carried through 90 degrees about z becomes +y.
        AssertClose(Vector3.UnitY, n[2]);

        // The skinned mesh is in the renderer's space: the world box sits around x = 10.
        Assert.Equal(9f, renderer.bounds.min.X, 3);
        // The bent strip has its vertices at y 0, 1 and 1, so the box is one unit high instead of
        // two. Its left edge is at 10 - 1 = 9.
        Assert.Equal(1f, renderer.bounds.max.Y - renderer.bounds.min.Y, 3);
    }

    [Fact]
    public void Skinning_reruns_only_when_a_bone_moves()
    {
        var (renderer, lower, _) = TwoBoneArm();
        var first = renderer.GetMeshForDrawing()!;
        var version = first.Version;
        // No bone has moved since the first call, so an unchanged version shows that the vertices
        // were not written again.
        Assert.Equal(version, renderer.GetMeshForDrawing()!.Version);

        lower.localRotation = Rotations.Euler(0f, 0f, -90f);
        var moved = renderer.GetMeshForDrawing()!;
        Assert.Same(first, moved);
        Assert.True(moved.Version > version);
        // The upper bone is a child of the lower one and swings along. The whole arm turns by -90
        // degrees about its base, taking (0, 2, 0) to (2, 0, 0).
        AssertClose(new Vector3(2f, 0f, 0f), moved.vertices[2]);
    }

    [Fact]
    public void Each_pose_in_turn_gives_its_own_shape_and_earlier_results_stay_as_they_were()
    {
        var (renderer, _, upper) = TwoBoneArm();
        var mesh = renderer.GetMeshForDrawing()!;
        // Keeps the array from before the later poses. The mesh object is reused, so the last
        // assertion would fail if skinning wrote into an array already handed out.
        var rest = mesh.vertices;

        upper.localRotation = Rotations.Euler(0f, 0f, 90f);
        var bent = renderer.GetMeshForDrawing()!.vertices;
        upper.localRotation = Rotations.Euler(0f, 0f, -90f);
        var other = renderer.GetMeshForDrawing()!.vertices;
        upper.localRotation = Quaternion.Identity;
        var back = renderer.GetMeshForDrawing()!.vertices;

        AssertClose(new Vector3(-1f, 1f, 0f), bent[2]);
        AssertClose(new Vector3(1f, 1f, 0f), other[2]);
        AssertClose(rest[2], back[2]);
        AssertClose(new Vector3(0f, 2f, 0f), rest[2]);
    }

    [Fact]
    public void A_copied_skinned_object_bends_apart_from_the_original()
    {
        var (renderer, _, upper) = TwoBoneArm();
        // Draws at rest and again when bent, so the original already holds a skinned mesh and a
        // remembered pose when it is copied. A copy that shared either could show the original's
        // shape.
        renderer.GetMeshForDrawing();
        upper.localRotation = Rotations.Euler(0f, 0f, 90f);
        renderer.GetMeshForDrawing();

        var copy = GameObject.Instantiate(renderer.gameObject).GetComponent<SkinnedMeshRenderer>()!;
        // The copied renderer must refer to the copied transforms; with the old ones, turning a
        // bone would bend both arms.
        var copyUpper = copy.bones[1]!;
        Assert.NotSame(upper, copyUpper);
        copyUpper.localRotation = Rotations.Euler(0f, 0f, -90f);

        // Each bends in turn while the other stays put; neither may show the other's shape.
        foreach (var angle in (float[])[45f, 90f, 30f])
        {
            upper.localRotation = Rotations.Euler(0f, 0f, angle);
            AssertClose(UpperTip(angle), renderer.GetMeshForDrawing()!.vertices[2]);
            AssertClose(UpperTip(-90f), copy.GetMeshForDrawing()!.vertices[2]);

            // Now the copy moves while the original stays put, the reverse of the step above.
            // Opposite angles give mirrored tips, so a mix-up cannot pass unnoticed.
            copyUpper.localRotation = Rotations.Euler(0f, 0f, -angle);
            AssertClose(UpperTip(-angle), copy.GetMeshForDrawing()!.vertices[2]);
            AssertClose(UpperTip(angle), renderer.GetMeshForDrawing()!.vertices[2]);
            copyUpper.localRotation = Rotations.Euler(0f, 0f, -90f);
            // Draws the copy at -90 again, so that the next round starts with its result up to
            // date and only the original has moved.
            copy.GetMeshForDrawing();
        }

        Assert.NotSame(renderer.GetMeshForDrawing(), copy.GetMeshForDrawing());
    }

    [Fact]
    public void The_low_detail_version_follows_the_same_bones_and_each_version_is_bent_only_when_asked_for()
    {
        var (renderer, _, upper) = TwoBoneArm();
        // Two vertices instead of three: the bottom on the lower bone, the top on the upper one.
        renderer.lowDetailMesh = new Mesh
        {
            vertices = [new(0f, 0f, 0f), new(0.5f, 1f, 0f), new(0f, 2f, 0f)],
            normals = [Vector3.UnitX, Vector3.UnitX, Vector3.UnitX],
            uv = [Vector2.Zero, Vector2.Zero, Vector2.Zero],
            triangles = [0, 1, 2],
            boneWeights = [new BoneWeight { boneIndex0 = 0, weight0 = 1f }, new BoneWeight { boneIndex0 = 0, weight0 = 1f }, new BoneWeight { boneIndex0 = 1, weight0 = 1f }],
            bindposes = [Matrix4x4.Identity, Matrix4x4.CreateTranslation(0f, -1f, 0f)],
        };

        upper.localRotation = Rotations.Euler(0f, 0f, 90f);
        var low = renderer.GetLowDetailMeshForDrawing()!;
        AssertClose(UpperTip(90f), low.vertices[2]);
        // Asking for the low version must not skin the full mesh as a side effect; nothing has
        // requested that one yet.
        Assert.Null(renderer.SkinnedMesh);

        upper.localRotation = Rotations.Euler(0f, 0f, 30f);
        AssertClose(UpperTip(30f), renderer.GetMeshForDrawing()!.vertices[2]);
        // The low version still shows the pose it was last asked for, until it is asked again.
        AssertClose(UpperTip(90f), renderer.SkinnedLowDetailMesh!.vertices[2]);
        AssertClose(UpperTip(30f), renderer.GetLowDetailMeshForDrawing()!.vertices[2]);
        Assert.NotSame(renderer.GetMeshForDrawing(), renderer.GetLowDetailMeshForDrawing());

        renderer.lowDetailMesh = null;
        // Without a low detail mesh the answer is null, even though a skinned one was produced
        // earlier.
        Assert.Null(renderer.GetLowDetailMeshForDrawing());
    }

    /// <summary>Where the strip's top vertex goes when the upper bone turns by <paramref name="degrees"/> about +z.</summary>
    private static Vector3 UpperTip(float degrees)
    {
        // The tip circles the pivot at (0, 1, 0) with radius 1, provided the lower bone is not
        // turned. For 90 degrees this gives (-1, 1, 0), for 30 degrees about (-0.5, 1.866, 0).
        var radians = degrees * MathF.PI / 180f;
        return new Vector3(-MathF.Sin(radians), 1f + MathF.Cos(radians), 0f);
    }

    private static void AssertClose(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");
}
