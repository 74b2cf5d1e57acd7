/*
 * Puts garments on and off in the dressing room and checks the look that checkNeededParts rebuilds
 * from the worn list. Own fills the list of owned garments and Wear puts some of them on by
 * position; the rebuild then sets objects and tints, logs an outfit code and leaves ComposedOutfit
 * behind. That code has to dress the same look again through Clothes.Dress, so several tests check
 * both the objects and the text. Rebuilds and texture loads are coroutines, which is why frames
 * are run before results are read.
 */
using Trampoline.Platform.Rendering;
using Trampoline.Wardrobe;

namespace Trampoline.Tests.Wardrobe;

/// <summary>The look rebuilt from the worn list: layering, abilities, the composed outfit code; put on and take off.</summary>
public sealed class NeededPartsTests : WardrobeFixture
{
    /// <summary>
    /// The entries logged when nothing is worn: five body parts with colour 0, then shirt and pants
    /// with a fixed colour. The order counts, because tests compare the whole text or swap one
    /// entry in place.
    /// </summary>
    private const string Defaults =
        "+0-Diver_Base-0+0-Diver_Armpits-0+0-Diver_Forearms-0+0-Diver_Thighs-0+0-Diver_Calves-0" +
        "+0-TShirt_Base-22,255,0,255+0-Pants_Base-22,255,0,255";

    private void Check()
    {
        Room.StartCoroutine(Room.checkNeededParts());
        Frames(1);
    }

    /// <summary>
    /// Takes positions in the owned list, not garment ids: Wear(0) puts on the first record passed
    /// to Own.
    /// </summary>
    private void Wear(params int[] positions)
    {
        foreach (var p in positions)
        {
            Room.putOnNewClothing(p, null);
        }

        Frames(2);
    }

    [Fact]
    public void NothingWorn_ShowsTheBareBody_AndLogsTheSevenDefaults()
    {
        Clothes.Dress(Trampoline.Wardrobe.Clothes.DefaultOutfit);
        Check();

        // The head starts at 0 for the powers, which are added up, and at 1 for the sights, which
        // are multiplied.
        Assert.Equal("0,0,0,1,1" + Defaults, LoggedOutfit);
        Assert.False(Shown("Sweater"));
        Assert.True(Shown("Speedo"));
        Assert.Equal(new Color32(22, 255, 0, 255), Tint("Speedo"));
        Assert.Empty(OM.connected);
    }

    [Fact]
    public void Abilities_AddUpPowers_AndMultiplySights()
    {
        Own(Record(1, "Hat", "Hat", abilities: "JumpPower:10,TwistSight:0.5,RotationSight:1.5"), Record(2, "Shoes", "Shoes", abilities: "JumpPower:5,TwistSight:2,Bogus:x,RotationPower:oops,RotationSight:0.9"));
        Wear(0, 1);

        // JumpPower is 10 + 5 = 15, TwistSight 0.5 * 2 = 1 and RotationSight 1.5 * 0.9 = 1.35.
        // "Bogus:x" and "RotationPower:oops" count for nothing, and RotationSight after them is
        // still read.
        Assert.StartsWith("0,0,15,1,1.35+", LoggedOutfit, StringComparison.Ordinal);
    }

    [Fact]
    public void ASweatersHiddenParts_StayHidden_ThoughATShirtNeedingThemCameLater()
    {
        // The sweater goes on first and hides the part the T-shirt needs. Hiding wins, whichever
        // garment comes later.
        Own(Record(1, "Sweater", "Sweater", hidden: "TShirt_Base"), Record(2, "TShirt", "TShirt_Base"));
        Wear(0, 1);

        Assert.True(Shown("Sweater"));
        Assert.False(Shown("TShirt_Base"));
    }

    [Fact]
    public void AGarmentNeedingTheBase_ReplacesItsDefaultEntryInPlace()
    {
        Own(Record(7, "Wetsuit", "Diver_Base", colour: "10,20,30,255"));
        Wear(0);

        // Swaps the one entry inside the expected text, so the test also fails if the garment's
        // entry is moved to the end. The 7 is the garment's id.
        Assert.Equal("0,0,0,1,1" + Defaults.Replace("+0-Diver_Base-0", "+7-Diver_Base-10,20,30,255", StringComparison.Ordinal), LoggedOutfit);
        Assert.Equal(new Color32(10, 20, 30, 255), Tint("Diver_Base"));
    }

