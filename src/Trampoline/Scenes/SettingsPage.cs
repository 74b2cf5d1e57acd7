/*
 * Builds the settings page and the controls page in one call to Build, which returns an instance
 * that only holds the results. Build lowers a running y from row to row, the row helpers create
 * label and control at that height, and each control then gets its listener and is handed to
 * Settings. From there on everything runs through events: values go to the save methods or to the
 * daylight, and the page buttons switch the two panels' active flags, which are the whole
 * navigation state. The sounds are attached last, because that pass searches the canvas for
 * buttons that must already exist.
 */
using System.Numerics;
using Trampoline.App;
using Trampoline.Controls;
using Trampoline.Game;
using Trampoline.Lighting;
using Trampoline.Localization;
using Trampoline.Platform.Audio;
using Trampoline.Platform.Core;
using Trampoline.Platform.Rendering;
using Trampoline.Platform.UI;
using Trampoline.UI;

namespace Trampoline.Scenes;

/// <summary>
/// The settings page of the game screen and its controls page, laid out on the 1920 x 1080 reference screen:
/// music and effects levels in decibels, what the camera follows, the inverted view, the landing sensitivity,
/// flick twist, the jump height, the graphics level and the multisampling (from the next start), and the key of
/// each action. The widgets belong to <see cref="Settings"/>, whose save operations their change events call;
/// every button clicks and every slider ticks.
/// </summary>
public sealed class SettingsPage
{
    /// <summary>The landing sensitivity slider's range: 0 keeps the threshold at 60 degrees, the top lowers it to 20.</summary>
    public const float MaxLandingSensitivity = 40f;

    /// <summary>The time-of-day entries: the clock, or a pinned moment of the day.</summary>
    public static readonly string[] TimesOfDay = ["clock", "morning", "noon", "dusk", "night"];

    /// <summary>Minutes after midnight of each <see cref="TimesOfDay"/> entry; -1 follows the clock.</summary>
    public static readonly int[] TimeOfDayMinutes = [-1, 480, 780, 1210, 1380];

    private static readonly Color Ink = new(0.93f, 0.95f, 1f, 1f);
    private static readonly Color PanelColor = new(0.06f, 0.08f, 0.13f, 0.96f);

    /// <summary>
    /// Private, so an instance comes only from Build, after both pages are complete.
    /// </summary>
    private SettingsPage(GameObject page, GameObject keysPage, KeyRebinder rebinder)
    {
        Page = page;
        KeysPage = keysPage;
        Rebinder = rebinder;
    }

    /// <summary>The settings page (hidden until opened).</summary>
    public GameObject Page { get; }

    /// <summary>The controls page (hidden until opened from the settings page).</summary>
    public GameObject KeysPage { get; }

    /// <summary>
    /// The component sits on the controls page's own object, so it is inactive until that page is
    /// opened.
    /// </summary>
    public KeyRebinder Rebinder { get; }

