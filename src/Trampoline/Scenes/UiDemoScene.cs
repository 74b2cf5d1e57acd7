using System.Globalization;
using System.Numerics;
using Trampoline.Platform.Core;
using Trampoline.Platform.Hosting;
using Trampoline.Platform.Rendering;
using Trampoline.Platform.UI;

namespace Trampoline.Scenes;

/// <summary>
/// A screen with every UI widget, to look at and use: rich-text and wrapped labels, a button with a click
/// counter, a toggle, a whole-number slider driving a radial fill, a dropdown, a picture kept in proportion, a
/// second camera's picture shown through its render texture, a scroll view of thirty entries with its
/// scrollbar, and a world-space panel over a box in a small 3D scene, partly behind a post (the panel is
/// depth-tested against the scene). Each widget reports what it did in the status line at the bottom and, in a
/// headless run, as a trace event "status".
/// </summary>
public static class UiDemoScene
{
    public const string Name = "UiDemo";

    public static void Build(Scene scene)
    {
        var (sideCamera, panelList) = BuildWorld(scene);
        var canvas = DefaultControls.CreateCanvas(scene, "Canvas");
        var root = canvas.transform;
        var status = DefaultControls.CreateText(root, "Status", "Ready", 30, TextAnchor.MiddleLeft);
        Place(status.rectTransform, new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(40f, 20f), new Vector2(-40f, 80f));
        void Report(string what)
        {
            status.text = what;
            if (Telemetry.IsTracing)
            {
                // Only when tracing: the first event would create the telemetry system in the middle of the
                // engine's pass over its systems (widgets report from the pointer pass).
                Telemetry.Event("status", ("text", what));
            }
        }


        // Nearly opaque, so the horizon behind it does not read as an edge of the panel.
        var panel = DefaultControls.CreateImage(root, "Panel", Vector2.Zero, new Color(0.11f, 0.12f, 0.15f, 0.97f));
        Place(panel.rectTransform, new Vector2(0f, 0f), new Vector2(0f, 1f), new Vector2(40f, 100f), new Vector2(860f, -40f));
        var p = panel.transform;

        var title = DefaultControls.CreateText(p, "Title", "<color=yellow>UI</color> demo: <b>bold</b>, <color=#55ff88>#55ff88</color>, <color=red>red</color> and an <unknown> tag", 36, TextAnchor.UpperLeft);
        Row(title.rectTransform, 30f, 60f);

        var paragraph = DefaultControls.CreateText(p, "Paragraph", "This paragraph wraps at word boundaries to fit its box, whatever the size of the window; the canvas scales with the window height.", 26, TextAnchor.UpperLeft);
        paragraph.color = new Color(0.8f, 0.85f, 0.95f);
        Row(paragraph.rectTransform, 100f, 100f);

        var clicks = 0;
        var button = DefaultControls.CreateButton(p, "Button", "Click me", new Vector2(260f, 80f));
        Left(button.GetComponent<RectTransform>()!, 220f, 260f, 80f);
        var clickCount = DefaultControls.CreateText(p, "Clicks", "Clicks: 0", 30, TextAnchor.MiddleLeft);
        Left(clickCount.rectTransform, 220f, 400f, 80f, 330f);
        button.onClick.AddListener(() =>
        {
            clicks++;
            clickCount.text = $"Clicks: <color=yellow>{clicks}</color>";
            Report($"Button clicked ({clicks})");
        });

        // A turned badge: pictures and labels follow their element's rotation.
        var badge = DefaultControls.CreateImage(p, "Badge", new Vector2(170f, 56f), new Color(0.85f, 0.3f, 0.45f));
        Left(badge.rectTransform, 240f, 170f, 56f, 600f);
        badge.transform.localRotation = Platform.Mathematics.Rotations.Euler(0f, 0f, 12f);
        DefaultControls.CreateText(badge.transform, "Text", "Turned 12°", 28).rectTransform.Stretch();

        var toggle = DefaultControls.CreateToggle(p, "Toggle", "Invert view", new Vector2(400f, 56f), isOn: false);
        Left(toggle.GetComponent<RectTransform>()!, 330f, 400f, 56f);
        toggle.onValueChanged.AddListener(on => Report($"Toggle {(on ? "on" : "off")}"));

        var slider = DefaultControls.CreateSlider(p, "Slider", new Vector2(500f, 48f), 0f, 10f, 7f);
        slider.wholeNumbers = true;
        Left(slider.GetComponent<RectTransform>()!, 420f, 500f, 48f);
        var sliderValue = DefaultControls.CreateText(p, "SliderValue", "Height: 7", 30, TextAnchor.MiddleLeft);
        Left(sliderValue.rectTransform, 420f, 260f, 48f, 570f);

        var pie = DefaultControls.CreateImage(p, "RadialFill", new Vector2(150f, 150f), new Color(1f, 0.62f, 0.2f));
        pie.type = Image.Type.Filled;
        pie.fillMethod = Image.FillMethod.Radial360;
        pie.fillAmount = slider.normalizedValue;
        Left(pie.rectTransform, 500f, 150f, 150f);
        slider.onValueChanged.AddListener(v =>
        {
            sliderValue.text = $"Height: {v.ToString(CultureInfo.InvariantCulture)}";
            pie.fillAmount = slider.normalizedValue;
            Report($"Slider at {v.ToString(CultureInfo.InvariantCulture)}");
        });

        var picture = DefaultControls.CreateImage(p, "Picture", new Vector2(300f, 150f), Color.white, Sprite.Create(Arrow()));
        picture.preserveAspect = true;
        Left(picture.rectTransform, 500f, 300f, 150f, 210f);
        var pictureFrame = DefaultControls.CreateImage(picture.transform, "Frame", Vector2.Zero, new Color(1f, 1f, 1f, 0.12f));
        pictureFrame.rectTransform.Stretch();
        pictureFrame.transform.SetAsFirstSibling();

        var dropdown = DefaultControls.CreateDropdown(p, "Dropdown", new Vector2(420f, 64f), ["Follow nothing", "Follow twists", "Follow twists and flips"]);
        Left(dropdown.GetComponent<RectTransform>()!, 690f, 420f, 64f);
        dropdown.onValueChanged.AddListener(i => Report($"Dropdown chose {i}: {dropdown.options[i].text}"));

        var disabled = DefaultControls.CreateButton(p, "Disabled", "Disabled", new Vector2(220f, 64f), 26);
        disabled.interactable = false;
        Left(disabled.GetComponent<RectTransform>()!, 690f, 220f, 64f, 470f);

        // What a second camera sees, shown through its render texture (a picture-in-picture view).
        var view = new GameObject("CameraView", p) { layer = 5 }.AddComponent<RawImage>();
        view.texture = sideCamera.targetTexture;
        Left(view.rectTransform, 776f, 272f, 153f);
        var viewLabel = DefaultControls.CreateText(p, "CameraViewLabel", "Side camera, drawn into a render texture", 26, TextAnchor.UpperLeft);
        Left(viewLabel.rectTransform, 776f, 420f, 120f, 330f);

        var scroll = DefaultControls.CreateScrollView(root, "ScrollView", Vector2.Zero);
        Place(scroll.GetComponent<RectTransform>()!, new Vector2(1f, 0f), new Vector2(1f, 1f), new Vector2(-640f, 100f), new Vector2(-40f, -40f));
        var header = DefaultControls.CreateText(scroll.content!.transform, "Header", "<b>Thirty entries</b> (drag, wheel or scrollbar)", 28, TextAnchor.MiddleCenter);
        header.rectTransform.sizeDelta = new Vector2(0f, 70f);
        for (var i = 1; i <= 30; i++)
        {
            var entry = DefaultControls.CreateButton(scroll.content.transform, $"Entry {i}", $"Entry {i}", new Vector2(0f, 72f), 28);
            entry.GetComponent<Image>()!.color = i % 2 == 0 ? new Color(0.22f, 0.26f, 0.34f) : new Color(0.27f, 0.31f, 0.4f);
            var index = i;
            entry.onClick.AddListener(() => Report($"Entry {index} clicked"));
        }

        scroll.onValueChanged.AddListener(v => Report($"List at {v.Y.ToString("0.00", CultureInfo.InvariantCulture)}"));
        panelList.onValueChanged.AddListener(v => Report($"Panel list at {v.Y.ToString("0.00", CultureInfo.InvariantCulture)}"));
        Canvas.ForceUpdateCanvases();
        scroll.verticalNormalizedPosition = 1f;
    }

