/*
 * Builds a scene entirely in code, through static methods that keep no state of their own. Build
 * runs first and sets the order: stage, localization, jumper and camera, then the clothes and the
 * DressingRoom component, and last the screen, which needs that component. DressingRoom is the
 * meeting point: the builders hand it the lists to fill, the templates to copy and the clothes to
 * change, and it reports back through its CatalogueLoaded and OutfitComposed events. The small
 * helpers at the end turn plain numbers into rect anchors, layout heights and mesh parts.
 */
using System.Numerics;
using Trampoline.Localization;
using Trampoline.Online;
using Trampoline.Platform.Animation;
using Trampoline.Platform.Core;
using Trampoline.Platform.Rendering;
using Trampoline.Platform.UI;
using Trampoline.Wardrobe;

namespace Trampoline.Scenes;

/// <summary>
/// The dressing room: the jumper on a turntable in the middle, the brands and garment types of the catalogue on
/// the left, a brand's profile or its garments' cards on the right, a colour control for the garment put on last
/// and the way back to the game. The outfit composed here is stored and worn in the game and its replays.
/// </summary>
public static class DressingRoomScene
{
    public const string Name = "DressingRoom";

    private static readonly Color Ink = new(0.93f, 0.95f, 1f, 1f);
    private static readonly Color CardColor = new(0.16f, 0.18f, 0.24f, 0.96f);

    /// <summary>
    /// Call it with the scene to fill; a null scene throws before anything is created. BuildStage
    /// needs nothing from the later steps, but the rig must exist before the clothes are wired to
    /// it, and the room before BuildScreen assigns its lists and templates.
    /// </summary>
    public static void Build(Scene scene)
    {
        ArgumentNullException.ThrowIfNull(scene);
        BuildStage(scene);
        // BuildScreen looks up its label texts while it runs, so a manager has to be there
        // beforehand. One that already exists is kept instead of adding a second.
        if (LocalizationManager.instance is null)
        {
            new GameObject("LocalizationManager", scene).AddComponent<LocalizationManager>();
        }

        var stand = new GameObject("Turntable", scene);
        var rig = JumperRig.Build(stand.transform);
        // He is only on show here: a kinematic body is not moved by forces, and with gravity off
        // he stays where the stand holds him.
        rig.Body.isKinematic = true;
        rig.Body.useGravity = false;
        // BodyPose.Grounded sets the lower foot at FloorY in the jumper's own space, so the
        // opposite shift cancels that height and brings the feet level with the stand's origin.
        rig.Diver.transform.localPosition = new Vector3(0f, -JumperPoses.FloorY, 0f);
        // The bone paths in JumperPoses are counted from the twist body, as BodyPose.Frame shows,
        // so the animator sits on that object and not on the rig's top.
        var animator = rig.TwistBody.gameObject.AddComponent<Animator>();
        animator.runtimeAnimatorController = JumperAnimatorController.Create();

        var camera = new GameObject("Main Camera", scene) { tag = "MainCamera" }.AddComponent<Camera>();
        camera.fieldOfView = 34f;
        camera.nearClipPlane = 0.3f;
        camera.farClipPlane = 200f;
        var focus = new Vector3(0f, 2.2f, 0f);
        // The jumper faces +z: the camera stands in front of him.
        camera.transform.position = focus + new Vector3(0f, 0.6f, 10f);
        // Aim only after the position is set, since the direction is worked out from it. From (0,
        // 2.8, 10) to the focus at height 2.2 the view drops 0.6 over 10 units, about 3.4 degrees
        // downward.
        camera.transform.LookAt(focus);

        var eventSystem = new GameObject("EventSystem", scene);
        var om = eventSystem.AddComponent<OnlineManager>();
        var clothes = rig.Diver.AddComponent<Clothes>();
        // The wiring is JumpScene's own method, so a change made there for the game also changes
        // this room. It takes the online manager, which is why that is added first.
        JumpScene.WireClothes(clothes, rig, om);
        clothes.startOutfit = OutfitPreference.Load();

        var room = eventSystem.AddComponent<DressingRoom>();
        room.clothes = clothes;
        room.OM = om;
        room.LoadingTexture = Texture2D.whiteTexture;
        // The handler reads currentlyWearing when the event fires, not now, so the garments saved
        // belong to the code that arrives with them.
        room.OutfitComposed += code => OutfitPreference.Save(code, room.currentlyWearing);
        // What he came in with stays worn: the first change in the room builds on it instead of starting bare.
        var cameIn = OutfitPreference.LoadGarments();
        // The stored garments are read during the build, before an outfit composed here can be
        // saved over them, and put back only once the catalogue has loaded.
        room.CatalogueLoaded += () => room.Resume(cameIn);
        eventSystem.AddComponent<WardrobeCommands>().Room = room;

        var turntable = eventSystem.AddComponent<Turntable>();
        turntable.stand = stand.transform;
        turntable.view = camera.transform;
        // The same point the camera was just aimed at, so the turntable and the opening view agree
        // on the centre. Change the focus variable rather than one of its uses.
        turntable.focus = focus;

        BuildScreen(scene, room);
    }