    /// <summary>Builds both pages on <paramref name="canvas"/> with their widgets given to <paramref name="settings"/>; <paramref name="open"/> toggles the settings page.</summary>
    public static SettingsPage Build(Canvas canvas, Settings settings, SoundManager sound, GameSounds? sounds, Button? open, DayAndNight? daylight = null)
    {
        var page = Panel(canvas.transform, "SettingsPage", new Vector2(1100f, 1000f));
        Title(page.transform, "Settings");

        // Ten rows, 74 apart, run from 340 down to -326. An eleventh would land at -400 and run
        // into the page buttons, whose top edge is at -408.
        var y = 340f;
        const float step = 74f;
        // The slider is created with the current level and gets its listener afterwards, so
        // building the row saves nothing. The top of the range, 0 dB, is full level.
        var music = SliderRow(page.transform, "Music", y, AudioMixer.SilentDecibels, 0f, sound.musicVolume, "dB");
        music.onValueChanged.AddListener(settings.saveMusicVolume);
        settings.musicVolumeSlider = music;
        var effects = SliderRow(page.transform, "Effects", y -= step, AudioMixer.SilentDecibels, 0f, sound.sfxVolume, "dB");
        effects.onValueChanged.AddListener(settings.saveSFXVolume);
        settings.sfxVolumeSlider = effects;

        var follow = DropdownRow(page.transform, "Camera follows", y -= step, ["nothing", "twists", "twists and flips"]);
        follow.onValueChanged.AddListener(settings.saveCameraToFollow);
        settings.cameraFollowDropdown = follow;

        var invert = DefaultControls.CreateToggle(page.transform, "InvertView", string.Empty, new Vector2(56f, 56f), isOn: false);
        // The argument lowers y before the label below reads it, so this call must stay ahead of
        // RowLabel; swapped, the label would sit one row too high.
        Place(invert.GetComponent<RectTransform>()!, new Vector2(120f, y -= step), new Vector2(56f, 56f));
        RowLabel(page.transform, "Invert view", y);
        invert.onValueChanged.AddListener(settings.saveInvertView);
        settings.inverViewToggle = invert;

        var landing = SliderRow(page.transform, "Landing sensitivity", y -= step, 0f, MaxLandingSensitivity, 0f, string.Empty);
        landing.onValueChanged.AddListener(settings.saveLandingSensitivity);
        settings.landingSensitivitySlider = landing;

        var flick = DropdownRow(page.transform, "Flick twist", y -= step, ["on", "off"]);
        flick.onValueChanged.AddListener(settings.saveFlickTwist);
        settings.flickTwistDropdown = flick;

        var height = DropdownRow(page.transform, "Jump height", y -= step, ["realistic", "unrealistic"]);
        height.onValueChanged.AddListener(settings.saveJumpHeightRealism);
        settings.jumpHeightRealismDropdown = height;

        var timeOfDay = DropdownRow(page.transform, "Time of day", y -= step, TimesOfDay);
        if (daylight is not null)
        {
            // A pinned minute that is not in the table gives index -1, which Max turns into 0, the
            // clock entry: 780 selects entry 2, noon, while 600 would show clock. The value is set
            // silently and before the listener exists, so opening the game does not pin anything.
            timeOfDay.SetValueWithoutNotify(Math.Max(0, Array.IndexOf(TimeOfDayMinutes, daylight.pinnedMinute)));
            // The entry's index picks the minute, so both arrays must keep the same length and
            // order: dusk is entry 3 and pins 1210, which is 20:10.
            timeOfDay.onValueChanged.AddListener(i => daylight.PinTimeOfDay(TimeOfDayMinutes[i]));
        }

        // The entries follow the order of the quality levels, so the index handed to the save
        // method is the level's index.
        var graphics = DropdownRow(page.transform, "Graphics", y -= step, [.. QualitySettings.names]);
        graphics.onValueChanged.AddListener(settings.saveGraphicsQuality);
        settings.graphicsQualityDropdown = graphics;

        var multisampling = DropdownRow(page.transform, "Multisampling", y -= step, ["off", "4x"]);
        multisampling.onValueChanged.AddListener(settings.saveMultisampling);
        settings.multisamplingDropdown = multisampling;
        var nextStart = Text(page.transform, "Multisampling changes at the next start", 22, TextAnchor.MiddleCenter);
        LocalizedLabel.Attach(nextStart, "Multisampling changes at the next start");
        nextStart.color = new Color(0.75f, 0.8f, 0.9f, 1f);
        // At y -376 the note fits between the last row at -326 and the buttons at -440.
        Place(nextStart.rectTransform, new Vector2(0f, y - 50f), new Vector2(1000f, 36f));

        var keysPage = Panel(canvas.transform, "KeysPage", new Vector2(1100f, 980f));
        var rebinder = BuildKeysPage(keysPage);

        var keys = PageButton(page.transform, "Keys", new Vector2(-200f, -440f));
        keys.onClick.AddListener(() =>
        {
            page.SetActive(false);
            keysPage.SetActive(true);
        });
        var close = PageButton(page.transform, "Close", new Vector2(200f, -440f));
        close.onClick.AddListener(() => page.SetActive(false));
        // From the controls page, which is open only while the settings page is hidden, this leads
        // back to the settings page; from the settings page it closes it. Hiding the controls page
        // first keeps the two from showing together.
        open?.onClick.AddListener(() =>
        {
            keysPage.SetActive(false);
            page.SetActive(!page.activeSelf);
        });

        var back = PageButton(keysPage.transform, "Close", new Vector2(250f, -430f));
        // Closing the controls page returns to the settings page, not to the game.
        back.onClick.AddListener(() =>
        {
            keysPage.SetActive(false);
            page.SetActive(true);
        });

        if (sounds is not null)
        {
            // Both panels are inactive by now, so the search has to include inactive objects or
            // their buttons would stay silent. It covers every button under the canvas, also those
            // made elsewhere, so a second Build on the same canvas would make the earlier ones
            // click twice.
            foreach (var button in canvas.GetComponentsInChildren<Button>(includeInactive: true))
            {
                button.onClick.AddListener(sounds.Click);
            }

            // Sliders and dropdowns are listed by hand, unlike the buttons: a new row ticks only
            // when it is added to its list here.
            foreach (var slider in new[] { music, effects, landing })
            {
                slider.onValueChanged.AddListener(_ => sounds.Tick());
            }

            foreach (var dropdown in new[] { follow, flick, height, timeOfDay, graphics, multisampling })
            {
                dropdown.onValueChanged.AddListener(_ => sounds.Tick());
            }

            invert.onValueChanged.AddListener(_ => sounds.Tick());
        }

        return new SettingsPage(page, keysPage, rebinder);
    }

