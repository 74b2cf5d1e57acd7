/*
 * Pins down how animator states are identified: Animator.StringToHash is compared with known
 * CRC-32 values, then the state info of a playing animator is asked for its name, path and tag.
 * The state tests get their animator from PlayingWave, which builds a controller with one state
 * and starts it.
 */
using Trampoline.Platform.Animation;
using Trampoline.Platform.Core;

namespace Trampoline.Platform.Tests.Animation;

/// <summary>What a state's info says about its name and tag, and the hash they are compared by.</summary>
public class StateNameTests : EngineTest
{
    /// <summary>
    /// The "é" row tells UTF-8 from other encodings, as it is hashed as the two bytes C3 A9. The
    /// unchecked cast keeps the bit pattern, so 0xE8B7BE43 becomes a negative int.
    /// </summary>
    [Theory]
    [InlineData("", 0x00000000u)]
    [InlineData("a", 0xE8B7BE43u)]
    [InlineData("123456789", 0xCBF43926u)]
    [InlineData("é", 0x0E048D3Eu)]
    public void StringToHash_IsTheCrc32OfTheUtf8Text(string name, uint crc) =>
        Assert.Equal(unchecked((int)crc), Animator.StringToHash(name));

    [Fact]
    public void StringToHash_OfATextLongerThanItsStackBuffer_IsStillItsCrc32()
    {
        // Longer than the stack buffer names are hashed in; the expected value is the CRC-32 of its UTF-8 bytes.
        var text = string.Concat(Enumerable.Repeat("Wave-ü-", 200));
        // The text has 1400 characters but 1600 UTF-8 bytes, since "ü" takes two, so a buffer
        // sized by character count would be too short.
        Assert.Equal(unchecked((int)0xFF8A41B0u), Animator.StringToHash(text));
    }

    /// <summary>
    /// The false rows are near misses: one letter short, one too many, another separator in place
    /// of the dot, another layer and another case. A prefix test or a loose comparison would let
    /// some of them through.
    /// </summary>
    [Theory]
    [InlineData("Wave", true)]
    [InlineData("Base Layer.Wave", true)]
    [InlineData("Base Layer.Wav", false)]
    [InlineData("Base Layer.Waves", false)]
    [InlineData("Base LayerXWave", false)]
    [InlineData("Other.Wave", false)]
    [InlineData("wave", false)]
    [InlineData("", false)]
    public void IsName_TakesTheNameOrTheBaseLayerPath(string asked, bool matches)
    {
        var animator = PlayingWave(tag: "Moving");
        Assert.Equal(matches, animator.GetCurrentAnimatorStateInfo(0).IsName(asked));
    }

    [Fact]
    public void Hashes_FollowTheNameAndATagSetAfterTheStateWasMade()
    {
        var animator = PlayingWave(tag: "Moving");
        var info = animator.GetCurrentAnimatorStateInfo(0);

        Assert.Equal(Animator.StringToHash("Wave"), info.shortNameHash);
        Assert.Equal(Animator.StringToHash("Base Layer.Wave"), info.fullPathHash);
        Assert.Equal(Animator.StringToHash("Moving"), info.tagHash);
        Assert.True(info.IsTag("Moving"));
        Assert.False(info.IsTag("Still"));
    }

    private static Animator PlayingWave(string tag)
    {
        var controller = new AnimatorController("c");
        var wave = controller.AddState("Wave", new AnimationClip("wave", WrapMode.Loop) { length = 1f });
        // The tag is set after AddState has returned, so a tag hash computed once when the state
        // was made would be out of date.
        wave.tag = tag;
        var character = new GameObject("Character");
        var animator = character.AddComponent<Animator>();
        animator.runtimeAnimatorController = controller;
        // The controller has to be assigned first, since "Wave" is looked up in it. The tests read
        // the state info without running a frame.
        animator.Play("Wave");
        return animator;
    }
}