    /// <summary>
    /// Lays out the canvas and hands the room the objects it works with. Positions are canvas units
    /// measured from the anchored edge or corner, so the side lists keep their widths and stretch
    /// only in height.
    /// </summary>
    private static void BuildScreen(Scene scene, DressingRoom room)
    {
        var canvas = DefaultControls.CreateCanvas(scene, "Canvas");
        var root = canvas.transform;

        var left = DefaultControls.CreateScrollView(root, "LeftScrollView", Vector2.Zero);
        Place(left.GetComponent<RectTransform>()!, new Vector2(0f, 0f), new Vector2(0f, 1f), new Vector2(30f, 130f), new Vector2(470f, -110f));
        var right = DefaultControls.CreateScrollView(root, "RightScrollView", Vector2.Zero);
        // From 690 to 30 units in from the right edge, so 660 wide. The card rows reach 630
        // across, so narrowing this list means laying out BuildCard again.
        Place(right.GetComponent<RectTransform>()!, new Vector2(1f, 0f), new Vector2(1f, 1f), new Vector2(-690f, 130f), new Vector2(-30f, -110f));
        // The room gets the content transforms, not the scroll views themselves, because entries
        // must be children of the content to scroll with it.
        room.LeftScrollView = left.content!.transform;
        room.RightScrollView = right.content!.transform;

        var title = DefaultControls.CreateText(root, "Title", LocalizationManager.Text("Wardrobe"), 46, TextAnchor.MiddleLeft);
        Place(title.rectTransform, new Vector2(0f, 1f), new Vector2(0.5f, 1f), new Vector2(30f, -100f), new Vector2(0f, -20f));
        var loading = DefaultControls.CreateText(left.content.transform, "Loading", LocalizationManager.Text("Loading the catalogue..."), 28);
        loading.rectTransform.sizeDelta = new Vector2(0f, 70f);
        // A second handler on the event Build already uses for Resume; the placeholder stays in
        // the left list until the catalogue arrives.
        room.CatalogueLoaded += () => GameObject.Destroy(loading.gameObject);

        var hint = DefaultControls.CreateText(root, "Hint", LocalizationManager.Text("Drag to turn, wheel to zoom"), 26);
        hint.color = new Color(1f, 1f, 1f, 0.7f);
        // Without this the text would catch the pointer, and a drag begun on the hint would land
        // on the label.
        hint.raycastTarget = false;
        // 600 wide and from 130 to 180 above the bottom edge, which leaves 10 units over the
        // colour panel, whose top is at 120.
        Place(hint.rectTransform, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(-300f, 130f), new Vector2(300f, 180f));

        var back = DefaultControls.CreateButton(root, "BackButton", LocalizationManager.Text("Back to the game"), new Vector2(360f, 80f), 30);
        var backRect = back.GetComponent<RectTransform>()!;
        // Anchors and pivot share the top right corner, so the position below is simply that
        // corner's inset: 30 to the left and 20 down.
        backRect.anchorMin = backRect.anchorMax = backRect.pivot = new Vector2(1f, 1f);
        backRect.anchoredPosition = new Vector2(-30f, -20f);
        back.onClick.AddListener(() => SceneManager.LoadScene(JumpScene.Name));

        BuildColourControl(root, room);
        BuildTemplates(root, room);
    }

