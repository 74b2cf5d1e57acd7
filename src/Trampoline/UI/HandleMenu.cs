using Trampoline.Controls;
using Trampoline.Game;
using Trampoline.Platform.Core;
using Trampoline.Platform.Hosting;
using Trampoline.Platform.Input;
using Trampoline.Platform.Storage;
using Trampoline.Platform.UI;

namespace Trampoline.UI;

/// <summary>
/// The menu canvas: opens one page of its content at a time, closes them all, swaps the menu and record buttons
/// and builds pop-up messages from a template. Escape opens the main page and closes whatever is open, and the
/// game stands still (no fixed step runs) while the menu canvas or an overlay of <see cref="pausingOverlays"/> is
/// shown. Lives on "EventSystem".
/// </summary>
/// <remarks>
/// Pause and resume are decided once a frame, after every update has had its say, so a page opened and closed
/// by two components in one frame does not flicker the clock; the trace gets a "paused" and a "resumed" event.
/// </remarks>
public class HandleMenu : Behaviour, IMenu
{
    /// <summary>The name of the main page: Resume, Settings, Controls, Tutorial and Quit.</summary>
    public const string MenuPage = "Menu";

    /// <summary>The menu canvas's object.</summary>
    public GameObject? UICanvas;

    /// <summary>Its direct children are the menu pages.</summary>
    public GameObject? UIContent;

    public GameObject? menuButton;

    public GameObject? recordingButton;

    /// <summary>The pop-up template: "Title", "ScrollView/Viewport/Content", "Buttons/1" and "Buttons/2".</summary>
    public GameObject? popUpMessagePrefab;

    public GameManagement? GM;

    /// <summary>Overlays outside the menu that pause the game while shown (the help overlay); Escape closes them.</summary>
    public List<GameObject> pausingOverlays = [];

    /// <summary>
    /// Pages that live on another canvas (the game screen's settings and controls pages), opened, closed and
    /// pausing like the content's own pages, by their object's name.
    /// </summary>
    public List<GameObject> outsidePages = [];

    private readonly List<GameObject> popUps = [];
    private bool paused;
    private bool replayWasOpen;
    private bool returnToMenu;

    /// <summary>Whether the game is paused by the menu or an overlay.</summary>
    public bool IsPaused => paused;

    /// <summary>The open page, null when none.</summary>
    public GameObject? OpenPage
    {
        get
        {
            foreach (var outside in outsidePages)
            {
                if (outside.activeSelf)
                {
                    return outside;
                }
            }

            if (UIContent is null || UICanvas is not { activeSelf: true })
            {
                return null;
            }

            var pages = UIContent.transform;
            for (var i = 0; i < pages.childCount; i++)
            {
                if (pages.GetChild(i).gameObject.activeSelf)
                {
                    return pages.GetChild(i).gameObject;
                }
            }

            return null;
        }
    }

    protected override void Awake()
    {
        GM ??= GetComponent<GameManagement>();
        Telemetry.RegisterCommand("menu", Command);
    }

    protected override void Update()
    {
        if (!Input.GetKeyDown(KeyCode.Escape) || replayWasOpen || ReplayOpen
            || (Engine.Current?.GetSystem<KeyBindings>().Listening ?? false))
        {
            return;
        }

        // Escape takes back the innermost thing first: an overlay, then a page, then the menu.
        foreach (var overlay in pausingOverlays)
        {
            if (overlay.activeSelf)
            {
                overlay.SetActive(false);
                return;
            }
        }

        if (popUps.Count > 0)
        {
            closePopUpMessage(popUps[^1]);
        }
        else if (OpenPage is { } page && page.name != MenuPage)
        {
            closePage();
        }
        else if (UICanvas is { activeSelf: true })
        {
            closeAll();
        }
        else
        {
            openSingleGO(MenuPage);
        }
    }

    protected override void LateUpdate()
    {
        replayWasOpen = ReplayOpen;

        // A page closed by a button of its own leaves the menu canvas empty: back to the main page, or out.
        if (UICanvas is { activeSelf: true } && popUps.Count == 0 && OpenPage is null)
        {
            closePage();
        }

        var wanted = UICanvas is { activeInHierarchy: true } || AnyShown(pausingOverlays) || AnyShown(outsidePages);
        if (wanted == paused || Engine.Current is not { } engine)
        {
            return;
        }

        paused = wanted;
        engine.Time.paused = wanted;
        Telemetry.Event(wanted ? "paused" : "resumed");
        Log.Debug(wanted ? "HandleMenu: the game is paused" : "HandleMenu: the game goes on");
    }

    protected override void OnDestroy()
    {
        if (paused && Engine.Current is { } engine)
        {
            engine.Time.paused = false;
        }
    }

    private bool ReplayOpen => GM?.replayRecorder is { replayOpen: true };

