/*
 * Feeds catalogue replies to the dressing room and checks the interface objects it builds from
 * them. The constructor supplies the scroll views and templates the room needs, so it has to run
 * before a reply is taken. TakeCatalogue fills the left list; openBrand and ListClothesItems then
 * fill the right one, whose cards are read and clicked here. The static text and link helpers are
 * tested directly, and the last test follows the thumbnail downloads against the fake server.
 */
using Trampoline.Platform.Core;
using Trampoline.Platform.UI;
using Trampoline.Wardrobe;

namespace Trampoline.Tests.Wardrobe;

/// <summary>The shop's lists as the player sees them: order of the brand and type buttons, profiles, cards and their buttons.</summary>
public sealed class ShopListTests : WardrobeFixture
{
    public ShopListTests()
    {
        Room.LeftScrollView = new GameObject("Left").AddComponent<RectTransform>().transform;
        Room.RightScrollView = new GameObject("Right").AddComponent<RectTransform>().transform;
        var holder = new GameObject("Templates");
        // The templates hang under an inactive holder, so they are not active in the scene
        // themselves.
        holder.SetActive(false);
        Room.ShopTextPrefab = DefaultControls.CreateText(holder.transform, "Header", "").gameObject;
        Room.ShopDescriptionPrefab = DefaultControls.CreateText(holder.transform, "Description", "").gameObject;
        var brand = DefaultControls.CreateButton(holder.transform, "Brand", "", new(10f, 10f));
        DefaultControls.CreateImage(brand.transform, "Image", new(4f, 4f), Trampoline.Platform.Rendering.Color.white);
        Room.ShopBrandButtonPrefab = brand.gameObject;
        Room.ShopTypeButtonPrefab = DefaultControls.CreateButton(holder.transform, "Type", "", new(10f, 10f)).gameObject;
        // The type template is switched off itself, so type buttons start hidden and the first
        // openBrand call shows them.
        Room.ShopTypeButtonPrefab.SetActive(false);
        var card = DefaultControls.CreateImage(holder.transform, "Card", new(10f, 10f), Trampoline.Platform.Rendering.Color.white).gameObject;
        DefaultControls.CreateImage(card.transform, "Image", new(4f, 4f), Trampoline.Platform.Rendering.Color.white);
        // These child names are part of the template's contract: a card's texts and buttons are
        // looked up by name or path, such as Price or Buttons/BuyButton.
        foreach (var name in (ReadOnlySpan<string>)["Title", "Description", "Price", "Expiration", "JumpPowerValue", "TwistPowerValue", "RotationPowerValue"])
        {
            DefaultControls.CreateText(card.transform, name, "");
        }

        var buttons = DefaultControls.CreateRect(card.transform, "Buttons", new(10f, 10f));
        DefaultControls.CreateButton(buttons.transform, "TryButton", "Try", new(10f, 10f));
        DefaultControls.CreateButton(buttons.transform, "BuyButton", "", new(10f, 10f));
        Room.ShopItemPrefab = card;
    }

    private List<string> LeftNames() => [.. Room.LeftCreatedUI.Select(o => o.name)];

    /// <summary>
    /// A header or description carries its Text itself, while a button keeps it in a child named
    /// Text. An object with neither throws here, which fails the test.
    /// </summary>
    private static string Label(GameObject item) => item.GetComponent<Text>()?.text ?? item.transform.Find("Text")!.GetComponent<Text>()!.text;

    /// <summary>
    /// A reply has three sections split by +ENDMYCLOTHES+: owned garments, garments on offer and
    /// brand profiles. The first is empty here, so the names carry AC only. Acme's shoes arrive
    /// after Brio's hat, so their button goes to the end instead of beside Acme's hat, and the
    /// brand's entry in BrandsAndButtons still joins both types with a comma.
    /// </summary>
    [Fact]
    public void TheLeftList_PutsALateTypeAtTheEnd_AndKeysTypesByBrand()
    {
        Room.TakeCatalogue("success+ENDMYCLOTHES++~+" + Record(1, "Hat", "Hat", brand: "Acme") + "+~+" + Record(2, "Hat", "Hat", brand: "Brio")
            + "+~+" + Record(3, "Shoes", "Shoes", brand: "Acme") + "+ENDMYCLOTHES+", string.Empty);

        Assert.Equal(["Content0", "BrandButtonACAcme", "TypeButtonACAcme-Hat", "BrandButtonACBrio", "TypeButtonACBrio-Hat", "TypeButtonACAcme-Shoes"], LeftNames());
        Assert.Equal("All Clothes", Label(Room.LeftCreatedUI[0]));
        Assert.Equal("ACAcme-Hat,ACAcme-Shoes", Room.BrandsAndButtons["ACAcme"]);
    }

