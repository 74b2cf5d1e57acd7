/*
 * Builds a complete jumper rig and checks its object tree, skeleton, ragdoll colliders, skinned
 * meshes, default outfit and low-detail meshes. The constructor starts an engine and then builds
 * the rig that the tests read. Tests of the deformed body first turn bones by their local
 * rotations and then ask a renderer for the mesh it would draw, which follows the pose the bones
 * have at that moment. Expected heights rest on a body 4.6 units tall with its soles at -2.5 and
 * its crown at 2.1.
 */
using System.Numerics;
using Trampoline.Platform.Animation;
using Trampoline.Platform.Core;
using Trampoline.Platform.Mathematics;
using Trampoline.Platform.Physics;
using Trampoline.Platform.Rendering;
using Trampoline.Scenes;

namespace Trampoline.Tests.Scenes;

/// <summary>
/// The test framework creates a new instance for each test case, so a bone bent in one test does
/// not stay bent in another, and each case disposes its own engine.
/// </summary>
public sealed class JumperRigTests : IDisposable
{
    private readonly Engine engine;
    private readonly JumperRig rig;

    public JumperRigTests()
    {
        Log.ConsoleEnabled = false;
        engine = new Engine();
        rig = JumperRig.Build();
    }

    public void Dispose() => engine.Dispose();

    /// <summary>
    /// The names of the meshes a fresh rig shows. Their order does not matter, because the outfit
    /// test sorts both sides before comparing.
    /// </summary>
    private static readonly string[] DefaultOutfit =
    [
        "Diver_Head_Hands_Feet", "Diver_Base", "Diver_Armpits", "Diver_Forearms", "Diver_Thighs", "Diver_Calves",
        "Speedo", "Diver_Hair", "Pants_Base", "TShirt_Base", "Sweater",
    ];

    /// <summary>The pairs of ragdoll bones that the ragdoll joins (their colliders may touch).</summary>
    private (Transform, Transform)[] JointedPairs() =>
    [
        (rig.lowerArmL, rig.upperArmL), (rig.lowerArmR, rig.upperArmR), (rig.upperArmL, rig.middleSpine),
        (rig.upperArmR, rig.middleSpine), (rig.head, rig.middleSpine), (rig.middleSpine, rig.pelvis),
        (rig.calfL, rig.thighL), (rig.calfR, rig.thighR), (rig.thighL, rig.pelvis), (rig.thighR, rig.pelvis),
        (rig.mainBody, rig.pelvis),
    ];

    /// <summary>The body's extent along the outer object's axes, from the furthest bones the way the body-extent component finds them.</summary>
    private Vector3 Extent()
    {
        // Starting from 0 makes the diver's own origin count as a point, so each maximum stays at
        // or above 0 and each minimum at or below it. That is why a point that raises the maximum
        // need not be tested against the minimum.
        float maxX = 0f, minX = 0f, maxY = 0f, minY = 0f, maxZ = 0f, minZ = 0f;
        foreach (var bone in rig.AllBones)
        {
            // Measuring in the diver's local space keeps the result independent of where he stands
            // and how he is turned.
            var p = rig.Diver.transform.InverseTransformPoint(bone.position);
            if (p.Y > maxY)
            {
                maxY = p.Y;
            }
            else if (p.Y < minY)
            {
                minY = p.Y;
            }

            if (p.X > maxX)
            {
                maxX = p.X;
            }
            else if (p.X < minX)
            {
                minX = p.X;
            }

            if (p.Z > maxZ)
            {
                maxZ = p.Z;
            }
            else if (p.Z < minZ)
            {
                minZ = p.Z;
            }
        }

        return new Vector3(maxX - minX, maxY - minY, maxZ - minZ);
    }

