/*
 * Checks how a usage text such as "X Y Z [PITCH YAW ROLL]" is parsed and then used to check a
 * command's words, where a null problem means they are accepted.
 */
using Trampoline.Platform.Hosting;

namespace Trampoline.Platform.Tests.Hosting;

public class CommandUsageTests
{
    /// <summary>
    /// Capital words stand for numbers and words joined by | are literal choices, matched with
    /// their case, so "On" fails. A bracketed group is taken whole or not at all: three or six
    /// arguments pass, four do not.
    /// </summary>
    [Theory]
    [InlineData("", "", null)]
    [InlineData("", "1", "takes 0 arguments (none), not 1")]
    [InlineData("VALUE", "2.5", null)]
    [InlineData("VALUE", "-1e3", null)]
    [InlineData("VALUE", "NaN", "argument 1 must be a number, not 'NaN'")]
    [InlineData("VALUE", "", "takes 1 arguments (VALUE), not 0")]
    [InlineData("on|off", "on", null)]
    [InlineData("on|off", "On", "argument 1 must be on or off, not 'On'")]
    [InlineData("[tramp|floor]", "", null)]
    [InlineData("[tramp|floor]", "floor", null)]
    [InlineData("[tramp|floor]", "wall", "argument 1 must be tramp or floor, not 'wall'")]
    [InlineData("X Y Z [PITCH YAW ROLL]", "1 2 3", null)]
    [InlineData("X Y Z [PITCH YAW ROLL]", "1 2 3 4 5 6", null)]
    [InlineData("X Y Z [PITCH YAW ROLL]", "1 2 3 4", "takes 3 or 6 arguments (X Y Z [PITCH YAW ROLL]), not 4")]
    [InlineData("rotationStrength|twistPower|speed VALUE", "speed 12", null)]
    [InlineData("rotationStrength|twistPower|speed VALUE", "12 speed", "argument 1 must be rotationStrength or twistPower or speed, not '12'")]
    public void Arguments_AreCheckedAgainstTheUsage(string usage, string arguments, string? problem)
    {
        // Dropping empty entries makes "" mean no arguments rather than one empty argument.
        var words = arguments.Split(' ', StringSplitOptions.RemoveEmptyEntries);

        Assert.Equal(problem, CommandUsage.Parse(usage).Check(words));
    }

    /// <summary>
    /// An optional group may only come last, and Parse itself throws, before any arguments are
    /// checked.
    /// </summary>
    [Fact]
    public void AnOptionalGroupInTheMiddle_IsAMistakeOfTheCode()
    {
        Assert.Throws<ArgumentException>(() => CommandUsage.Parse("[X] Y"));
    }
}
