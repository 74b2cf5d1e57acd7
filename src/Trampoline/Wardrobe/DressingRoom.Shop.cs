using System.Globalization;
using Trampoline.Localization;
using Trampoline.Online;
using Trampoline.Platform.Core;
using Trampoline.Platform.Storage;
using Trampoline.Platform.UI;

namespace Trampoline.Wardrobe;

/// <summary>The shop's two scroll views: brands and their garment types on the left, a brand profile or item cards on the right.</summary>
public sealed partial class DressingRoom
{
    /// <summary>A header with a text of its own.</summary>
    public GameObject? ShopTextPrefab;

    /// <summary>A brand button with the children "Text" and "Image".</summary>
    public GameObject? ShopBrandButtonPrefab;

    /// <summary>A type button with the child "Text".</summary>
    public GameObject? ShopTypeButtonPrefab;

    /// <summary>An item card: "Image", "Title", "Description", "Price", "Expiration", the three ability values and "Buttons" with "TryButton" and "BuyButton".</summary>
    public GameObject? ShopItemPrefab;

    /// <summary>A text block with a text of its own.</summary>
    public GameObject? ShopDescriptionPrefab;

    /// <summary>The content object of the left scroll view.</summary>
    public Transform? LeftScrollView;

    /// <summary>The content object of the right scroll view.</summary>
    public Transform? RightScrollView;

    public List<GameObject> LeftCreatedUI = [];

    public List<GameObject> RightCreatedUI = [];

    /// <summary>The picture loads started for list entries, so a new listing can stop them.</summary>
    public List<Coroutine> LoadingImages = [];

    public List<string> TemporaryBrands = [];

    public Dictionary<string, List<string>> TemporaryTypes = [];

    /// <summary>Brand key ("MC" or "AC" and the brand) to its type keys, separated by ",".</summary>
    public Dictionary<string, string> BrandsAndButtons = [];

    /// <summary>Raised when a listing of item cards was built, with the brand and type listed.</summary>
    public event Action<string, string>? ItemsListed;

    /// <summary>Destroys the objects of a created-objects list and stops every picture load.</summary>
    public void clearUI(List<GameObject> list)
    {
        ArgumentNullException.ThrowIfNull(list);
        foreach (var item in list)
        {
            GameObject.Destroy(item);
        }

        foreach (var routine in LoadingImages)
        {
            StopCoroutine(routine);
        }

        list.Clear();
        LoadingImages.Clear();
        ImageIsLoading = false;
    }

    /// <summary>Rebuilds the left list: the player's garments by brand and type, then all garments.</summary>
    public void ListClothing()
    {
        clearUI(LeftCreatedUI);
        BrandsAndButtons.Clear();
        if (OnlineMyClothes.Count > 0)
        {
            AddHeader(LocalizationManager.Text("My Clothes"));
            AddBrandButtons(OnlineMyClothes, "MC", 1);
            TemporaryBrands.Clear();
            TemporaryTypes.Clear();
        }

        AddHeader(LocalizationManager.Text("All Clothes"));
        AddBrandButtons(OnlineClothes, "AC", 0);
        TemporaryBrands.Clear();
        TemporaryTypes.Clear();
    }

    /// <summary>Shows a brand's profile on the right and shows or hides its type buttons.</summary>
    public void openBrand(string brand)
    {
        ArgumentNullException.ThrowIfNull(brand);
        Log.Debug("opening brand " + brand);
        var typeKeys = BrandsAndButtons.TryGetValue(brand, out var keys) ? keys.Split(',') : [];
        var profile = OnlineBrands.FirstOrDefault(b => "AC" + b.title == brand || "MC" + b.title == brand);
        clearUI(RightCreatedUI);
        if (Create(ShopDescriptionPrefab, RightScrollView, RightCreatedUI) is { } block)
        {
            block.SetActive(true);
            SetText(block, profile?.description ?? "No Brand Profile found");
            if (profile is not null)
            {
                var press = block.GetComponent<Button>() ?? block.AddComponent<Button>();
                press.onClick.RemoveAllListeners();
                var link = profile.link;
                press.onClick.AddListener(() => OpenBrandLink(link));
            }
        }

        foreach (var key in typeKeys)
        {
            if (LeftScrollView?.Find("TypeButton" + key) is { } button)
            {
                button.gameObject.SetActive(!button.gameObject.activeSelf);
            }
        }
    }

