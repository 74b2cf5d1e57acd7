using System.Numerics;
using Trampoline.Controls;
using Trampoline.Localization;
using Trampoline.Platform.Core;
using Trampoline.Platform.Rendering;
using Trampoline.Platform.Storage;
using Trampoline.Platform.UI;
using Trampoline.Platform.Video;
using Trampoline.UI;

namespace Trampoline.Scenes;

/// <summary>
/// The menu canvas "UICanvas" of the game screen, laid out on the 1920 x 1080 reference screen: a dimmed backdrop
/// and the content "UIContent" with its pages: the main page "Menu" (a column of entries: Resume, Settings,
/// Controls, Tutorial, About, Quit; <see cref="AddEntry"/> adds more), the tutorial page "TutorialVideo" with the
/// goal and the keys that matter, and "About". The pop-up template sits hidden on the canvas.
/// </summary>
public sealed class MenuScreen
{
    /// <summary>The menu canvas's drawing order: over the help overlay (20), under the page panels (25).</summary>
    public const int SortingOrder = 22;

    /// <summary>Room on the main page for this many entries.</summary>
    public const int EntryRows = 8;

    private const float EntryStep = 84f;

    private static readonly Color Ink = new(0.93f, 0.95f, 1f, 1f);

    private MenuScreen(Canvas canvas, GameObject content, GameObject mainPage, HandleMenu menu)
    {
        Canvas = canvas;
        Content = content;
        MainPage = mainPage;
        Menu = menu;
    }

    public Canvas Canvas { get; }

    /// <summary>"UIContent": its direct children are the pages.</summary>
    public GameObject Content { get; }

    public GameObject MainPage { get; }

    /// <summary>The tutorial page (its video picture is <see cref="TutorialPicture"/>).</summary>
    public GameObject TutorialPage { get; private set; } = null!;

    /// <summary>Where the tutorial video is shown.</summary>
    public RawImage TutorialPicture { get; private set; } = null!;

    /// <summary>The line under the picture: what plays, or why nothing does.</summary>
    public Text TutorialStatus { get; private set; } = null!;

    /// <summary>The tutorial's timeline: the player scrubs it, the playback moves it.</summary>
    public Slider TutorialTimeline { get; private set; } = null!;

    public HandleMenu Menu { get; }

    /// <summary>The tutorial page's video handler.</summary>
    public HandleVideoPlayer Player { get; private set; } = null!;

    /// <summary>The file name of the tutorial video in the game's data folder, where its script writes it.</summary>
    public const string TutorialVideoFile = "tutorial.mp4";

    /// <summary>Where the tutorial video is looked for: the game's data folder.</summary>
    public static string TutorialVideoPath => Path.Combine(Application.persistentDataPath, TutorialVideoFile);

    /// <summary>
    /// Builds the menu canvas in <paramref name="scene"/> for the handler <paramref name="menu"/> (whose fields it
    /// sets); the game screen's pages (settings, controls) join as outside pages.
    /// </summary>
    public static MenuScreen Build(Scene scene, HandleMenu menu, params GameObject?[] outsidePages)
    {
        var canvas = DefaultControls.CreateCanvas(scene, "UICanvas", SortingOrder);
        var backdrop = DefaultControls.CreateImage(canvas.transform, "Backdrop", Vector2.Zero, new Color(0.02f, 0.03f, 0.06f, 0.55f));
        backdrop.rectTransform.Stretch();
        var content = DefaultControls.CreateRect(canvas.transform, "UIContent", Vector2.Zero);
        content.Stretch();
        var main = SettingsPage.Panel(content.transform, HandleMenu.MenuPage, new Vector2(620f, 200f + (EntryRows * EntryStep)));
        SettingsPage.Title(main.transform, "Paused");
        var screen = new MenuScreen(canvas, content.gameObject, main, menu);
        menu.UICanvas = canvas.gameObject;
        menu.UIContent = content.gameObject;
        foreach (var page in outsidePages)
        {
            if (page is not null)
            {
                menu.outsidePages.Add(page);
            }
        }

        screen.AddEntry("Resume", menu.closeAll);
        screen.AddEntry("Settings", () => menu.openSingleGO("SettingsPage"));
        screen.AddEntry("Controls", () => menu.openSingleGO("KeysPage"));
        screen.AddEntry("Tutorial", () => menu.openSingleGO(Game.GameManagement.TutorialPage));
        screen.AddEntry("About", () => menu.openSingleGO(AboutPage));
        screen.AddEntry("Quit", menu.quit);
        screen.BuildTutorialPage();
        screen.BuildAboutPage();
        menu.popUpMessagePrefab = BuildPopUpTemplate(canvas.transform);
        canvas.gameObject.SetActive(false);
        return screen;
    }

    /// <summary>The name of the about page.</summary>
    public const string AboutPage = "About";

