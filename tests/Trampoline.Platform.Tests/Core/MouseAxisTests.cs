/*
 * Checks that mouse positions fed to the engine come out as per-frame axis values, ten pixels to
 * one unit and with up positive.
 */
using System.Numerics;
using Trampoline.Platform.Input;
using PlatformInput = Trampoline.Platform.Input.Input;

namespace Trampoline.Platform.Tests.Core;

public sealed class MouseAxisTests : EngineTest
{
    [Theory]
    [InlineData(30f, 0f, 3f, 0f)]
    [InlineData(-15f, 40f, -1.5f, 4f)]
    [InlineData(0f, -5f, 0f, -0.5f)]
    public void TheMouseAxes_AreTheFramesMovement_InTenPixelUnits_RightAndUpPositive(float dx, float dy, float mouseX, float mouseY)
    {
        // This frame uses up the jump to the starting point, so only later movement is measured.
        Engine.Input.MouseMovedTo(new Vector2(640f, 360f));
        Frames(1);

        // Two moves within one frame must add up: for dx 30, 15 and 15 pixels give 3.
        Engine.Input.MouseMovedTo(new Vector2(640f + dx / 2f, 360f + dy / 2f));
        Engine.Input.MouseMovedTo(new Vector2(640f + dx, 360f + dy));
        Frames(1);

        Assert.Equal(mouseX, PlatformInput.GetAxis("Mouse X"), 4);
        Assert.Equal(mouseY, PlatformInput.GetAxis("Mouse Y"), 4);

        Frames(1);
        Assert.Equal((0f, 0f), (PlatformInput.GetAxis("Mouse X"), PlatformInput.GetAxis("Mouse Y")));
    }
}