    [Fact]
    public void TheOuterObject_IsTheTaggedDiverWithItsBodyAndStandingCapsule()
    {
        Assert.Equal("Diver", rig.Diver.name);
        Assert.Equal("Diver", rig.Diver.tag);
        Assert.Equal("Jumper", LayerMask.LayerToName(rig.Diver.layer));
        Assert.Same(rig.Diver.GetComponent<Rigidbody>(), rig.Body);
        Assert.Equal(70f, rig.Body.mass);
        Assert.Same(rig.Diver.GetComponent<CapsuleCollider>(), rig.Capsule);
        // With a height of 4.6 around -0.2, the capsule reaches from -0.2 - 2.3 = -2.5 to -0.2 +
        // 2.3 = 2.1, the soles and the crown of the standing body.
        Assert.Equal(new Vector3(0f, -0.2f, 0f), rig.Capsule.center);
        Assert.Equal(4.6f, rig.Capsule.height);
        Assert.Equal(0.8f, rig.Capsule.radius);
        // Direction 1 is the Y axis, so the capsule stands upright.
        Assert.Equal(1, rig.Capsule.direction);
        Assert.Same(rig.Diver, GameObject.FindWithTag("Diver"));
    }

    [Fact]
    public void TheTwistBody_SitsAtRestUnderTheDiverWithoutAnAnimator()
    {
        Assert.Equal("TwistBody", rig.TwistBody.name);
        Assert.Same(rig.Diver.transform, rig.TwistBody.parent);
        Assert.Equal(Vector3.Zero, rig.TwistBody.localPosition);
        Assert.Equal(Quaternion.Identity, rig.TwistBody.localRotation);
        Assert.Null(rig.TwistBody.GetComponent<Animator>());
    }

    [Theory]
    [InlineData("Root")]
    [InlineData("Root/Pelvis/Thigh.L/Calf.L/Foot.L/Toes.L")]
    [InlineData("Root/Pelvis/Thigh.R/Calf.R/Foot.R/Toes.R")]
    [InlineData("Root/Pelvis/Spine/Chest/Neck/Head/HeadTop")]
    [InlineData("Root/Pelvis/Spine/Chest/Shoulder.L/UpperArm.L/LowerArm.L/Hand.L")]
    [InlineData("Root/Pelvis/Spine/Chest/Shoulder.R/UpperArm.R/LowerArm.R/Hand.R")]
    public void BonesAreFoundByTheirAnimationPaths_AtRestWithIdentityRotation(string path)
    {
        var bone = rig.TwistBody.Find(path);

        Assert.NotNull(bone);
        // Walks up from the bone to the twist body, so each case covers the whole chain above its
        // bone and not just the last link. Rest rotations of identity are what let the pose tests
        // assign a bend directly instead of combining it with a rest rotation.
        for (var b = bone; b != rig.TwistBody; b = b.parent!)
        {
            Assert.Equal(Quaternion.Identity, b!.localRotation);
        }
    }

    [Fact]
    public void TheSkeleton_FollowsTheBodyProportions()
    {
        // These are world heights: the soles at -2.5 plus a fraction of the height 4.6. The root,
        // for example, is at -2.5 + 0.53 * 4.6 = -0.062, and the right foot bone at -2.5 + 0.039 *
        // 4.6 = -2.321.
        float Y(JumperBone bone) => rig.Bone(bone).position.Y;

        Assert.Equal(-2.5f + 0.53f * 4.6f, Y(JumperBone.Root), 3);
        Assert.Equal(-2.5f + 0.285f * 4.6f, Y(JumperBone.CalfL), 3);
        Assert.Equal(-2.5f + 0.039f * 4.6f, Y(JumperBone.FootR), 3);
        Assert.Equal(-2.5f + 0.63f * 4.6f, Y(JumperBone.LowerArmL), 3);
        Assert.Equal(-2.5f + 0.485f * 4.6f, Y(JumperBone.HandR), 3);
        Assert.True(rig.Bone(JumperBone.HandL).position.X < 0f, "left is -x");
        Assert.True(rig.Bone(JumperBone.ToesL).position.Z > 0.3f, "the toes point forward (+z)");
    }

