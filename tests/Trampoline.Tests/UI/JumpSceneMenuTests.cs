/*
 * Loads the whole Jump scene and plays it through key presses, button clicks and one telemetry
 * command. Start loads the scene and Tap sends a full key press; the tests then read the open
 * page, the pause flag, the count of simulation steps or the quit request. Much of what is checked
 * is which part of the game takes a key: Escape may close the help, a replay or a page, and must
 * then not open the menu as well.
 */
using Trampoline.Game;
using Trampoline.Platform.Core;
using Trampoline.Platform.Hosting;
using Trampoline.Platform.Input;
using Trampoline.Platform.Storage;
using Trampoline.Platform.UI;
using Trampoline.Scenes;
using Trampoline.UI;

namespace Trampoline.Tests.UI;

/// <summary>The menu of the Jump scene as a player meets it: Escape, the pause, Quit, Help and the first start.</summary>
public sealed class JumpSceneMenuTests : EngineTest
{
    /// <summary>
    /// Start loads the scene by name, so the catalogue has to be registered first.
    /// </summary>
    public JumpSceneMenuTests() => SceneCatalog.RegisterAll(Engine.Scenes);

    /// <summary>
    /// Looked up anew on each use, so after a scene is loaded again it gives the new scene's menu
    /// and not a destroyed one.
    /// </summary>
    private HandleMenu Menu => GameObject.Find("EventSystem")!.GetComponent<HandleMenu>()!;

    private GameManagement GM => GameObject.Find("EventSystem")!.GetComponent<GameManagement>()!;

    private void Start(bool attended = false)
    {
        // Set before the load, because an attended first start opens the tutorial and pauses the
        // game. The default keeps that out of the other tests.
        Engine.GetSystem<ApplicationServices>().Unattended = !attended;
        Assert.True(Engine.Scenes.LoadNow(JumpScene.Name));
        Frames(2);
    }

    /// <summary>
    /// Frames run both while the key is down and after it is up. Without the second pair, two taps
    /// in a row could look like one long press.
    /// </summary>
    private void Tap(KeyCode key)
    {
        Engine.Input.KeyDown(key);
        Frames(2);
        Engine.Input.KeyUp(key);
        Frames(2);
    }

    [Fact]
    public void TheRoutineEntry_ArmsARoutineAndResumes_AndTheGhostEntrySwitchesTheGhost()
    {
        Start();
        var routine = GameObject.Find("Diver")!.GetComponent<Trampoline.Tricks.Routine>()!;
        var ghost = GameObject.Find("EventSystem")!.GetComponent<Trampoline.Replay.RoutineGhost>()!;
        Tap(KeyCode.Escape);
        var main = Menu.UIContent!.transform.Find(HandleMenu.MenuPage)!;

        // The starting state is read and not assumed, so the test holds whether the ghost begins
        // shown or hidden.
        var shown = ghost.Shown;
        main.Find("Ghost")!.GetComponent<Button>()!.onClick.Invoke();
        Assert.Equal(!shown, ghost.Shown);

        main.Find("Routine")!.GetComponent<Button>()!.onClick.Invoke();
        // Choosing a routine also has to close the menu, which is why the page and the pause are
        // checked along with the routine.
        Frames(1);
        Assert.True(routine.Active);
        Assert.Null(Menu.OpenPage);
        Assert.False(Engine.Time.paused);
    }

    [Fact]
    public void Escape_OpensTheMenuAndStopsTheSimulation_AndEscapeAgainResumesIt()
    {
        Start();
        var diver = GM.Jumper!;
        Frames(10);
        Assert.False(Menu.UICanvas!.activeSelf);

        Tap(KeyCode.Escape);
        // Step count and height are noted once the pause holds; 120 further frames must change
        // neither.
        var steps = Engine.Time.fixedStepCount;
        var height = diver.position.Y;
        Frames(120);

        Assert.True(Menu.OpenPage is { name: HandleMenu.MenuPage });
        Assert.Equal(steps, Engine.Time.fixedStepCount);
        Assert.Equal(height, diver.position.Y);

        Tap(KeyCode.Escape);
        Frames(30);

        Assert.False(Menu.UICanvas.activeSelf);
        Assert.False(Engine.Time.paused);
        // The limit of 20 lies below the 30 frames run, since frames and fixed steps need not
        // match one to one.
        Assert.True(Engine.Time.fixedStepCount > steps + 20);
        Assert.True(diver.position.Y < height, "he falls again once the menu is closed");
        Assert.Empty(Errors);
    }

