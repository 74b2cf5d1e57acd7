using System.Numerics;
using Trampoline.Controls;
using Trampoline.Localization;
using Trampoline.Platform.Animation;
using Trampoline.Platform.Core;
using Trampoline.Platform.Rendering;
using Trampoline.Platform.UI;
using Trampoline.UI;
using Trampoline.World;

namespace Trampoline.Scenes;

public static partial class JumpScene
{
    /// <summary>Where the coach stands: beside the main trampoline's long side, where the game camera sees him over the bed.</summary>
    public static readonly Vector3 CoachPosition = new(-9.5f, 0f, 3f);

    /// <summary>How near the jumper has to come for the coach to talk, scene units: the demo start above the bed counts.</summary>
    public const float CoachReach = 26f;

    /// <summary>How near a trampoline's sign shows, scene units: the top of a high bounce above its bed is still near; the next trampoline is not.</summary>
    public const float SignReach = 20f;

    private static readonly Color PanelInk = new(0.1f, 0.12f, 0.18f, 1f);

    /// <summary>
    /// The world canvas "wCanvas" with its panels, the coach by the run-up whose bubble greets and names the next
    /// thing to try, and a sign over each trampoline that shows while the jumper is near it.
    /// </summary>
    static partial void AddScenery(JumpSceneParts parts)
    {
        var scene = parts.Scene;
        var canvas = DefaultControls.CreateCanvas(scene, "wCanvas", sortingOrder: -5);
        var world = parts.EventSystem.AddComponent<HandleWorldCanvas>();
        world.wCanvas = canvas.gameObject;

        var coach = BuildCoach(scene);
        var size = new Vector2(560f, 170f);
        var panel = Bubble(canvas.transform, "Coach", size, coach.transform, new Vector3(0f, 6.4f, 0f));

        // The panel follows the coach; the bubble inside it pops up and drops away. It moves rather than scales:
        // moving it leaves the UI's caches alone, so the loop allocates nothing.
        var bubble = panel.transform.Find("Body")!.gameObject;
        AddBouncingPicture(bubble.transform);
        var talk = panel.AddComponent<SpeechBubble>();
        var tips = panel.AddComponent<CoachTips>();
        tips.Text = bubble.transform.Find("Text")!.GetComponent<Text>();
        tips.Bubble = talk;
        (talk.startDelay, talk.showTime, talk.hideTime) = (0.5f, 6f, 1.5f);
        var anim = panel.AddComponent<Animation>();
        anim.AddClip(PopClip(SpeechBubble.AppearClip, appear: true), SpeechBubble.AppearClip);
        anim.AddClip(PopClip(SpeechBubble.DisappearClip, appear: false), SpeechBubble.DisappearClip);

        // Each clip binds to its objects the first time it plays: done here, not during play.
        anim.Play(SpeechBubble.DisappearClip);
        anim.Play(SpeechBubble.AppearClip);
        anim.Stop();
        bubble.transform.localPosition = Hidden;
        Proximity(coach, CoachReach, world, "Coach");

        foreach (var (name, label) in Signs)
        {
            if (scene.GetRootGameObjects().FirstOrDefault(o => o.name == name) is not { } trampoline)
            {
                continue;
            }

            var sign = Bubble(canvas.transform, "Sign " + name, new Vector2(420f, 70f), trampoline.transform, new Vector3(0f, 4.2f, 0f));
            var text = sign.transform.Find("Body/Text")!.GetComponent<Text>()!;
            LocalizedLabel.Attach(text, label, "<b>{0}</b>");
            text.alignment = TextAnchor.MiddleCenter;
            Proximity(trampoline, SignReach, world, sign.name);
        }

        canvas.gameObject.SetActive(false);
        BuildStartLine(scene);
    }

    /// <summary>A chequered start line across the head of the run-up track, its squares kept square by <see cref="UVHandler"/>.</summary>
    private static void BuildStartLine(Scene scene)
    {
        var line = new GameObject("StartLine", scene);
        line.transform.position = LobbySpawnPosition with { Y = 0.045f, Z = LobbySpawnPosition.Z - 1.6f };
        line.AddComponent<MeshFilter>().sharedMesh = MeshBuilders.PlaneGrid(4.2f, 0.8f, 1, 1);
        var chequer = new Texture2D(2, 2) { name = "Chequer", wrapMode = TextureWrapMode.Repeat, filterMode = FilterMode.Point };
        chequer.SetPixels([new Color32(240, 240, 240, 255), new Color32(25, 25, 25, 255), new Color32(25, 25, 25, 255), new Color32(240, 240, 240, 255)]);
        chequer.Apply();
        line.AddComponent<MeshRenderer>().sharedMaterial = new Material(ShaderKind.Lit) { name = "StartLine", mainTexture = chequer };
        line.AddComponent<UVHandler>().factor = 2.5f;
    }

    private static readonly (string Trampoline, string Label)[] Signs =
    [
        ("Trampoline", "Competition trampoline"),
        ("Trampoline East", "East trampoline"),
        ("Trampoline West", "West trampoline"),
        ("Trampoline North", "North trampoline"),
    ];

    private static void Proximity(GameObject at, float reach, HandleWorldCanvas world, string panel)
    {
        var zone = at.AddComponent<ProximityAction>();
        zone.maxDistance = reach;
        zone.onTriggerEnter.AddListener(() => world.openSingleGO(panel));
        zone.onTriggerExit.AddListener(() => world.closeSingleGO(panel));
    }

