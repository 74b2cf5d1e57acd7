using Trampoline.Online;
using Trampoline.Platform.Core;
using Trampoline.Platform.Rendering;
using Trampoline.Scenes;
using Trampoline.Tests.Online;
using Trampoline.Wardrobe;

namespace Trampoline.Tests.Wardrobe;

/// <summary>
/// A jumper with his dresser and a dressing room beside an online manager that stays offline unless a test calls
/// <see cref="Online"/> (or <see cref="Connect"/>) before its first frame: then it pings the fake server.
/// </summary>
public abstract class WardrobeFixture : OnlineTest
{
    protected WardrobeFixture()
    {
        Rig = JumperRig.Build();
        OM = AddManager(string.Empty);
        Clothes = Rig.Diver.AddComponent<Clothes>();
        Clothes.startOutfit = string.Empty;
        JumpScene.WireClothes(Clothes, Rig, OM);
        Room = Rig.Diver.AddComponent<DressingRoom>();
        Room.clothes = Clothes;
        Room.OM = OM;
        Room.requestCatalogueAtStart = false;
    }

    protected JumperRig Rig { get; }

    protected OnlineManager OM { get; }

    protected Clothes Clothes { get; }

    protected DressingRoom Room { get; }

    protected GameObject Part(string name) => Rig[name];

    protected bool Shown(string name) => Rig[name].activeSelf;

    protected Material MaterialOf(string name) => Clothes.MaterialOf(Rig[name])!;

    protected Color32 Tint(string name) => MaterialOf(name).GetColor("_Color");

    protected Texture? TextureOf(string name) => MaterialOf(name).GetTexture("_MainTex");

    /// <summary>One owned garment record in the catalogue's own form.</summary>
    protected static string Record(int id, string type, string needed, string hidden = "", string abilities = "", string colour = "10,20,30,255", string brand = "Acme") =>
        $"{id}~Garment {id}~{brand}~{type}~About {id}~{id * 10}~{needed}~{hidden}~{abilities}~0~{colour}~0";

    /// <summary>Gives the dressing room these owned garments (and nothing on offer).</summary>
    protected void Own(params string[] records)
    {
        Room.TakeCatalogue("success" + string.Concat(records.Select(r => "+~+" + r)) + "+ENDMYCLOTHES+" + "+ENDMYCLOTHES+", string.Empty);
        Assert.Equal(records.Length, Room.OnlineMyClothes.Count);
    }

    /// <summary>The last outfit code the check logged, without its label.</summary>
    protected string LoggedOutfit => Logs.Last(l => l.Text.StartsWith("new outfitcode", StringComparison.Ordinal)).Text["new outfitcode".Length..];

    /// <summary>
    /// Steps frames until <paramref name="condition"/> holds, with room for a loaded machine: requests to the fake
    /// server are answered on other threads, which a busy machine may keep waiting for seconds.
    /// </summary>
    protected bool Await(Func<bool> condition) => RunUntil(condition, frames: 20000);

    /// <summary>Names the fake server; the manager pings it from the first frame.</summary>
    protected void Online() => OM.rootPath = Server.Root;

    protected void Connect()
    {
        Online();
        Assert.True(Await(() => OM.hasConnection), "the fake server should answer the ping");
    }
}