    /// <summary>Three sliders, red, green and blue, that tint the garment put on last as they move.</summary>
    private static void BuildColourControl(Transform root, DressingRoom room)
    {
        var panel = DefaultControls.CreateImage(root, "ColourControl", Vector2.Zero, DefaultControls.PanelColor);
        Place(panel.rectTransform, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(-330f, 20f), new Vector2(330f, 120f));
        var label = DefaultControls.CreateText(panel.transform, "Label", LocalizationManager.Text("Colour of the last garment"), 22, TextAnchor.UpperCenter);
        Place(label.rectTransform, new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(10f, -34f), new Vector2(-10f, -4f));
        var sliders = new Slider[3];
        Color[] tints = [new(0.9f, 0.3f, 0.3f), new(0.3f, 0.85f, 0.4f), new(0.35f, 0.5f, 1f)];
        for (var i = 0; i < 3; i++)
        {
            // The range 0 to 255 in whole steps matches a colour byte, so the casts in the
            // listener lose nothing. The sliders start at 255, which together make white.
            var slider = DefaultControls.CreateSlider(panel.transform, "RGB"[i].ToString(), new Vector2(190f, 36f), 0f, 255f, 255f);
            slider.wholeNumbers = true;
            // The tint only marks which channel a slider sets; a slider without a fill image is
            // left in its default colour.
            if (slider.fillRect?.GetComponent<Image>() is { } fill)
            {
                fill.color = tints[i];
            }

            var rt = slider.GetComponent<RectTransform>()!;
            rt.anchorMin = rt.anchorMax = new Vector2(0f, 0f);
            rt.pivot = new Vector2(0f, 0f);
            // Left edges at 15, 230 and 445; the last slider ends at 635, inside the 660 wide
            // panel.
            rt.anchoredPosition = new Vector2(15f + i * 215f, 12f);
            sliders[i] = slider;
        }

        // Listeners are added in a second loop because the handler reads the whole array, which
        // must be filled first. Moving one slider sends the three values together: red at 100 with
        // the others untouched gives (100, 255, 255), fully opaque.
        foreach (var slider in sliders)
        {
            slider.onValueChanged.AddListener(_ => room.changeClothColor(new Color32((byte)sliders[0].value, (byte)sliders[1].value, (byte)sliders[2].value, 255)));
        }
    }

    /// <summary>The list entries the shop copies, kept under an inactive holder.</summary>
    private static void BuildTemplates(Transform root, DressingRoom room)
    {
        var holder = DefaultControls.CreateRect(root, "Templates", Vector2.Zero).gameObject;
        // Switching off the holder hides the templates without changing their own active flags, so
        // a copy placed under an active list shows at once. The type button is the exception,
        // being switched off itself.
        holder.SetActive(false);

        var header = DefaultControls.CreateText(holder.transform, "Header", "", 32, TextAnchor.MiddleLeft);
        header.color = new Color(1f, 0.84f, 0.4f);
        Height(header.gameObject, 64f);
        room.ShopTextPrefab = header.gameObject;

        var brand = DefaultControls.CreateButton(holder.transform, "BrandButton", "", new Vector2(0f, 76f), 30);
        var brandLabel = brand.transform.Find("Text")!.GetComponent<RectTransform>()!;
        // The logo covers 10 to 74 from the left, so a label starting at 90 clears it by 16.
        brandLabel.offsetMin = new Vector2(90f, 0f);
        brandLabel.GetComponent<Text>()!.alignment = TextAnchor.MiddleLeft;
        var logo = DefaultControls.CreateImage(brand.transform, "Image", new Vector2(64f, 64f), Color.white);
        logo.rectTransform.anchorMin = logo.rectTransform.anchorMax = logo.rectTransform.pivot = new Vector2(0f, 0.5f);
        logo.rectTransform.anchoredPosition = new Vector2(10f, 0f);
        logo.preserveAspect = true;
        Height(brand.gameObject, 80f);
        room.ShopBrandButtonPrefab = brand.gameObject;

        var type = DefaultControls.CreateButton(holder.transform, "TypeButton", "", new Vector2(0f, 60f), 26);
        type.GetComponent<Image>()!.color = new Color(0.2f, 0.3f, 0.48f, 1f);
        type.transform.Find("Text")!.GetComponent<RectTransform>()!.offsetMin = new Vector2(60f, 0f);
        type.transform.Find("Text")!.GetComponent<Text>()!.alignment = TextAnchor.MiddleLeft;
        Height(type.gameObject, 62f);
        // Hidden until their brand is opened.
        type.gameObject.SetActive(false);
        room.ShopTypeButtonPrefab = type.gameObject;

        var description = DefaultControls.CreateText(holder.transform, "Description", "", 28, TextAnchor.UpperLeft);
        description.color = Ink;
        Height(description.gameObject, 300f);
        room.ShopDescriptionPrefab = description.gameObject;

        room.ShopItemPrefab = BuildCard(holder.transform);
    }

