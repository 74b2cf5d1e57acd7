/*
 * Passes outfit codes to Clothes.Dress and reads the result from the jumper's objects: which are
 * active, their tint and their texture. A code is a head such as "0+male+0" followed by entries of
 * the form texture-part-colour, joined by "+". Visibility and tint are set within the call, while
 * textures arrive later through downloads that OM queues, so those tests poll with Await. Loaded
 * textures are kept in Clothes.WearingTextures under their number, and a number found there is not
 * requested again.
 */
using Trampoline.Platform.Rendering;
using Trampoline.Tests.Online;

namespace Trampoline.Tests.Wardrobe;

/// <summary>Outfit codes dress the jumper: bodies, gender mapping, tints, and one garment texture load per group.</summary>
public sealed class ClothesTests : WardrobeFixture
{
    private static readonly string[] FemaleBody =
    [
        "Female_Diver_Head_Hands_Feet", "Female_Diver_Base", "Female_Diver_Armpits", "Female_Diver_Forearms",
        "Female_Diver_Thighs", "Female_Diver_Calves",
    ];

    [Fact]
    public void ABareFemaleCode_ShowsOnlyTheFemaleBody_InTheDarkDefaultSkin()
    {
        // This code has a head and no entries, so nothing but the body may show.
        Clothes.Dress("0+female+0");

        Assert.False(Clothes.currentGenderMale);
        // Both sides are sorted, so the order in which the objects are stored does not matter.
        Assert.Equal(FemaleBody.Order(), Clothes.Objects.Where(o => o.Value.activeSelf).Select(o => o.Key).Order());
        Assert.False(Shown("Speedo"));
        Assert.Equal(new Color32(10, 10, 10, 255), Tint("Female_Diver_Base"));
        // The default skin is also put on the male body, although that is hidden.
        Assert.Equal(new Color32(10, 10, 10, 255), Tint("Diver_Base"));
    }

    [Theory]
    [InlineData("male", "Diver_Base", "Diver_Base", "Female_Diver_Base")]
    [InlineData("female", "Diver_Base", "Female_Diver_Base", "Diver_Base")]
    [InlineData("male", "TShirt_Base", "TShirt_Base", "Female_Diver_TShirt_Base")]
    [InlineData("female", "TShirt_Base", "Female_Diver_TShirt_Base", "TShirt_Base")]
    [InlineData("female", "Female_Diver_Sweater", "Female_Diver_Sweater", "Sweater")]
    public void APartName_DressesTheObjectOfTheCodesGender(string gender, string part, string dressed, string untouched)
    {
        // In a female code "Diver_Base" goes to "Female_Diver_Base" and "TShirt_Base" to
        // "Female_Diver_TShirt_Base". A part that already has the prefix is used as it stands.
        Clothes.Dress($"0+{gender}+0+1-{part}-40,50,60,255");

        Assert.True(Shown(dressed));
        Assert.Equal(new Color32(40, 50, 60, 255), Tint(dressed));
        Assert.NotEqual(new Color32(40, 50, 60, 255), Tint(untouched));
    }

    [Fact]
    public void ThighsInAFemaleCode_DressNothing()
    {
        Clothes.Dress("0+female+0+1-Diver_Thighs-40,50,60,255");

        // Thighs are an exception to the gender mapping: the entry reaches neither the male nor
        // the female object.
        Assert.NotEqual(new Color32(40, 50, 60, 255), Tint("Diver_Thighs"));
        Assert.NotEqual(new Color32(40, 50, 60, 255), Tint("Female_Diver_Thighs"));
        Assert.False(Shown("Diver_Thighs"));
    }

    [Fact]
    public void AColourOfZero_LeavesTheTintAsItWas_AndAColourTintsTheObject()
    {
        // Gives the hat a tint of its own first, so that a colour of 0 has something to leave
        // alone.
        MaterialOf("Hat").SetColor("_Color", new Color32(1, 2, 3, 255));
        Clothes.Dress("0+male+0+1-Hat-0+1-Shoes-40,50,60,255");

        Assert.True(Shown("Hat"));
        Assert.Equal(new Color32(1, 2, 3, 255), Tint("Hat"));
        Assert.Equal(new Color32(40, 50, 60, 255), Tint("Shoes"));
    }

    [Fact]
    public void TwoEntriesOfOneGroup_StartOneLoad_ThatTexturesTheWholeGroup()
    {
        Server.Answer("ZOQClothes/Textures/5.png", FakeGameServer.Picture);
        Connect();

        Clothes.Dress("0+male+0+5-TShirt_Base-0+5-TShirt_Armpits-0");

        // TShirt_Forearms is not named in the code, so it can get the texture only through its
        // group. The pattern turns down both null and the placeholder.
        Assert.True(Await(() => TextureOf("TShirt_Forearms") is Texture2D { name: not "LoadingGarment" }));
        Assert.Equal(1, Server.Requests("ZOQClothes/Textures/5.png"));
        Assert.Same(TextureOf("TShirt_Base"), TextureOf("TShirt_Armpits"));
        Assert.Same(Clothes.WearingTextures[5], TextureOf("TShirt_Base"));
        // The group's texture reaches this part without making it visible.
        Assert.False(Shown("TShirt_Forearms"));
        Assert.Empty(Clothes.mods);
    }

