using Trampoline.Robustness;

namespace Trampoline.Tests.Robustness;

/// <summary>
/// A sample of the robustness runner's cases in every test run (the runner plays the large counts): fuzzed scripts
/// and hostile command sequences on the Jump scene crash nothing, freeze nothing and leave no non-finite state, and
/// ordinary random input logs no error at all.
/// </summary>
public sealed class FuzzedScriptTests
{
    [Theory]
    [InlineData(11, false)]
    [InlineData(12, false)]
    [InlineData(13, true)]
    [InlineData(14, true)]
    public void FuzzedAndHostileScripts_NeitherCrashNorFreezeTheWorld_NorLeaveItNonFinite(int seed, bool commandsOnly)
    {
        var fuzzer = new ScriptFuzzer(seed);
        for (var i = 0; i < 8; i++)
        {
            var script = fuzzer.Next(2d, 30, hostile: true, commandsOnly);
            var result = ScriptPlayer.Play(script, 2d);
            Assert.False(result.Failed, $"{result with { ErrorTexts = [] }}\n{string.Join('\n', result.ErrorTexts)}\n{script}");
        }
    }

    [Fact]
    public void OrdinaryRandomInput_ForAMinute_LogsNoError()
    {
        var script = new ScriptFuzzer(21).Next(60d, 240, hostile: false);

        var result = ScriptPlayer.Play(script, 60d);

        Assert.False(result.Failed, result.ToString());
        Assert.Equal(0, result.RefusedLines);
        Assert.Empty(result.ErrorTexts);
    }
}
