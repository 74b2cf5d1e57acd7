using System.Numerics;
using Trampoline.Localization;
using Trampoline.Online;
using Trampoline.Platform.Core;
using Trampoline.Platform.Rendering;
using Trampoline.Platform.UI;
using Trampoline.Wardrobe;

namespace Trampoline.Scenes;

public static partial class JumpScene
{
    /// <summary>The jumper's dresser, wearing the player's stored outfit (the default one until he composes his own).</summary>
    private static void AddWardrobe(JumpSceneParts parts)
    {
        var clothes = parts.Rig.Diver.AddComponent<Clothes>();
        WireClothes(clothes, parts.Rig, parts.EventSystem.GetComponent<OnlineManager>());
        clothes.startOutfit = OutfitPreference.Load();
        if (parts.Screen is { } screen)
        {
            BuildWardrobeButton(screen.Canvas.transform);
        }

        parts.Menus?.AddEntry("Wardrobe", EnterDressingRoom);
    }

    private static void EnterDressingRoom() => SceneManager.LoadScene(DressingRoomScene.Name);

    /// <summary>The way to the dressing room, at the top right beside the settings.</summary>
    private static void BuildWardrobeButton(Transform root)
    {
        var button = DefaultControls.CreateButton(root, "WardrobeButton", LocalizationManager.Text("Wardrobe"), new Vector2(250f, 64f), 26);
        button.GetComponent<Image>()!.color = new Color(0.45f, 0.3f, 0.55f, 0.9f);
        var rect = button.GetComponent<RectTransform>()!;
        rect.anchorMin = rect.anchorMax = rect.pivot = new Vector2(1f, 1f);
        rect.anchoredPosition = new Vector2(-502f, -36f);
        button.onClick.AddListener(EnterDressingRoom);
    }

    /// <summary>Gives a dresser the jumper's mesh objects, the server connection and the placeholder of a loading garment.</summary>
    public static void WireClothes(Clothes clothes, JumperRig rig, OnlineManager? om)
    {
        ArgumentNullException.ThrowIfNull(clothes);
        ArgumentNullException.ThrowIfNull(rig);
        clothes.Attach(rig.MeshObjects);
        clothes.OM = om;
        clothes.loadingtexture = LoadingStripes.Value;
        clothes.LookChanged += rig.HideCoveredLayers;
    }

    /// <summary>Diagonal grey stripes that tile, so their scrolling shows a garment is on its way.</summary>
    private static readonly Lazy<Texture2D> LoadingStripes = new(() =>
    {
        const int size = 64;
        var pixels = new Color32[size * size];
        for (var y = 0; y < size; y++)
        {
            for (var x = 0; x < size; x++)
            {
                var light = (x + y) / 8 % 2 == 0;
                pixels[y * size + x] = light ? new Color32(210, 210, 210, 255) : new Color32(120, 120, 120, 255);
            }
        }

        var texture = new Texture2D(size, size) { name = "LoadingGarment", wrapMode = TextureWrapMode.Repeat };
        texture.SetPixels(pixels);
        texture.Apply();
        return texture;
    });
}
