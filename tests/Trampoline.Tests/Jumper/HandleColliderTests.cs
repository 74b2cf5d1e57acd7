/*
 * Checks that the first frame fits the extent measurement to the jumper's capsule, and what sizes
 * it then reports for a standing body.
 */
using System.Numerics;
using Trampoline.Tests.Game;

namespace Trampoline.Tests.Jumper;

public sealed class HandleColliderTests : GameTest
{
    [Fact]
    public void AtSceneStart_TheCapsuleCentreTakesTheObjectsWorldPosition()
    {
        var jumper = new TestJumper(new Vector3(2f, 20f, -1f));

        Frames(1);

        Assert.Same(jumper.Capsule, jumper.Extent.collider);
        Assert.Equal(new Vector3(2f, 20f, -1f), jumper.Capsule.center);
    }

    [Fact]
    public void TheStandingJumper_MeasuresAbout4Point6High_AndNarrow()
    {
        var jumper = new TestJumper(new Vector3(0f, 20f, 0f));
        Frames(1);

        var sizes = jumper.Extent.getSizes();

        // Sizes are relative, not world units: standing gives a Y just above 1, while X and Z are
        // exactly 0.
        Assert.InRange(sizes.Y, 1f, 1.2f);
        Assert.Equal(0f, sizes.X);
        Assert.Equal(0f, sizes.Z);
    }
}
