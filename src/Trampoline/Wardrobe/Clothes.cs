using System.Collections;
using System.Globalization;
using System.Numerics;
using Trampoline.Online;
using Trampoline.Platform.Core;
using Trampoline.Platform.Net;
using Trampoline.Platform.Rendering;

namespace Trampoline.Wardrobe;

/// <summary>
/// Dresses the jumper model: switches its 37 mesh objects on and off, tints them and gives them garment textures
/// downloaded from the server. A whole outfit is one text, the outfit code, applied by <see cref="Dress"/>; the
/// dressing room works on the same objects a garment at a time.
/// </summary>
public sealed class Clothes : Behaviour
{
    /// <summary>The outfit every jumper wears until the player composes another.</summary>
    public const string DefaultOutfit =
        "25,30,55,1,1+male+215,163,132,255+1-Diver_Head_Hands_Feet-255,255,255,255+1-Diver_Hair-0+1-Diver_Forearms-0" +
        "+1-Diver_Armpits-0+16-Pants_Base-89,89,89,255+1-Diver_Calves-0+1-TShirt_Base-255,255,255,255+1-Sweater-255,255,255,255";

    private static readonly string[] MaleBase =
        ["Diver_Head_Hands_Feet", "Diver_Base", "Diver_Armpits", "Diver_Forearms", "Diver_Thighs", "Diver_Calves", "Speedo"];

    private static readonly string[] FemaleBase =
    [
        "Female_Diver_Head_Hands_Feet", "Female_Diver_Base", "Female_Diver_Armpits", "Female_Diver_Forearms",
        "Female_Diver_Thighs", "Female_Diver_Calves",
    ];

    private static readonly string[] SkinOrder =
    [
        "Diver_Head_Hands_Feet", "Diver_Calves", "Diver_Armpits", "Diver_Base", "Diver_Forearms", "Diver_Thighs",
        "Female_Diver_Base", "Female_Diver_Armpits", "Female_Diver_Forearms", "Female_Diver_Head_Hands_Feet",
        "Female_Diver_Thighs", "Female_Diver_Calves",
    ];

    private readonly Dictionary<string, GameObject> objects = new(StringComparer.Ordinal);

    /// <summary>Garment textures downloaded so far, by texture id.</summary>
    public Dictionary<int, Texture> WearingTextures = [];

    /// <summary>Shown, scrolling, on a garment while its texture downloads.</summary>
    public Texture? loadingtexture;

    /// <summary>The server connection.</summary>
    public OnlineManager? OM;

    /// <summary>The gender the last outfit code chose.</summary>
    public bool currentGenderMale = true;

    /// <summary>The skin colour last applied.</summary>
    public Color32 currentSkinColor;

    /// <summary>The server folder of garment textures.</summary>
    public string filepath = string.Empty;

    /// <summary>The colour components <see cref="dressGarment"/> parsed last.</summary>
    public string[] colordata = new string[4];

    /// <summary>Texture groups whose load the current <see cref="Dress"/> call has started already.</summary>
    public List<string> mods = [];

    /// <summary>The outfit code <see cref="Dress"/> applied last.</summary>
    public string WornOutfit { get; private set; } = string.Empty;

    /// <summary>Raised after the look changed as a whole (an outfit or a rebuilt look), for what depends on which objects show.</summary>
    public event Action? LookChanged;

    /// <summary>The outfit <see cref="Start"/> dresses: the default one unless the scene names the player's own.</summary>
    public string startOutfit = DefaultOutfit;

    /// <summary>The mesh objects this component dresses, by their names.</summary>
    public IReadOnlyDictionary<string, GameObject> Objects => objects;

    protected override void Awake() => filepath = "ZOQClothes/Textures/";

    protected override void Start()
    {
        if (startOutfit.Length > 0)
        {
            Dress(startOutfit);
        }
    }

    /// <summary>Takes the jumper's mesh objects, by name.</summary>
    public void Attach(IReadOnlyDictionary<string, GameObject> meshObjects)
    {
        ArgumentNullException.ThrowIfNull(meshObjects);
        objects.Clear();
        foreach (var (name, item) in meshObjects)
        {
            objects[name] = item;
        }

        bodyTextures.Clear();
        foreach (var name in SkinOrder)
        {
            if (MaterialOf(getGObyString(name)) is { } material)
            {
                bodyTextures[name] = material.GetTexture("_MainTex");
            }
        }
    }

