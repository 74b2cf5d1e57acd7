using System.Collections;
using System.Globalization;
using Trampoline.Localization;
using Trampoline.Online;
using Trampoline.Platform.Core;
using Trampoline.Platform.Net;
using Trampoline.Platform.Rendering;
using Trampoline.Platform.UI;

namespace Trampoline.Wardrobe;

/// <summary>
/// The dressing room: fetches the catalogue, keeps the worn list, puts owned garments on and takes them off, and
/// after each change rebuilds the whole look from the worn list in a fixed layering order, composing the outfit
/// code that the game wears.
/// </summary>
public sealed partial class DressingRoom : Behaviour
{
    /// <summary>The jumper's dresser.</summary>
    public Clothes? clothes;

    /// <summary>Shown while a picture loads and when it fails.</summary>
    public Texture? LoadingTexture;

    /// <summary>The server connection.</summary>
    public OnlineManager? OM;

    /// <summary>Shop pictures downloaded so far, by path.</summary>
    public Dictionary<string, Texture> loadedTextures = [];

    /// <summary>The worn garments, in the order they were put on.</summary>
    public List<Cloth> currentlyWearing = [];

    /// <summary>Position in <see cref="currentlyWearing"/> of the garment put on last.</summary>
    public int lastAdded;

    /// <summary>The garments the player owns.</summary>
    public List<Cloth> OnlineMyClothes = [];

    /// <summary>All garments on offer.</summary>
    public List<Cloth> OnlineClothes = [];

    /// <summary>The brand profiles; appended to by every catalogue reply.</summary>
    public List<Brand> OnlineBrands = [];

    /// <summary>True while one picture download holds the slot.</summary>
    public bool ImageIsLoading;

    /// <summary>The listing last opened: brand, "~", type, "~", list flag.</summary>
    public string openedClothesSection = string.Empty;

    /// <summary>Whether the scene's start queues the catalogue request.</summary>
    public bool requestCatalogueAtStart = true;

    /// <summary>The outfit code of the look the last check built, in the form <see cref="Clothes.Dress"/> reads.</summary>
    public string ComposedOutfit { get; private set; } = string.Empty;

    /// <summary>The outfit the jumper wears: the one the last check composed, or the one he came in with.</summary>
    public string WornOutfit => ComposedOutfit.Length > 0 ? ComposedOutfit : clothes?.WornOutfit ?? string.Empty;

    /// <summary>Raised when a catalogue reply was parsed whole; the shop lists are built from it.</summary>
    public event Action? CatalogueLoaded;

    /// <summary>Raised after every check with the outfit code of the new look.</summary>
    public event Action<string>? OutfitComposed;

    private static readonly (string Type, bool Prefixed)[] TypePasses =
    [
        ("Wetsuit", false), ("TShirt", true), ("Pants", true), ("Speedo", false), ("Sweater", true), ("Hair", false), ("Ponytail", false),
    ];

    protected override void Start()
    {
        if (requestCatalogueAtStart && OM is not null)
        {
            OM.pendingOnlineTasks.Add(RequestCatalogue);
        }
    }

    private void RequestCatalogue() => StartCoroutine(getOnlineBrands(string.Empty));

    /// <summary>Fetches and parses the catalogue; <paramref name="code"/> names a listing to reopen afterwards (brand~type~flag) or is empty.</summary>
    public IEnumerator getOnlineBrands(string code)
    {
        if (OM is null)
        {
            yield break;
        }

        yield return OM.HoldLabel(RequestLabels.OnlineBrands);
        var form = new WWWForm();
        form.AddField("lan", LocalizationManager.instance?.lan ?? LocalizationManager.DefaultLanguage);
        using var request = WebRequest.Post(OM.rootPath + "scripts/getOnlineBrands.php", form);
        request.timeout = Math.Max(1, OM.requestTimeout);
        yield return request.SendWebRequest();
        OM.ReleaseLabel(RequestLabels.OnlineBrands);
        if (request.isNetworkError)
        {
            OM.error(NetworkErrorLine.For(request));
            yield break;
        }

        var text = request.downloadHandler.text;
        Log.Debug(text);
        TakeCatalogue(text, code);
    }