    [Fact]
    public void HiddenCalves_LeaveTheCode()
    {
        Own(Record(3, "Pants", "Pants_Base,Pants_Calves", hidden: "Diver_Calves"));
        Wear(0);

        // A hidden part is left out of the code altogether, not written with a colour of 0.
        Assert.DoesNotContain("Diver_Calves", LoggedOutfit, StringComparison.Ordinal);
        Assert.False(Shown("Diver_Calves"));
        Assert.True(Shown("Pants_Calves"));
    }

    [Fact]
    public void AFemaleJumpersTShirt_IsLookedUpWithTheFemalePrefix_InItsTypePass()
    {
        Clothes.Dress("0+female+0");
        Own(Record(4, "TShirt", "TShirt_Base"));
        Wear(0);

        Assert.True(Shown("TShirt_Base"));
        Assert.False(Shown("Female_Diver_TShirt_Base"));
        // The logged names stay without the female prefix, even for a female jumper.
        Assert.StartsWith("0,0,0,1,1+0-Diver_Base-0", LoggedOutfit, StringComparison.Ordinal);
    }

    [Fact]
    public void PutOnAThenB_TakeOffA_LeavesB_AndTheColourControlWaitsForTheNextPutOn()
    {
        Own(Record(1, "Hat", "Hat"), Record(2, "Shoes", "Shoes"));
        Wear(0, 1);
        // Takes off by position in the owned list, so 0 is the hat with id 1 and the shoes with id
        // 2 remain.
        Room.takeOffNewClothing(0, null);
        Frames(2);

        Assert.Equal([2], Room.currentlyWearing.Select(c => c.id));
        // lastAdded keeps its 1 while the one garment left stands at index 0, so the colour change
        // below tints nothing.
        Assert.Equal(1, Room.lastAdded);
        Assert.False(Shown("Hat"));
        var shoes = Tint("Shoes");
        Room.changeClothColor(new Color32(200, 0, 0, 255));
        Frames(2);
        Assert.Equal(shoes, Tint("Shoes"));

        // The hat comes back as the second worn garment, at index 1, and the colour control works
        // on it.
        Wear(0);
        Room.changeClothColor(new Color32(200, 0, 0, 255));
        Frames(2);
        Assert.Equal(new Color32(200, 0, 0, 255), Tint("Hat"));
        Assert.True(Room.ComposedOutfit.Contains("-Hat-200,0,0,255", StringComparison.Ordinal), Room.ComposedOutfit);
        Assert.Contains("-Hat-200,0,0,255", LoggedOutfit, StringComparison.Ordinal);
    }

    [Fact]
    public void TheComposedOutfit_DressesTheSameLook_InAnotherJumper()
    {
        Own(Record(1, "Sweater", "Sweater", hidden: "Diver_Hair", colour: "1,2,3,255"), Record(2, "Hat", "Hat", colour: "4,5,6,255"));
        Wear(0, 1);
        // ToList fixes the names now. A lazy query would run again after the next Dress calls and
        // compare the new look with itself.
        var shown = Clothes.Objects.Where(o => o.Value.activeSelf).Select(o => o.Key).Order().ToList();

        // The default outfit in between clears the look, so what shows afterwards must come from
        // the composed code.
        Clothes.Dress(Trampoline.Wardrobe.Clothes.DefaultOutfit);
        Clothes.Dress(Room.ComposedOutfit);

        Assert.Equal(shown, Clothes.Objects.Where(o => o.Value.activeSelf).Select(o => o.Key).Order());
        Assert.Equal(new Color32(1, 2, 3, 255), Tint("Sweater"));
        Assert.Equal(new Color32(4, 5, 6, 255), Tint("Hat"));
    }