    /// <summary>The 3D scene behind the UI; returns the side camera that draws into a render texture and the panel's list.</summary>
    private static (Camera Side, ScrollRect PanelList) BuildWorld(Scene scene)
    {
        var sky = new Material(ShaderKind.Sky) { name = "Sky" };
        sky.SetColor("_Tint", new Color(0.75f, 0.85f, 1f));
        RenderSettings.skybox = sky;
        RenderSettings.ambientLight = new Color(0.35f, 0.38f, 0.45f);

        var sunObject = new GameObject("Sun", scene);
        sunObject.transform.rotation = Platform.Mathematics.Rotations.Euler(50f, -30f, 0f);
        var sun = sunObject.AddComponent<Light>();
        sun.type = LightType.Directional;
        sun.intensity = 1f;

        var cameraObject = new GameObject("Main Camera", scene) { tag = "MainCamera" };
        cameraObject.transform.position = new Vector3(0f, 4f, -10f);
        cameraObject.transform.LookAt(new Vector3(0f, 2f, 2f));
        cameraObject.AddComponent<Camera>().fieldOfView = 55f;

        var floor = new GameObject("Floor", scene);
        floor.AddComponent<MeshFilter>().sharedMesh = MeshBuilders.PlaneGrid(30f, 30f, 2, 2);
        floor.AddComponent<MeshRenderer>().sharedMaterial = new Material(ShaderKind.Lit) { color = new Color(0.55f, 0.6f, 0.55f) };

        // The box and its panel stand in the gap between the two screen panels.
        var box = new GameObject("Box", scene);
        box.transform.position = new Vector3(1.3f, 1f, 2f);
        box.AddComponent<MeshFilter>().sharedMesh = MeshBuilders.Box(new Vector3(2f, 2f, 2f));
        box.AddComponent<MeshRenderer>().sharedMaterial = new Material(ShaderKind.Lit) { color = new Color(0.85f, 0.45f, 0.35f) };

        // A post between the camera and the panel: the panel is depth-tested against the scene, so it hides a strip of it.
        var post = new GameObject("Post", scene);
        post.transform.position = new Vector3(-0.2f, 2.5f, 0.6f);
        post.AddComponent<MeshFilter>().sharedMesh = MeshBuilders.Box(new Vector3(0.2f, 5f, 0.2f));
        post.AddComponent<MeshRenderer>().sharedMaterial = new Material(ShaderKind.Lit) { color = new Color(0.9f, 0.9f, 0.85f) };

        // A panel standing in the scene above the box, facing the camera.
        var world = new GameObject("wCanvas", scene);
        world.AddComponent<RectTransform>().sizeDelta = new Vector2(400f, 330f);
        world.AddComponent<Canvas>().renderMode = RenderMode.WorldSpace;
        world.transform.position = new Vector3(1.3f, 4.3f, 2f);
        world.transform.localScale = new Vector3(0.01f, 0.01f, 0.01f);
        DefaultControls.CreatePanel(world.transform, "Background", new Color(0.1f, 0.12f, 0.2f, 0.85f));
        var label = DefaultControls.CreateText(world.transform, "Label", "World-space <color=yellow>panel</color>", 44, TextAnchor.MiddleCenter);
        label.rectTransform.anchorMin = new Vector2(0f, 1f);
        label.rectTransform.anchorMax = Vector2.One;
        label.rectTransform.pivot = new Vector2(0.5f, 1f);
        label.rectTransform.sizeDelta = new Vector2(0f, 80f);
        label.rectTransform.anchoredPosition = Vector2.Zero;

        // A list on the panel: clipped to its viewport and dragged or wheeled through the camera like any other.
        var list = DefaultControls.CreateScrollView(world.transform, "WorldList", Vector2.Zero, 16f);
        var listRect = list.GetComponent<RectTransform>()!;
        listRect.Stretch();
        listRect.offsetMin = new Vector2(20f, 20f);
        listRect.offsetMax = new Vector2(-20f, -90f);
        for (var i = 1; i <= 8; i++)
        {
            var entry = DefaultControls.CreateButton(list.content!.transform, $"Panel entry {i}", $"Panel entry {i}", new Vector2(0f, 56f), 30);
            entry.GetComponent<Image>()!.color = i % 2 == 0 ? new Color(0.22f, 0.26f, 0.34f) : new Color(0.27f, 0.31f, 0.4f);
        }

        var sideObject = new GameObject("Side Camera", scene);
        sideObject.transform.position = new Vector3(5.5f, 3.6f, -3.5f);
        sideObject.transform.LookAt(new Vector3(1.3f, 2.4f, 2f));
        var side = sideObject.AddComponent<Camera>();
        side.fieldOfView = 50f;
        side.targetTexture = new RenderTexture(320, 180) { name = "SideView" };
        return (side, list);
    }

