/*
 * Checks how HandleWorldCanvas opens and closes named panels on a small canvas built by hand. The
 * canvas and its panels have separate active flags, and the tests read both, because closing a
 * panel does not by itself close the canvas.
 */
using Trampoline.Platform.Core;
using Trampoline.UI;

namespace Trampoline.Tests.UI;

public sealed class HandleWorldCanvasTests : EngineTest
{
    private readonly HandleWorldCanvas world;
    private readonly GameObject canvas;

    public HandleWorldCanvasTests()
    {
        canvas = new GameObject("wCanvas");
        // Panels and canvas start hidden, so whatever is active later was opened by the call under
        // test.
        new GameObject("Sign", canvas.transform).SetActive(false);
        new GameObject("Coach", canvas.transform).SetActive(false);
        canvas.SetActive(false);
        world = new GameObject("EventSystem").AddComponent<HandleWorldCanvas>();
        world.wCanvas = canvas;
    }

    private GameObject Panel(string name) => canvas.transform.Find(name)!.gameObject;

    [Fact]
    public void Opening_ShowsTheCanvasAndThePanel_AndAMissingPanelIsAnError()
    {
        world.openSingleGO("Sign");
        Assert.True(canvas.activeSelf);
        Assert.True(Panel("Sign").activeSelf);
        Assert.False(Panel("Coach").activeSelf);

        world.openSingleGO("Nothing");
        // Errors is a collection of messages, so the whole text has to match, not a part of it.
        Assert.Contains("can't open world GO", Errors);
    }

    [Fact]
    public void ClosingTheLastOpenPanel_LeavesTheCanvas_AndAFurtherCloseHidesIt()
    {
        world.openSingleGO("Sign");
        world.openSingleGO("Coach");

        world.closeSingleGO("Sign");
        world.closeSingleGO("Coach");
        // No panel is open now, yet the canvas is still on.
        Assert.True(canvas.activeSelf);
        Assert.False(Panel("Coach").activeSelf);

        // "Coach" is already hidden, so this call finds nothing open and turns the canvas off
        // instead.
        world.closeSingleGO("Coach");
        Assert.False(canvas.activeSelf);
    }
}