    /// <summary>A coach in a track suit: a capsule body and a head, with no collider, so the jumper runs past him.</summary>
    private static GameObject BuildCoach(Scene scene)
    {
        var coach = new GameObject("Coach", scene);
        coach.transform.position = CoachPosition;
        coach.transform.rotation = Platform.Mathematics.Rotations.Euler(0f, 120f, 0f);
        Part(coach.transform, "Body", MeshBuilders.Capsule(0.55f, 3.4f), new Vector3(0f, 1.9f, 0f), new Color(0.12f, 0.3f, 0.7f));
        Part(coach.transform, "Head", MeshBuilders.Sphere(0.42f), new Vector3(0f, 4.05f, 0f), new Color(0.86f, 0.68f, 0.55f));
        Part(coach.transform, "Cap", MeshBuilders.Cylinder(0.44f, 0.18f), new Vector3(0f, 4.4f, 0f), new Color(0.9f, 0.2f, 0.2f));
        return coach;
    }

    private static void Part(Transform parent, string name, Mesh mesh, Vector3 at, Color color)
    {
        var part = new GameObject(name, parent);
        part.transform.localPosition = at;
        part.AddComponent<MeshFilter>().sharedMesh = mesh;
        part.AddComponent<MeshRenderer>().sharedMaterial = new Material(ShaderKind.Lit) { name = name, color = color };
    }

    /// <summary>
    /// A world panel kept over <paramref name="over"/> by <see cref="tieUItoObject"/>, hidden until opened, holding
    /// "Body": a light bubble with a text "Text".
    /// </summary>
    private static GameObject Bubble(Transform canvas, string name, Vector2 size, Transform over, Vector3 offset)
    {
        var rt = DefaultControls.CreateRect(canvas, name, size);
        rt.anchorMin = rt.anchorMax = Vector2.Zero;
        rt.pivot = new Vector2(0.5f, 0f);
        var panel = DefaultControls.CreateImage(rt.transform, "Body", size, new Color(1f, 0.98f, 0.92f, 0.94f), ControlTextures.RoundedRect((int)(size.X / 2f), (int)(size.Y / 2f), 18f, 2f, 1f));
        panel.raycastTarget = false;
        var text = DefaultControls.CreateText(panel.transform, "Text", string.Empty, 24, TextAnchor.MiddleLeft);
        text.color = PanelInk;
        text.raycastTarget = false;
        text.rectTransform.sizeDelta = size - new Vector2(40f, 20f);
        var tie = rt.gameObject.AddComponent<tieUItoObject>();
        tie.connection = over;
        tie.offset = offset;
        rt.gameObject.SetActive(false);
        return rt.gameObject;
    }

    /// <summary>Where the coach's bubble waits while hidden: far below its panel, off the screen.</summary>
    private static readonly Vector3 Hidden = new(0f, -100000f, 0f);

    /// <summary>A little jumper bouncing in the bubble's corner: six frames drawn once, cycled by <see cref="gifHandler"/>.</summary>
    private static void AddBouncingPicture(Transform bubble)
    {
        var holder = DefaultControls.CreateRect(bubble, "Picture", new Vector2(96f, 96f));
        holder.anchorMin = holder.anchorMax = new Vector2(1f, 0.5f);
        holder.anchoredPosition = new Vector2(-64f, 0f);
        var picture = holder.gameObject.AddComponent<RawImage>();
        picture.raycastTarget = false;
        var gif = holder.gameObject.AddComponent<gifHandler>();
        gif.image = picture;
        gif.framesPerSecond = 8;
        gif.frames = [.. Enumerable.Range(0, 6).Select(BounceFrame)];
        var text = bubble.Find("Text")!.GetComponent<Text>()!.rectTransform;
        text.sizeDelta -= new Vector2(110f, 0f);
        text.anchoredPosition = new Vector2(-55f, 0f);
    }

    /// <summary>Frame <paramref name="i"/> of six of the bubble's picture: a figure on a bed at a point of its bounce.</summary>
    private static Texture2D BounceFrame(int i)
    {
        const int size = 48;
        var pixels = new Color32[size * size];
        var height = (int)(30f * MathF.Sin(MathF.PI * i / 6f));
        var ink = new Color32(30, 60, 140, 255);
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var bed = y is >= 2 and <= 4 && x is >= 6 and < 42;
                var body = x is >= 21 and <= 26 && y >= 6 + height && y <= 14 + height;
                var dx = x - 23.5f;
                var dy = y - (18 + height);
                var head = (dx * dx) + (dy * dy) <= 10f;
                pixels[(y * size) + x] = bed ? new Color32(20, 20, 20, 255) : body || head ? ink : new Color32(0, 0, 0, 0);
            }
        }

        var texture = new Texture2D(size, size) { name = "Bounce" + i };
        texture.SetPixels(pixels);
        texture.Apply();
        return texture;
    }

    /// <summary>The bubble's clip on "Body": popping up from a little below its place, or dropping away and out of sight.</summary>
    private static AnimationClip PopClip(string name, bool appear)
    {
        var clip = new AnimationClip(name);
        var low = new Vector3(0f, -40f, 0f);
        if (appear)
        {
            clip.AddPositionKey("Body", 0f, low);
            clip.AddPositionKey("Body", 0.25f, Vector3.Zero);
        }
        else
        {
            clip.AddPositionKey("Body", 0f, Vector3.Zero);
            clip.AddPositionKey("Body", 0.2f, low);
            clip.AddPositionKey("Body", 0.21f, Hidden);
        }

        return clip;
    }
}
