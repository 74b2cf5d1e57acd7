using System.Globalization;
using Trampoline.Platform.Core;
using Trampoline.Platform.Hosting;
using Trampoline.Platform.Rendering;

namespace Trampoline.Wardrobe;

/// <summary>
/// Script commands and the trace probe "wardrobe" of the dressing room: "dress ID", "undress ID" and
/// "colour ID R G B" do what the item cards' buttons and the colour control do; the probe gives the brands and
/// garments loaded and the outfit code worn.
/// </summary>
public sealed class WardrobeCommands : Behaviour
{
    public DressingRoom? Room;

    protected override void Awake()
    {
        Room ??= GetComponent<DressingRoom>();
        Telemetry.RegisterCommand("dress", a => Act(a, 1, (room, index, button) => room.putOnNewClothing(index, button)), "ID");
        Telemetry.RegisterCommand("undress", a => Act(a, 1, (room, index, button) => room.takeOffNewClothing(index, button)), "ID");
        Telemetry.RegisterCommand("colour", a => Act(a, 4, (room, index, _) => Colour(room, index, a)), "ID R G B");
        Telemetry.RegisterCommand("shop", Shop, "MY BRAND [TYPE]");
        Telemetry.RegisterProbe("wardrobe", fields => fields
            .Add("brands", Room?.OnlineBrands.Count ?? 0)
            .Add("garments", Room?.OnlineClothes.Count ?? 0)
            .Add("owned", Room?.OnlineMyClothes.Count ?? 0)
            .Add("worn", Room?.currentlyWearing.Count ?? 0)
            .Add("outfit", Room?.WornOutfit ?? string.Empty));
    }

    private void Act(string[] arguments, int count, Action<DressingRoom, int, GameObject?> run)
    {
        if (Room is null)
        {
            return;
        }

        if (arguments.Length < count || !int.TryParse(arguments[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out var id))
        {
            Log.Error("wardrobe command: a garment id is wanted" + (count > 1 ? " and a colour R G B of bytes" : ""));
            return;
        }

        var index = Room.OnlineMyClothes.FindIndex(c => c.id == id);
        if (index < 0)
        {
            Log.Error($"wardrobe command: the player owns no garment {id}");
            return;
        }

        // The card's button, when the garment is listed, so it is relabelled as a click would.
        var button = Room.RightCreatedUI.FirstOrDefault(c => c.name == "Content" + arguments[0] && !c.IsDestroyed)?.transform.Find("Buttons/BuyButton")?.gameObject;
        run(Room, index, button);
        Telemetry.Event("command", ("name", "wardrobe"), ("arguments", string.Join(' ', arguments)));
    }

    /// <summary>
    /// Opens a brand's profile as its brand button does, or with a type its garments as the type button does; MY is 1
    /// for the player's own garments, 0 for all; blanks in the brand are written "_".
    /// </summary>
    private void Shop(string[] a)
    {
        if (Room is null || a.Length < 2 || a[0] is not ("0" or "1"))
        {
            Log.Error("shop: usage shop 0|1 BRAND [TYPE]");
            return;
        }

        var brand = a[1].Replace('_', ' ');
        if (a.Length > 2)
        {
            Room.ListClothesItems(brand, a[2], a[0] == "1" ? 1 : 0);
        }
        else
        {
            Room.openBrand((a[0] == "1" ? "MC" : "AC") + brand);
        }

        Telemetry.Event("command", ("name", "shop"), ("arguments", string.Join(' ', a)));
    }

    private static void Colour(DressingRoom room, int index, string[] a)
    {
        if (!byte.TryParse(a[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out var r)
            || !byte.TryParse(a[2], NumberStyles.Integer, CultureInfo.InvariantCulture, out var g)
            || !byte.TryParse(a[3], NumberStyles.Integer, CultureInfo.InvariantCulture, out var b))
        {
            Log.Error("colour: R G B must be bytes 0 to 255");
            return;
        }

        var worn = room.currentlyWearing.FindIndex(c => c.id == room.OnlineMyClothes[index].id);
        if (worn < 0)
        {
            Log.Error("colour: the garment is not worn");
            return;
        }

        room.lastAdded = worn;
        room.changeClothColor(new Color32(r, g, b, 255));
    }
}