    /// <summary>
    /// Rows run down the right of the picture: title from 12, description from 58, price and expiry
    /// from 120, abilities from 158, buttons from 192 to 248, just inside the 250 high card. Making
    /// one row taller means moving those below it.
    /// </summary>
    private static GameObject BuildCard(Transform holder)
    {
        var card = DefaultControls.CreateImage(holder, "Card", new Vector2(0f, 250f), CardColor);
        Height(card.gameObject, 256f);
        var c = card.transform;
        var picture = DefaultControls.CreateImage(c, "Image", new Vector2(170f, 170f), Color.white);
        picture.preserveAspect = true;
        At(picture.rectTransform, 15f, 15f, 170f, 170f);
        Label(c, "Title", 32, 200f, 12f, 420f, 44f);
        Label(c, "Description", 22, 200f, 58f, 420f, 60f);
        Label(c, "Price", 26, 200f, 120f, 200f, 34f);
        Label(c, "Expiration", 22, 400f, 120f, 230f, 34f);
        string[] abilities = ["Jump", "Twist", "Rotation"];
        for (var i = 0; i < abilities.Length; i++)
        {
            // The caption shown is translated, but the object names keep the English word, as in
            // JumpCaption and JumpPowerValue. Columns are 140 apart, so the last value ends at
            // 620, level with the buttons' right edge.
            Label(c, abilities[i] + "Caption", 20, 200f + i * 140f, 158f, 80f, 30f).text = LocalizationManager.Text(abilities[i]);
            Label(c, abilities[i] + "PowerValue", 24, 290f + i * 140f, 158f, 50f, 30f);
        }
        var buttons = DefaultControls.CreateRect(c, "Buttons", new Vector2(420f, 56f));
        At(buttons, 200f, 192f, 420f, 56f);
        var tryOn = DefaultControls.CreateButton(buttons.transform, "TryButton", "Try", new Vector2(200f, 52f), 26);
        At(tryOn.GetComponent<RectTransform>()!, 0f, 0f, 200f, 52f);
        var buy = DefaultControls.CreateButton(buttons.transform, "BuyButton", "", new Vector2(200f, 52f), 26);
        At(buy.GetComponent<RectTransform>()!, 215f, 0f, 200f, 52f);
        return card.gameObject;
    }

    /// <summary>
    /// Creates an empty text and returns it, so the caller can fill it at once, as the ability
    /// captions do, or leave it blank in the template.
    /// </summary>
    private static Text Label(Transform parent, string name, int size, float left, float top, float width, float height)
    {
        var text = DefaultControls.CreateText(parent, name, "", size, TextAnchor.MiddleLeft);
        text.color = Ink;
        At(text.rectTransform, left, top, width, height);
        return text;
    }

    /// <summary>At its parent's top left, <paramref name="left"/> across and <paramref name="top"/> down.</summary>
    private static void At(RectTransform rect, float left, float top, float width, float height)
    {
        // With both anchors on one point, sizeDelta is the rect's actual size. Up is positive in a
        // rect, so the distance down is negated below: 158 becomes -158.
        rect.anchorMin = rect.anchorMax = rect.pivot = new Vector2(0f, 1f);
        rect.sizeDelta = new Vector2(width, height);
        rect.anchoredPosition = new Vector2(left, -top);
    }

    /// <summary>
    /// Sets the height a layout group reads for the entry, which can differ from the rect's own:
    /// the card is drawn 250 high but asks for 256.
    /// </summary>
    private static void Height(GameObject item, float height) => item.AddComponent<LayoutElement>().preferredHeight = height;

    /// <summary>
    /// The offsets place the lower left corner from anchorMin and the upper right corner from
    /// anchorMax. For the colour panel both anchors are the bottom centre, so (-330, 20) and (330,
    /// 120) give a rect 660 wide and 100 high.
    /// </summary>
    private static void Place(RectTransform rect, Vector2 anchorMin, Vector2 anchorMax, Vector2 offsetMin, Vector2 offsetMax)
    {
        rect.anchorMin = anchorMin;
        rect.anchorMax = anchorMax;
        rect.offsetMin = offsetMin;
        rect.offsetMax = offsetMax;
    }

