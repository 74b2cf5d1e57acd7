namespace Trampoline.Server.Catalogue;

/// <summary>
/// What the game's wardrobe can show: the part names its dressing table knows and the garment types its shop and
/// layering passes group by. Garments that name anything else would be dressed as nothing, so the admin commands refuse them.
/// </summary>
public static class Wardrobe
{
    public static IReadOnlyList<string> PartNames { get; } =
    [
        "Diver_Head_Hands_Feet", "Diver_Base", "Diver_Armpits", "Diver_Forearms", "Diver_Thighs", "Diver_Calves",
        "Female_Diver_Head_Hands_Feet", "Female_Diver_Base", "Female_Diver_Armpits", "Female_Diver_Forearms",
        "Female_Diver_Thighs", "Female_Diver_Calves",
        "TShirt_Base", "TShirt_Armpits", "TShirt_Forearms",
        "Female_Diver_TShirt_Base", "Female_Diver_TShirt_Armpits", "Female_Diver_TShirt_Forearms",
        "Pants_Base", "Pants_Calves", "Female_Diver_Pants_Base", "Female_Diver_Pants_Calves",
        "Sweater", "Female_Diver_Sweater", "Hood", "Hooddown",
        "Wetsuit_Base", "Wetsuit_Forearms", "Wetsuit_Thighs", "Wetsuit_Calves",
        "Diver_Hair", "Hair", "Ponytail", "Hat", "Snapback", "Helmet", "Speedo", "Shoes",
    ];

    /// <summary>The layering passes' types first, then the types that only the first two passes settle.</summary>
    public static IReadOnlyList<string> GarmentTypes { get; } =
        ["Wetsuit", "TShirt", "Pants", "Speedo", "Sweater", "Hair", "Ponytail", "Hat", "Snapback", "Helmet", "Shoes"];

    /// <summary>The abilities the shop shows or the outfit summary adds up.</summary>
    public static IReadOnlyList<string> AbilityNames { get; } = ["JumpPower", "TwistPower", "RotationPower", "TwistSight", "RotationSight"];
}