    /// <summary>Fills the catalogue lists from one reply; the garment lists are replaced, the brands appended.</summary>
    public void TakeCatalogue(string reply, string code)
    {
        ArgumentNullException.ThrowIfNull(reply);
        OnlineMyClothes.Clear();
        OnlineClothes.Clear();
        var parsed = CatalogueReply.Parse(reply);
        OnlineMyClothes.AddRange(parsed.MyClothes);
        OnlineClothes.AddRange(parsed.Clothes);
        OnlineBrands.AddRange(parsed.Brands);
        if (!parsed.Complete)
        {
            return;
        }

        CatalogueLoaded?.Invoke();
        var section = (code ?? string.Empty).Split('~');
        if (section.Length < 3)
        {
            ListClothing();
            return;
        }

        ListClothing();
        openBrand("AC" + section[0]);
        ListClothesItems(section[0], section[1], int.TryParse(section[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out var my) ? my : 0);
    }

    /// <summary>
    /// Takes the garments of an outfit worn before as worn again, with their tints, so the room goes on from the look
    /// the jumper came in with; garments the player no longer owns are left out. The look itself is not rebuilt.
    /// </summary>
    public void Resume(IEnumerable<(int Id, Color32 Color)> worn)
    {
        ArgumentNullException.ThrowIfNull(worn);
        currentlyWearing.Clear();
        foreach (var (id, color) in worn)
        {
            if (OnlineMyClothes.Find(c => c.id == id) is { } garment && !currentlyWearing.Contains(garment))
            {
                garment.color = color;
                currentlyWearing.Add(garment);
            }
        }

        lastAdded = currentlyWearing.Count - 1;
    }

    /// <summary>Puts on the owned garment at <paramref name="index"/>; the card's button then takes it off.</summary>
    public void putOnNewClothing(int index, GameObject? button)
    {
        Log.Debug("put on new clothing");
        if (clothes is null || index < 0 || index >= OnlineMyClothes.Count)
        {
            return;
        }

        Relabel(button, "Undress", () => takeOffNewClothing(index, button));
        var garment = OnlineMyClothes[index];
        currentlyWearing.Add(garment);
        lastAdded = currentlyWearing.IndexOf(garment);
        var shown = new List<GameObject>();
        foreach (var name in Names(garment.parts_needed))
        {
            if (clothes.getGObyString(name) is { } item)
            {
                Clothes.MaterialOf(item)?.SetColor("_Color", garment.color);
                item.SetActive(true);
                shown.Add(item);
            }
        }

        clothes.getClothesTexturepublic(shown, garment.id.ToString(CultureInfo.InvariantCulture));
        foreach (var name in Names(garment.parts_hidden))
        {
            clothes.getGObyString(name)?.SetActive(false);
        }

        StartCoroutine(checkNeededParts());
    }

    /// <summary>Takes off the owned garment at <paramref name="index"/>; the card's button then puts it on again.</summary>
    public void takeOffNewClothing(int index, GameObject? button)
    {
        foreach (var worn in currentlyWearing)
        {
            Log.Debug("arti" + worn.title);
        }

        if (clothes is null || index < 0 || index >= OnlineMyClothes.Count)
        {
            return;
        }

        Relabel(button, "Dress", () => putOnNewClothing(index, button));
        var garment = OnlineMyClothes[index];
        var position = currentlyWearing.FindIndex(c => c.id == garment.id);
        if (position >= 0)
        {
            currentlyWearing.RemoveAt(position);
            if (garment.id != 0 && clothes.WearingTextures.Remove(garment.id))
            {
                Log.Debug("deleted");
            }
        }

        foreach (var name in Names(garment.parts_needed))
        {
            clothes.getGObyString(name)?.SetActive(false);
        }

        foreach (var worn in currentlyWearing)
        {
            Log.Debug("arti2" + worn.title);
        }

        StartCoroutine(checkNeededParts());
    }

    /// <summary>Tints the garment put on last, and keeps the tint for the next check.</summary>
    public void changeClothColor(Color32 newColor)
    {
        if (clothes is null || lastAdded < 0 || lastAdded >= currentlyWearing.Count)
        {
            return;
        }

        var garment = currentlyWearing[lastAdded];
        foreach (var name in Names(garment.parts_needed))
        {
            Clothes.MaterialOf(clothes.getGObyString(name))?.SetColor("_Color", newColor);
        }

        garment.color = newColor;
        StartCoroutine(checkNeededParts());
    }

    /// <summary>Rebuilds the whole look from the worn list once no server request is in flight.</summary>
    public IEnumerator checkNeededParts()
    {
        if (clothes is null)
        {
            yield break;
        }

        if (OM is not null)
        {
            yield return OM.HoldLabel(RequestLabels.NeededParts);
        }

        Log.Debug("Checking needed parts for clothing");
        try
        {
            ComposeLook();
        }
        finally
        {
            OM?.ReleaseLabel(RequestLabels.NeededParts);
        }
    }

    private void ComposeLook()
    {
        var dresser = clothes!;
        var male = dresser.currentGenderMale;
        var prefix = male ? string.Empty : "Female_";
        dresser.setBase(male);
        dresser.RestoreBody();
        var look = new OrderedLook(male);
        Clothes.MaterialOf(dresser.getGObyString("Speedo"))?.SetColor("_Color", new Color32(22, 255, 0, 255));
        var abilities = new AbilitySummary();
        foreach (var garment in currentlyWearing)
        {
            abilities.Add(garment.ability_value);
            Apply(garment, string.Empty, look);
        }

        foreach (var garment in currentlyWearing)
        {
            Apply(garment, string.Empty, look);
        }

        foreach (var (type, prefixed) in TypePasses)
        {
            foreach (var garment in currentlyWearing)
            {
                if (garment.type == type)
                {
                    Apply(garment, prefixed ? prefix : string.Empty, look);
                }
            }
        }

        var logged = abilities.Code + string.Concat(look.Entries.Select(e => "+" + e));
        Log.Debug("new outfitcode" + logged);
        ComposedOutfit = ComposeWearable(abilities.Code);
        dresser.AnnounceLook();
        OutfitComposed?.Invoke(ComposedOutfit);
    }

    private void Apply(Cloth garment, string prefix, OrderedLook look)
    {
        var dresser = clothes!;
        foreach (var name in garment.parts_needed.Split(','))
        {
            var key = prefix + name;
            if (dresser.getGObyString(key) is not { } item)
            {
                continue;
            }

            var material = Clothes.MaterialOf(item);
            material?.SetColor("_Color", garment.color);
            if (garment.id != 0 && dresser.WearingTextures.TryGetValue(garment.id, out var texture))
            {
                material?.SetTexture("_MainTex", texture);
            }

            item.SetActive(true);
            var c = garment.color;
            look.Set(key, string.Create(CultureInfo.InvariantCulture, $"{garment.id}-{key}-{c.r},{c.g},{c.b},{c.a}"));
            wornTexture[item.name] = garment.id;
        }

        foreach (var name in Names(garment.parts_hidden))
        {
            var key = prefix + name;
            dresser.getGObyString(key)?.SetActive(false);
            look.Remove(key);
        }
    }

    private readonly Dictionary<string, int> wornTexture = new(StringComparer.Ordinal);

    /// <summary>
    /// The look as it stands, in the form <see cref="Clothes.Dress"/> reads: the abilities, the gender, the skin
    /// colour, then every object shown with the garment texture it wears and its tint, so the game and the replays
    /// show exactly what the dressing room showed.
    /// </summary>
    private string ComposeWearable(string abilities)
    {
        var dresser = clothes!;
        var skin = dresser.currentSkinColor;
        var code = new System.Text.StringBuilder(abilities)
            .Append('+').Append(dresser.currentGenderMale ? "male" : "female")
            .Append(CultureInfo.InvariantCulture, $"+{skin.r},{skin.g},{skin.b},{skin.a}");
        foreach (var (name, item) in dresser.Objects)
        {
            if (!item.activeSelf)
            {
                continue;
            }

            var id = WornTextureOf(name);
            var texture = id != 0 && WholeGroupWears(name, id) ? id.ToString(CultureInfo.InvariantCulture) : "1";
            Color32 tint = Clothes.MaterialOf(item)?.GetColor("_Color") ?? Color.white;
            code.Append(CultureInfo.InvariantCulture, $"+{texture}-{name}-{tint.r},{tint.g},{tint.b},{tint.a}");
        }

        wornTexture.Clear();
        return code.ToString();
    }

    /// <summary>The garment texture an object shows: the id of the garment that dressed it, when that texture is loaded; 0 for none.</summary>
    private int WornTextureOf(string name) =>
        wornTexture.TryGetValue(name, out var id) && id != 0 && clothes!.WearingTextures.ContainsKey(id) ? id : 0;

    /// <summary>
    /// Whether every shown object of the object's texture group shows garment texture <paramref name="id"/>: an outfit
    /// code textures a whole group at once, so a texture only some of a group's pieces wear (a swimsuit's on the torso,
    /// not on the head) is left out rather than put on the rest.
    /// </summary>
    private bool WholeGroupWears(string name, int id)
    {
        var dresser = clothes!;
        if (!DressingTable.TryLookUp(name, dresser.currentGenderMale, out _, out var group))
        {
            return false;
        }

        return DressingTable.ObjectsOf(group).All(other =>
            dresser.getGObyString(other) is not { activeSelf: true } || WornTextureOf(other) == id);
    }

    private static IEnumerable<string> Names(string? list) =>
        (list ?? string.Empty).Split(',').Where(n => n.Length > 0);

    private static void Relabel(GameObject? button, string key, Action onClick)
    {
        if (button is null)
        {
            return;
        }

        if (button.transform.Find("Text")?.GetComponent<Text>() is { } label)
        {
            label.text = LocalizationManager.Text(key);
        }

        if (button.GetComponent<Button>() is { } press)
        {
            press.onClick.RemoveAllListeners();
            press.onClick.AddListener(onClick);
        }
    }
}
