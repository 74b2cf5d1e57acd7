using System.Globalization;
using System.Numerics;
using Trampoline.Cameras;
using Trampoline.Jumper;
using Trampoline.Localization;
using Trampoline.Platform.Core;
using Trampoline.Platform.Input;
using Trampoline.Platform.Rendering;
using Trampoline.Platform.UI;

namespace Trampoline.Controls;

/// <summary>
/// The game screen: the canvas "Canvas" with the touch controls and their widgets. Laid out on the 1920 x 1080
/// reference canvas, which scales with the window's height, so its height is always 1080 units and its width
/// follows the window (1440 at 4:3, 2520 at 21:9). The left cluster (steer joystick, jump button, height slider)
/// hangs from the bottom-left corner, the right one (trick pad, twist joystick, flip ring) from the bottom-right,
/// the buttons from the top-left corner and Help from the top right, above the camera pictures; the clusters do
/// not meet down to 4:3.
/// </summary>
public sealed class GameScreen
{
    /// <summary>The trick pad's own scale: its cells are laid out in the pad values' units (68 per cell) and shown half as big again.</summary>
    public const float TrickPadScale = 1.5f;

    /// <summary>The flip indicator's element count.</summary>
    public const int FlipElements = 5;

    private static readonly string[] CellNames = ["Tuck", "Aladin", "X grab", "Pike", "Truck driver", "One-leg grab", "Straight", "Squirrel", "Method grab"];

    private static readonly Color Ink = new(0.95f, 0.97f, 1f, 1f);

    private GameScreen(Canvas canvas, TouchControl touch) => (Canvas, Touch) = (canvas, touch);

    public Canvas Canvas { get; }

    public TouchControl Touch { get; }

    public Image ControlJoystick { get; private set; } = null!;

    public Image FlipJoystick { get; private set; } = null!;

    public Image TwistJoystick { get; private set; } = null!;

    /// <summary>The arrow on the flip ring that shows the queued flip's direction and strength while no finger is on the ring.</summary>
    public Image FlipQueued { get; private set; } = null!;

    public Image TrickPad { get; private set; } = null!;

    /// <summary>The nine cells in reading order.</summary>
    public RectTransform[] Cells { get; } = new RectTransform[9];

    public Image JumpButton { get; private set; } = null!;

    public Slider HeightSlider { get; private set; } = null!;

    public Button Reset { get; private set; } = null!;

    public Button Pin { get; private set; } = null!;

    public Button Restart { get; private set; } = null!;

    public Button Record { get; private set; } = null!;

    public Button Help { get; private set; } = null!;

    /// <summary>Arms a routine of ten skills (the scene connects it).</summary>
    public Button Routine { get; private set; } = null!;

    /// <summary>Shows or hides the ghost of the best routine (the scene connects it).</summary>
    public Button Ghost { get; private set; } = null!;

    /// <summary>The routine's status line and its score card.</summary>
    public ScoreCard ScoreCard { get; private set; } = null!;

    /// <summary>Opens the settings page (the scene connects it; the key is in <see cref="ControlBindings.SettingsKeys"/>).</summary>
    public Button? Settings { get; private set; }

    /// <summary>The flight's figures, the landing verdict and the crash banner.</summary>
    public FlightReadout Readout { get; private set; } = null!;

    /// <summary>The bindings list; a touch exception area while shown.</summary>
    public GameObject HelpOverlay { get; private set; } = null!;

    /// <summary>
    /// Builds the screen for a jumper's bounce component; the twist joystick looks around with
    /// <paramref name="orbit"/> (else with the scene's orbit camera once loaded).
    /// </summary>
    /// <remarks>
    /// The scene connects the buttons (<see cref="Reset"/>, <see cref="Pin"/>, <see cref="Restart"/>,
    /// <see cref="Record"/>) to the game and the touch controls to the jumper's events. The canvas is a root of
    /// <paramref name="scene"/>, else of the scene being built or played.
    /// </remarks>
    public static GameScreen Build(Bounce? bounce, Orbit? orbit = null, Scene? scene = null)
    {
        var canvas = scene is null ? DefaultControls.CreateCanvas("Canvas") : DefaultControls.CreateCanvas(scene, "Canvas");
        var touch = canvas.gameObject.AddComponent<TouchControl>();
        touch.BounceProperties = bounce;
        touch.view = orbit;
        var screen = new GameScreen(canvas, touch);
        screen.BuildLeft();
        screen.BuildRight();
        screen.BuildButtons();
        screen.BuildReadout();
        screen.BuildScoreCard();
        screen.BuildHelp();
        canvas.gameObject.AddComponent<DesktopFingers>().Screen = screen;
        return screen;
    }

