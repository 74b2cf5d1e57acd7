/*
 * Runs the Jump scene with a stored tuning record, a served one, both or neither, and checks which
 * values reach the jumper. The order matters: a test stores the file and sets the server's answer
 * first, then StartJumpScene sets the server address and loads the scene, and only then can Stats
 * and Jumper find their objects. The stored record applies at the start; the download replaces it
 * only when its version is higher. Records differ in jump power, so that value tells which one is
 * in force.
 */
using Trampoline.Jumper;
using Trampoline.Online;
using Trampoline.Platform.Core;
using Trampoline.Platform.Storage;
using Trampoline.Scenes;

namespace Trampoline.Tests.Online;

/// <summary>The tuning record in force in the Jump scene: the stored one from the first frame, a newer one from the server.</summary>
public sealed class OnlineStatsTests : OnlineTest
{
    private const string StatsPath = "stats/stats.json";

    /// <summary>
    /// Apart from version and power the values are fixed and differ from the scene's own tuning, so
    /// a flip speed of 300 shows that some record was applied.
    /// </summary>
    private static Stat Record(int version, float power = 0.8f) =>
        new(version, 250f, 1.5f, 2.5f, power, 18f, 33f, 9f, 300f, 10f, 40f, 12f, 2.5f);

    private string FilePath => Path.Combine(Engine.GetSystem<ApplicationServices>().PersistentDataPath, OnlineStats.FileName);

    private OnlineStats Stats => GameObject.Find("EventSystem")!.GetComponent<OnlineStats>()!;

    private Bounce Jumper => GameObject.Find("Diver")!.GetComponent<Bounce>()!;

    /// <summary>
    /// The file holds scrambled text, and Rot39 undoes itself, so the same call writes it here and
    /// reads it back in the tests.
    /// </summary>
    private void Store(string json) => File.WriteAllText(FilePath, new AES().Rot39(json));

    /// <summary>
    /// The address has to be set before the scene loads, since the online objects start with it.
    /// The single frame lets them start and apply a stored record.
    /// </summary>
    private void StartJumpScene(string? server = null)
    {
        SceneCatalog.RegisterAll(Engine.Scenes);
        Engine.GetSystem<ApplicationServices>().ServerUrl = new Uri(server ?? Server.Root);
        Assert.True(Engine.Scenes.LoadNow(JumpScene.Name));
        Frames(1);
    }

    /// <summary>
    /// The check ends in one of two log lines, one for an unchanged record and one for a new one,
    /// so both are accepted.
    /// </summary>
    private bool CheckDone() => RunUntil(() => Infos.Any(t => t.Contains("stats up to date", StringComparison.Ordinal) || t.Contains("tuning record", StringComparison.Ordinal)));

    public static TheoryData<int?, int, int> Versions => new()
    {
        // stored version (none: no file), the server's version, the version in force afterwards
        { null, 3, 3 },
        { null, 0, 0 },
        { 2, 2, 2 },
        { 2, 1, 2 },
        { 2, 5, 5 },
    };

    [Theory]
    [MemberData(nameof(Versions))]
    public void OnlyAStrictlyNewerServerRecord_IsAppliedAndStored(int? stored, int served, int inForce)
    {
        if (stored is { } version)
        {
            Store(Record(version, power: 0.6f).ToJson());
        }

        var json = Record(served, power: 0.9f).ToJson();
        Server.Answer(StatsPath, json);
        StartJumpScene();
        Assert.True(CheckDone());
        Frames(1);

        Assert.Equal(inForce, Stats.CurrentVersion);
        // Version 0 in force means no record was applied, which leaves the scene's own flip speed.
        var expectedPower = inForce == 0 ? JumpScene.FlipSpeed : 300f;
        Assert.Equal(expectedPower, Jumper.BC!.rotationStrength);
        // A missing file counts as version 0, so a served version 0 is not newer and is neither
        // applied nor stored.
        var newer = served > (stored ?? 0);
        // 0.9 comes from the server, 0.6 from the file and 0.5 from the scene. With 2 stored and 1
        // served, newer is false and 0.6 must remain.
        Assert.Equal(newer ? 0.9f : stored is null ? 0.5f : 0.6f, Jumper.JumpPower);
        if (newer)
        {
            Assert.Equal(json, new AES().Rot39(File.ReadAllText(FilePath)));
            // The file must not hold the plain JSON; the line before shows that unscrambling gives
            // it back.
            Assert.NotEqual(json, File.ReadAllText(FilePath));
        }
        else
        {
            Assert.Contains("stats up to date", Infos);
            Assert.Equal(stored is not null, File.Exists(FilePath));
        }
    }