    [Fact]
    public void TheMenusButtons_OpenTheirPages_AndQuitEndsTheGame()
    {
        Start();
        Tap(KeyCode.Escape);
        var main = Menu.UIContent!.transform.Find(HandleMenu.MenuPage)!;
        // Children without a Button, such as headings, are left out. The comparison below also
        // fixes the order of the entries, so moving or adding one means changing the list.
        var names = Enumerable.Range(0, main.childCount).Select(i => main.GetChild(i)).Where(t => t.GetComponent<Button>() is not null).Select(t => t.name);
        Assert.Equal(["Resume", "Settings", "Controls", "Tutorial", "About", "Routine", "Ghost", "Wardrobe", "Quit"], names);

        main.Find("Settings")!.GetComponent<Button>()!.onClick.Invoke();
        Frames(1);
        Assert.Equal("SettingsPage", Menu.OpenPage?.name);
        Assert.True(Engine.Time.paused);

        // Escape goes back a page, then out of the menu.
        Tap(KeyCode.Escape);
        Assert.Equal(HandleMenu.MenuPage, Menu.OpenPage?.name);
        // The main page was hidden and not destroyed while Settings was open, so the reference
        // taken earlier still works.
        main.Find("Quit")!.GetComponent<Button>()!.onClick.Invoke();
        // Quitting is read as a request flag, so the test process itself goes on.
        Assert.True(Application.quitRequested);
    }

    [Fact]
    public void TheMenuQuitCommand_EndsTheGameAsTheButtonDoes()
    {
        Start();

        // The command is sent with the menu closed, so it does not depend on an open page.
        Assert.True(Telemetry.RunCommand("menu", "quit"));

        Assert.True(Application.quitRequested);
    }

    [Fact]
    public void Help_PausesTheGameWhileShown()
    {
        Start();
        var help = GameObject.Find("Canvas")!.transform.Find("HelpOverlay")!.gameObject;

        Tap(KeyCode.H);
        Assert.True(help.activeSelf);
        Assert.True(Engine.Time.paused);

        Tap(KeyCode.Escape);
        Assert.False(help.activeSelf);
        Assert.False(Engine.Time.paused);
        // The Escape that closed the help must be used up by it, or the menu would open in the
        // same press.
        Assert.False(Menu.UICanvas!.activeSelf);

        // H closes it too, and the key that closed it does not open it again in the steps that follow.
        Tap(KeyCode.H);
        Tap(KeyCode.H);
        Frames(10);
        Assert.False(help.activeSelf);
        Assert.False(Engine.Time.paused);
    }

    [Fact]
    public void EscapeInAReplay_ClosesTheReplay_AndOpensNoMenu()
    {
        Start();
        // Lets the jump run for a while before V opens the replay.
        Frames(60);
        Tap(KeyCode.V);
        Assert.True(GM.replayRecorder!.replayOpen);

        Tap(KeyCode.Escape);

        Assert.False(GM.replayRecorder.replayOpen);
        Assert.False(Menu.UICanvas!.activeSelf);
        Assert.False(Engine.Time.paused);
    }

    [Fact]
    public void APlayersFirstStart_OpensTheTutorialWithTheGoalAndKeys_OnceOnly()
    {
        Start(attended: true);

        Assert.Equal(GameManagement.TutorialPage, Menu.OpenPage?.name);
        Assert.True(Engine.Time.paused);
        var goal = Menu.OpenPage!.transform.Find("Goal")!.GetComponent<Text>()!.text;
        Assert.Contains("Space", goal, StringComparison.Ordinal);
        // The letter is looked for between markup brackets, as a bare R could match an ordinary
        // word.
        Assert.Contains(">R<", goal, StringComparison.Ordinal);
        Assert.Equal(1, PlayerPrefs.GetInt("firstTime"));

        Tap(KeyCode.Escape);
        Assert.False(Engine.Time.paused);
        // The player still counts as attended in this second load, so the tutorial stays shut
        // because of the stored "firstTime" value.
        Assert.True(Engine.Scenes.LoadNow(JumpScene.Name));
        Frames(2);
        Assert.False(Menu.UICanvas!.activeSelf);
    }
}