    private Transform Root => Canvas.transform;

    private void BuildLeft()
    {
        ControlJoystick = Joystick(Root, "ControlJoystick", 330f, new Vector2(0f, 0f), new Vector2(240f, 240f), new Color(1f, 1f, 1f, 0.95f), 130f);
        Localized(Label(ControlJoystick.transform, "STEER", 24, new Vector2(0f, 190f)), "STEER");
        Touch.ControlJoystick = ControlJoystick;

        JumpButton = DefaultControls.CreateImage(Root, "JumpButton", new Vector2(190f, 190f), new Color(0.2f, 0.74f, 0.46f, 1f), ControlTextures.Disc());
        Anchor(JumpButton.rectTransform, new Vector2(0f, 0f), new Vector2(580f, 170f));
        Localized(Label(JumpButton.transform, "JUMP", 38, new Vector2(0f, 12f)), "JUMP", "<b>{0}</b>");
        Localized(Label(JumpButton.transform, "drag: height", 19, new Vector2(0f, -34f)), "drag: height");
        JumpButton.gameObject.AddComponent<JumpButton>().TC = Touch;
        Touch.legButton = JumpButton;
        Touch.stopBounceColor = new Color(0.93f, 0.32f, 0.26f, 1f);

        HeightSlider = VerticalSlider(Root, "HeightSlider", new Vector2(64f, 360f));
        Anchor(HeightSlider.rectTransform, new Vector2(0f, 0f), new Vector2(580f, 480f));
        HeightSlider.gameObject.SetActive(false);
        Touch.heightSlider = HeightSlider;
    }

