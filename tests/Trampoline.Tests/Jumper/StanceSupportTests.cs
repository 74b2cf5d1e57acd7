using System.Numerics;
using Trampoline.Jumper;
using Trampoline.Platform.Core;
using Trampoline.Platform.Physics;

namespace Trampoline.Tests.Jumper;

/// <summary>The ground under a standing jumper's stance, four points half a stance from his middle, facing +z.</summary>
public sealed class StanceSupportTests : IDisposable
{
    private const float FeetBelow = 2.5f;
    private readonly Engine engine;
    private readonly List<BoxCollider> beds = [];

    public StanceSupportTests()
    {
        Log.ConsoleEnabled = false;
        engine = new Engine();
        Box("Ground", RayCasts.FloorTag, new Vector3(0f, -0.5f, 0f), new Vector3(100f, 1f, 100f));
    }

    public void Dispose() => engine.Dispose();

    private static BoxCollider Box(string name, string tag, Vector3 position, Vector3 size, bool trigger = false)
    {
        var o = new GameObject(name) { tag = tag };
        o.transform.position = position;
        var box = o.AddComponent<BoxCollider>();
        box.size = size;
        box.isTrigger = trigger;
        return box;
    }

    /// <summary>A frame pad 0.7 wide along z with its top at 3.14, and the bed (top 2.9) beyond it at +z.</summary>
    private void PadBeforeABed(bool bedSolid)
    {
        Box("Pad", RayCasts.FloorTag, new Vector3(0f, 3.07f, 0f), new Vector3(10f, 0.14f, 0.7f));
        beds.Add(Box("Bed", bedSolid ? RayCasts.FloorTag : RayCasts.TrampTag, new Vector3(0f, 2.7f, 3.35f), new Vector3(10f, 0.4f, 6f), trigger: !bedSolid));
    }

    private (Vector3 Direction, bool OntoBed)? Leave(Vector3 middle) =>
        StanceSupport.LeaveDirection(middle, FeetBelow, Vector3.UnitZ, Physics.DefaultRaycastLayers, beds);

    [Fact]
    public void OnWideGround_NothingMovesHim()
    {
        Assert.Null(Leave(new Vector3(0f, FeetBelow, 0f)));
    }

    [Fact]
    public void AStepDownWithinHalfAUnit_StillHoldsHim()
    {
        Box("Mat", RayCasts.FloorTag, new Vector3(0f, 0.15f, -3f), new Vector3(10f, 0.3f, 6f));

        Assert.Null(Leave(new Vector3(0f, 0.3f + FeetBelow, -0.2f)));
    }

    /// <summary>Off a frame pad onto the bed, whether it is solid under him or not; standing nearer its outer edge, onto the floor.</summary>
    [Theory]
    [InlineData(true, 0f, 1f, true)]
    [InlineData(false, 0f, 1f, true)]
    [InlineData(true, 0.25f, 1f, true)]
    [InlineData(true, -0.25f, -1f, false)]
    public void OnAFramePad_HeLeavesOntoTheBed_OrFromItsOuterEdgeToTheFloor(bool bedSolid, float offset, float towardZ, bool ontoBed)
    {
        PadBeforeABed(bedSolid);

        var leave = Leave(new Vector3(0f, 3.14f + FeetBelow, offset));

        Assert.NotNull(leave);
        Assert.Equal(towardZ, leave.Value.Direction.Z, 5);
        Assert.Equal(ontoBed, leave.Value.OntoBed);
    }

    [Fact]
    public void OnABeamWithDropsOnBothSides_HeWalksOffAhead()
    {
        Box("Beam", RayCasts.FloorTag, new Vector3(0f, 2f, 0f), new Vector3(10f, 0.2f, 0.7f));

        var leave = Leave(new Vector3(0f, 2.1f + FeetBelow, 0f));

        Assert.Equal((Vector3.UnitZ, false), leave);
    }
}
