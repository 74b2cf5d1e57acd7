using System.Numerics;
using Trampoline.Jumper;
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
        var abilities = OutfitAbilities.FromCode(clothes.startOutfit);
        WearAbilities(parts, abilities);
        if (parts.Screen is { } screen)
        {
            BuildWardrobeButton(screen.Canvas.transform);
            if (abilities.HasEffect)
            {
                BuildAbilitiesLine(screen.Canvas.transform, abilities);
            }
        }

        parts.Menus?.AddEntry("Wardrobe", EnterDressingRoom);
    }

    /// <summary>
    /// Multiplies the jumper's tuning by the outfit's abilities. The scene's assist preset has set it by now; the
    /// server's tuning record, when it applies later, writes its own values over it, so the abilities are laid on
    /// again after each record: every application follows a fresh write of the values it multiplies.
    /// </summary>
    private static void WearAbilities(JumpSceneParts parts, OutfitAbilities abilities)
    {
        if (!abilities.HasEffect || parts.Rig.Diver.GetComponent<Bounce>() is not { } bounce)
        {
            return;
        }

        ApplyAbilities(bounce, abilities);
        if (parts.EventSystem.GetComponent<OnlineStats>() is { } stats)
        {
            stats.Applied += _ => ApplyAbilities(bounce, abilities);
        }

        Log.Debug($"Wardrobe: outfit abilities jump x{abilities.Jump}, flips x{abilities.Flips}, twists x{abilities.Twists}, " +
            $"air steering x{abilities.AirSteering}, twist stop x{abilities.TwistStop}");
    }

    /// <summary>
    /// Scales the top heights, keeping the height limit in force on the one it was (realistic or not) and a chosen
    /// height at that limit at it, and the body controller's flips, twists, steering and twist stop.
    /// </summary>
    public static void ApplyAbilities(Bounce bounce, OutfitAbilities abilities)
    {
        ArgumentNullException.ThrowIfNull(bounce);
        ArgumentNullException.ThrowIfNull(abilities);
        var onUnrealistic = bounce.maxHeight == bounce.maxUnrealisticHeight && bounce.maxHeight != bounce.maxRealisticHeight;
        var onRealistic = bounce.maxHeight == bounce.maxRealisticHeight;
        var heightAtLimit = bounce.currentHeight == bounce.maxHeight;
        bounce.maxRealisticHeight *= abilities.Jump;
        bounce.maxUnrealisticHeight *= abilities.Jump;
        if (onUnrealistic)
        {
            bounce.maxHeight = bounce.maxUnrealisticHeight;
        }
        else if (onRealistic)
        {
            bounce.maxHeight = bounce.maxRealisticHeight;
        }

        if (heightAtLimit)
        {
            bounce.Intent.ChooseHeight(bounce.maxHeight);
        }

        if ((bounce.BC ?? bounce.GetComponent<BodyController>()) is { } body)
        {
            body.rotationStrength *= abilities.Flips;
            body.twistPower *= abilities.Twists;
            body.maxAdjustments *= abilities.AirSteering;
            body.endTwistDelay *= abilities.TwistStop;
        }
    }

    /// <summary>
    /// The outfit's effect beside the wardrobe button, right-aligned to it, in up to two rows; drawn below the network
    /// line, which takes the top of the screen while the server cannot be reached.
    /// </summary>
    private static void BuildAbilitiesLine(Transform root, OutfitAbilities abilities)
    {
        var text = DefaultControls.CreateText(root, "OutfitAbilities", abilities.Describe(key => key), 20, TextAnchor.MiddleRight);
        text.raycastTarget = false;
        text.color = new Color(1f, 0.95f, 0.75f);
        var rect = text.rectTransform;
        rect.anchorMin = rect.anchorMax = rect.pivot = new Vector2(1f, 1f);
        rect.sizeDelta = new Vector2(540f, 64f);
        rect.anchoredPosition = new Vector2(-766f, -36f);
        if (root.Find("NetworkLine") is { } networkLine)
        {
            text.transform.SetSiblingIndex(networkLine.GetSiblingIndex());
        }

        text.gameObject.AddComponent<OutfitAbilitiesLine>().abilities = abilities;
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