    /// <summary>Opens a brand's web page in the browser; only http and https addresses are opened.</summary>
    public static bool OpenBrandLink(string link)
    {
        if (!Uri.TryCreate(link, UriKind.Absolute, out var address) || address.Scheme is not ("http" or "https"))
        {
            Log.Debug("DressingRoom: the brand link '" + link + "' is no http or https address and is not opened");
            return false;
        }

        Application.OpenURL(address.AbsoluteUri);
        return true;
    }

    /// <summary>Lists one brand's garments of one type as item cards; <paramref name="my"/> 1 lists the player's own.</summary>
    public void ListClothesItems(string brand, string type, int my)
    {
        clearUI(RightCreatedUI);
        Log.Debug(brand + "-" + type + "-" + my.ToString(CultureInfo.InvariantCulture));
        if (my == 1)
        {
            openedClothesSection = brand + "~" + type + "~1";
            for (var p = 0; p < OnlineMyClothes.Count; p++)
            {
                var garment = OnlineMyClothes[p];
                if (garment.brand == brand && garment.type == type && AddCard(garment) is { } card)
                {
                    Switch(card, "Price", false);
                    SetText(card, "Expiration", ExpirationText(garment.expiration));
                    Switch(card, "Buttons/TryButton", false);
                    WireDressButton(card, p, garment);
                }
            }
        }
        else
        {
            openedClothesSection = brand + "~" + type + "~" + my.ToString(CultureInfo.InvariantCulture);
            foreach (var garment in OnlineClothes)
            {
                if (garment.brand != brand || garment.type != type)
                {
                    continue;
                }

                Log.Debug("listing clothes");
                if (AddCard(garment) is not { } card)
                {
                    continue;
                }

                SetText(card, "Price", garment.price.ToString(CultureInfo.InvariantCulture));
                Buttons(card, "Buttons/TryButton")?.onClick.RemoveAllListeners();
                Buttons(card, "Buttons/BuyButton")?.onClick.RemoveAllListeners();
                var owned = OnlineMyClothes.FindIndex(c => c.id == garment.id);
                if (owned < 0)
                {
                    SetText(card, "Expiration", ExpirationText(garment.expiration));
                    Switch(card, "Buttons/TryButton", true);
                    SetText(card, "Buttons/BuyButton/Text", "Buy");
                }
                else
                {
                    SetText(card, "Expiration", ExpirationText(OnlineMyClothes[owned].expiration));
                    Switch(card, "Buttons/TryButton", false);
                    WireDressButton(card, owned, OnlineMyClothes[owned]);
                }
            }
        }

        ItemsListed?.Invoke(brand, type);
    }

    /// <summary>"Never" for a garment that does not expire, else the number of contest rounds it lasts.</summary>
    public static string ExpirationText(int expiration) =>
        expiration < 1 ? LocalizationManager.Text("Never") : expiration.ToString(CultureInfo.InvariantCulture) + " " + LocalizationManager.Text("Contest-Rounds");

    /// <summary>
    /// The three shown abilities as rich text: jump, twist and rotation power, each "0" unless named, green when
    /// above 0, red at 0 or below; a later entry of a name replaces an earlier one.
    /// </summary>
    public static (string Jump, string Twist, string Rotation) AbilityTexts(string abilityValue)
    {
        var (jump, twist, rotation) = ("0", "0", "0");
        foreach (var entry in (abilityValue ?? string.Empty).Split(','))
        {
            var pair = entry.Split(':');
            var name = pair[0];
            var value = pair.Length > 1 ? pair[1] : string.Empty;
            var colour = name.Length == 0 ? string.Empty : AbilitySummary.TryParse(value, out var number) && number > 0 ? "green" : "red";
            var text = "<color=" + colour + ">" + value + "</color>";
            switch (name)
            {
                case "JumpPower": jump = text; break;
                case "TwistPower": twist = text; break;
                case "RotationPower": rotation = text; break;
            }
        }

        return (jump, twist, rotation);
    }

    private void AddHeader(string text)
    {
        if (Create(ShopTextPrefab, LeftScrollView, LeftCreatedUI) is { } header)
        {
            header.name = "Content0";
            header.SetActive(true);
            SetText(header, text);
        }
    }

