/*
 * Checks how the five numbers that open an outfit code become multipliers, and how those are put
 * into words. Each table row goes through OutfitAbilities.FromCode and is compared value by value;
 * the last test hands parsed fields on to Describe.
 */
using Trampoline.Wardrobe;

namespace Trampoline.Tests.Wardrobe;

/// <summary>An outfit code's ability field read as multipliers of the jumper's tuning.</summary>
public sealed class OutfitAbilitiesTests
{
    private const string Look = "+male+215,163,132,255+1-Diver_Base-215,163,132,255";

    /// <summary>
    /// The field's own order is flips, twists, jump, twist stop, air steering, unlike the columns.
    /// The first three add 2% a point, the last two are factors already: 4,-1,2,1.1,0.9 gives flips
    /// 1.08, twists 0.98, jump 1.04. Results stay within 0.8 and 1.25, where 100 and -100 end up.
    /// </summary>
    public static TheoryData<string?, float, float, float, float, float> Codes => new()
    {
        // code; jump, flips, twists, air steering, twist stop
        { null, 1f, 1f, 1f, 1f, 1f },
        { "", 1f, 1f, 1f, 1f, 1f },
        { Clothes.DefaultOutfit, 1f, 1f, 1f, 1f, 1f },
        { "0,0,0,1,1" + Look, 1f, 1f, 1f, 1f, 1f },
        { "4,-1,2,1.1,0.9" + Look, 1.04f, 1.08f, 0.98f, 0.9f, 1.1f },
        { "-5,3,-2.5,1,1" + Look, 0.95f, 0.9f, 1.06f, 1f, 1f },
        { "100,-100,40,3,0.1" + Look, 1.25f, 1.25f, 0.8f, 0.8f, 1.25f },
        // short, long, not numbers, infinite: nothing
        { "4,-1,2,1.1" + Look, 1f, 1f, 1f, 1f, 1f },
        { "4,-1,2,1.1,0.9,7" + Look, 1f, 1f, 1f, 1f, 1f },
        { "4,-1,x,1.1,0.9" + Look, 1f, 1f, 1f, 1f, 1f },
        { "4,,2,1.1,0.9" + Look, 1f, 1f, 1f, 1f, 1f },
        { "4,-1,Infinity,1.1,0.9" + Look, 1f, 1f, 1f, 1f, 1f },
        { "male+215,163,132,255", 1f, 1f, 1f, 1f, 1f },
    };

    [Theory]
    [MemberData(nameof(Codes))]
    public void ACode_GivesClampedMultipliers_AndADamagedOneNone(string? code, float jump, float flips, float twists, float steering, float stop)
    {
        var abilities = OutfitAbilities.FromCode(code);

        Assert.Equal(jump, abilities.Jump, 5);
        Assert.Equal(flips, abilities.Flips, 5);
        Assert.Equal(twists, abilities.Twists, 5);
        Assert.Equal(steering, abilities.AirSteering, 5);
        Assert.Equal(stop, abilities.TwistStop, 5);
        Assert.Equal((jump, flips, twists, steering, stop) != (1f, 1f, 1f, 1f, 1f), abilities.HasEffect);
    }

    /// <summary>
    /// Values left at 1 drop out of the line. A jump of 0.25 points makes 1.005, hence +0.5%; the
    /// key function returns its key untranslated.
    /// </summary>
    [Theory]
    [InlineData("4,-1,2,1,1", "Outfit: jump +4%, flips +8%, twists -2%")]
    [InlineData("0,0,0,1.05,1", "Outfit: twist stop +5%")]
    [InlineData("0,0,0.25,1,0.9", "Outfit: jump +0.5%, air steering -10%")]
    public void TheLine_NamesOnlyTheChangedValues(string field, string line) =>
        Assert.Equal(line, OutfitAbilities.FromCode(field + Look).Describe(key => key));
}