    private static Texture2D Arrow()
    {
        // An upward arrow on a two-tone field: yellow top half, blue bottom half, so a flipped picture shows at once.
        const int W = 64;
        const int H = 32;
        var pixels = new Color32[W * H];
        for (var y = 0; y < H; y++)
        {
            for (var x = 0; x < W; x++)
            {
                var top = y >= H / 2;
                var shaft = Math.Abs(x - W / 2) <= 3 && y < H - 10;
                var head = y >= H - 12 && Math.Abs(x - W / 2) <= H - 1 - y;
                pixels[y * W + x] = shaft || head ? new Color32(220, 40, 40, 255) : top ? new Color32(250, 220, 60, 255) : new Color32(50, 90, 200, 255);
            }
        }

        var texture = new Texture2D(W, H) { name = "Arrow" };
        texture.SetPixels(pixels);
        texture.Apply();
        return texture;
    }

    private static void Place(RectTransform rect, Vector2 anchorMin, Vector2 anchorMax, Vector2 offsetMin, Vector2 offsetMax)
    {
        rect.anchorMin = anchorMin;
        rect.anchorMax = anchorMax;
        rect.offsetMin = offsetMin;
        rect.offsetMax = offsetMax;
    }

    /// <summary>Across the panel, <paramref name="top"/> units below its top edge, 30 units in from each side.</summary>
    private static void Row(RectTransform rect, float top, float height) =>
        Place(rect, new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(30f, -top - height), new Vector2(-30f, -top));

    /// <summary>At the panel's left, <paramref name="top"/> units below its top edge, <paramref name="left"/> in.</summary>
    private static void Left(RectTransform rect, float top, float width, float height, float left = 30f)
    {
        rect.anchorMin = rect.anchorMax = new Vector2(0f, 1f);
        rect.pivot = new Vector2(0f, 1f);
        rect.sizeDelta = new Vector2(width, height);
        rect.anchoredPosition = new Vector2(left, -top);
    }
}
