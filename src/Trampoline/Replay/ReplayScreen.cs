/*
 * Builds the replay's controls in code and wires them to a ReplayUI, which receives the sliders,
 * texts and playback buttons as its own members and does the work when they are used. Build is the
 * way in: it makes the canvas, then the bar, the button row and the flights panel, and hides the
 * result. The camera toggles bypass the ReplayUI and call the ReplayCamera's setters directly.
 * Later the ReplayUI's Opened event brings the flights to list, and a click on one goes back to
 * the ReplayUI as a jump.
 */
using System.Globalization;
using System.Numerics;
using Trampoline.Localization;
using Trampoline.Platform.Core;
using Trampoline.Platform.Rendering;
using Trampoline.Platform.UI;

namespace Trampoline.Replay;

/// <summary>
/// The replay screen: the canvas "ReplayCanvas", hidden until a replay opens. Along the bottom, on the 1920 x 1080
/// reference canvas, the three sliders (start marker, position, end marker counted back from the end, so its handle
/// sits where the end marker is), a row of buttons (frame back, play / pause, frame forward, slower, faster, save,
/// open, export, close) and the camera toggles; the flights list down the right side; the times and a status line
/// above the sliders.
/// </summary>
public sealed class ReplayScreen
{
    /// <summary>Most flights the list shows: the latest ones.</summary>
    public const int ShownChapters = 10;

    private static readonly Color Panel = new(0.06f, 0.08f, 0.13f, 0.82f);
    private static readonly Color Ink = new(0.95f, 0.97f, 1f, 1f);

    /// <summary>
    /// Holds what ListChapters last put in the panel, so that the next call can destroy it. With no
    /// flights that is one text label, not a button. The panel's title is not in it and so
    /// survives.
    /// </summary>
    private readonly List<GameObject> chapterButtons = [];

    private ReplayScreen(Canvas canvas, ReplayUI ui) => (Canvas, UI) = (canvas, ui);

    public Canvas Canvas { get; }

    public ReplayUI UI { get; }

    /// <summary>
    /// The properties set to null! are filled before Build returns, and the private constructor
    /// keeps other code from getting a half-built screen.
    /// </summary>
    public Button Close { get; private set; } = null!;

    public Button Save { get; private set; } = null!;

    public Button Open { get; private set; } = null!;

    public Button Export { get; private set; } = null!;

    public Button Slower { get; private set; } = null!;

    public Button Faster { get; private set; } = null!;

    public Toggle Follow { get; private set; } = null!;

    public Toggle LookAt { get; private set; } = null!;

    /// <summary>
    /// ReplayCamera acts on this only while the recorder plays, so switching it on in a paused
    /// replay moves nothing until playback starts.
    /// </summary>
    public Toggle Drone { get; private set; } = null!;

    /// <summary>The flights list's panel; one button per flight is made when a replay opens.</summary>
    public RectTransform Chapters { get; private set; } = null!;

    /// <summary>The flight buttons of the open replay.</summary>
    public IReadOnlyList<GameObject> ChapterButtons => chapterButtons;

    /// <summary>Builds the screen for <paramref name="ui"/> and <paramref name="camera"/>, a root of <paramref name="scene"/>, hidden.</summary>
    public static ReplayScreen Build(Scene scene, ReplayUI ui, ReplayCamera? camera)
    {
        var canvas = DefaultControls.CreateCanvas(scene, "ReplayCanvas", sortingOrder: 10);
        var screen = new ReplayScreen(canvas, ui);
        screen.BuildBar();
        screen.BuildButtons(camera);
        screen.BuildChapters();
        // Subscribed after BuildChapters, because ListChapters parents its buttons to the Chapters
        // panel.
        ui.Opened += screen.ListChapters;
        canvas.gameObject.SetActive(false);
        return screen;
    }

    private Transform Root => Canvas.transform;