    private static bool AnyShown(List<GameObject> objects)
    {
        foreach (var overlay in objects)
        {
            if (overlay.activeInHierarchy)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Deactivates every page, then the menu canvas.</summary>
    public void closeAll()
    {
        if (UIContent is not null)
        {
            var pages = UIContent.transform;
            for (var i = 0; i < pages.childCount; i++)
            {
                pages.GetChild(i).gameObject.SetActive(false);
            }
        }

        foreach (var outside in outsidePages)
        {
            outside.SetActive(false);
        }

        returnToMenu = false;
        UICanvas?.SetActive(false);
    }

    /// <summary>Every page closed, the menu canvas shown and the page named <paramref name="GO"/> opened (again, if it was open).</summary>
    public void openSingleGO(string GO)
    {
        var fromMenu = OpenPage is { name: MenuPage } || returnToMenu;
        closeAll();
        var page = UIContent?.transform.Find(GO)?.gameObject ?? outsidePages.Find(p => p.name == GO);
        if (page is null)
        {
            // An unknown page would leave an empty menu over a paused game.
            Log.Error($"HandleMenu: there is no menu page '{GO}'");
            return;
        }

        UICanvas?.SetActive(true);
        page.SetActive(true);
        returnToMenu = fromMenu && GO != MenuPage;
    }

    /// <summary>Closes the open page: back to the main page when it was opened from there, else the menu closes.</summary>
    public void closePage()
    {
        if (returnToMenu)
        {
            openSingleGO(MenuPage);
        }
        else
        {
            closeAll();
        }
    }

    /// <summary>Hides and removes a pop-up; the menu canvas goes too when nothing else is open on it.</summary>
    public void closePopUpMessage(GameObject m)
    {
        popUps.Remove(m);
        m.SetActive(false);
        Destroy(m);
        if (popUps.Count == 0 && OpenPage is null)
        {
            UICanvas?.SetActive(false);
        }
    }

    /// <summary>True: the record button in place of the menu button; false: the reverse.</summary>
    public void switchRecordButton(bool state)
    {
        menuButton?.SetActive(!state);
        recordingButton?.SetActive(state);
    }

    /// <summary>
    /// A pop-up from the template on the menu canvas (which is shown). With a first callback each button whose text
    /// is not empty calls its callback; without one, "Ok" makes the first button close the pop-up, an empty text
    /// hides it, and the second button is hidden. A callback does not close the pop-up by itself.
    /// </summary>
    public GameObject? popUpMessage(string title, string message, string button1Text, Action? button1Callback, string button2Text, Action? button2Callback)
    {
        if (popUpMessagePrefab is null || UICanvas is null)
        {
            Log.Error($"HandleMenu: no pop-up template or menu canvas; the message '{title}' is not shown");
            return null;
        }

        var popUp = GameObject.Instantiate(popUpMessagePrefab, UICanvas.transform);
        popUp.name = popUpMessagePrefab.name;
        SetText(popUp, "Title", title);
        SetText(popUp, "ScrollView/Viewport/Content", message);
        var first = popUp.transform.Find("Buttons/1")?.GetComponent<Button>();
        var second = popUp.transform.Find("Buttons/2")?.GetComponent<Button>();
        first?.onClick.RemoveAllListeners();
        second?.onClick.RemoveAllListeners();
        if (button1Callback is not null)
        {
            Wire(first, button1Text, button1Callback);
            Wire(second, button2Text, button2Callback);
        }
        else
        {
            if (button1Text == "Ok" && first is not null)
            {
                first.onClick.AddListener(() => closePopUpMessage(popUp));
                first.gameObject.SetActive(true);
            }
            else if (button1Text.Length == 0)
            {
                first?.gameObject.SetActive(false);
            }

            second?.gameObject.SetActive(false);
        }

        popUp.SetActive(true);
        UICanvas.SetActive(true);
        popUps.Add(popUp);
        return popUp;
    }

    /// <summary>Opens an address in the platform's browser.</summary>
    public void openURL(string URL) => Application.OpenURL(URL);

    /// <summary>Ends the game, as the Quit button of the main page does.</summary>
    public void quit()
    {
        closeAll();
        Application.Quit();
    }

    private static void Wire(Button? button, string text, Action? callback)
    {
        if (button is null)
        {
            return;
        }

        var shown = text.Length > 0 && callback is not null;
        if (shown)
        {
            button.onClick.AddListener(callback!);
        }

        button.gameObject.SetActive(shown);
    }

    private static void SetText(GameObject popUp, string path, string text)
    {
        if (popUp.transform.Find(path)?.GetComponent<Text>() is { } widget)
        {
            widget.text = text;
        }
        else
        {
            Log.Error($"HandleMenu: the pop-up template has no text '{path}'");
        }
    }

    private void Command(string[] arguments)
    {
        switch (arguments)
        {
            case ["open", var page]:
                openSingleGO(page);
                break;
            case ["close"]:
                closeAll();
                break;
            case ["quit"]:
                quit();
                break;
            default:
                Log.Error("command menu: usage: menu open PAGE|close|quit");
                return;
        }

        Telemetry.Event("command", ("name", "menu"), ("arguments", string.Join(' ', arguments)));
    }
}