    [Fact]
    public void ARecordReachesEveryTunedValue_AndTheHeightLimitInForce()
    {
        Server.Answer(StatsPath, Record(4).ToJson());
        StartJumpScene();
        Assert.True(CheckDone());

        var body = Jumper.BC!;
        var runUp = Jumper.RigidBodyController!;
        Assert.Equal(
            (250f, 1.5f, 2.5f, 0.8f, 18f, 33f, 9f, 300f, 10f, 40f, 12f, 2.5f),
            (body.twistPower, body.startTwistDelay, body.endTwistDelay, Jumper.JumpPower, Jumper.maxRealisticHeight, Jumper.maxUnrealisticHeight,
                Jumper.minHeight, body.rotationStrength, body.maxAdjustments, runUp.jumpHeight, runUp.speed, body.slowTwistMultiplier));
        // The limit in force follows the record's realistic maximum of 18, not the unrealistic 33,
        // and the current height moves with it.
        Assert.Equal((18f, 18f), (Jumper.maxHeight, Jumper.currentHeight));
    }

    [Fact]
    public void AChosenHeightBelowTheLimit_StaysWithinTheNewLimits()
    {
        Server.Answer(StatsPath, new Stat(4, 300f, 2f, 3f, 0.5f, 11f, 30f, 9f, 280f, 12f, 50f, 10f, 3f).ToJson());
        StartJumpScene();
        // 13 is chosen before the record arrives and lies above its maximum of 11, so the height
        // has to come down to 11.
        Jumper.Intent.ChooseHeight(13f);
        Assert.True(CheckDone());

        Assert.Equal((11f, 11f), (Jumper.maxHeight, Jumper.currentHeight));
    }

    [Fact]
    public void UnderAnotherAssistPreset_TheRecordIsKeptAndThePresetsTuningStays()
    {
        // The preset must be chosen before the scene loads, because the jumper's tuning is set up
        // then.
        Engine.GetSystem<AssistSelection>().ForThisRun = AssistPreset.Easy;
        Server.Answer(StatsPath, Record(4).ToJson());
        StartJumpScene();
        // Waits for the file, as the record is still saved when its values are not applied.
        Assert.True(RunUntil(() => File.Exists(FilePath)));
        Frames(1);

        Assert.Equal(4, Stats.CurrentVersion);
        Assert.Equal(AssistPreset.Easy.FlipSpeed, Jumper.BC!.rotationStrength);
        Assert.Equal(0.5f, Jumper.JumpPower);
    }

    [Fact]
    public void AnOfflineStart_HasTheStoredTuningFromTheFirstFrame_AndTheCheckWaits()
    {
        ExpectError("Cannot connect to destination host");
        Store(Record(2).ToJson());
        StartJumpScene($"http://127.0.0.1:{FakeGameServer.FreePort()}/");

        // Checked without waiting: only the one frame of StartJumpScene has passed, so the values
        // can only come from the file.
        Assert.Equal(2, Stats.CurrentVersion);
        Assert.Equal(300f, Jumper.BC!.rotationStrength);
        Assert.Contains("getting onlinestats has no connection. Putting it into tasks for later", Infos);
        Assert.True(RunUntil(() => GameObject.Find("NetworkLine") is { activeSelf: true }));
    }

    /// <summary>
    /// In order: no text, JSON cut short, an array, a record with members missing, and a full
    /// record whose version is a string instead of a number.
    /// </summary>
    public static TheoryData<string> DamagedTexts => new()
    {
        "",
        "{\"version\":9",
        "[1,2,3]",
        "{\"version\":9,\"jumpPower\":1}",
        "{\"version\":\"9\",\"twistStrength\":1,\"twistStartDelay\":1,\"twistEndDelay\":1,\"jumpPower\":1,\"maxRealisticHeight\":1,\"maxUnrealisticHeight\":1,\"minHeight\":1,\"rotationStrength\":1,\"maxAdjustments\":1,\"runJumpHeight\":1,\"maxRunSpeed\":1,\"slowTwistMultiplier\":1}",
    };

    [Theory]
    [MemberData(nameof(DamagedTexts))]
    public void ADamagedFileIsIgnoredAndReplaced_ADamagedReplyIsIgnored(string damaged)
    {
        Store(damaged);
        Server.Answer(StatsPath, Record(3).ToJson());
        StartJumpScene();
        Assert.True(CheckDone());

        Assert.Contains(Errors, e => e.Contains("is damaged", StringComparison.Ordinal));
        // The damaged file counts as no record, so version 3 is newer and takes its place.
        Assert.Equal(3, Stats.CurrentVersion);

        Server.Answer(StatsPath, damaged);
        // Repeats the check in the running scene, this time with the damaged text as the reply;
        // version 3 and its power of 0.8 must survive it.
        Stats.checkForOnlineStat();
        Assert.True(RunUntil(() => Errors.Any(e => e.Contains("not a whole tuning record", StringComparison.Ordinal))));
        Assert.Equal(3, Stats.CurrentVersion);
        Assert.Equal(0.8f, Jumper.JumpPower);
    }

    [Fact]
    public void AFailedDownload_IsReportedAndTheStoredTuningStays()
    {
        Store(Record(2).ToJson());
        // The ping still succeeds, so the request is really sent and fails by its status, not for
        // want of a connection.
        Server.Answer(StatsPath, "gone", 404);
        StartJumpScene();

        Assert.True(RunUntil(() => Infos.Any(t => t.StartsWith("onlinestats Interneterror: ", StringComparison.Ordinal))));
        Assert.Equal(2, Stats.CurrentVersion);
    }
}