    [Fact]
    public void TextureZero_IsCoveredAgain_ByALaterLoadOfItsGroup()
    {
        Server.Answer("ZOQClothes/Textures/5.png", FakeGameServer.Picture);
        Connect();

        // Both parts belong to one group. Texture 0 gives the base a texture at once, and the load
        // of texture 5 for the armpits then replaces it.
        Clothes.Dress("0+male+0+0-TShirt_Base-0+5-TShirt_Armpits-0");
        Assert.NotNull(TextureOf("TShirt_Base"));

        Assert.True(Await(() => Clothes.WearingTextures.ContainsKey(5)));
        Assert.Same(Clothes.WearingTextures[5], TextureOf("TShirt_Base"));
    }

    [Fact]
    public void HairAndDiverHair_BothDressTheHair_ButOnlyDiverHairLoadsATexture()
    {
        Server.Answer("ZOQClothes/Textures/8.png", FakeGameServer.Picture);
        Server.Answer("ZOQClothes/Textures/9.png", FakeGameServer.Picture);
        Connect();

        Clothes.Dress("0+male+0+8-Hair-0");
        // Leaves time for a request to show up before the count is checked to be zero.
        Frames(30);
        Assert.True(Shown("Diver_Hair"));
        Assert.Equal(0, Server.Requests("ZOQClothes/Textures/8.png"));

        Clothes.Dress("0+male+0+9-Diver_Hair-0");
        Assert.True(Await(() => Clothes.WearingTextures.ContainsKey(9)));
        Assert.Same(Clothes.WearingTextures[9], TextureOf("Diver_Hair"));
    }

    [Fact]
    public void ACachedTexture_ShowsThePlaceholderForOneFrame_ThenTheTexture_WithoutARequest()
    {
        Connect();
        var cached = new Texture2D(2, 2) { name = "Cached" };
        // Filling the store by hand stands for a texture that was loaded earlier.
        Clothes.WearingTextures[5] = cached;

        Clothes.Dress("0+male+0+5-Shoes-0");
        Assert.Same(Clothes.loadingtexture, TextureOf("Shoes"));
        // A stored texture takes no place in the connection queue.
        Assert.Empty(OM.connected);
        Frames(1);

        Assert.Same(cached, TextureOf("Shoes"));
        Assert.Equal(0, Server.Requests("ZOQClothes/Textures/5.png"));
    }

    [Fact]
    public void WithoutAConnection_TheLoadWaitsAsAPendingTask_AndTexturesTheSameObjectsLater()
    {
        Server.Answer("ZOQClothes/Textures/5.png", FakeGameServer.Picture);
        // Online does not wait for the connection, so Dress runs while there is none and has to
        // store its load as a pending task.
        Online();
        Clothes.Dress("0+male+0+5-Helmet-0");

        Assert.Single(OM.pendingOnlineTasks);
        Assert.Contains("put to waiting list to load when got connecction", Infos);
        Assert.Same(Clothes.loadingtexture, TextureOf("Helmet"));

        Assert.True(Await(() => Clothes.WearingTextures.ContainsKey(5)));
        Assert.Same(Clothes.WearingTextures[5], TextureOf("Helmet"));
        // The waiting load runs once when the connection comes, and the garment does not have to
        // be dressed again.
        Assert.Equal(1, Server.Requests("ZOQClothes/Textures/5.png"));
    }

    [Fact]
    public void GarmentTextures_DownloadOneAfterTheOther()
    {
        Server.Answer("ZOQClothes/Textures/5.png", FakeGameServer.Picture);
        Server.Answer("ZOQClothes/Textures/6.png", FakeGameServer.Picture);
        Connect();
        var mostInFlight = 0;

        Clothes.Dress("0+male+0+5-Helmet-0+6-Shoes-0");
        Assert.True(Await(() =>
        {
            // Sampled on each poll; the labels in OM.connected stand for the downloads under way.
            mostInFlight = Math.Max(mostInFlight, OM.connected.Count);
            // Both textures must have arrived, or the highest count could come from a single
            // download.
            return Clothes.WearingTextures.Count == 2;
        }));

        Assert.Equal(1, mostInFlight);
    }

    [Fact]
    public void AMissingTexture_LeavesTheGarmentUntextured_AndStopsThePlaceholder()
    {
        Connect();
        // The server has been given no answer for 77, so this load fails.
        Clothes.Dress("0+male+0+77-Shoes-0");

        // The texture must end as null and not stay the placeholder.
        Assert.True(Await(() => TextureOf("Shoes") is null));
        Frames(2);
        // A zero offset after two more frames shows that nothing still shifts the texture.
        Assert.Equal(System.Numerics.Vector2.Zero, MaterialOf("Shoes").GetTextureOffset("_MainTex"));
    }
}