    [Fact]
    public void TheTwelveRagdollBones_EachCarryOneSolidColliderOnTheJumperLayer()
    {
        var names = rig.RagdollBones.Select(b => b.name).ToArray();
        // The comparison includes the order, so reordering the ragdoll bones fails here even if
        // the set stays the same.
        Assert.Equal(
            ["Root", "Pelvis", "Thigh.L", "Thigh.R", "Calf.L", "Calf.R", "UpperArm.L", "UpperArm.R", "LowerArm.L", "LowerArm.R", "Spine", "Head"],
            names);
        foreach (var bone in rig.RagdollBones)
        {
            var collider = Assert.Single(bone.gameObject.GetComponents<Collider>());
            Assert.True(collider is CapsuleCollider or BoxCollider, bone.name);
            Assert.False(collider.isTrigger, bone.name);
            Assert.Equal("Jumper", LayerMask.LayerToName(bone.gameObject.layer));
        }

        var colliders = rig.Diver.GetComponentsInChildren<Collider>();
        // Twelve bone colliders and the standing capsule on the diver himself make 13; an extra
        // collider on any other bone would show up here.
        Assert.Equal(13, colliders.Length);
    }

    [Fact]
    public void RagdollColliders_OfBonesThatNoJointJoins_DoNotOverlapAtRest()
    {
        // Twelve bones make 66 pairs, of which the 11 jointed ones are skipped, leaving 55 to
        // check.
        var jointed = JointedPairs();
        var bones = rig.RagdollBones;
        for (var i = 0; i < bones.Count; i++)
        {
            for (var j = i + 1; j < bones.Count; j++)
            {
                var (a, b) = (bones[i], bones[j]);
                // Tuples compare in order, so both orders of the pair have to be looked up.
                if (jointed.Contains((a, b)) || jointed.Contains((b, a)))
                {
                    continue;
                }

                var boxA = a.GetComponent<Collider>()!.bounds;
                var boxB = b.GetComponent<Collider>()!.bounds;
                // Two boxes are apart if a gap separates them on at least one axis; boxes that
                // just touch count as overlapping. The bounds enclose the colliders, so separate
                // boxes prove separate colliders, while a failure may mean only that the boxes
                // meet.
                var apart = boxA.max.X < boxB.min.X || boxB.max.X < boxA.min.X || boxA.max.Y < boxB.min.Y ||
                            boxB.max.Y < boxA.min.Y || boxA.max.Z < boxB.min.Z || boxB.max.Z < boxA.min.Z;
                Assert.True(apart, $"{a.name} overlaps {b.name}");
            }
        }
    }

    [Fact]
    public void TheBoneColliders_CoverTheBodyFromSolesToCrown()
    {
        var colliders = rig.RagdollBones.Select(b => b.GetComponent<Collider>()!.bounds).ToArray();

        // The expected ends are -2.5 and 2.1, the same as those of the standing capsule, with a
        // small tolerance for the shape of the end colliders.
        Assert.InRange(colliders.Min(c => c.min.Y), -2.52f, -2.47f);
        Assert.InRange(colliders.Max(c => c.max.Y), 2.05f, 2.15f);
    }

    [Fact]
    public void AllBones_IncludeTheExtremities_AndStandingStraightMeasureAboutTheReferenceHeight()
    {
        Assert.Contains(rig.Bone(JumperBone.HeadTop), rig.AllBones);
        Assert.Contains(rig.Bone(JumperBone.HandL), rig.AllBones);
        Assert.Contains(rig.Bone(JumperBone.HandR), rig.AllBones);
        Assert.Contains(rig.Bone(JumperBone.FootL), rig.AllBones);
        Assert.Contains(rig.Bone(JumperBone.FootR), rig.AllBones);

        var extent = Extent();

        // Measured between bones, the height comes out below the full 4.6, since the bones lie
        // inside the body: the foot bones alone are about 0.18 above the soles.
        Assert.InRange(extent.Y, 4.1f, 4.4f);
        Assert.True(extent.X < 2f, $"side to side {extent.X}");
        Assert.True(extent.Z < 2f, $"front to back {extent.Z}");
    }

