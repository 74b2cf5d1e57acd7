using System.Numerics;
using Trampoline.App;
using Trampoline.Controls;
using Trampoline.Localization;
using Trampoline.Platform.Animation;
using Trampoline.Platform.Core;
using Trampoline.Platform.Mathematics;
using Trampoline.Platform.Rendering;
using Trampoline.Platform.UI;

namespace Trampoline.Scenes;

/// <summary>
/// The start scene "Start": the title and a jumper's silhouette bouncing on a bed with a back flip (the intro),
/// a language area with a button per language, and the loading bar that fills while the game scene is built.
/// On a first start (no language stored) the language area opens with the intro; later starts show a small
/// Language button during the intro instead. The objects the intro moves sit under the loading bar's object,
/// which carries the intro's clip.
/// </summary>
public static class StartScene
{
    public const string Name = "Start";

    /// <summary>The intro's length, seconds.</summary>
    public const float IntroSeconds = 3.2f;

    private static readonly Color Ink = new(0.93f, 0.95f, 1f, 1f);
    private static readonly Color Accent = new(1f, 0.83f, 0.4f, 1f);
    private static readonly Color Silhouette = new(0.05f, 0.07f, 0.12f, 1f);

    /// <summary>The bed's top on the reference screen, where the silhouette's feet touch down.</summary>
    private const float BedY = -60f;

    /// <summary>The silhouette's middle above his feet, reference pixels.</summary>
    private const float MiddleHeight = 120f;

    public static void Build(Scene scene)
    {
        var camera = new GameObject("Main Camera", scene).AddComponent<Camera>();
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = new Color(0.42f, 0.62f, 0.86f, 1f);
        camera.gameObject.tag = "MainCamera";

        new GameObject("LocalizationManager", scene).AddComponent<LocalizationManager>();

        var canvas = DefaultControls.CreateCanvas(scene, "Canvas");
        var intro = DefaultControls.CreateRect(canvas.transform, "Intro", Vector2.Zero);
        intro.Stretch();
        var title = DefaultControls.CreateText(intro.transform, "Title", "<b>TRAMPOLINE</b>", 120);
        title.rectTransform.sizeDelta = new Vector2(1400f, 180f);
        title.rectTransform.anchoredPosition = new Vector2(0f, 360f);
        title.color = Ink;
        title.raycastTarget = false;
        BuildBed(intro.transform);
        BuildJumper(intro.transform);

        var loadingArea = DefaultControls.CreateRect(intro.transform, "LoadingArea", new Vector2(1000f, 120f));
        loadingArea.anchoredPosition = new Vector2(0f, -400f);
        var loadingLabel = DefaultControls.CreateText(loadingArea.transform, "Label", "Loading", 34);
        loadingLabel.rectTransform.sizeDelta = new Vector2(900f, 50f);
        loadingLabel.rectTransform.anchoredPosition = new Vector2(0f, 40f);
        loadingLabel.color = Ink;
        LocalizedLabel.Attach(loadingLabel, "Loading", "{0} \u2026");
        var bar = BuildBar(intro.gameObject, loadingArea.transform);
        loadingArea.gameObject.SetActive(false);

        var animation = intro.gameObject.AddComponent<Animation>();
        animation.playAutomatically = false;
        animation.clip = IntroClip();

        var startUp = new GameObject("StartUp", scene).AddComponent<StartUp>();
        startUp.loadprogress = bar;
        startUp.LoadingArea = loadingArea.gameObject;
        startUp.LanguageArea = BuildLanguageArea(canvas.transform, startUp);
        startUp.askLanguageOnFirstStart = true;

        var language = DefaultControls.CreateButton(intro.transform, "LanguageButton", "Language", new Vector2(240f, 64f), 28);
        var rt = language.GetComponent<RectTransform>()!;
        rt.anchorMin = rt.anchorMax = rt.pivot = new Vector2(1f, 0f);
        rt.anchoredPosition = new Vector2(-40f, 40f);
        LocalizedLabel.Attach(language.GetComponentInChildren<Text>(includeInactive: true)!, "Language");
        language.onClick.AddListener(startUp.setLanguage);

        // Out of the way while the language area itself is open.
        language.gameObject.AddComponent<HiddenWhileShown>().Other = startUp.LanguageArea;
    }

    /// <summary>The intro's clip: the title grows in, the silhouette bounces twice, the second time with a back flip, and lands.</summary>
    public static AnimationClip IntroClip()
    {
        var clip = new AnimationClip("Intro");
        clip.AddScaleKey("Title", 0f, new Vector3(0.6f, 0.6f, 1f));
        clip.AddScaleKey("Title", 0.45f, new Vector3(1.08f, 1.08f, 1f));
        clip.AddScaleKey("Title", 0.7f, Vector3.One);
        clip.AddScaleKey("Title", IntroSeconds, Vector3.One);

        // Parabolic hops sampled in eighths: a low one, a high one with the flip, then he settles.
        var hops = new (float Start, float Length, float Height, bool Flip)[] { (0f, 0.9f, 220f, false), (0.9f, 1.5f, 330f, true), (2.4f, 0.6f, 90f, false) };
        foreach (var (start, length, height, flip) in hops)
        {
            for (var i = 0; i <= 8; i++)
            {
                var s = i / 8f;
                var t = start + (s * length);
                clip.AddPositionKey("Jumper", t, new Vector3(0f, BedY + MiddleHeight + (4f * height * s * (1f - s)), 0f));
                var angle = flip ? 360f * s : 0f;
                clip.AddRotationKey("Jumper", t, Rotations.Euler(new Vector3(0f, 0f, angle)));
            }
        }

        clip.AddPositionKey("Jumper", IntroSeconds, new Vector3(0f, BedY + MiddleHeight, 0f));
        clip.AddRotationKey("Jumper", IntroSeconds, Quaternion.Identity);
        return clip;
    }

