/*
 * Loads the real Jump scene in an engine of its own and checks the laid-out screen. The screen
 * size is set before the scene is loaded, and a tick must run before any rectangle is read. One
 * test compares the widgets' rectangles with the screen and with each other, and the other checks
 * how the canvas is connected to the jumper and the game manager.
 */
using System.Numerics;
using Trampoline.Controls;
using Trampoline.Platform.Core;
using Trampoline.Platform.Input;
using Trampoline.Platform.Mathematics;
using Trampoline.Platform.UI;
using Trampoline.Scenes;

namespace Trampoline.Tests.Controls;

/// <summary>The game screen of the Jump scene at the window shapes players use: nothing off screen, nothing on top of anything else.</summary>
public sealed class GameScreenLayoutTests : IDisposable
{
    /// <summary>
    /// These are object names looked up in the scene, so renaming a widget there means renaming it
    /// here. Each may be listed only once, as they become dictionary keys.
    /// </summary>
    private static readonly string[] Widgets =
    [
        "ControlJoystick", "JumpButton", "HeightSlider", "TrickPad", "TwistJoystick", "FlipJoystick",
        "Reset", "Pin", "Restart", "Record", "Help", "SideView", "FrontView",
    ];

    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so no scene or input state
    /// carries over between window sizes; Dispose ends the engine after each.
    /// </summary>
    private readonly Engine engine = new();

    public GameScreenLayoutTests()
    {
        Log.ConsoleEnabled = false;
        SceneCatalog.RegisterAll(engine.Scenes);
    }

    public void Dispose() => engine.Dispose();

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(1024, 768)]
    [InlineData(2560, 1080)]
    public void EveryWidget_IsOnScreen_AndClearOfTheOthers(int width, int height)
    {
        engine.Input.ScreenSize = new Vector2(width, height);
        Assert.True(engine.Scenes.LoadNow(JumpScene.Name));
        engine.Tick(1d / 60d);

        // Hidden widgets are laid out too; show them for the check as they appear in play.
        GameObject.Find("Canvas")!.transform.Find("HeightSlider")!.gameObject.SetActive(true);
        GameObject.Find("Canvas")!.transform.Find("FlipJoystick")!.gameObject.SetActive(true);
        engine.Tick(1d / 60d);

        var rects = Widgets.ToDictionary(name => name, name => Find(name).GetWorldRect());
        var screen = new Rect(0f, 0f, width, height);
        foreach (var (name, r) in rects)
        {
            // Touching the edge of the screen is allowed; only crossing it fails.
            Assert.True(r.xMin >= screen.xMin && r.yMin >= screen.yMin && r.xMax <= screen.xMax && r.yMax <= screen.yMax, $"{name} {r} leaves the {width} x {height} screen");
        }

        foreach (var (a, ra) in rects)
        {
            foreach (var (b, rb) in rects)
            {
                // The ordinal comparison lets each pair through once and keeps a widget from being
                // compared with itself: 13 widgets make 78 checks.
                if (string.CompareOrdinal(a, b) < 0)
                {
                    Assert.False(ra.Overlaps(rb), $"{a} {ra} overlaps {b} {rb} at {width} x {height}");
                }
            }
        }
    }

    [Fact]
    public void TheScreen_IsTheTouchControlsCanvas_WiredToTheJumper()
    {
        engine.Input.ScreenSize = new Vector2(1280, 720);
        Assert.True(engine.Scenes.LoadNow(JumpScene.Name));
        engine.Tick(1d / 60d);

        var touch = GameObject.Find("Canvas")!.GetComponent<TouchControl>()!;
        Assert.NotNull(touch.BounceProperties);
        Assert.Same(touch, GameObject.Find("EventSystem")!.GetComponent<Trampoline.Game.GameManagement>()!.TC);
        Assert.NotNull(touch.view);
        // The flip ring and the height slider start hidden, which is why the layout test has to
        // switch them on.
        Assert.False(touch.FlipJoystick!.gameObject.activeSelf);
        Assert.False(touch.heightSlider!.gameObject.activeSelf);
        Assert.Equal(GameScreen.FlipElements, touch.FlipJoystickElements.Length);
    }

    private static RectTransform Find(string name) =>
        (GameObject.Find(name) ?? throw new InvalidOperationException($"no {name} on the screen")).GetComponent<RectTransform>()!;
}