    private void AddBrandButtons(List<Cloth> garments, string prefix, int flag)
    {
        foreach (var garment in garments)
        {
            var typeKey = prefix + garment.brand + "-" + garment.type;
            if (!TemporaryBrands.Contains(garment.brand))
            {
                TemporaryBrands.Add(garment.brand);
                if (Create(ShopBrandButtonPrefab, LeftScrollView, LeftCreatedUI) is { } button)
                {
                    button.name = "BrandButton" + prefix + garment.brand;
                    button.SetActive(true);
                    SetText(button, "Text", garment.brand);
                    var key = prefix + garment.brand;
                    button.GetComponent<Button>()?.onClick.AddListener(() => openBrand(key));
                    if (button.transform.Find("Image")?.gameObject is { } image)
                    {
                        LoadingImages.Add(StartCoroutine(loadImage("QXClothes/Brands/" + garment.brand.Replace(' ', '_') + ".png", image)));
                    }
                }

                TemporaryTypes[garment.brand] = [garment.type];
                BrandsAndButtons[prefix + garment.brand] = typeKey;
                AddTypeButton(garment, typeKey, flag);
            }
            else if (!TemporaryTypes[garment.brand].Contains(garment.type))
            {
                TemporaryTypes[garment.brand].Add(garment.type);
                BrandsAndButtons[prefix + garment.brand] += "," + typeKey;
                AddTypeButton(garment, typeKey, flag);
            }
        }
    }

    private void AddTypeButton(Cloth garment, string typeKey, int flag)
    {
        if (Create(ShopTypeButtonPrefab, LeftScrollView, LeftCreatedUI) is not { } button)
        {
            return;
        }

        button.name = "TypeButton" + typeKey;
        SetText(button, "Text", garment.type);
        var (brand, type) = (garment.brand, garment.type);
        button.GetComponent<Button>()?.onClick.AddListener(() => ListClothesItems(brand, type, flag));
    }

    private GameObject? AddCard(Cloth garment)
    {
        if (Create(ShopItemPrefab, RightScrollView, RightCreatedUI) is not { } card)
        {
            return null;
        }

        card.SetActive(true);
        if (card.transform.Find("Image")?.gameObject is { } image)
        {
            LoadingImages.Add(StartCoroutine(loadImage("QXClothes/Thumbnails/" + garment.id.ToString(CultureInfo.InvariantCulture) + ".png", image)));
            if (image.GetComponent<Image>() is { } picture)
            {
                picture.color = garment.color;
            }
        }

        SetText(card, "Title", garment.title);
        SetText(card, "Description", garment.description);
        var (jump, twist, rotation) = AbilityTexts(garment.ability_value);
        SetText(card, "JumpPowerValue", jump);
        SetText(card, "TwistPowerValue", twist);
        SetText(card, "RotationPowerValue", rotation);
        card.name = "Content" + garment.id.ToString(CultureInfo.InvariantCulture);
        return card;
    }

    private void WireDressButton(GameObject card, int position, Cloth garment)
    {
        if (card.transform.Find("Buttons/BuyButton")?.gameObject is not { } button)
        {
            return;
        }

        var press = button.GetComponent<Button>();
        press?.onClick.RemoveAllListeners();
        if (currentlyWearing.Any(c => c.id == garment.id))
        {
            SetText(button, "Text", LocalizationManager.Text("Undress"));
            press?.onClick.AddListener(() => takeOffNewClothing(position, button));
        }
        else
        {
            press?.onClick.AddListener(() => putOnNewClothing(position, button));
            SetText(button, "Text", LocalizationManager.Text("Dress"));
        }
    }

    private static GameObject? Create(GameObject? template, Transform? parent, List<GameObject> created)
    {
        if (template is null || parent is null)
        {
            return null;
        }

        var item = GameObject.Instantiate(template, parent);
        created.Add(item);
        return item;
    }

    private static Button? Buttons(GameObject card, string path) => card.transform.Find(path)?.GetComponent<Button>();

    private static void Switch(GameObject card, string path, bool on) => card.transform.Find(path)?.gameObject.SetActive(on);

    private static void SetText(GameObject item, string text)
    {
        if (item.GetComponent<Text>() is { } label)
        {
            label.text = text;
        }
    }

    private static void SetText(GameObject item, string path, string text)
    {
        if (item.transform.Find(path)?.gameObject is { } child)
        {
            SetText(child, text);
        }
    }
}
