using System.Numerics;
using Trampoline.Game;
using Trampoline.Jumper;
using Trampoline.Localization;
using Trampoline.Online;
using Trampoline.Platform.Core;
using Trampoline.Platform.Rendering;
using Trampoline.Platform.UI;

namespace Trampoline.Scenes;

public static partial class JumpScene
{
    /// <summary>The banner boards' names, as the server's banner records name them.</summary>
    public static readonly string[] BannerBoards = ["BannerBoard1", "BannerBoard2", "BannerScreen"];

    /// <summary>
    /// The online manager, the tuning stats and the banner manager on "EventSystem"; the banner boards beyond the far
    /// end of the main bed, facing the run-up, where the player sees them on the run-up and from the beds; the network
    /// line at the top of the game screen.
    /// </summary>
    static partial void AddOnlineServices(JumpSceneParts parts, AssistPreset assist)
    {
        var eventSystem = parts.EventSystem;
        var om = eventSystem.AddComponent<OnlineManager>();
        var stats = eventSystem.AddComponent<OnlineStats>();
        stats.OM = om;
        stats.BounceProperties = parts.Rig.Diver.GetComponent<Bounce>();
        stats.tuneJumper = assist == AssistPreset.Classic;
        eventSystem.AddComponent<BannerManager>();
        if (eventSystem.GetComponent<GameManagement>() is { } gm)
        {
            gm.OM = om;
        }

        // Two pictures side by side (materials 0 and 1), one picture, and the video screen above the far trampoline.
        BuildBannerBoard(parts.Scene, BannerBoards[0], new Vector3(-12f, 0f, 22f), new Vector2(8f, 4f), 2, 1.6f);
        BuildBannerBoard(parts.Scene, BannerBoards[1], new Vector3(10f, 0f, 24f), new Vector2(7f, 3.5f), 1, 1.2f);
        BuildBannerBoard(parts.Scene, BannerBoards[2], new Vector3(-3f, 0f, 46f), new Vector2(14f, 7.875f), 1, 5f);

        if (parts.Screen is { } screen)
        {
            BuildNetworkLine(screen.Canvas.transform, om);
        }
    }

    private const float BoardThickness = 0.2f;

    /// <summary>
    /// A board of <paramref name="panels"/> panels side by side, one material each (the banner's material index), on
    /// two posts, its face toward the run-up (-z). The panels are unlit, like a printed or lit board seen against the
    /// sun, and have no collider: nothing of the game touches them.
    /// </summary>
    private static void BuildBannerBoard(Scene scene, string name, Vector3 foot, Vector2 size, int panels, float clearance)
    {
        var board = new GameObject(name, scene);
        board.transform.position = foot + new Vector3(0f, clearance + size.Y / 2f, 0f);
        var panelWidth = size.X / panels;
        var parts = new List<(Mesh, Matrix4x4)>();
        var materials = new Material?[panels];
        for (var i = 0; i < panels; i++)
        {
            var x = -size.X / 2f + panelWidth * (i + 0.5f);
            parts.Add((MeshBuilders.Box(new Vector3(panelWidth - 0.08f, size.Y, BoardThickness)), Matrix4x4.CreateTranslation(x, 0f, 0f)));
            materials[i] = new Material(ShaderKind.Unlit) { name = $"{name} panel {i}", color = new Color(0.86f, 0.88f, 0.9f) };
        }

        board.AddComponent<MeshFilter>().sharedMesh = MeshBuilders.Combine(parts, asSubMeshes: true);
        board.AddComponent<MeshRenderer>().sharedMaterials = materials;

        var steel = new Material(ShaderKind.Lit) { name = "Banner post", color = new Color(0.25f, 0.27f, 0.3f) };
        var postHeight = clearance + size.Y;
        foreach (var side in (ReadOnlySpan<float>)[-1f, 1f])
        {
            var post = new GameObject(name + " post", scene);
            post.transform.position = foot + new Vector3(side * (size.X / 2f - 0.4f), postHeight / 2f, BoardThickness);
            post.AddComponent<MeshFilter>().sharedMesh = MeshBuilders.Box(new Vector3(0.25f, postHeight, 0.25f));
            post.AddComponent<MeshRenderer>().sharedMaterial = steel;
        }

        var frame = new GameObject(name + " frame", scene);
        frame.transform.position = board.transform.position + new Vector3(0f, 0f, BoardThickness);
        frame.AddComponent<MeshFilter>().sharedMesh = MeshBuilders.Box(new Vector3(size.X + 0.3f, size.Y + 0.3f, BoardThickness));
        frame.AddComponent<MeshRenderer>().sharedMaterial = steel;
    }

    /// <summary>The line that tells the player the server cannot be reached, at the top middle of the screen.</summary>
    private static void BuildNetworkLine(Transform canvas, OnlineManager om)
    {
        var line = DefaultControls.CreateImage(canvas, "NetworkLine", new Vector2(660f, 50f), new Color(0.45f, 0.12f, 0.08f, 0.85f));
        line.raycastTarget = false;
        var rt = line.rectTransform;
        rt.anchorMin = rt.anchorMax = rt.pivot = new Vector2(0.5f, 1f);
        rt.anchoredPosition = new Vector2(0f, -24f);
        var text = DefaultControls.CreateText(line.transform, "Label", NetworkStatusLine.TextKey, 24);
        text.raycastTarget = false;
        text.color = new Color(1f, 0.93f, 0.85f);
        text.rectTransform.sizeDelta = new Vector2(650f, 46f);
        LocalizedLabel.Attach(text, NetworkStatusLine.TextKey);
        line.gameObject.SetActive(false);

        var status = canvas.gameObject.AddComponent<NetworkStatusLine>();
        status.OM = om;
        status.line = line.gameObject;
    }
}