    [Fact]
    public void AllThirtySevenMeshObjects_ExistByName_EachWithItsOwnSkinnedMeshAndMaterial()
    {
        Assert.Equal(37, JumperMeshes.Names.Count);
        Assert.Equal(37, rig.MeshObjects.Count);
        var materials = new HashSet<Material>();
        foreach (var name in JumperMeshes.Names)
        {
            var item = rig[name];
            Assert.Equal(name, item.name);
            Assert.True(item.transform.IsChildOf(rig.TwistBody), name);
            var renderer = Assert.Single(item.GetComponents<Renderer>());
            var skinned = Assert.IsType<SkinnedMeshRenderer>(renderer);
            // Add returns false for a material already in the set, so a shared one fails. Separate
            // materials let one mesh be tinted without changing another.
            Assert.True(materials.Add(renderer.material), $"{name} shares its material");
            Assert.True(renderer.material.HasProperty("_Color"), name);
            Assert.NotNull(renderer.material.GetTexture("_MainTex"));

            var mesh = skinned.sharedMesh!;
            Assert.True(mesh.vertexCount > 100, name);
            // UVs, normals and bone weights are matched to vertices by index, so each array needs
            // exactly one entry per vertex. In the same way, each bone needs its own bind pose.
            Assert.Equal(mesh.vertexCount, mesh.uv.Length);
            Assert.Equal(mesh.vertexCount, mesh.normals.Length);
            Assert.Equal(mesh.vertexCount, mesh.boneWeights.Length);
            Assert.Equal(skinned.bones.Length, mesh.bindposes.Length);
            Assert.All(mesh.normals, n => Assert.InRange(n.Length(), 0.99f, 1.01f));
            Assert.All(mesh.uv, uv => Assert.True(uv.X is >= 0f and <= 1f && uv.Y is >= 0f and <= 1f, $"{name} uv {uv}"));
            // Skinning adds up the bone transforms by weight, so a total other than 1 would scale
            // the vertex towards or away from the origin.
            Assert.All(mesh.boneWeights, w => Assert.Equal(1f, w.weight0 + w.weight1 + w.weight2 + w.weight3, 4));
        }
    }

    [Fact]
    public void TheLowDetailVersions_ReachEveryMeshObject_InTheFrameAfterTheyAreBuilt()
    {
        // The meshes are prepared before the tick, so that a single frame is enough for the
        // waiting component to hand them out and switch itself off.
        JumperMeshes.PrepareLowDetail();
        engine.Tick(1d / 60d);

        // Inactive objects must be included, because only 11 of the 37 meshes are shown by default
        // and the hidden ones need their low-detail version too.
        Assert.All(rig.Diver.GetComponentsInChildren<SkinnedMeshRenderer>(includeInactive: true), r => Assert.NotNull(r.lowDetailMesh));
        Assert.All(rig.Diver.GetComponents<JumperLowDetail>(), waiter => Assert.False(waiter.enabled));
    }

