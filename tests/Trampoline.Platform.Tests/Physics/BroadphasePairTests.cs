using System.Numerics;
using Trampoline.Platform.Mathematics;
using Trampoline.Platform.Physics;

namespace Trampoline.Platform.Tests.Physics;

public class BroadphasePairTests : PhysicsTest
{
    [Fact]
    public void ASmallScene_KeepsTheSmallPairTable_WhileBodiesMoveAndTouch()
    {
        Floor();
        var boxes = Enumerable.Range(0, 6).Select(i => DynamicBox(new Vector3(i * 1.5f, 1f + (i * 0.3f), 0f))).ToList();

        Steps(150);

        Assert.Equal(BroadphasePairs.InitialSlots, World.World.DynamicTree.HashSetInfo.TotalSize);
        Assert.All(boxes, b => Assert.InRange(b.position.Y, 0.45f, 0.55f));
    }

    [Fact]
    public void ACrowdWithMorePairsThanTheTableHolds_GrowsIt_AndStillCollides()
    {
        Floor();

        // Forty boxes in one small heap overlap each other pairwise: 780 pairs, more than the table starts with.
        var boxes = Enumerable.Range(0, 40)
            .Select(i => DynamicBox(new Vector3((i % 4) * 0.05f, 3f + (i * 0.02f), (i / 4 % 4) * 0.05f), new Vector3(0.5f, 0.5f, 0.5f)))
            .ToList();

        Steps(1);
        Assert.True(World.World.DynamicTree.HashSetInfo.Count > BroadphasePairs.InitialSlots / 2);
        Assert.True(World.World.DynamicTree.HashSetInfo.TotalSize > BroadphasePairs.InitialSlots);

        Steps(300);

        // Pushed apart and fallen, every box lies on the floor or on another box; none went through the floor.
        Assert.All(boxes, b =>
        {
            Assert.True(Vectors.IsFinite(b.position));
            Assert.True(b.position.Y > 0.2f, $"{b.position} went into the floor");
        });
    }
}