    private void BuildBar()
    {
        var bar = DefaultControls.CreateImage(Root, "Bar", new Vector2(0f, 330f), Panel);
        // Kept out of pointer hits: ReplayCamera ignores fingers and the wheel over UI, so a bar
        // that took hits would block camera control across its bare parts too.
        bar.raycastTarget = false;
        var rt = bar.rectTransform;
        // Anchors spanning the bottom edge with a zero width delta make the bar as wide as the
        // canvas; the bottom pivot lets its 330 units rise from that edge.
        rt.anchorMin = Vector2.Zero;
        rt.anchorMax = new Vector2(1f, 0f);
        rt.pivot = new Vector2(0.5f, 0f);
        rt.sizeDelta = new Vector2(0f, 330f);

        UI.startLine = Line(bar.transform, "StartLine", "Start", 250f, Slider.Direction.LeftToRight, new Color(0.35f, 0.85f, 0.5f, 1f));
        UI.mainLine = Line(bar.transform, "MainLine", "Position", 200f, Slider.Direction.LeftToRight, new Color(1f, 0.8f, 0.35f, 1f));
        // Right to left puts the lowest value at the right, so setEnd receives a distance from the
        // end, not a play position.
        UI.endLine = Line(bar.transform, "EndLine", "End", 150f, Slider.Direction.RightToLeft, new Color(0.95f, 0.4f, 0.35f, 1f));
        UI.startLine.onValueChanged.AddListener(UI.setStart);
        UI.mainLine.onValueChanged.AddListener(UI.setMain);
        UI.endLine.onValueChanged.AddListener(UI.setEnd);

        // The top row of the bar: the times on the left, what the screen last did on the right.
        UI.timeText = Label(bar.transform, "Times", "", 28, new Vector2(-420f, 298f), new Vector2(760f, 40f));
        UI.timeText.alignment = TextAnchor.MiddleLeft;
        UI.statusText = Label(bar.transform, "Status", "Drag the position, or press Space to play", 24, new Vector2(420f, 298f), new Vector2(760f, 36f));
        LocalizedLabel.Attach(UI.statusText, "Drag the position, or press Space to play");
        UI.statusText.alignment = TextAnchor.MiddleRight;
        foreach (var text in (ReadOnlySpan<Text>)[UI.timeText, UI.statusText])
        {
            // The offset of 298 is a height above the bar's bottom edge, like the sliders' 250,
            // 200 and 150, so the anchors go there.
            text.rectTransform.anchorMin = text.rectTransform.anchorMax = new Vector2(0.5f, 0f);
        }
    }

    private static Slider Line(Transform parent, string name, string caption, float y, Slider.Direction direction, Color fill)
    {
        var slider = DefaultControls.CreateSlider(parent, name, new Vector2(1500f, 36f));
        slider.direction = direction;
        var rt = slider.GetComponent<RectTransform>()!;
        rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 0f);
        // The slider, 1500 wide about x = 80, starts at -670; its caption, 160 wide about -760,
        // ends at -680, which leaves 10 units between them.
        rt.anchoredPosition = new Vector2(80f, y);
        if (slider.fillRect?.GetComponent<Image>() is { } image)
        {
            image.color = fill;
        }

