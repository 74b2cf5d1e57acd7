/*
 * Stores an outfit, loads the Jump scene and compares the jumper's live tuning with the base
 * values times the outfit's multipliers. StartJumpScene does the setup in the order the scene
 * needs, Tuning reads eight values, and Scaled computes the expected ones in the same order for
 * AssertClose. The base is the Classic preset in the first two tests and a tuning record in the
 * last.
 */
using Trampoline.Jumper;
using Trampoline.Online;
using Trampoline.Platform.Core;
using Trampoline.Platform.Storage;
using Trampoline.Platform.UI;
using Trampoline.Scenes;
using Trampoline.Tests.Online;
using Trampoline.Wardrobe;

namespace Trampoline.Tests.Wardrobe;

/// <summary>The stored outfit's abilities change the Jump scene's jumper, once, over the preset's or the tuning record's values.</summary>
public sealed class WornAbilitiesTests : OnlineTest
{
    private const string Look = "+male+215,163,132,255+1-Diver_Base-215,163,132,255+1-Hat-200,40,40,255";

    // rotation +10 (flips x1.2), twist -5 (x0.9), jump +20 (x1.25 at most), twist sight 1.1, rotation sight 0.9
    private const string Strong = "10,-5,20,1.1,0.9" + Look;

    /// <summary>
    /// Looked up on each use, so it finds the jumper of the scene that is loaded at that moment.
    /// </summary>
    private Bounce Jumper => GameObject.Find("Diver")!.GetComponent<Bounce>()!;

    /// <summary>
    /// The outfit and the server address must be set before the scene loads, since its components
    /// read them while starting. Null saves nothing, which leaves the jumper in the default outfit.
    /// </summary>
    private void StartJumpScene(string? outfit)
    {
        if (outfit is not null)
        {
            OutfitPreference.Save(outfit);
        }

        SceneCatalog.RegisterAll(Engine.Scenes);
        Engine.GetSystem<ApplicationServices>().ServerUrl = new Uri(Server.Root);
        Assert.True(Engine.Scenes.LoadNow(JumpScene.Name));
        Frames(2);
    }

    /// <summary>
    /// Four heights come from the jumper, then flips, twists, air steering and twist stop from his
    /// body controller. Scaled and the preset tuple must keep this order, because the values are
    /// compared by position.
    /// </summary>
    private (float, float, float, float, float, float, float, float) Tuning()
    {
        var body = Jumper.BC!;
        return (Jumper.maxRealisticHeight, Jumper.maxUnrealisticHeight, Jumper.maxHeight, Jumper.currentHeight,
            body.rotationStrength, body.twistPower, body.maxAdjustments, body.endTwistDelay);
    }

    /// <summary>
    /// The factors belong to Strong: 10 points give flips 1.2, -5 give twists 0.9, and 20 would
    /// give 1.4 but stop at the limit of 1.25. The normal top height fills three of the four height
    /// slots.
    /// </summary>
    private static (float, float, float, float, float, float, float, float) Scaled(float top, float unrealistic, float flips, float twists, float steering, float stop) =>
        (top * 1.25f, unrealistic * 1.25f, top * 1.25f, top * 1.25f, flips * 1.2f, twists * 0.9f, steering * 0.9f, stop * 1.1f);

    private static void AssertClose((float, float, float, float, float, float, float, float) expected, (float, float, float, float, float, float, float, float) actual)
    {
        float[] e = [expected.Item1, expected.Item2, expected.Item3, expected.Item4, expected.Item5, expected.Item6, expected.Item7, expected.Item8];
        float[] a = [actual.Item1, actual.Item2, actual.Item3, actual.Item4, actual.Item5, actual.Item6, actual.Item7, actual.Item8];
        // The tolerance is relative for large values and absolute below 1: an expected 312 may be
        // off by about 0.03, and 0.5 by 0.0001.
        Assert.Equal(e, a, (x, y) => MathF.Abs(x - y) <= 1e-4f * MathF.Max(1f, MathF.Abs(x)));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("0,0,0,1,1" + Look)]
    [InlineData("4,-1,x,1.1,0.9" + Look)]
    public void AnOutfitWithoutEffect_LeavesThePresetsTuning_AndShowsNoLine(string? outfit)
    {
        StartJumpScene(outfit);

        var classic = AssistPreset.Classic;
        // Exact equality is meant here: without an effect the preset's values must arrive
        // untouched, not merely close.
        Assert.Equal(
            (classic.TopHeight, classic.UnrealisticTopHeight, classic.TopHeight, classic.TopHeight, classic.FlipSpeed, classic.TwistSpeed, classic.AirSteering, classic.TwistRampOut),
            Tuning());
        Assert.Null(GameObject.Find("OutfitAbilities"));
    }

    /// <summary>
    /// The line reports the limited multiplier, so 20 jump points read +25% and not +40%.
    /// </summary>
    [Theory]
    [InlineData("en", "Outfit: jump +25%, flips +20%, twists -10%, air steering -10%, twist stop +10%")]
    [InlineData("de", "Outfit: Sprung +25%, Salti +20%, Schrauben -10%, Luftsteuerung -10%, Schraubenstopp +10%")]
    public void AStoredOutfitWithAbilities_ScalesThePresetsTuning_AndShowsTheLineInThePlayersLanguage(string language, string expectedLine)
    {
        PlayerPrefs.SetString("lan", language);
        StartJumpScene(Strong);

        var classic = AssistPreset.Classic;
        AssertClose(Scaled(classic.TopHeight, classic.UnrealisticTopHeight, classic.FlipSpeed, classic.TwistSpeed, classic.AirSteering, classic.TwistRampOut), Tuning());
        var line = GameObject.Find("OutfitAbilities")!.GetComponent<Text>()!.text;
        Assert.Equal(expectedLine, line);
        Assert.Empty(Errors);
    }

    /// <summary>
    /// The stored record has version 2 and the server's has version 3, with different numbers, so
    /// leftovers of the first would show. Flip speed must be 260 x 1.2 = 312; scaling twice would
    /// give 374.4, and keeping the stored 300 would give 360.
    /// </summary>
    [Fact]
    public void TheAbilities_ScaleEachTuningRecordOnce_StoredAndThenANewerOne()
    {
        // The stored record must be in place before the scene starts, encoded the way OnlineStats
        // reads it.
        File.WriteAllText(Path.Combine(Engine.GetSystem<ApplicationServices>().PersistentDataPath, OnlineStats.FileName),
            new AES().Rot39(new Stat(2, 250f, 1.5f, 2.5f, 0.8f, 18f, 33f, 9f, 300f, 10f, 40f, 12f, 2.5f).ToJson()));
        Server.Answer("stats/stats.json", new Stat(3, 200f, 1.5f, 4f, 0.8f, 16f, 32f, 9f, 260f, 8f, 40f, 12f, 2.5f).ToJson());
        StartJumpScene(Strong);
        var stats = GameObject.Find("EventSystem")!.GetComponent<OnlineStats>()!;
        Assert.True(RunUntil(() => stats.CurrentVersion == 3));
        Frames(1);

        AssertClose(Scaled(16f, 32f, 260f, 200f, 8f, 4f), Tuning());
    }
}