    [Fact]
    public void EveryMeshObject_HasALowDetailVersion_OfAboutAQuarterOfItsTriangles_ThatCoversTheSamePlaceInAnyPose()
    {
        JumperMeshes.PrepareLowDetail();
        // Attaches the prepared meshes directly, without a tick; the result must be true before
        // the loop below can read them.
        Assert.True(JumperLowDetail.Attach(rig.Diver));
        // A tuck with the arms and knees bent: the renderer culls a skinned object by its low-detail box grown by 2 %
        // of its diagonal on every side, before it bends the full mesh, so the full mesh must lie inside that box
        // however he stands.
        foreach (var bone in new[] { rig.calfL, rig.calfR, rig.lowerArmL, rig.lowerArmR })
        {
            bone.localRotation = Rotations.Euler(130f, 0f, 0f);
        }

        rig.thighL.localRotation = Rotations.Euler(-120f, 0f, 0f);
        rig.head.localRotation = Rotations.Euler(30f, 20f, 0f);
        foreach (var name in JumperMeshes.Names)
        {
            var skinned = (SkinnedMeshRenderer)rig[name].GetComponent<Renderer>()!;
            var full = skinned.sharedMesh!;
            var low = skinned.lowDetailMesh!;
            Assert.Equal(full.subMeshCount, low.subMeshCount);
            Assert.Equal(low.vertexCount, low.boneWeights.Length);
            // Both versions are driven by the same bones, so their bind poses must match or the
            // low mesh would be posed differently from the full one.
            Assert.Equal(full.bindposes, low.bindposes);
            // Both lengths count three indices per triangle, so their ratio is the share of
            // triangles. The cast avoids integer division, which would give 0.
            var share = (float)low.triangles.Length / full.triangles.Length;
            Assert.True(share is > 0.15f and < 0.4f, $"{name}: the low-detail mesh has {share:P0} of the triangles");

            var drawn = skinned.GetMeshForDrawing()!.bounds;
            var cheap = skinned.GetLowDetailMeshForDrawing()!.bounds;
            var margin = new Vector3(0.02f * cheap.size.Length());
            // The minimum equals the grown box's corner only if the full mesh's corner is no lower
            // on any axis, and likewise for the maximum. Together the two comparisons say that the
            // full box lies inside the grown one.
            Assert.True(Vector3.Min(drawn.min, cheap.min - margin) == cheap.min - margin && Vector3.Max(drawn.max, cheap.max + margin) == cheap.max + margin,
                $"{name}: full {drawn.min}..{drawn.max}, low {cheap.min}..{cheap.max}");
            // Limits the difference in the other direction as well: a low-detail box far too large
            // would pass the containment check but fail here.
            Assert.True(Vector3.Distance(drawn.size, cheap.size) < 0.05f * drawn.size.Length(), $"{name}: full {drawn.size}, low {cheap.size}");
        }
    }

    [Fact]
    public void TheDefaultOutfit_IsShown_TintedAsItSays()
    {
        // Reads each object's own active flag and sorts the names, so the two lists are compared
        // as sets.
        var shown = JumperMeshes.Names.Where(n => rig[n].activeSelf).Order().ToArray();
        Assert.Equal(DefaultOutfit.Order().ToArray(), shown);

        Color Tint(string name) => rig[name].GetComponent<Renderer>()!.material.color;
        var skin = new Color(215f / 255f, 163f / 255f, 132f / 255f, 1f);
        Assert.Equal(skin, Tint("Diver_Base"));
        Assert.Equal(skin, Tint("Diver_Calves"));
        // Tints are set on hidden meshes too, so this one has the skin colour although it is not
        // part of the default outfit.
        Assert.Equal(skin, Tint("Female_Diver_Thighs"));
        Assert.Equal(Color.white, Tint("Diver_Head_Hands_Feet"));
        Assert.Equal(Color.white, Tint("Female_Diver_Head_Hands_Feet"));
        Assert.Equal(new Color(89f / 255f, 89f / 255f, 89f / 255f, 1f), Tint("Pants_Base"));
        Assert.Equal(Color.white, Tint("TShirt_Base"));
        Assert.Equal(Color.white, Tint("Sweater"));
    }

    [Fact]
    public void TheShownBody_SpansTheFullStandingHeight()
    {
        // Only the shown meshes are measured, and their combined bounds must match the standing
        // height of -2.5 to 2.1 within a few hundredths.
        var renderers = DefaultOutfit.Select(n => rig[n].GetComponent<Renderer>()!).ToArray();
        var low = renderers.Min(r => r.bounds.min.Y);
        var high = renderers.Max(r => r.bounds.max.Y);

        Assert.InRange(low, -2.53f, -2.47f);
        Assert.InRange(high, 2.07f, 2.16f);
        var width = renderers.Max(r => r.bounds.max.X) - renderers.Min(r => r.bounds.min.X);
        Assert.InRange(width, 1.2f, 1.7f);
    }