    private void BuildRight()
    {
        var corner = new Vector2(1f, 0f);
        TrickPad = DefaultControls.CreateImage(Root, "TrickPad", new Vector2(216f, 224f), new Color(0.1f, 0.13f, 0.2f, 0.72f), ControlTextures.RoundedRect(432, 448, 28f, 4f, 0.85f));
        var pad = TrickPad.rectTransform;
        pad.anchorMin = pad.anchorMax = corner;
        pad.pivot = new Vector2(1f, 1f);
        pad.anchoredPosition = new Vector2(-50f, 50f + 224f * TrickPadScale);
        TrickPad.transform.localScale = new Vector3(TrickPadScale, TrickPadScale, 1f);
        Localized(Label(TrickPad.transform, "POSITIONS", 15, new Vector2(-108f, 14f), new Vector2(1f, 1f)), "POSITIONS");
        var cellSprite = ControlTextures.RoundedRect(124, 124, 14f, 3f, 0.9f);
        Color[] rows = [new(0.3f, 0.55f, 0.95f, 0.9f), new(0.55f, 0.4f, 0.92f, 0.9f), new(0.2f, 0.7f, 0.7f, 0.9f)];
        for (var i = 0; i < 9; i++)
        {
            var (row, column) = (i / 3, i % 3);
            var cell = DefaultControls.CreateImage(TrickPad.transform, $"Cell{i + 1}", new Vector2(62f, 62f), rows[row], cellSprite);
            cell.raycastTarget = false;
            var rt = cell.rectTransform;
            rt.anchorMin = rt.anchorMax = new Vector2(1f, 1f);

            // Cell centres in the pad's values: 68 units a cell, the grid 4 units in from the right and 8 down from the top.
            rt.anchoredPosition = new Vector2(-178f + 68f * column, -42f - 68f * row);
            var number = Label(cell.transform, (i + 1).ToString(CultureInfo.InvariantCulture), 11, new Vector2(-20f, 20f));
            number.color = new Color(1f, 0.85f, 0.4f, 1f);
            number.rectTransform.sizeDelta = new Vector2(20f, 16f);
            var name = Label(cell.transform, CellNames[i], 11, new Vector2(0f, -6f));
            Localized(name, CellNames[i]);
            name.rectTransform.sizeDelta = new Vector2(58f, 34f);
            Cells[i] = rt;
        }

        Touch.TrickPad = TrickPad;
        var highlight = TrickPad.gameObject.AddComponent<TrickPadHighlight>();
        highlight.TC = Touch;
        highlight.Cells = [.. Cells.Select(c => c.gameObject.GetComponent<Image>()!)];

        TwistJoystick = Joystick(Root, "TwistJoystick", 280f, corner, new Vector2(-574f, 210f), new Color(0.55f, 0.85f, 1f, 0.95f), 110f);
        Localized(Label(TwistJoystick.transform, "TWIST", 24, new Vector2(0f, 165f)), "TWIST", "{0}  \u25C0 \u25B6");
        Touch.TwistJoystick = TwistJoystick;

        // The flip ring is hidden until a finger lands on it: a dashed outline shows where.
        var flipAt = new Vector2(-212f, 50f + 224f * TrickPadScale + 200f);
        var hint = DefaultControls.CreateImage(Root, "FlipZone", new Vector2(300f, 300f), new Color(1f, 0.72f, 0.35f, 0.7f), ControlTextures.DashedRing());
        hint.raycastTarget = false;
        Anchor(hint.rectTransform, corner, flipAt);
        Localized(Label(hint.transform, "FLIP", 30, Vector2.Zero), "FLIP").GetComponent<Text>()!.color = new Color(1f, 0.8f, 0.5f, 0.85f);
        var front = Label(hint.transform, "", 18, new Vector2(-62f, -40f));
        front.rectTransform.sizeDelta = new Vector2(124f, 29f);
        front.color = new Color(1f, 0.8f, 0.5f, 0.7f);
        Localized(front, "front", "\u25B2 {0}");
        var back = Label(hint.transform, "", 18, new Vector2(62f, -40f));
        back.rectTransform.sizeDelta = new Vector2(124f, 29f);
        back.color = front.color;
        Localized(back, "back", "\u25BC {0}");

        FlipJoystick = DefaultControls.CreateImage(Root, "FlipJoystick", new Vector2(300f, 300f), new Color(1f, 0.62f, 0.25f, 0.95f), ControlTextures.Ring());

        // The touch controls test their zones themselves.
        FlipJoystick.raycastTarget = false;
        Anchor(FlipJoystick.rectTransform, corner, flipAt);
        var chevron = ControlTextures.Chevron();
        var elements = new GameObject[FlipElements];
        for (var i = 0; i < FlipElements; i++)
        {
            var element = DefaultControls.CreateImage(FlipJoystick.transform, $"Element{i}", new Vector2(72f, 72f), new Color(1f, 0.88f, 0.45f, 1f), chevron);
            element.raycastTarget = false;
            elements[i] = element.gameObject;
        }

        FlipJoystick.gameObject.SetActive(false);
        hint.gameObject.AddComponent<HiddenWhileShown>().Other = FlipJoystick.gameObject;

        // Once the finger is off, one calm arrow on the dashed ring says which flip waits for the take-off.
        var pivot = DefaultControls.CreateRect(Root, "FlipQueued", Vector2.Zero);
        Anchor(pivot, corner, flipAt);
        FlipQueued = DefaultControls.CreateImage(pivot.transform, "Arrow", new Vector2(96f, 96f), new Color(1f, 0.85f, 0.45f, 0.9f), chevron);
        FlipQueued.raycastTarget = false;
        FlipQueued.gameObject.SetActive(false);
        var arrow = Canvas.gameObject.AddComponent<QueuedFlipArrow>();
        arrow.TC = Touch;
        arrow.Arrow = FlipQueued;
        Touch.FlipJoystick = FlipJoystick;
        Touch.FlipJoystickElements = elements;
    }