    /// <summary>
    /// Owned entries carry MC where offered ones carry AC. The All Clothes header appears even with
    /// nothing on offer, and both headers are named Content0, so only their labels tell them apart.
    /// </summary>
    [Fact]
    public void OwnedGarments_GetTheirOwnHeaderFirst()
    {
        Own(Record(1, "Hat", "Hat"));

        Assert.Equal(["Content0", "BrandButtonMCAcme", "TypeButtonMCAcme-Hat", "Content0"], LeftNames());
        Assert.Equal(["My Clothes", "All Clothes"], [Label(Room.LeftCreatedUI[0]), Label(Room.LeftCreatedUI[3])]);
    }

    [Fact]
    public void OpeningABrand_ShowsItsProfile_AndTogglesItsTypes()
    {
        // The third section holds the profile as brand, text and link, joined by ~.
        Room.TakeCatalogue("success+~+" + Record(1, "Hat", "Hat") + "+ENDMYCLOTHES++ENDMYCLOTHES++~+Acme~Hats since 1900~https://example.org/acme", string.Empty);
        var type = Room.LeftCreatedUI.Single(o => o.name == "TypeButtonMCAcme-Hat");

        Room.openBrand("MCAcme");
        Assert.True(type.activeSelf);
        Assert.Equal("Hats since 1900", Label(Room.RightCreatedUI.Single()));
        Room.openBrand("MCAcme");
        Assert.False(type.activeSelf);

        // An unknown brand gets a fallback text. Single also proves that the previous profile was
        // removed from the right list, not added to.
        Room.openBrand("MCNobody");
        Assert.Equal("No Brand Profile found", Label(Room.RightCreatedUI.Single()));
    }

    [Theory]
    [InlineData("https://example.org/acme", true)]
    [InlineData("http://example.org/acme", true)]
    [InlineData("mailto:shop@example.org", false)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("not a link", false)]
    public void ABrandLink_OpensOnlyForTheWeb(string link, bool opened)
    {
        // The replaced opener records the address instead of starting a browser. The return value
        // and the opener call must agree: true with an address passed on, false with none.
        Uri? seen = null;
        Engine.GetSystem<Trampoline.Platform.Storage.ApplicationServices>().UrlOpener = u => seen = u;

        Assert.Equal(opened, DressingRoom.OpenBrandLink(link));
        Assert.Equal(opened, seen is not null);
    }

    [Fact]
    public void OwnedCards_CountEveryOwnedGarment_AndTheirButtonDressesAndUndresses()
    {
        Own(Record(1, "Hat", "Hat"), Record(2, "Shoes", "Shoes"), Record(3, "Hat", "Snapback"));
        // The last argument picks the list: 1 for owned garments, 0 for those on offer. The shoes
        // are filtered out but still counted, so the hats are named Content1 and Content3.
        Room.ListClothesItems("Acme", "Hat", 1);

        Assert.Equal(["Content1", "Content3"], Room.RightCreatedUI.Select(c => c.name));
        var button = Room.RightCreatedUI[1].transform.Find("Buttons/BuyButton")!;
        Assert.Equal("Dress", Label(button.gameObject));
        Assert.False(Room.RightCreatedUI[1].transform.Find("Price")!.gameObject.activeSelf);

        // The same button toggles: its label and the garment's state are read again after each
        // click, once two frames have passed.
        button.GetComponent<Button>()!.onClick.Invoke();
        Frames(2);
        Assert.Equal([3], Room.currentlyWearing.Select(c => c.id));
        Assert.True(Shown("Snapback"));
        Assert.Equal("Undress", Label(button.gameObject));

        button.GetComponent<Button>()!.onClick.Invoke();
        Frames(2);
        Assert.Empty(Room.currentlyWearing);
        Assert.False(Shown("Snapback"));
    }