    [Theory]
    [InlineData("Diver_Base")]
    [InlineData("Female_Diver_Base")]
    [InlineData("Diver_Head_Hands_Feet")]
    [InlineData("Diver_Calves")]
    public void SkinInTheRestPose_DrawsExactlyAsModelled_WhereverTheRigStands(string name)
    {
        // A second rig is built under a moved and turned holder. At rest, each bone's transform
        // cancels its bind pose, so the drawn vertices must equal the modelled ones, with nothing
        // of the holder's placement left in them.
        var holder = new GameObject("Holder");
        holder.transform.position = new Vector3(5f, 1f, -3f);
        holder.transform.rotation = Rotations.Euler(10f, 30f, 0f);
        var placed = JumperRig.Build(holder.transform);

        var skinned = (SkinnedMeshRenderer)placed[name].GetComponent<Renderer>()!;
        var drawn = skinned.GetMeshForDrawing()!.vertices;
        var modelled = skinned.sharedMesh!.vertices;

        Assert.Equal(modelled.Length, drawn.Length);
        Assert.All(Enumerable.Range(0, drawn.Length), i => Assert.True(Vector3.Distance(drawn[i], modelled[i]) < 1e-3f, $"vertex {i}"));
    }

    [Theory]
    [InlineData("Diver_Thighs", "Diver_Calves")]
    [InlineData("Diver_Armpits", "Diver_Forearms")]
    [InlineData("Female_Diver_Thighs", "Female_Diver_Calves")]
    [InlineData("Wetsuit_Thighs", "Wetsuit_Calves")]
    public void NeighbouringRegions_StayJoined_InADeepTuck(string upper, string lower)
    {
        var a = (SkinnedMeshRenderer)rig[upper].GetComponent<Renderer>()!;
        var b = (SkinnedMeshRenderer)rig[lower].GetComponent<Renderer>()!;
        var restA = a.sharedMesh!.vertices;
        var restB = b.sharedMesh!.vertices;
        var seam = new List<(int, int)>();
        for (var i = 0; i < restA.Length; i++)
        {
            // Compares every vertex of one region with every vertex of the other and keeps the
            // pairs that coincide at rest. One vertex may appear in several pairs where a mesh
            // repeats a position.
            for (var j = 0; j < restB.Length; j++)
            {
                if (Vector3.Distance(restA[i], restB[j]) < 1e-5f)
                {
                    seam.Add((i, j));
                }
            }
        }

        // Without a minimum count, two regions that share no vertices would pass the final check
        // with nothing compared.
        Assert.True(seam.Count >= 40, $"only {seam.Count} shared seam vertices");
        foreach (var bone in new[] { rig.calfL, rig.calfR, rig.lowerArmL, rig.lowerArmR })
        {
            bone.localRotation = Rotations.Euler(130f, 0f, 0f);
        }

        rig.thighL.localRotation = Rotations.Euler(-120f, 0f, 0f);
        // The bent vertices must be read after the bones are turned. They stay together only if
        // both meshes give a shared point equivalent bone weights; a difference would open a gap
        // at the knee or elbow.
        var bentA = a.GetMeshForDrawing()!.vertices;
        var bentB = b.GetMeshForDrawing()!.vertices;

        Assert.All(seam, pair => Assert.True(Vector3.Distance(bentA[pair.Item1], bentB[pair.Item2]) < 1e-3f));
    }

