/*
 * Checks that a system created while the engine is running its systems, here by Starter asking for
 * Latecomer in AfterUpdate, joins at the next phase and not in the current one.
 */
using Trampoline.Platform.Core;

namespace Trampoline.Platform.Tests.Core;

public class EngineSystemTests : EngineTest
{
    private sealed class Starter : EngineSystem
    {
        public override void AfterUpdate() => Engine.GetSystem<Latecomer>();
    }

    private sealed class Latecomer : EngineSystem
    {
        public int AfterUpdates { get; private set; }

        public int EndFrames { get; private set; }

        public override void AfterUpdate() => AfterUpdates++;

        public override void EndFrame() => EndFrames++;
    }

    [Fact]
    public void ASystemCreatedWhileSystemsRun_JoinsFromTheNextPhase()
    {
        Engine.GetSystem<Starter>();

        Frames(1);
        var latecomer = Engine.FindSystem<Latecomer>()!;
        // Latecomer missed the AfterUpdate that created it but got the EndFrame of the same frame.
        Assert.Equal((0, 1), (latecomer.AfterUpdates, latecomer.EndFrames));

        Frames(1);
        Assert.Equal((1, 2), (latecomer.AfterUpdates, latecomer.EndFrames));
    }
}