    /// <summary>
    /// Lays the actions out in two columns, each with a name and a button that starts listening for
    /// a new key, and gives the rebinder the texts it writes to.
    /// </summary>
    private static KeyRebinder BuildKeysPage(GameObject keysPage)
    {
        Title(keysPage.transform, "Keys");
        var rebinder = keysPage.AddComponent<KeyRebinder>();
        var actions = KeyBindings.Defaults;
        // Rounded up, so the left column takes the odd one: 7 actions give 4 and 3, and action 5
        // lands in column 1, row 1. With no actions this is 0, but the loop that divides by it
        // does not run.
        var perColumn = (actions.Length + 1) / 2;
        for (var i = 0; i < actions.Length; i++)
        {
            var action = actions[i].Action;
            var column = i / perColumn;
            var row = i % perColumn;
            var x = column == 0 ? -270f : 270f;
            // Nine rows fit, the last at -230; a tenth at -300 would touch the status line, whose
            // top edge is at -325.
            var yy = 330f - (row * 70f);
            var name = Text(keysPage.transform, action, 24, TextAnchor.MiddleRight);
            LocalizedLabel.Attach(name, action);
            Place(name.rectTransform, new Vector2(x - 95f, yy), new Vector2(320f, 56f));
            var button = DefaultControls.CreateButton(keysPage.transform, "Key " + action, string.Empty, new Vector2(170f, 56f), 24);
            Place(button.GetComponent<RectTransform>()!, new Vector2(x + 160f, yy), new Vector2(170f, 56f));
            // The action is a local of the loop body, so each button keeps its own.
            button.onClick.AddListener(() => rebinder.Listen(action));
            // The button was created without a caption; the rebinder finds this text by the
            // action's name.
            rebinder.KeyLabels[action] = button.GetComponentInChildren<Text>(includeInactive: true)!;
        }

        var status = Text(keysPage.transform, string.Empty, 26, TextAnchor.MiddleCenter);
        status.color = new Color(1f, 0.83f, 0.4f, 1f);
        Place(status.rectTransform, new Vector2(0f, -350f), new Vector2(1000f, 50f));
        rebinder.Status = status;
        var reset = PageButton(keysPage.transform, "Reset to defaults", new Vector2(-250f, -430f));
        reset.onClick.AddListener(rebinder.ResetToDefaults);
        return rebinder;
    }

    /// <summary>A page panel of the game's menus: hidden, drawn on its own layer over the game screen, and a touch exception area.</summary>
    public static GameObject Panel(Transform parent, string name, Vector2 size)
    {
        var panel = DefaultControls.CreateImage(parent, name, size, PanelColor, ControlTextures.RoundedRect((int)(size.X / 2f), (int)(size.Y / 2f), 22f, 2f, 1f));

        // Over the game screen and its camera pictures, and no finger through it reaches the touch controls.
        var layer = panel.gameObject.AddComponent<Canvas>();
        layer.overrideSorting = true;
        // Both pages share this layer, so neither is defined to cover the other; the buttons show
        // one at a time.
        layer.sortingOrder = 25;
        panel.gameObject.AddComponent<TouchExcpetion>();
        // The callers add their widgets to the panel while it is hidden, which is why component
        // searches below it pass includeInactive.
        panel.gameObject.SetActive(false);
        return panel.gameObject;
    }