    /// <summary>Applies a whole outfit code: gender, skin colour and one garment per field from the fourth on.</summary>
    public void Dress(string code)
    {
        ArgumentNullException.ThrowIfNull(code);
        var fields = code.Split('+');
        currentGenderMale = !(fields.Length > 1 && fields[1] == "female");
        Log.Debug("Dressing:" + code);
        unDressAll();
        setBase(currentGenderMale);
        var skin = fields.Length > 2 ? fields[2] : string.Empty;
        if (skin is "0" or "")
        {
            setSkinColor(new Color32(10, 10, 10, 255));
        }
        else if (TryParseColor(skin, out var color))
        {
            setSkinColor(color);
        }
        else
        {
            Log.Debug("Clothes: the skin colour '" + skin + "' is not four bytes; the dark default is used");
            setSkinColor(new Color32(10, 10, 10, 255));
        }

        for (var i = 3; i < fields.Length; i++)
        {
            var pieces = fields[i].Split('-');
            if (pieces.Length < 3 || !DressingTable.TryLookUp(pieces[1], currentGenderMale, out var name, out var group)
                || getGObyString(name) is not { } item)
            {
                continue;
            }

            dressGarment(item, pieces, group);
        }

        mods.Clear();
        WornOutfit = code;
        LookChanged?.Invoke();
    }

    /// <summary>Every object off, then the bare body of the given gender on (the male one with his swimsuit).</summary>
    public void setBase(bool male)
    {
        unDressAll();
        foreach (var name in male ? MaleBase : FemaleBase)
        {
            getGObyString(name)?.SetActive(true);
        }
    }

    /// <summary>Switches all 37 objects off.</summary>
    public void unDressAll()
    {
        foreach (var item in objects.Values)
        {
            item.SetActive(false);
        }
    }

    /// <summary>Tints the twelve skin regions of both bodies.</summary>
    public void setSkinColor(Color32 newSkinColor)
    {
        currentSkinColor = newSkinColor;
        foreach (var name in SkinOrder)
        {
            if (MaterialOf(getGObyString(name)) is { } material)
            {
                material.SetColor("_Color", newSkinColor);
            }
        }
    }

    /// <summary>The object of that name, "Hair" and "Ponytail" as aliases of the hair objects; no gender mapping.</summary>
    public GameObject? getGObyString(string code) => code switch
    {
        "Hair" => objects.GetValueOrDefault("Diver_Hair"),
        "Ponytail" => objects.GetValueOrDefault("Female_Diver_Ponytail"),
        _ => objects.GetValueOrDefault(code),
    };

    /// <summary>The objects of a texture group.</summary>
    public List<GameObject> getArrayOfClothes(string category) =>
        [.. DressingTable.ObjectsOf(category).Select(getGObyString).OfType<GameObject>()];

    /// <summary>Dresses one object from the texture, part name and colour pieces of one garment entry.</summary>
    public void dressGarment(GameObject Change, string[] data, string mod)
    {
        ArgumentNullException.ThrowIfNull(Change);
        ArgumentNullException.ThrowIfNull(data);
        if (data.Length < 3)
        {
            return;
        }

        Log.Debug("dressing" + Change.name + " data: " + string.Join("-", data));
        Change.SetActive(true);
        var material = MaterialOf(Change);
        if (data[2] != "0")
        {
            var parts = data[2].Split(',');
            Array.Copy(parts, colordata, Math.Min(parts.Length, colordata.Length));
            if (TryParseColor(data[2], out var tint))
            {
                material?.SetColor("_Color", tint);
            }
            else
            {
                Log.Debug("Clothes: the colour '" + data[2] + "' is not four bytes; " + Change.name + " keeps its tint");
            }
        }

        if (data[0] == "0")
        {
            material?.SetTexture("_MainTex", null);
            return;
        }

        if (data[0] == "1" || mods.Contains(mod))
        {
            return;
        }

        var group = getArrayOfClothes(mod);
        if (group.Count > 0)
        {
            getClothesTexturepublic(group, data[0]);
        }

        mods.Add(mod);
    }

    /// <summary>Starts the garment texture load for a list of objects.</summary>
    public void getClothesTexturepublic(List<GameObject> array, string textureid)
    {
        Log.Debug("getclothestexturepublic");
        try
        {
            StartCoroutine(GetClothesTexture(array, textureid));
        }
        catch (InvalidOperationException e)
        {
            Log.Debug("Clothes: the texture " + textureid + " could not start loading: " + e.Message);
        }
    }

