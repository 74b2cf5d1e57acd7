/*
 * Drives the jump button with simulated fingers while the jumper falls from high above the bed, so
 * a push acts as the stop-bounce toggle and a drag sets the bounce height through the slider.
 * Tests that use fingers first store the button's centre, which the tap helper reads, and run a
 * frame after each touch event so the controls see it before the next. The others call the
 * stop-bounce method directly and check its flag, the button's colour and the bed's collider.
 */
using System.Numerics;
using Trampoline.Platform.Physics;
using Trampoline.Scenes;

namespace Trampoline.Tests.Controls;

public sealed class JumpButtonTests : ScreenTest
{
    private Vector2 button;

    /// <summary>
    /// Uses finger 9, apart from the dragging finger 8, and gives press and release a frame each.
    /// The button field must be set first, or the tap lands at (0, 0).
    /// </summary>
    private void Tap()
    {
        Began(9, button);
        Frames(1);
        Ended(9, button);
        Frames(1);
    }

    [Theory]
    [InlineData(2f, 10f)]
    [InlineData(10f, 30f)]
    public void DraggingTheButton_MovesTheSliderByMinOverMaxOverThreeOfTheMovement(float min, float max)
    {
        button = Centre(Screen.JumpButton);
        Jumper.Bounce.minHeight = min;
        Jumper.Bounce.maxHeight = max;
        Jumper.Bounce.currentHeight = (min + max) / 2f;
        // For 2 and 10 the factor is 2 / 10 / 3 = 0.0667, so 12 pixels lift the slider from 6 to
        // 6.8.
        var factor = min / max / 3f;

        Began(8, button);
        Frames(1);
        Moved(8, button + new Vector2(0f, 12f));
        Frames(1);
        Assert.True(Screen.HeightSlider.gameObject.activeSelf);
        Assert.Equal((min + max) / 2f + 12f * factor, Screen.HeightSlider.value, 4);

        // The offset counts from the press point, not from the previous move: 18 pixels give 7.2
        // in the first case, not 8.
        Moved(8, button + new Vector2(0f, 18f));
        Frames(1);
        Assert.Equal((min + max) / 2f + 18f * factor, Screen.HeightSlider.value, 4);
        Assert.Equal(min, Screen.HeightSlider.minValue);
        Assert.Equal(max, Screen.HeightSlider.maxValue);
    }

    [Fact]
    public void ThePressAfterADrag_SetsTheHeightWithoutJumping_AndTheNextPressJumps()
    {
        button = Centre(Screen.JumpButton);
        Jumper.Bounce.minHeight = 2f;
        Jumper.Bounce.maxHeight = 10f;
        Jumper.Bounce.currentHeight = 5f;

        Began(8, button);
        Frames(1);
        Moved(8, button + new Vector2(0f, 30f));
        Frames(1);
        Ended(8, button + new Vector2(0f, 30f));
        Frames(1);
        Assert.True(Screen.HeightSlider.gameObject.activeSelf, "the drag's own release does not close the slider");
        Assert.False(TC.isStoppingBounce, "the drag's own release is not a push");

        Tap();
        Assert.False(Screen.HeightSlider.gameObject.activeSelf);
        // The 30 pixel drag adds 30 × 2 / 10 / 3 = 2 to the starting 5, and this tap commits it.
        Assert.Equal(7f, Jumper.Bounce.currentHeight, 4);
        Assert.False(TC.isStoppingBounce);

        // In the air a push is the stop-bounce toggle: the beds turn solid and the button red.
        Tap();
        Assert.True(TC.isStoppingBounce);
        Assert.Equal(TC.stopBounceColor, Screen.JumpButton.color);
        Assert.False(Jumper.Bed!.GetComponent<BoxCollider>()!.isTrigger);
    }

    [Fact]
    public void AfterAFlipIsQueued_TheJumpButtonTakesItsTapAtOnce()
    {
        button = Centre(Screen.JumpButton);
        var flip = Centre(Screen.FlipJoystick);
        Began(1, flip);
        Frames(1);
        Moved(1, flip + new Vector2(0f, Half(Screen.FlipJoystick)));
        Frames(1);
        Ended(1, flip);
        Frames(1);
        Assert.False(Screen.FlipQueued.rectTransform.GetWorldRect().Contains(button), "the queued flip's arrow stays on the ring");

        Tap();

        Assert.True(TC.isStoppingBounce);
    }

    [Fact]
    public void StopBounceTwice_EndsOff_WithTheBedsBouncy()
    {
        var normal = Screen.JumpButton.color;

        // Passing true flips the state, so the second call undoes the first and the bed's collider
        // becomes a trigger again.
        TC.stopBounce(true);
        TC.stopBounce(true);

        Assert.False(TC.isStoppingBounce);
        Assert.Equal(normal, Screen.JumpButton.color);
        var bed = Jumper.Bed!;
        Assert.Equal("Tramp", bed.tag);
        Assert.True(bed.GetComponent<BoxCollider>()!.isTrigger);
    }

    [Fact]
    public void AStopBounceResetBeforeTheControlsStart_KeepsTheButtonsOwnTint()
    {
        // A second screen is built because the base class has already run a frame on its own, and
        // this case needs controls that have not started.
        var screen = Trampoline.Controls.GameScreen.Build(Jumper.Bounce);
        GameWiring.ConnectScreen(Jumper.Bounce, screen, Jumper.GM);
        var own = screen.JumpButton.color;

        // The game manager's reset at scene start runs before the touch controls' start-up.
        screen.Touch.stopBounce(false);
        Frames(1);
        screen.Touch.stopBounce(true);
        screen.Touch.stopBounce(true);

        Assert.Equal(own, screen.JumpButton.color);
    }

    [Fact]
    public void StopBounceFalse_SwitchesItOff_AndLeavesTheBedsAsTheyAre()
    {
        TC.stopBounce(true);

        // Passing false only clears the flag: the collider stays solid, where a second true would
        // have made it a trigger again.
        TC.stopBounce(false);

        Assert.False(TC.isStoppingBounce);
        Assert.False(Jumper.Bed!.GetComponent<BoxCollider>()!.isTrigger);
    }
}