    private static void BuildBed(Transform parent)
    {
        var frame = DefaultControls.CreateImage(parent, "Bed", new Vector2(520f, 26f), Silhouette, ControlTextures.RoundedRect(260, 13, 6f));
        frame.rectTransform.anchoredPosition = new Vector2(0f, BedY - 13f);
        frame.raycastTarget = false;
        foreach (var x in new[] { -230f, 230f })
        {
            var leg = DefaultControls.CreateImage(parent, "Leg", new Vector2(18f, 110f), Silhouette);
            leg.rectTransform.anchoredPosition = new Vector2(x, BedY - 70f);
            leg.raycastTarget = false;
        }
    }

    /// <summary>A standing jumper's outline; "Jumper" is his middle, which the clip moves and turns.</summary>
    private static void BuildJumper(Transform parent)
    {
        var jumper = DefaultControls.CreateRect(parent, "Jumper", new Vector2(10f, 10f));
        jumper.anchoredPosition = new Vector2(0f, BedY + MiddleHeight);
        void Part(string name, Vector2 size, Vector2 centre, float angle, Sprite? sprite = null)
        {
            var image = DefaultControls.CreateImage(jumper.transform, name, size, Silhouette, sprite ?? ControlTextures.RoundedRect((int)size.X, (int)size.Y, MathF.Min(size.X, size.Y) / 2f));
            image.rectTransform.anchoredPosition = centre - new Vector2(0f, MiddleHeight);
            image.transform.localRotation = Rotations.Euler(new Vector3(0f, 0f, angle));
            image.raycastTarget = false;
        }

        // Placed by where they sit above his feet, drawn around his middle, so the flip turns about it.
        Part("LegL", new Vector2(26f, 120f), new Vector2(-16f, 60f), -6f);
        Part("LegR", new Vector2(26f, 120f), new Vector2(16f, 60f), 6f);
        Part("Torso", new Vector2(62f, 110f), new Vector2(0f, 165f), 0f);
        Part("ArmL", new Vector2(22f, 104f), new Vector2(-52f, 230f), 28f);
        Part("ArmR", new Vector2(22f, 104f), new Vector2(52f, 230f), -28f);
        Part("Head", new Vector2(54f, 54f), new Vector2(0f, 252f), 0f, ControlTextures.Disc());    }

    /// <summary>The loading bar: a track and a fill under the loading area; the slider itself sits on the intro's object.</summary>
    private static Slider BuildBar(GameObject owner, Transform area)
    {
        var track = DefaultControls.CreateImage(area, "Background", new Vector2(900f, 26f), new Color(0.1f, 0.13f, 0.2f, 0.7f), ControlTextures.RoundedRect(450, 13, 6f));
        track.rectTransform.anchoredPosition = new Vector2(0f, -20f);
        track.raycastTarget = false;
        var fillArea = DefaultControls.CreateRect(track.transform, "Fill Area", Vector2.Zero);
        fillArea.Stretch();
        var fill = DefaultControls.CreateImage(fillArea.transform, "Fill", Vector2.Zero, Accent, ControlTextures.RoundedRect(450, 13, 6f));
        fill.rectTransform.sizeDelta = Vector2.Zero;
        fill.raycastTarget = false;

        var slider = owner.AddComponent<Slider>();
        slider.fillRect = fill.rectTransform;
        slider.interactable = false;
        slider.minValue = 0f;
        slider.maxValue = 100f;
        slider.SetValueWithoutNotify(0f);
        return slider;
    }

    private static GameObject BuildLanguageArea(Transform canvas, StartUp startUp)
    {
        var area = DefaultControls.CreateImage(canvas, "LanguageArea", new Vector2(760f, 330f), new Color(0.06f, 0.08f, 0.13f, 0.9f), ControlTextures.RoundedRect(380, 180, 22f, 2f, 1f));
        area.rectTransform.anchoredPosition = new Vector2(0f, -355f);
        var title = DefaultControls.CreateText(area.transform, "Title", "Choose your language", 34);
        title.rectTransform.sizeDelta = new Vector2(700f, 50f);
        title.rectTransform.anchoredPosition = new Vector2(0f, 115f);
        title.color = Ink;
        LocalizedLabel.Attach(title, "Choose your language");
        string[] names = ["English", "Deutsch", "Français", "Español"];
        for (var i = 0; i < LocalizationManager.Languages.Length; i++)
        {
            var code = LocalizationManager.Languages[i];
            var button = DefaultControls.CreateButton(area.transform, "Lan " + code, names[i], new Vector2(320f, 80f), 30);
            button.GetComponent<RectTransform>()!.anchoredPosition = new Vector2(i % 2 == 0 ? -170f : 170f, i < 2 ? 20f : -90f);
            button.onClick.AddListener(() => startUp.settingLanguage(code));
        }

        return area.gameObject;
    }
}