    /// <summary>
    /// Puts garment texture <paramref name="texture"/> on every object of <paramref name="Obj"/>: from the cache,
    /// or downloaded once no other wardrobe request is in flight. The objects show the scrolling placeholder
    /// meanwhile. With no server named at all nothing can ever come, so the objects keep their own texture.
    /// </summary>
    public IEnumerator GetClothesTexture(List<GameObject> Obj, string texture)
    {
        ArgumentNullException.ThrowIfNull(Obj);
        if (OM is null || !OM.IsOnline)
        {
            Log.Debug("Clothes: no game server, the garment texture " + texture + " is not loaded");
            yield break;
        }

        foreach (var item in Obj)
        {
            MaterialOf(item)?.SetTexture("_MainTex", loadingtexture);
            StartCoroutine(makeLoadingTextureMove(item));
        }

        Log.Debug("texture to load" + texture);
        var known = int.TryParse(texture, NumberStyles.Integer, CultureInfo.InvariantCulture, out var id);
        if (known && WearingTextures.TryGetValue(id, out var cached))
        {
            yield return null;
            SetTexture(Obj, cached);
            yield break;
        }

        if (!OM.hasConnection)
        {
            Log.Debug("put to waiting list to load when got connecction");
            OM.pendingOnlineTasks.Add(() => getClothesTexturepublic(Obj, texture));
            yield break;
        }

        yield return OM.HoldLabel(RequestLabels.ClothesTexture);
        using var request = DownloadHandlerTexture.Get(OM.rootPath + filepath + texture + ".png");
        request.timeout = Math.Max(1, OM.requestTimeout);
        Log.Debug(filepath);
        yield return request.SendWebRequest();
        OM.ReleaseLabel(RequestLabels.ClothesTexture);
        if (request.isNetworkError || request.isHttpError || DownloadHandlerTexture.GetContent(request) is not { } downloaded)
        {
            SetTexture(Obj, null);
            yield break;
        }

        if (known)
        {
            WearingTextures.TryAdd(id, downloaded);
        }

        SetTexture(Obj, downloaded);
    }

    /// <summary>Scrolls the placeholder up the object by a fifth of its height a second while it shows.</summary>
    public IEnumerator makeLoadingTextureMove(GameObject Obj)
    {
        var material = MaterialOf(Obj);
        if (material is null)
        {
            yield break;
        }

        var offset = Vector2.Zero;
        var rate = new Vector2(0f, 0.2f);
        while (loadingtexture is not null && material.GetTexture("_MainTex") == loadingtexture)
        {
            offset += rate * Time.deltaTime;
            material.SetTextureOffset("_MainTex", offset);
            yield return null;
        }

        material.SetTextureOffset("_MainTex", Vector2.Zero);
    }

    // The skin regions' own textures, as the model came: what a region shows again when the garment that textured it comes off.
    private readonly Dictionary<string, Texture?> bodyTextures = new(StringComparer.Ordinal);

    /// <summary>
    /// Gives the twelve skin regions back their skin: the skin colour (head, hands and feet white, their texture
    /// carries the skin) and the model's own textures, so a garment that tinted or textured a region of skin takes
    /// that with it when it comes off.
    /// </summary>
    public void RestoreBody()
    {
        setSkinColor(currentSkinColor);
        foreach (var (name, texture) in bodyTextures)
        {
            if (MaterialOf(getGObyString(name)) is { } material)
            {
                material.SetTexture("_MainTex", texture);
                if (name.EndsWith("Head_Hands_Feet", StringComparison.Ordinal))
                {
                    material.SetColor("_Color", Color.white);
                }
            }
        }
    }

    /// <summary>Tells the look's followers that the objects shown changed.</summary>
    public void AnnounceLook() => LookChanged?.Invoke();

    /// <summary>The object's own material, or null for an object without a renderer.</summary>
    public static Material? MaterialOf(GameObject? item) => item?.GetComponent<Renderer>()?.material;

    /// <summary>Four decimal bytes separated by ","; false for anything else.</summary>
    public static bool TryParseColor(string text, out Color32 color)
    {
        try
        {
            color = Cloth.ParseColor(text);
            return true;
        }
        catch (Exception e) when (e is FormatException or OverflowException)
        {
            color = default;
            return false;
        }
    }

    private static void SetTexture(List<GameObject> items, Texture? texture)
    {
        foreach (var item in items)
        {
            MaterialOf(item)?.SetTexture("_MainTex", texture);
        }
    }
}