    /// <summary>The localized title at the top of a page.</summary>
    public static void Title(Transform page, string key)
    {
        var title = Text(page, key, 40, TextAnchor.MiddleCenter);
        LocalizedLabel.Attach(title, key, "<b>{0}</b>");
        // The height comes from the page's own size, 60 below its top edge: 440 on the page 1000
        // high, 430 on the one 980 high. The page therefore needs its size set before the title is
        // added.
        Place(title.rectTransform, new Vector2(0f, page.GetComponent<RectTransform>()!.sizeDelta.Y / 2f - 60f), new Vector2(900f, 60f));
    }

    /// <summary>
    /// The right-aligned text ends at x 30, and the controls of the rows begin at about 90.
    /// </summary>
    private static Text RowLabel(Transform page, string key, float y)
    {
        var label = Text(page, key, 28, TextAnchor.MiddleRight);
        LocalizedLabel.Attach(label, key);
        Place(label.rectTransform, new Vector2(-230f, y), new Vector2(520f, 56f));
        return label;
    }

    private static Slider SliderRow(Transform page, string key, float y, float min, float max, float value, string unit)
    {
        RowLabel(page, key, y);
        var slider = DefaultControls.CreateSlider(page, key, new Vector2(340f, 40f), min, max, value);
        Place(slider.GetComponent<RectTransform>()!, new Vector2(260f, y), new Vector2(340f, 40f));
        // Levels move in steps of one decibel, the landing sensitivity in steps of one degree.
        slider.wholeNumbers = true;
        var readout = Text(page, string.Empty, 24, TextAnchor.MiddleLeft);
        Place(readout.rectTransform, new Vector2(505f, y), new Vector2(110f, 40f));

        // The number beside the slider follows it, also when a stored value is applied without an event.
        readout.gameObject.AddComponent<SliderReadout>().Set(slider, unit);
        return slider;
    }

    private static Dropdown DropdownRow(Transform page, string key, float y, string[] entries)
    {
        RowLabel(page, key, y);
        var dropdown = DefaultControls.CreateDropdown(page, key, new Vector2(440f, 56f), entries);
        Place(dropdown.GetComponent<RectTransform>()!, new Vector2(310f, y), new Vector2(440f, 56f));
        // The entries are both the captions and the localization keys, and their order fixes the
        // index the change event reports, so reordering them changes what a chosen number means.
        dropdown.gameObject.AddComponent<LocalizedDropdown>().keys = entries;
        return dropdown;
    }

    /// <summary>A localized button of a page.</summary>
    public static Button PageButton(Transform page, string key, Vector2 position)
    {
        var button = DefaultControls.CreateButton(page, key, key, new Vector2(340f, 64f), 28);
        Place(button.GetComponent<RectTransform>()!, position, new Vector2(340f, 64f));
        LocalizedLabel.Attach(button.GetComponentInChildren<Text>(includeInactive: true)!, key);
        return button;
    }

    /// <summary>
    /// Shares its name with the UI type: a call means this method, a type argument such as in
    /// GetComponentInChildren means the component.
    /// </summary>
    private static Text Text(Transform parent, string text, int size, TextAnchor alignment)
    {
        var label = DefaultControls.CreateText(parent, "Label", text, size, alignment);
        label.color = Ink;
        // The text takes no pointer hits, so it cannot block a control it overlaps.
        label.raycastTarget = false;
        return label;
    }

    /// <summary>
    /// Leaves anchors and pivot as created; the positions used here count from the middle of the
    /// page.
    /// </summary>
    private static void Place(RectTransform rt, Vector2 position, Vector2 size)
    {
        rt.sizeDelta = size;
        rt.anchoredPosition = position;
    }
}
