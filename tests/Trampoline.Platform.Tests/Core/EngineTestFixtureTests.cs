/*
 * Runs a nested EngineTest subclass by hand to check which logged errors make its Dispose throw.
 * The test class does not derive from EngineTest itself, because some rows expect that failure.
 */
using Trampoline.Platform.Core;

namespace Trampoline.Platform.Tests.Core;

/// <summary>The test fixture fails a test on an error it logged and did not look at or declare.</summary>
public sealed class EngineTestFixtureTests
{
    private sealed class Fixture : EngineTest
    {
        public void Declare(string fragment) => ExpectError(fragment);

        public int LookAtErrors() => Errors.Count();

        public void Step() => Frames(1);
    }

    /// <summary>
    /// Declaring "first" matches only "first failure", so the row that logs a second error is still
    /// expected to fail.
    /// </summary>
    [Theory]
    [InlineData("none", false, false, false)]
    [InlineData("one", false, false, true)]
    [InlineData("one", true, false, false)]
    [InlineData("one", false, true, false)]
    [InlineData("one then another", true, false, true)]
    [InlineData("one, looked at, then another", false, false, true)]
    public void AnErrorNeitherLookedAtNorDeclared_FailsTheTest(string errors, bool declareFirst, bool lookAtTheEnd, bool fails)
    {
        var fixture = new Fixture();
        fixture.Step();
        if (declareFirst)
        {
            fixture.Declare("first");
        }

        if (errors != "none")
        {
            Log.Error("first failure");
        }

        if (errors == "one, looked at, then another")
        {
            // Reading the errors here accounts only for those logged so far; the second one comes
            // later and must still count.
            Assert.Equal(1, fixture.LookAtErrors());
        }

        if (errors is "one then another" or "one, looked at, then another")
        {
            Log.Error("second failure");
        }

        Log.Info("information is never a failure");
        fixture.Step();
        if (lookAtTheEnd)
        {
            fixture.LookAtErrors();
        }

        // Dispose is called inside Record.Exception so that a throw becomes a value to compare
        // with the row.
        var thrown = Record.Exception(fixture.Dispose);
        Assert.Equal(fails, thrown is not null);
        if (fails)
        {
            // The message must name the error left unaccounted for, which is the second wherever
            // two were logged.
            Assert.Contains(errors == "one" ? "first failure" : "second failure", thrown!.Message, StringComparison.Ordinal);
        }
    }
}