    private static void BuildStage(Scene scene)
    {
        StudioStage.Build(
            scene,
            (new Color(0.18f, 0.2f, 0.28f), new Color(0.42f, 0.4f, 0.46f), new Color(0.2f, 0.18f, 0.2f)),
            new Color(0.5f, 0.5f, 0.55f),
            new Vector2(40f, 200f),
            60f,
            new Color(0.36f, 0.3f, 0.28f));
        // The plinth is an object of its own, not a child of the turntable, so turning the stand
        // does not turn it.
        var plinth = new GameObject("Plinth", scene);
        plinth.transform.position = new Vector3(0f, 0.02f, 0f);
        plinth.AddComponent<MeshFilter>().sharedMesh = MeshBuilders.Box(new Vector3(3.2f, 0.06f, 3.2f));
        plinth.AddComponent<MeshRenderer>().sharedMaterial = new Material(ShaderKind.Lit) { name = "Plinth", color = new Color(0.75f, 0.72f, 0.68f) };
        BuildRack(scene);
    }

    /// <summary>The shop's rail behind the stand: T-shirts and sweaters on hangers, dyed at random each visit.</summary>
    private static void BuildRack(Scene scene)
    {
        var rack = new GameObject("StoreRack", scene);
        // The camera starts at z = 10 and the jumper stands at 0, so a negative z puts the rack
        // behind him.
        rack.transform.position = new Vector3(-0.5f, 0f, -5f);
        var metal = new Material(ShaderKind.Lit) { name = "RackMetal", color = new Color(0.62f, 0.62f, 0.66f) };
        Part(rack.transform, "Rail", MeshBuilders.Box(new Vector3(4.4f, 0.05f, 0.05f)), metal, new Vector3(0f, 1.9f, 0f));
        Part(rack.transform, "LeftPost", MeshBuilders.Box(new Vector3(0.05f, 1.9f, 0.05f)), metal, new Vector3(-2.2f, 0.95f, 0f));
        Part(rack.transform, "RightPost", MeshBuilders.Box(new Vector3(0.05f, 1.9f, 0.05f)), metal, new Vector3(2.2f, 0.95f, 0f));

        // One material per kind of garment, shared by its items: a change to the material itself
        // would show on the whole kind.
        var tshirt = new Material(ShaderKind.Lit) { name = "StoreTShirt" };
        var sweater = new Material(ShaderKind.Lit) { name = "StoreSweater" };
        var dyer = rack.AddComponent<RandomClothesColor>();
        dyer.possibleColors =
        [
            new Color(0.86f, 0.22f, 0.2f), new Color(0.2f, 0.45f, 0.85f), new Color(0.95f, 0.78f, 0.2f),
            new Color(0.25f, 0.7f, 0.4f), new Color(0.55f, 0.3f, 0.7f), new Color(0.95f, 0.95f, 0.95f),
        ];
        for (var n = 0; n < 7; n++)
        {
            var item = new GameObject($"RackItem{n + 1}", scene);
            item.transform.SetParent(rack.transform, false);
            // Seven hangers 0.6 apart, from -1.8 to 1.8, stay within the posts at -2.2 and 2.2.
            // Even numbers are T-shirts, so there are four of them and three sweaters.
            item.transform.localPosition = new Vector3(-1.8f + 0.6f * n, 1.9f, 0f);
            var cloth = n % 2 == 0 ? tshirt : sweater;
            var sleeves = n % 2 == 0 ? 0.22f : 0.5f;
            Part(item.transform, "Hanger", MeshBuilders.Box(new Vector3(0.42f, 0.03f, 0.03f)), metal, new Vector3(0f, -0.08f, 0f));
            Part(item.transform, "Body", MeshBuilders.Box(new Vector3(0.44f, 0.62f, 0.06f)), cloth, new Vector3(0f, -0.42f, 0f));
            // Subtracting half the length keeps the sleeves' top at -0.1 for both kinds: the
            // centre is at -0.21 for a T-shirt and -0.35 for a sweater. The box is 0.68 wide, so
            // 0.12 sticks out on either side of the body.
            Part(item.transform, "Sleeves", MeshBuilders.Box(new Vector3(0.44f + 2f * 0.12f, sleeves, 0.05f)), cloth, new Vector3(0f, -0.1f - sleeves / 2f, 0f));
            dyer.clothes.Add(item);
        }
    }

    /// <summary>
    /// Adds one mesh under a parent. Passing false to SetParent keeps the part's local values, so
    /// the position counts from the parent and the part moves along with it.
    /// </summary>
    private static void Part(Transform parent, string name, Mesh mesh, Material material, Vector3 position)
    {
        var part = new GameObject(name);
        part.transform.SetParent(parent, false);
        part.transform.localPosition = position;
        part.AddComponent<MeshFilter>().sharedMesh = mesh;
        part.AddComponent<MeshRenderer>().sharedMaterial = material;
    }
}
