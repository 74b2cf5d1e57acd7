/*
 * Checks that a missing partner is logged as an error or as a debug line, depending on what the
 * active scene requires, and that a repeated report stays silent.
 */
using Trampoline.Platform.Core;

namespace Trampoline.Platform.Tests.Core;

public class MissingPartLogTests : EngineTest
{
    [Theory]
    [InlineData(true, LogLevel.Error)]
    [InlineData(false, LogLevel.Debug)]
    public void AMissingPartner_IsAnErrorOnlyWhereTheSceneRequiresIt(bool required, LogLevel expected)
    {
        Engine.Scenes.Register("s", scene =>
        {
            if (required)
            {
                scene.RequirePart("Camera");
            }
        });
        Engine.Scenes.LoadNow("s");
        // Loading a scene writes log lines of its own, so they are cleared to leave the report as
        // the single entry.
        Logs.Clear();

        new MissingPartLog("Owner").Report("Camera", "nothing follows him");

        var entry = Assert.Single(Logs);
        Assert.Equal((expected, "Owner: no Camera in the scene; nothing follows him"), (entry.Level, entry.Text));
    }

    [Fact]
    public void EachPartnerAndEffect_IsReportedOnce()
    {
        // One instance must serve all four reports, and only the exact repeat is dropped, which
        // leaves three entries.
        var log = new MissingPartLog("Owner");

        log.Report("Camera", "a");
        log.Report("Camera", "a");
        log.Report("Camera", "b");
        log.Report("Menu", "a");

        Assert.Equal(3, Logs.Count);
    }

    /// <summary>
    /// The strict scene's requirement must go when the loose scene replaces it, so the level falls
    /// back to Debug.
    /// </summary>
    [Fact]
    public void ARequiredPart_BelongsToItsSceneOnly()
    {
        Engine.Scenes.Register("strict", scene => scene.RequirePart("Camera"));
        Engine.Scenes.Register("loose", _ => { });
        Engine.Scenes.LoadNow("strict");
        Engine.Scenes.LoadNow("loose");
        Logs.Clear();

        new MissingPartLog("Owner").Report("Camera", "nothing follows him");

        Assert.Equal(LogLevel.Debug, Assert.Single(Logs).Level);
    }
}