    /// <summary>
    /// Adds an entry below the last one on the main page: a button labelled by the text under the language key
    /// <paramref name="key"/> that calls <paramref name="click"/>. Quit stays last: entries added after the
    /// menu is built go above it.
    /// </summary>
    public Button AddEntry(string key, Action click)
    {
        var button = SettingsPage.PageButton(MainPage.transform, key, Vector2.Zero);
        button.gameObject.name = key;
        button.onClick.AddListener(click);
        var quit = MainPage.transform.Find("Quit");
        if (quit is not null)
        {
            button.transform.SetSiblingIndex(quit.GetSiblingIndex());
        }

        var top = (MainPage.GetComponent<RectTransform>()!.sizeDelta.Y / 2f) - 150f;
        var row = 0;
        for (var i = 0; i < MainPage.transform.childCount; i++)
        {
            if (MainPage.transform.GetChild(i).GetComponent<Button>() is { } entry)
            {
                entry.GetComponent<RectTransform>()!.anchoredPosition = new Vector2(0f, top - (row++ * EntryStep));
            }
        }

        return button;
    }

    private void BuildTutorialPage()
    {
        var page = SettingsPage.Panel(Content.transform, Game.GameManagement.TutorialPage, new Vector2(1500f, 980f));
        SettingsPage.Title(page.transform, "Tutorial");
        TutorialPage = page;

        var picture = DefaultControls.CreateRect(page.transform, "Video", new Vector2(1040f, 586f));
        TutorialPicture = picture.gameObject.AddComponent<RawImage>();
        TutorialPicture.color = Color.white;
        TutorialPicture.rectTransform.anchoredPosition = new Vector2(0f, 80f);
        TutorialStatus = Label(page.transform, string.Empty, 24, new Vector2(0f, 80f), new Vector2(1000f, 60f));

        TutorialTimeline = DefaultControls.CreateSlider(page.transform, "Timeline", new Vector2(1040f, 30f));
        TutorialTimeline.GetComponent<RectTransform>()!.anchoredPosition = new Vector2(0f, -250f);

        var video = page.AddComponent<VideoPlayer>();
        video.playOnAwake = false;
        video.isLooping = true;
        video.url = new Uri(TutorialVideoPath).AbsoluteUri;
        video.targetTexture = new RenderTexture(1040, 586, 0) { name = "TutorialVideo" };
        TutorialPicture.texture = video.targetTexture;
        Player = page.AddComponent<HandleVideoPlayer>();
        Player.VP = video;
        Player.timeline = TutorialTimeline;
        Player.status = TutorialStatus;
        TutorialTimeline.onValueChanged.AddListener(Player.goTo);

        var goal = Label(page.transform, string.Empty, 26, new Vector2(0f, -340f), new Vector2(1400f, 110f));
        goal.gameObject.name = "Goal";
        goal.gameObject.AddComponent<FirstStartGoal>().Text = goal;

        var close = SettingsPage.PageButton(page.transform, "Close", new Vector2(0f, -430f));
        close.onClick.AddListener(Menu.closePage);
    }

    private void BuildAboutPage()
    {
        var page = SettingsPage.Panel(Content.transform, AboutPage, new Vector2(1000f, 600f));
        SettingsPage.Title(page.transform, AboutPage);
        var text = Label(page.transform, string.Empty, 26, new Vector2(0f, 20f), new Vector2(880f, 380f));
        text.gameObject.name = "AboutText";
        LocalizedLabel.Attach(text, "A trampoline game: bounce, flip, twist and land on your feet.", "{0}\n\n" + "Trampoline " + Application.version);
        var close = SettingsPage.PageButton(page.transform, "Close", new Vector2(0f, -230f));
        close.onClick.AddListener(Menu.closePage);
    }

    /// <summary>The pop-up template: "Title", "ScrollView/Viewport/Content" and "Buttons/1", "Buttons/2" ("Ok" and "Cancel").</summary>
    private static GameObject BuildPopUpTemplate(Transform canvas)
    {
        var popUp = SettingsPage.Panel(canvas, "PopUpMessage", new Vector2(900f, 520f));
        var title = Label(popUp.transform, string.Empty, 34, new Vector2(0f, 200f), new Vector2(820f, 60f));
        title.gameObject.name = "Title";
        var scroll = DefaultControls.CreateRect(popUp.transform, "ScrollView", new Vector2(820f, 260f));
        scroll.anchoredPosition = new Vector2(0f, 30f);
        var viewport = DefaultControls.CreateRect(scroll.transform, "Viewport", Vector2.Zero);
        viewport.Stretch();
        viewport.gameObject.AddComponent<RectMask2D>();
        var message = DefaultControls.CreateText(viewport.transform, "Content", string.Empty, 26, TextAnchor.UpperLeft);
        message.color = Ink;
        message.rectTransform.Stretch();
        var buttons = DefaultControls.CreateRect(popUp.transform, "Buttons", new Vector2(820f, 70f));
        buttons.anchoredPosition = new Vector2(0f, -190f);
        SettingsPage.PageButton(buttons.transform, "Ok", new Vector2(-200f, 0f)).gameObject.name = "1";
        SettingsPage.PageButton(buttons.transform, "Cancel", new Vector2(200f, 0f)).gameObject.name = "2";
        return popUp;
    }

    private static Text Label(Transform parent, string text, int size, Vector2 position, Vector2 box)
    {
        var label = DefaultControls.CreateText(parent, "Label", text, size, TextAnchor.MiddleCenter);
        label.color = Ink;
        label.raycastTarget = false;
        label.rectTransform.sizeDelta = box;
        label.rectTransform.anchoredPosition = position;
        return label;
    }
}