    /// <summary>
    /// Garment 1 is in both sections, so its card in the offer list still says Dress and hides the
    /// try button. Garment 4 is only on offer; Record prices it at ten times its id, hence 40.
    /// </summary>
    [Fact]
    public void AnOfferCard_ShowsPriceAndBuy_UnlessOwned()
    {
        var hat = Record(1, "Hat", "Hat");
        Room.TakeCatalogue("success+~+" + hat + "+ENDMYCLOTHES++~+" + hat + "+~+" + Record(4, "Hat", "Hat") + "+ENDMYCLOTHES+", string.Empty);
        Room.ListClothesItems("Acme", "Hat", 0);

        var (owned, offered) = (Room.RightCreatedUI[0].transform, Room.RightCreatedUI[1].transform);
        Assert.Equal("Dress", Label(owned.Find("Buttons/BuyButton")!.gameObject));
        Assert.False(owned.Find("Buttons/TryButton")!.gameObject.activeSelf);
        Assert.Equal("Buy", Label(offered.Find("Buttons/BuyButton")!.gameObject));
        Assert.True(offered.Find("Buttons/TryButton")!.gameObject.activeSelf);
        Assert.Equal("40", Label(offered.Find("Price")!.gameObject));
    }

    /// <summary>
    /// The results come in the order jump, twist, rotation. An ability that is not listed gives a
    /// plain 0, but a listed zero is red. The last of two equal names wins, so JumpPower 1 and then
    /// 3 shows 3; text that is no number is shown in red as it came.
    /// </summary>
    [Theory]
    [InlineData("JumpPower:5,TwistPower:-2", "<color=green>5</color>", "<color=red>-2</color>", "0")]
    [InlineData("RotationPower:0,JumpPower:1,JumpPower:3", "<color=green>3</color>", "0", "<color=red>0</color>")]
    [InlineData("TwistSight:2,RotationSight:0.5", "0", "0", "0")]
    [InlineData("", "0", "0", "0")]
    [InlineData("JumpPower:lots", "<color=red>lots</color>", "0", "0")]
    public void AbilityTexts_AreGreenAboveZero_RedOtherwise(string abilities, string jump, string twist, string rotation) =>
        Assert.Equal((jump, twist, rotation), DressingRoom.AbilityTexts(abilities));

    /// <summary>
    /// Zero and negative counts mean no expiry, and the unit stays plural even for one round.
    /// </summary>
    [Theory]
    [InlineData(0, "Never")]
    [InlineData(-4, "Never")]
    [InlineData(1, "1 Contest-Rounds")]
    [InlineData(3, "3 Contest-Rounds")]
    public void ExpirationTexts(int rounds, string text) => Assert.Equal(text, DressingRoom.ExpirationText(rounds));

    [Fact]
    public void Thumbnails_DownloadOneAtATime_AndEachPathOnce()
    {
        for (var id = 1; id <= 4; id++)
        {
            Server.Answer($"QXClothes/Thumbnails/{id}.png", Trampoline.Tests.Online.FakeGameServer.Picture);
        }

        // The server has to be named before the first frame, because the manager pings it from
        // then on.
        Online();
        Own(Record(1, "Hat", "Hat"), Record(2, "Hat", "Hat"), Record(3, "Hat", "Hat"), Record(4, "Hat", "Hat"));
        Frames(1);
        Room.ListClothesItems("Acme", "Hat", 1);
        var most = 0;
        Assert.True(Await(() =>
        {
            // Requests made minus textures loaded is the number of downloads under way, sampled
            // whenever the condition is checked. The peak must be exactly 1: two would mean
            // parallel downloads, and zero that none was ever seen in progress.
            var asked = Enumerable.Range(1, 4).Sum(id => Server.Requests($"QXClothes/Thumbnails/{id}.png"));
            most = Math.Max(most, asked - Room.loadedTextures.Count);
            return Room.loadedTextures.Count == 4;
        }));
        Assert.Equal(1, most);

        // Listing the same cards again must find the textures by path: the request count stays at
        // one and the log names the existing texture.
        Room.ListClothesItems("Acme", "Hat", 1);
        Frames(10);
        Assert.Equal(1, Server.Requests("QXClothes/Thumbnails/2.png"));
        Assert.Contains(Infos, l => l == "texture already existsQXClothes/Thumbnails/2.png");
    }
}
