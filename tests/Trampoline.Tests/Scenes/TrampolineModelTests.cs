/*
 * Builds one trampoline model away from the origin and checks its bed, skinning, frame and pads by
 * their measured sizes. The constructor creates the engine first, then the model, and ticks one
 * frame before any test looks at it. The tests then compare the model's own properties with the
 * objects found by name under its bed and root.
 */
using System.Numerics;
using Trampoline.Beds;
using Trampoline.Platform.Core;
using Trampoline.Platform.Physics;
using Trampoline.Platform.Rendering;
using Trampoline.Scenes;

namespace Trampoline.Tests.Scenes;

public sealed class TrampolineModelTests : IDisposable
{
    private readonly Engine engine;
    private readonly TrampolineModel model;

    public TrampolineModelTests()
    {
        Log.ConsoleEnabled = false;
        engine = new Engine();
        model = TrampolineModel.Build("Trampoline", new Vector3(4f, 0f, -2f));
        engine.Tick(1d / 60d);
    }

    public void Dispose() => engine.Dispose();

    [Fact]
    public void TheBed_IsABouncyTriggerTaggedTramp_TheSizeOfACompetitionBed_AtFrameHeight()
    {
        var bed = model.Bed;

        Assert.Equal("Tramp", bed.tag);
        Assert.Same(model.BedCollider, bed.GetComponent<BoxCollider>());
        Assert.True(model.BedCollider.isTrigger);
        Assert.Equal(11.3f, model.BedCollider.size.X, 3);
        Assert.Equal(5.6f, model.BedCollider.size.Z, 3);
        // Centre plus half the height is the collider's top face, so the trigger lies below the
        // bed's own origin and ends level with it.
        Assert.Equal(0f, model.BedCollider.center.Y + model.BedCollider.size.Y / 2f, 4);
        Assert.InRange(bed.transform.position.Y, 2.8f, 3f);
        Assert.NotNull(bed.GetComponent<DeformBed>());
    }

    [Fact]
    public void TheBed_HasTheArmatureBones_TheCorners_AndThePlaneSkinnedToTheBones()
    {
        var bed = model.Bed.transform;

        var bones = DeformBed.BoneNames.Select(n => bed.Find("Armature/" + n)).ToArray();
        Assert.All(bones, b => Assert.NotNull(b));
        Assert.All(DeformBed.CornerNames, n => Assert.NotNull(bed.Find(n)));
        // Subtracting the bed's position removes the offset the model was built with. What remains
        // is half the bed's size: 11.3 / 2 = 5.65 and 5.6 / 2 = 2.8.
        var corner = bed.Find("CornerThree")!.position - bed.position;
        Assert.True(Vector3.Distance(new Vector3(5.65f, 0f, 2.8f), corner) < 1e-3f, $"{corner}");

        var plane = bed.Find("Plane")!.GetComponent<SkinnedMeshRenderer>()!;
        // Order matters here: bone weights refer to bones by index, so the first four must follow
        // DeformBed.BoneNames.
        Assert.Equal(bones, plane.bones.Take(4));
        var weights = plane.sharedMesh!.boneWeights;
        Assert.Equal(plane.sharedMesh.vertexCount, weights.Length);
        // Weights that did not add up to 1 would scale a vertex as well as move it.
        Assert.All(weights, w => Assert.Equal(1f, w.weight0 + w.weight1 + w.weight2 + w.weight3, 4));
    }

    [Fact]
    public void TheBedAtRest_DrawsFlatAtTheBedSurface()
    {
        var drawn = model.Plane.GetMeshForDrawing()!.vertices;

        // The vertices come from the mesh prepared for drawing, so this covers the result of
        // skinning and not just the source mesh.
        Assert.All(drawn, v => Assert.Equal(0f, v.Y, 4));
        Assert.Equal(11.3f, drawn.Max(v => v.X) - drawn.Min(v => v.X), 3);
    }

    [Fact]
    public void TheFrame_SurroundsTheBed_WithPadsOnTop()
    {
        var root = model.Root.transform;
        var frame = root.Find("Frame")!.GetComponent<MeshRenderer>()!.bounds;

        Assert.Equal(13.3f, frame.size.X, 2);
        Assert.Equal(7.7f, frame.size.Z, 2);
        Assert.Equal(3f, frame.max.Y, 2);
        Assert.All(["PadFar", "PadNear", "PadLeft", "PadRight"], n => Assert.Equal("Floor", root.Find(n)!.tag));
        Assert.InRange(root.Find("Springs")!.GetComponent<MeshFilter>()!.sharedMesh!.vertexCount, 1000, 200000);
    }
}