    [Fact]
    public void ADeepKneeBend_StretchesNoEdgeBeyondThreeTimesItsLength()
    {
        var calves = (SkinnedMeshRenderer)rig["Diver_Calves"].GetComponent<Renderer>()!;
        var thighs = (SkinnedMeshRenderer)rig["Diver_Thighs"].GetComponent<Renderer>()!;
        // Only the left leg is bent, so the stretch to look for is around its knee and hip.
        rig.calfL.localRotation = Rotations.Euler(140f, 0f, 0f);
        rig.thighL.localRotation = Rotations.Euler(-110f, 0f, 0f);

        foreach (var renderer in new[] { calves, thighs })
        {
            var rest = renderer.sharedMesh!.vertices;
            var bent = renderer.GetMeshForDrawing()!.vertices;
            var triangles = renderer.sharedMesh.triangles;
            for (var t = 0; t < triangles.Length; t += 3)
            {
                for (var e = 0; e < 3; e++)
                {
                    // The remainder closes the triangle: e = 0, 1, 2 gives the edges 0-1, 1-2 and
                    // 2-0.
                    int i = triangles[t + e], j = triangles[t + (e + 1) % 3];
                    var before = Vector3.Distance(rest[i], rest[j]);
                    var after = Vector3.Distance(bent[i], bent[j]);
                    // The added 0.01 keeps very short edges from failing on tiny movements: an
                    // edge of 0.001 may grow to 0.013, one of 0.1 to 0.31.
                    Assert.True(after < 3f * before + 0.01f, $"{renderer.name}: edge {i}-{j} from {before} to {after}");
                }
            }
        }
    }

    [Theory]
    [InlineData("TShirt_Base", "Diver_Base")]
    [InlineData("Speedo", "Diver_Base")]
    [InlineData("Female_Diver_TShirt_Base", "Female_Diver_Base")]
    [InlineData("TShirt_Forearms", "Diver_Forearms")]
    [InlineData("Wetsuit_Thighs", "Diver_Thighs")]
    [InlineData("Pants_Calves", "Diver_Calves")]
    [InlineData("Sweater", "TShirt_Base")]
    public void Garments_SitOutsideTheSkinTheyCover(string garmentName, string skinName)
    {
        // Uses the modelled vertices of both meshes, so the fit is checked in the rest pose only.
        var skin = rig[skinName].GetComponent<SkinnedMeshRenderer>()!.sharedMesh!;
        var skinVertices = skin.vertices;
        var skinNormals = skin.normals;
        var garment = rig[garmentName].GetComponent<SkinnedMeshRenderer>()!.sharedMesh!.vertices;
        // The least distance a garment vertex must lie out from the skin, measured along the
        // normal of the nearest skin vertex.
        const float gap = 0.002f;
        var checkedCount = 0;
        // Samples every third vertex, because each one is searched against all the skin's
        // vertices; the step has nothing to do with triangles.
        for (var i = 0; i < garment.Length; i += 3)
        {
            var nearest = Enumerable.Range(0, skinVertices.Length).MinBy(j => Vector3.DistanceSquared(skinVertices[j], garment[i]));
            var offset = garment[i] - skinVertices[nearest];
            // A dot product below 0.5 means the offset leans more than 60 degrees from the skin
            // normal. A garment vertex exactly on a skin vertex normalises to NaN, which is not
            // below 0.5, so it is not skipped and fails the gap check with a distance of 0.
            if (offset.Length() > 0.1f || Vector3.Dot(Vector3.Normalize(offset), skinNormals[nearest]) < 0.5f)
            {
                // Not over this skin (a sleeve cap beside the chest, a hem folding in).
                continue;
            }

            checkedCount++;
            Assert.True(Vector3.Dot(offset, skinNormals[nearest]) >= gap, $"{garmentName} vertex {i} at {garment[i]} sits {Vector3.Dot(offset, skinNormals[nearest])} out");
        }

        // Makes sure that the skipping above has left enough vertices for the result to mean
        // something.
        Assert.True(checkedCount > 50, $"only {checkedCount} vertices over the skin");
    }
}