    private void BuildButtons()
    {
        Reset = SmallButton("Reset", ControlBindings.Reset, 0);
        Pin = SmallButton("Pin", ControlBindings.Pin, 1);
        Restart = SmallButton("Restart", ControlBindings.Restart, 2);
        Record = SmallButton("Record", ControlBindings.Record, 3);
        Record.GetComponent<Image>()!.color = new Color(0.62f, 0.2f, 0.24f, 0.92f);
        Routine = SmallButton("Routine", ControlBindings.RoutineKeys, 4);
        Routine.GetComponent<Image>()!.color = new Color(0.55f, 0.42f, 0.12f, 0.92f);
        Ghost = SmallButton("Ghost", ControlBindings.GhostKeys, 5);

        // Help sits alone at the top right, above the camera pictures.
        Help = SmallButton("Help", ControlBindings.Help, 0);
        var help = Help.GetComponent<RectTransform>()!;
        help.anchorMin = help.anchorMax = help.pivot = new Vector2(1f, 1f);
        help.anchoredPosition = new Vector2(-40f, -36f);

        // Settings beside it; the scene opens its page with it.
        Settings = SmallButton("Settings", ControlBindings.SettingsKeys, 0);
        var settings = Settings.GetComponent<RectTransform>()!;
        settings.anchorMin = settings.anchorMax = settings.pivot = new Vector2(1f, 1f);
        settings.sizeDelta = new Vector2(250f, 64f);
        settings.anchoredPosition = new Vector2(-236f, -36f);
    }

    /// <summary>The figures and the verdict under the small camera views at the top right; the crash banner under the buttons at the top left.</summary>
    private void BuildReadout()
    {
        var corner = new Vector2(1f, 1f);
        // Centred under the side view, clear of the flip ring below the front view.
        var figures = Label(Root, "", 30, new Vector2(-548f, -330f), corner);
        figures.gameObject.name = "FlightFigures";
        figures.rectTransform.sizeDelta = new Vector2(664f, 44f);
        var verdict = Label(Root, "", 52, new Vector2(-548f, -410f), corner);
        verdict.gameObject.name = "LandingVerdict";
        verdict.rectTransform.sizeDelta = new Vector2(664f, 110f);
        verdict.gameObject.SetActive(false);

        // The landed skill across the top middle, between the buttons and the camera pictures.
        var skill = Label(Root, "", 50, new Vector2(0f, -150f), new Vector2(0.5f, 1f));
        skill.gameObject.name = "SkillName";
        skill.rectTransform.sizeDelta = new Vector2(900f, 70f);
        skill.gameObject.SetActive(false);

        // Under it the flight's time and height, each figure its own text so a new figure makes no new line.
        var figuresRow = new GameObject("SkillFigures", Root).AddComponent<RectTransform>()!;
        figuresRow.anchorMin = figuresRow.anchorMax = new Vector2(0.5f, 1f);
        figuresRow.sizeDelta = new Vector2(900f, 44f);
        figuresRow.anchoredPosition = new Vector2(0f, -205f);
        Text Part(string text, float x, float width)
        {
            var part = Label(figuresRow.transform, text, 28, new Vector2(x, 0f));
            part.rectTransform.sizeDelta = new Vector2(width, 44f);
            return part;
        }

        Localized(Part("flight", -160f, 120f), "flight");
        var seconds = Part("", -70f, 90f);
        Localized(Part("height", 60f, 120f), "height");
        var metres = Part("", 150f, 90f);
        figuresRow.gameObject.SetActive(false);

        var banner = DefaultControls.CreateImage(Root, "CrashBanner", new Vector2(900f, 150f), new Color(0.32f, 0.07f, 0.07f, 0.88f), ControlTextures.RoundedRect(450, 75, 22f, 2f, 1f));
        banner.raycastTarget = false;
        // Under the buttons, beside the lit Reset button it points to, clear of the camera pictures down to 4:3.
        var rt = banner.rectTransform;
        rt.anchorMin = rt.anchorMax = rt.pivot = new Vector2(0f, 1f);
        rt.anchoredPosition = new Vector2(40f, -200f);
        var text = Label(banner.transform, "", 34, Vector2.Zero);
        text.rectTransform.sizeDelta = new Vector2(860f, 130f);
        banner.gameObject.SetActive(false);

        Readout = Canvas.gameObject.AddComponent<FlightReadout>();
        Readout.Figures = figures;
        Readout.Verdict = verdict;
        Readout.SkillLine = skill;
        Readout.SkillFigures = figuresRow.gameObject;
        Readout.SkillSeconds = seconds;
        Readout.SkillMetres = metres;
        Readout.CrashBanner = banner.gameObject;
        Readout.CrashText = text;
        Readout.ResetButton = Reset.GetComponent<Image>();
    }

