/*
 * Drives a HandleMenu whose canvas MenuScreen.Build puts into the active scene, with no game
 * running behind it. The tests call the menu's methods directly or invoke a button's onClick, run
 * a frame where the pause matters, and then compare the active flags of canvas, pages and pop-ups
 * with Engine.Time.paused. The canvas and the pause belong together: they stay on while a page or
 * pop-up is open and go off with the last one. Engine, Frames and Errors come from the EngineTest
 * base.
 */
using Trampoline.Platform.Core;
using Trampoline.Platform.UI;
using Trampoline.Scenes;
using Trampoline.UI;

namespace Trampoline.Tests.UI;

/// <summary>The menu canvas on its own: pages, the pop-up's button rules and the pause it holds.</summary>
public sealed class HandleMenuTests : EngineTest
{
    private readonly HandleMenu menu;

    public HandleMenuTests()
    {
        // The pages are touch exception areas of the game screen, which this fixture leaves out.
        ExpectError("no touchexception inserted");
        var scene = Engine.Scenes.Active;
        menu = new GameObject("EventSystem", scene).AddComponent<HandleMenu>();
        MenuScreen.Build(scene, menu);
        Frames(1);
    }

    /// <summary>
    /// A name that is not a child of UIContent gives null here, so a misspelt page fails at the
    /// lookup and not in an assertion.
    /// </summary>
    private GameObject Page(string name) => menu.UIContent!.transform.Find(name)!.gameObject;

    /// <summary>
    /// Counts the pages' own flags, whatever the canvas shows. Zero after closeAll therefore means
    /// that the pages were closed and not just hidden along with the canvas.
    /// </summary>
    private int OpenPages => Enumerable.Range(0, menu.UIContent!.transform.childCount).Count(i => menu.UIContent.transform.GetChild(i).gameObject.activeSelf);

    [Fact]
    public void OpeningAPage_ClosesTheOthers_ShowsTheCanvas_AndPausesTheGame_UntilAllIsClosed()
    {
        // "About" is opened first so that the second call has an open page to close.
        menu.openSingleGO("About");
        menu.openSingleGO(HandleMenu.MenuPage);
        Frames(1);

        Assert.True(menu.UICanvas!.activeSelf);
        Assert.Equal(1, OpenPages);
        Assert.True(Page(HandleMenu.MenuPage).activeSelf);
        Assert.True(Engine.Time.paused);

        menu.closeAll();
        Frames(1);

        Assert.False(menu.UICanvas.activeSelf);
        Assert.Equal(0, OpenPages);
        Assert.False(Engine.Time.paused);
    }

    [Fact]
    public void AnUnknownPage_IsAnError_AndLeavesNoEmptyMenuOverAPausedGame()
    {
        menu.openSingleGO("NoSuchPage");
        Frames(1);

        Assert.Contains(Errors, e => e.Contains("NoSuchPage", StringComparison.Ordinal));
        // The canvas must end hidden although the call asked for a page; otherwise the player
        // would face an empty menu with the game stopped.
        Assert.False(menu.UICanvas!.activeSelf);
        Assert.False(Engine.Time.paused);
    }

    [Fact]
    public void APageOpenedFromTheMainPage_ClosesBackToIt_AndOpenedDirectly_ClosesTheMenu()
    {
        menu.openSingleGO(HandleMenu.MenuPage);
        menu.openSingleGO("About");
        menu.closePage();
        Assert.True(Page(HandleMenu.MenuPage).activeSelf);

        // closeAll also has to forget that the main page was the way in. The same "About" then
        // closes the whole menu, where before it led back to the main page.
        menu.closeAll();
        menu.openSingleGO("About");
        menu.closePage();
        Assert.False(menu.UICanvas!.activeSelf);
    }

    private static bool Shown(GameObject popUp, string button) => popUp.transform.Find("Buttons/" + button)!.gameObject.activeSelf;

    private static Button ButtonOf(GameObject popUp, string button) => popUp.transform.Find("Buttons/" + button)!.GetComponent<Button>()!;

    /// <summary>
    /// The first button needs just a text: "Ok" without a callback is shown. The second needs its
    /// own text, its own callback and a callback on the first button as well, so "Cancel" with a
    /// callback stays hidden beside a plain "Ok", and "No" without one stays hidden beside "Yes".
    /// </summary>
    public static TheoryData<string, bool, string, bool, bool, bool> PopUpCases => new()
    {
        // first text, first callback given, second text, second callback given: first shown, second shown
        { "Ok", false, "Cancel", true, true, false },
        { "", false, "Cancel", true, false, false },
        { "Yes", true, "", true, true, false },
        { "Yes", true, "No", true, true, true },
        { "", true, "No", true, false, true },
        { "Yes", true, "No", false, true, false },
    };

    [Theory]
    [MemberData(nameof(PopUpCases))]
    public void APopUp_ShowsTheButtonsItsTextsAndCallbacksAskFor(string first, bool firstCallback, string second, bool secondCallback, bool firstShown, bool secondShown)
    {
        // The flags become an empty delegate or null, because the rule depends on whether a
        // callback is present and not on what it does.
        var popUp = menu.popUpMessage("Title", "Message", first, firstCallback ? () => { } : null, second, secondCallback ? () => { } : null)!;

        Assert.Equal((firstShown, secondShown), (Shown(popUp, "1"), Shown(popUp, "2")));
        Assert.Equal("Title", popUp.transform.Find("Title")!.GetComponent<Text>()!.text);
        Assert.Equal("Message", popUp.transform.Find("ScrollView/Viewport/Content")!.GetComponent<Text>()!.text);
    }

    [Fact]
    public void AnOkPopUp_IsRemovedByItsButton_WhileAGivenCallbackLeavesItStanding()
    {
        // A null callback makes the button remove its own pop-up. The pop-up below passes a
        // callback, so its button runs that and the caller has to close it.
        var ok = menu.popUpMessage("Saved", "Your jump was saved.", "Ok", null, "", null)!;
        var calls = 0;
        var asked = menu.popUpMessage("Delete?", "Delete the replay?", "Yes", () => calls++, "No", null)!;
        Frames(1);
        Assert.True(Engine.Time.paused);

        ButtonOf(asked, "1").onClick.Invoke();
        // Both pop-ups are open at once, so removing this one must leave the canvas up for the
        // other.
        ButtonOf(ok, "1").onClick.Invoke();
        Frames(1);

        Assert.Equal(1, calls);
        Assert.True(asked.activeSelf);
        Assert.True(ok.IsDestroyed);
        Assert.True(menu.UICanvas!.activeSelf);

        // This is the last open pop-up, so closing it also hides the canvas and lets the game run
        // on.
        menu.closePopUpMessage(asked);
        Frames(1);
        Assert.False(menu.UICanvas.activeSelf);
        Assert.False(Engine.Time.paused);
    }

    [Fact]
    public void TheRecordButtonSwap_ShowsOneOfTheTwo()
    {
        // Both objects start active, so the first switch has to hide one and not merely show the
        // other.
        menu.menuButton = new GameObject("MenuButton");
        menu.recordingButton = new GameObject("RecordingButton");

        menu.switchRecordButton(true);
        Assert.Equal((false, true), (menu.menuButton.activeSelf, menu.recordingButton.activeSelf));
        menu.switchRecordButton(false);
        Assert.Equal((true, false), (menu.menuButton.activeSelf, menu.recordingButton.activeSelf));
    }
}