        var label = Label(parent, name + "Caption", caption, 24, new Vector2(-760f, y), new Vector2(160f, 36f));
        LocalizedLabel.Attach(label, caption);
        label.alignment = TextAnchor.MiddleRight;
        label.rectTransform.anchorMin = label.rectTransform.anchorMax = new Vector2(0.5f, 0f);
        return slider;
    }

    private void BuildButtons(ReplayCamera? camera)
    {
        // Left edge of the next button, from the middle of the canvas's bottom edge. Next captures
        // this variable and advances it, so the order of the calls below is the order on screen.
        var x = -860f;
        Button Next(string name, string key, string format, float width)
        {
            var button = DefaultControls.CreateButton(Root, name, format.Replace("{0}", key, StringComparison.Ordinal), new Vector2(width, 64f), 24);
            // Just the word in key is translated; the symbols and shortcut in format stay. The
            // arrow buttons pass an empty key and get no localized label.
            if (key.Length > 0 && button.GetComponentInChildren<Text>() is { } caption)
            {
                LocalizedLabel.Attach(caption, key, format);
            }

            var rt = button.GetComponent<RectTransform>()!;
            rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 0f);
            rt.pivot = new Vector2(0f, 0.5f);
            rt.anchoredPosition = new Vector2(x, 70f);
            button.GetComponent<Image>()!.color = new Color(0.2f, 0.3f, 0.5f, 0.95f);
            x += width + 12f;
            return button;
        }

        UI.frameBackward = Next("FrameBackward", "", "\u25C0|  \u2190", 110f);
        // Play and Pause share one place. Play sits at -738 and moves x to -536; x is then put
        // back, and Pause, equally wide, brings it to -536 again for the frame forward button.
        var playX = x;
        UI.playButton = Next("Play", "Play", "\u25B6 {0}  Space", 190f);
        x = playX;
        UI.pauseButton = Next("Pause", "Pause", "|| {0}  Space", 190f);
        UI.pauseButton.gameObject.SetActive(false);
        UI.frameForward = Next("FrameForward", "", "\u2192  |\u25B6", 110f);
        Slower = Next("Slower", "Slower", "{0}  -", 130f);
        Faster = Next("Faster", "Faster", "{0}  +", 130f);
        Save = Next("Save", "Save", "{0}", 100f);
        Open = Next("Open", "Open last", "{0}", 140f);
        Export = Next("Export", "Export MP4", "{0}", 160f);
        Close = Next("Close", "Close", "{0}  Esc", 150f);
        UI.exportLabel = Export.GetComponentInChildren<Text>();
        var track = DefaultControls.CreateImage(Export.transform, "Progress", new Vector2(0f, 8f), new Color(0.1f, 0.1f, 0.1f, 0.9f));
        track.raycastTarget = false;
        track.rectTransform.anchorMin = Vector2.Zero;
        track.rectTransform.anchorMax = new Vector2(1f, 0f);
        track.rectTransform.pivot = new Vector2(0.5f, 0f);
        track.rectTransform.sizeDelta = new Vector2(0f, 8f);
        var bar = DefaultControls.CreateImage(track.transform, "Bar", Vector2.Zero, new Color(0.35f, 0.85f, 0.5f, 1f));
        bar.raycastTarget = false;
        bar.rectTransform.anchorMin = Vector2.Zero;
        // With a zero size delta the fill's width is its anchor span, now 0; an anchorMax X of 0.5
        // would fill half the track.
        bar.rectTransform.anchorMax = new Vector2(0f, 1f);
        bar.rectTransform.sizeDelta = Vector2.Zero;
        bar.gameObject.SetActive(false);
        UI.exportProgress = bar.rectTransform;
        Close.GetComponent<Image>()!.color = new Color(0.62f, 0.2f, 0.24f, 0.95f);

        // Both buttons call the same handler, so pressPlay has to tell starting from pausing by
        // itself.
        UI.playButton.onClick.AddListener(UI.pressPlay);
        UI.pauseButton.onClick.AddListener(UI.pressPlay);
        UI.frameForward.onClick.AddListener(UI.pressFrameForward);
        UI.frameBackward.onClick.AddListener(UI.pressFrameBackward);
        // The speed is read at each click, so presses compound: 1, 0.5, 0.25. Without a recorder
        // it counts as 1.
        Slower.onClick.AddListener(() => UI.SetSpeed((UI.recorder?.playbackSpeed ?? 1f) / 2f));
        Faster.onClick.AddListener(() => UI.SetSpeed((UI.recorder?.playbackSpeed ?? 1f) * 2f));
        Save.onClick.AddListener(UI.SaveReplay);
        Open.onClick.AddListener(UI.OpenLastSaved);
        Export.onClick.AddListener(UI.ExportVideo);
        Close.onClick.AddListener(UI.closeReplay);

        // x goes from 468 to 488 here. Three toggles, 140 wide and 150 apart, then end at 928,
        // within the reference canvas's right edge at 960; widening the row by more than 32 units
        // pushes Drone over it.
        x += 20f;
        Follow = Toggle("Follow", camera?.following ?? true, ref x);
        LookAt = Toggle("Look at", camera?.lookingAt ?? true, ref x);
        Drone = Toggle("Drone", camera?.rotateLikeDrone ?? false, ref x);
        // Without a camera the toggles still appear, as on, on and off, but drive nothing.
        if (camera is not null)
        {
            Follow.onValueChanged.AddListener(camera.setFollowing);
            LookAt.onValueChanged.AddListener(camera.setLookingAt);
            Drone.onValueChanged.AddListener(camera.setDroneRotation);
        }
    }

    private Toggle Toggle(string label, bool isOn, ref float x)
    {
        var toggle = DefaultControls.CreateToggle(Root, label.Replace(" ", "", StringComparison.Ordinal), label, new Vector2(140f, 40f), isOn);
        if (toggle.GetComponentInChildren<Text>() is { } caption)
        {
            LocalizedLabel.Attach(caption, label);
        }

        var rt = toggle.GetComponent<RectTransform>()!;
        rt.anchorMin = rt.anchorMax = new Vector2(0.5f, 0f);
        rt.pivot = new Vector2(0f, 0.5f);
        rt.anchoredPosition = new Vector2(x, 70f);
        x += 150f;
        return toggle;
    }

    private void BuildChapters()
    {
        var panel = DefaultControls.CreateImage(Root, "Chapters", new Vector2(300f, 640f), Panel);
        panel.raycastTarget = false;
        Chapters = panel.rectTransform;
        // Anchors and pivot share the top right corner, so the offset below is a 24-unit margin at
        // whatever canvas size.
        Chapters.anchorMin = Chapters.anchorMax = Chapters.pivot = new Vector2(1f, 1f);
        Chapters.anchoredPosition = new Vector2(-24f, -24f);
        LocalizedLabel.Attach(Label(panel.transform, "Title", "<b>Flights</b>", 28, new Vector2(0f, 290f), new Vector2(280f, 40f)), "Flights", "<b>{0}</b>");
    }

    /// <summary>One button per flight, latest at the bottom: its take-off time and its peak height; a click jumps there.</summary>
    public void ListChapters(IReadOnlyList<ReplayChapter> chapters)
    {
        foreach (var old in chapterButtons)
        {
            GameObject.Destroy(old);
        }

        chapterButtons.Clear();
        // Turns frames into seconds: at 25, a take-off at frame 50 is listed as 2.0 s.
        var rate = UI.recorder?.recordFrameRate ?? 25;
        // Of 13 flights, first is 3 and the list shows Flight4 to Flight13, numbered as in the
        // whole recording. This counts on the chapters coming oldest first.
        var first = Math.Max(0, chapters.Count - ShownChapters);
        for (var n = first; n < chapters.Count; n++)
        {
            var chapter = chapters[n];
            // The text is translated once, here, with no LocalizedLabel attached, so it keeps its
            // language until the list is rebuilt.
            var text = string.Create(CultureInfo.InvariantCulture, $"{chapter.StartSeconds(rate):0.0} s   {LocalizationManager.Text("peak")} {chapter.PeakHeight:0.0}");
            var button = DefaultControls.CreateButton(Chapters.transform, $"Flight{n + 1}", text, new Vector2(270f, 48f), 22);
            var rt = button.GetComponent<RectTransform>()!;
            // Rows step down by 56 from 240, so the tenth is at -264 and still fits the 640-unit
            // panel. An eleventh would be centred on the bottom edge, at -320, so ShownChapters
            // and this spacing must change together.
            rt.anchoredPosition = new Vector2(0f, 240f - 56f * (n - first));
            button.GetComponent<Image>()!.color = new Color(0.2f, 0.3f, 0.5f, 0.95f);
            // chapter is declared inside the loop, so each button keeps its own flight.
            button.onClick.AddListener(() => UI.JumpTo(chapter));
            chapterButtons.Add(button.gameObject);
        }

        if (chapters.Count == 0)
        {
            var none = Label(Chapters.transform, "NoFlights", LocalizationManager.Text("no flights recorded yet"), 22, new Vector2(0f, 240f), new Vector2(270f, 40f));
            // Listed with the buttons so that the next call removes it; otherwise it would stay
            // under the first flight's button.
            chapterButtons.Add(none.gameObject);
        }
    }

    private static Text Label(Transform parent, string name, string text, int size, Vector2 position, Vector2 box)
    {
        var label = DefaultControls.CreateText(parent, name, text, size);
        // Keeps captions from counting as UI under the pointer, which would stop the camera's
        // drags there.
        label.raycastTarget = false;
        label.color = Ink;
        label.rectTransform.sizeDelta = box;
        label.rectTransform.anchoredPosition = position;
        return label;
    }
}
