/*
 * Loads the jump scene in a headless engine, runs one frame, and compares twelve live values on
 * the diver's components with the record parsed from the seed's tuning text. A default changed in
 * either place alone makes the test fail, so the scene and the seed must be edited together.
 */
using Trampoline.Jumper;
using Trampoline.Online;
using Trampoline.Platform.Core;
using Trampoline.Scenes;
using Trampoline.Server.Data;

namespace Trampoline.Server.Tests;

/// <summary>A new server's tuning record is the game scene's own tuning, so the game plays the same with it as without it.</summary>
public sealed class FirstTuningTests
{
    [Fact]
    public void TheFirstRecord_HoldsTheJumpScenesTuning()
    {
        Log.ConsoleEnabled = false;
        using var engine = new Engine();
        SceneCatalog.RegisterAll(engine.Scenes);
        Assert.True(engine.Scenes.LoadNow(JumpScene.Name));
        engine.Tick(1d / 60d);
        var bounce = GameObject.Find("Diver")!.GetComponent<Bounce>()!;
        var body = bounce.BC!;
        var runUp = bounce.RigidBodyController!;

        var record = Stat.FromJson(SeedCatalogue.FirstTuning)!;

        // Tuples compare by position, so the differing names pair up by order: twistPower with
        // twistStrength, runUp.speed with maxRunSpeed. A new tuning value needs the same place in
        // both tuples. Equality is exact, with no tolerance.
        Assert.Equal(
            (body.twistPower, body.startTwistDelay, body.endTwistDelay, bounce.JumpPower, bounce.maxRealisticHeight, bounce.maxUnrealisticHeight,
                bounce.minHeight, body.rotationStrength, body.maxAdjustments, runUp.jumpHeight, runUp.speed, body.slowTwistMultiplier),
            (record.twistStrength, record.twistStartDelay, record.twistEndDelay, record.jumpPower, record.maxRealisticHeight, record.maxUnrealisticHeight,
                record.minHeight, record.rotationStrength, record.maxAdjustments, record.runJumpHeight, record.maxRunSpeed, record.slowTwistMultiplier));
    }
}