    /// <summary>The routine's status under the skill's name; the score card in the middle, its own layer over the controls.</summary>
    private void BuildScoreCard()
    {
        var status = Label(Root, "", 30, new Vector2(0f, -262f), new Vector2(0.5f, 1f));
        status.gameObject.name = "RoutineStatus";
        status.rectTransform.sizeDelta = new Vector2(900f, 48f);
        status.color = new Color(1f, 0.86f, 0.45f, 1f);
        status.gameObject.SetActive(false);

        var card = DefaultControls.CreateImage(Root, "ScoreCard", new Vector2(1240f, 620f), new Color(0.06f, 0.08f, 0.13f, 0.95f), ControlTextures.RoundedRect(620, 310, 22f, 2f, 1f));
        var layer = card.gameObject.AddComponent<Canvas>();
        layer.overrideSorting = true;
        layer.sortingOrder = 20;
        var title = Label(card.transform, "", 40, new Vector2(0f, 260f));
        title.rectTransform.sizeDelta = new Vector2(1160f, 60f);

        // One text a column, so the rows line up whatever the font's widths.
        float[] x = [-560f, -500f, 20f, 190f, 280f, 410f, 530f];
        float[] width = [50f, 510f, 160f, 90f, 120f, 110f, 80f];
        var columns = new Text[x.Length];
        for (var c = 0; c < x.Length; c++)
        {
            var column = DefaultControls.CreateText(card.transform, "Column" + c, "", 27, TextAnchor.UpperLeft);
            column.raycastTarget = false;
            column.color = Ink;
            var rt = column.rectTransform;
            rt.pivot = new Vector2(0f, 1f);
            rt.sizeDelta = new Vector2(width[c], 420f);
            rt.anchoredPosition = new Vector2(x[c], 210f);
            columns[c] = column;
        }

        var totals = Label(card.transform, "", 32, new Vector2(0f, -255f));
        totals.rectTransform.sizeDelta = new Vector2(1160f, 56f);
        var close = card.gameObject.AddComponent<Button>();
        close.targetGraphic = card;
        card.gameObject.SetActive(false);

        ScoreCard = Canvas.gameObject.AddComponent<ScoreCard>();
        ScoreCard.Status = status;
        ScoreCard.Card = card.gameObject;
        ScoreCard.Title = title;
        ScoreCard.Columns = columns;
        ScoreCard.Totals = totals;
        close.onClick.AddListener(ScoreCard.Hide);
    }

    private void BuildHelp()
    {
        var overlay = DefaultControls.CreateImage(Root, "HelpOverlay", new Vector2(1240f, 960f), new Color(0.06f, 0.08f, 0.13f, 0.95f), ControlTextures.RoundedRect(620, 480, 22f, 2f, 1f));
        overlay.gameObject.SetActive(false);

        // Its own layer over everything else, the camera pictures included.
        var layer = overlay.gameObject.AddComponent<Canvas>();
        layer.overrideSorting = true;
        layer.sortingOrder = 20;
        var title = Label(overlay.transform, "<b>Controls</b>   <size=22>(click here or press H to close)</size>", 38, new Vector2(0f, 425f));
        title.rectTransform.sizeDelta = new Vector2(1160f, 60f);
        var body = DefaultControls.CreateText(overlay.transform, "Bindings", ControlBindings.HelpText(), 23, TextAnchor.UpperLeft);
        body.rectTransform.sizeDelta = new Vector2(1160f, 840f);
        body.rectTransform.anchoredPosition = new Vector2(0f, -35f);
        body.color = Ink;
        var close = overlay.gameObject.AddComponent<Button>();
        close.targetGraphic = overlay;
        close.onClick.AddListener(() => overlay.gameObject.SetActive(false));
        Help.onClick.AddListener(() =>
        {
            // The bindings and the language may have changed since it was last shown.
            body.text = ControlBindings.HelpText();
            title.text = $"<b>{LocalizationManager.Text("Controls")}</b>   <size=22>{LocalizationManager.Text("(click here or press H to close)")}</size>";
            overlay.gameObject.SetActive(!overlay.gameObject.activeSelf);
        });
        HelpOverlay = overlay.gameObject;
    }

