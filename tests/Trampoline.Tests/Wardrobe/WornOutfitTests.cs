/*
 * Follows an outfit from storage into the Jump scene and checks which parts are shown and in what
 * colour. LoadJump starts the scene and returns the jumper, whose parts Shown and Tint look up by
 * name. The last test walks from the game to the dressing room and back through the two buttons.
 */
using Trampoline.Platform.Core;
using Trampoline.Platform.Rendering;
using Trampoline.Platform.UI;
using Trampoline.Replay;
using Trampoline.Scenes;
using Trampoline.Wardrobe;

namespace Trampoline.Tests.Wardrobe;

/// <summary>The outfit composed in the dressing room is the one the game scene's jumper wears, stored across starts.</summary>
public sealed class WornOutfitTests : EngineTest
{
    /// <summary>
    /// After the ability field and the body's gender and colour, each part is written as
    /// 1-name-colour, joined by +. The code has a hat but no sweater, the reverse of what the
    /// default outfit shows.
    /// </summary>
    private const string Composed =
        "0,0,8,1,1+male+215,163,132,255+1-Diver_Head_Hands_Feet-255,255,255,255+1-Diver_Base-215,163,132,255" +
        "+1-Diver_Thighs-215,163,132,255+1-Hat-200,40,40,255+1-Shoes-10,20,30,255";

    /// <summary>
    /// An outfit must be saved before this call, because the jumper is dressed while the scene
    /// starts.
    /// </summary>
    private GameObject LoadJump()
    {
        SceneCatalog.RegisterAll(Engine.Scenes);
        Assert.True(Engine.Scenes.LoadNow(JumpScene.Name));
        Frames(2);
        return GameObject.Find("Diver")!;
    }

    /// <summary>
    /// The search has to reach nested parts and hidden ones too, since the tests also ask for parts
    /// that are switched off.
    /// </summary>
    private static bool Shown(GameObject diver, string name) => diver.transform.FindDeep(name)!.gameObject.activeSelf;

    private static Color32 Tint(GameObject diver, string name) => diver.transform.FindDeep(name)!.GetComponent<Renderer>()!.material.GetColor("_Color");

    [Fact]
    public void WithNothingStored_TheJumperWearsTheDefaultOutfit()
    {
        var diver = LoadJump();

        Assert.Equal(Clothes.DefaultOutfit, diver.GetComponent<Clothes>()!.WornOutfit);
        Assert.True(Shown(diver, "Sweater"));
        Assert.True(Shown(diver, "Pants_Base"));
        Assert.Equal(new Color32(89, 89, 89, 255), Tint(diver, "Pants_Base"));
        Assert.False(Shown(diver, "Hat"));
    }

    [Fact]
    public void AStoredOutfit_IsWornInTheGame_AndInItsReplay()
    {
        OutfitPreference.Save(Composed);
        var diver = LoadJump();

        Assert.True(Shown(diver, "Hat"));
        Assert.Equal(new Color32(200, 40, 40, 255), Tint(diver, "Hat"));
        // The stored outfit replaces the default one; were it added on top, the sweater would
        // still show.
        Assert.False(Shown(diver, "Sweater"));

        // The replay moves this same jumper: what it shows is what he wears.
        Assert.Same(diver, GameObject.FindObjectOfType<RepalyRecorder>()!.outerJumper);
    }

    [Fact]
    public void TheWardrobeButton_OpensTheDressingRoom_AndItsBackButtonReturns()
    {
        LoadJump();
        // The click only takes full effect over the following frames, so the active scene is
        // checked after two of them.
        GameObject.Find("WardrobeButton")!.GetComponent<Button>()!.onClick.Invoke();
        Frames(2);
        Assert.Equal(DressingRoomScene.Name, Engine.Scenes.Active.name);
        Assert.NotNull(GameObject.FindObjectOfType<DressingRoom>());

        GameObject.Find("BackButton")!.GetComponent<Button>()!.onClick.Invoke();
        Frames(2);
        Assert.Equal(JumpScene.Name, Engine.Scenes.Active.name);
        Assert.Empty(Errors);
    }
}