    [Fact]
    public void TakingAGarmentOff_DropsItsTexture_SoPuttingItOnAgainDownloadsIt()
    {
        Server.Answer("ZOQClothes/Textures/5.png", Trampoline.Tests.Online.FakeGameServer.Picture);
        Connect();
        Own(Record(5, "Hat", "Hat"));
        Room.putOnNewClothing(0, null);
        // Waits for the queue to empty as well, so the first download is completely over before
        // the hat comes off.
        Assert.True(Await(() => Clothes.WearingTextures.ContainsKey(5) && OM.connected.Count == 0));
        Frames(2);
        Assert.Same(Clothes.WearingTextures[5], TextureOf("Hat"));

        Room.takeOffNewClothing(0, null);
        Frames(2);
        Assert.Contains("deleted", Infos);
        Assert.False(Clothes.WearingTextures.ContainsKey(5));

        Room.putOnNewClothing(0, null);
        // The server counts both downloads, so 2 means that the second put-on really asked again.
        Assert.True(Await(() => Server.Requests("ZOQClothes/Textures/5.png") == 2 && Clothes.WearingTextures.ContainsKey(5)));
    }

    [Fact]
    public void TheGarmentsCameInWith_StayWorn_SoTheNextChangeBuildsOnThem()
    {
        Own(Record(1, "Hat", "Hat"), Record(2, "Shoes", "Shoes"));
        OutfitPreference.Save("0,0,0,1,1+male+0", [Room.OnlineMyClothes[1]]);
        // Writes the saved list by hand with one good entry, one without an id, one for a garment
        // that is not owned and one with a two-number colour. Loading has to get past the bad ones
        // without failing.
        Trampoline.Platform.Storage.PlayerPrefs.SetString(OutfitPreference.GarmentsKey, "2:9,8,7,255;oops;77:1,2,3,4;1:1,2");

        Room.Resume(OutfitPreference.LoadGarments());
        Wear(0);

        // The shoes come from the saved list and stay first; the hat is worn once, after them.
        Assert.Equal([2, 1], Room.currentlyWearing.Select(c => c.id));
        Assert.True(Shown("Shoes"));
        Assert.Equal(new Color32(9, 8, 7, 255), Tint("Shoes"));
        Assert.True(Shown("Hat"));
    }

    [Fact]
    public void TheComposedOutfit_NamesATexture_OnlyWhereItsWholeGroupWearsIt()
    {
        Own(Record(5, "Speedo", "Speedo,Diver_Base"), Record(6, "Hat", "Hat"));
        // Filled by hand, so both textures are there without a server.
        Clothes.WearingTextures[5] = new Texture2D(2, 2) { name = "Five" };
        Clothes.WearingTextures[6] = new Texture2D(2, 2) { name = "Six" };
        Wear(0, 1);

        Assert.Contains("+6-Hat-", Room.ComposedOutfit, StringComparison.Ordinal);
        Assert.Contains("+5-Speedo-", Room.ComposedOutfit, StringComparison.Ordinal);
        // Garment 5 covers the base but not the other body parts of its group. Naming texture 5
        // here would put it on that whole group when the code is dressed, so the entry carries 1
        // instead. Speedo and Hat wear theirs on the whole group and keep their numbers.
        Assert.Contains("+1-Diver_Base-", Room.ComposedOutfit, StringComparison.Ordinal);
        Assert.DoesNotContain("+5-Diver", Room.ComposedOutfit, StringComparison.Ordinal);
    }

    [Fact]
    public void AGarmentOnTheSkin_TakesItsTintAndTextureWithItWhenItComesOff()
    {
        Clothes.Dress(Trampoline.Wardrobe.Clothes.DefaultOutfit);
        // Taken before the garment goes on, to compare with what is there once it is off.
        var skinTexture = TextureOf("Diver_Forearms");
        Own(Record(5, "TShirt", "TShirt_Base,Diver_Forearms", colour: "255,199,40,255"));
        Clothes.WearingTextures[5] = new Texture2D(2, 2) { name = "Five" };
        Wear(0);
        Assert.Equal(new Color32(255, 199, 40, 255), Tint("Diver_Forearms"));

        Room.takeOffNewClothing(0, null);
        Frames(2);

        Assert.True(Shown("Diver_Forearms"));
        // The forearms are body, so they stay visible and must return to the skin's own tint, not
        // keep the shirt's yellow.
        Assert.Equal(new Color32(215, 163, 132, 255), Tint("Diver_Forearms"));
        Assert.Same(skinTexture, TextureOf("Diver_Forearms"));
        // The head object has a white tint in this outfit, and restoring the skin must not spread
        // the forearms' tint to it.
        Assert.Equal(new Color32(255, 255, 255, 255), Tint("Diver_Head_Hands_Feet"));
    }
}