    /// <summary>A button of the top-left block, three to a row so the block stays clear of the camera pictures even at 4:3.</summary>
    private Button SmallButton(string name, KeyCode[] keys, int index)
    {
        var button = DefaultControls.CreateButton(Root, name, name, new Vector2(180f, 64f), 26);
        Localized(button.GetComponentInChildren<Text>(includeInactive: true)!, name, "{0}  <color=#ffd466>" + ControlBindings.KeyName(keys[0]) + "</color>");
        var image = button.GetComponent<Image>()!;
        image.sprite = ControlTextures.RoundedRect(360, 128, 30f, 3f, 0.92f);
        image.color = new Color(0.2f, 0.3f, 0.5f, 0.9f);
        var rt = button.GetComponent<RectTransform>()!;
        rt.anchorMin = rt.anchorMax = rt.pivot = new Vector2(0f, 1f);
        rt.anchoredPosition = new Vector2(40f + 196f * (index % 3), -36f - 80f * (index / 3));
        return button;
    }

    private static Image Joystick(Transform parent, string name, float size, Vector2 anchor, Vector2 position, Color color, float knob)
    {
        var ring = DefaultControls.CreateImage(parent, name, new Vector2(size, size), color, ControlTextures.Ring());
        Anchor(ring.rectTransform, anchor, position);
        var stick = DefaultControls.CreateImage(ring.transform, "Stick", new Vector2(knob, knob), new Color(0.93f, 0.95f, 1f, 1f), ControlTextures.Knob());
        stick.raycastTarget = false;
        return ring;
    }

    private static Slider VerticalSlider(Transform parent, string name, Vector2 size)
    {
        var root = DefaultControls.CreateRect(parent, name, size);
        var track = DefaultControls.CreateImage(root.transform, "Background", Vector2.Zero, new Color(0.1f, 0.13f, 0.2f, 0.85f), ControlTextures.RoundedRect(64, 360, 30f, 3f, 0.9f));
        track.rectTransform.Stretch();
        var fillArea = DefaultControls.CreateRect(root.transform, "Fill Area", Vector2.Zero);
        fillArea.Stretch();
        fillArea.offsetMin = new Vector2(12f, 12f);
        fillArea.offsetMax = new Vector2(-12f, -12f);
        var fill = DefaultControls.CreateImage(fillArea.transform, "Fill", Vector2.Zero, new Color(0.3f, 0.85f, 0.5f, 1f), ControlTextures.RoundedRect(40, 336, 18f));
        fill.rectTransform.sizeDelta = Vector2.Zero;
        var handleArea = DefaultControls.CreateRect(root.transform, "Handle Slide Area", Vector2.Zero);
        handleArea.Stretch();
        handleArea.offsetMin = new Vector2(0f, 12f);
        handleArea.offsetMax = new Vector2(0f, -12f);
        var handle = DefaultControls.CreateImage(handleArea.transform, "Handle", new Vector2(0f, 30f), Color.white, ControlTextures.RoundedRect(64, 30, 12f));
        handle.rectTransform.sizeDelta = new Vector2(16f, 30f);

        var slider = root.gameObject.AddComponent<Slider>();
        slider.direction = Slider.Direction.BottomToTop;
        slider.targetGraphic = handle;
        slider.fillRect = fill.rectTransform;
        slider.handleRect = handle.rectTransform;
        var value = Label(root.transform, "Height", 24, new Vector2(0f, size.Y / 2f + 26f));
        value.rectTransform.sizeDelta = new Vector2(240f, 36f);
        Localized(value, "Height");
        slider.onValueChanged.AddListener(v => value.text = $"{LocalizationManager.Text("Height")} <b>{v.ToString("0.0", CultureInfo.InvariantCulture)}</b>");
        return slider;
    }

    private static LocalizedLabel Localized(Text label, string key, string format = "{0}") => LocalizedLabel.Attach(label, key, format);

    private static Text Label(Transform parent, string text, int size, Vector2 position, Vector2? anchor = null)
    {
        var label = DefaultControls.CreateText(parent, "Label", text, size);
        label.raycastTarget = false;
        label.color = Ink;
        label.rectTransform.sizeDelta = new Vector2(300f, size * 1.6f);
        if (anchor is { } a)
        {
            label.rectTransform.anchorMin = label.rectTransform.anchorMax = a;
        }

        label.rectTransform.anchoredPosition = position;
        return label;
    }

    private static void Anchor(RectTransform rt, Vector2 anchor, Vector2 position)
    {
        rt.anchorMin = rt.anchorMax = anchor;
        rt.anchoredPosition = position;
    }
}
