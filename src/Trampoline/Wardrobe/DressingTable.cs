/*
 * Resolves names in two steps. TryLookUp searches the rows of the given body, then the rows common
 * to both, and yields a mesh object and a texture group; ObjectsOf turns such a group into the
 * objects that share its texture. DressingRoom.WholeGroupWears chains the two while an outfit code
 * is composed, to decide whether a garment's id may be written for an object. The tables are
 * static and only read here, so calls need no set-up or order. Names are matched ordinally, so
 * "sweater" does not find "Sweater".
 */
namespace Trampoline.Wardrobe;

/// <summary>
/// Which mesh object and texture group a part name of an outfit code dresses, for either body, and which objects
/// share one garment texture.
/// </summary>
public static class DressingTable
{
    /// <summary>
    /// Here the part name and the object name are the same, so a lookup mainly adds the group.
    /// These names can't move to the shared table, because the other body maps the same keys to
    /// different objects: "Pants_Base" is "Pants_Base" here but "Female_Diver_Pants_Base" there.
    /// </summary>
    private static readonly Dictionary<string, (string Object, string Group)> Male = new(StringComparer.Ordinal)
    {
        ["Diver_Head_Hands_Feet"] = ("Diver_Head_Hands_Feet", "Diver"),
        ["Diver_Base"] = ("Diver_Base", "Diver"),
        ["Diver_Armpits"] = ("Diver_Armpits", "Diver"),
        ["Diver_Forearms"] = ("Diver_Forearms", "Diver"),
        ["Diver_Thighs"] = ("Diver_Thighs", "Diver"),
        ["Diver_Calves"] = ("Diver_Calves", "Diver"),
        ["TShirt_Base"] = ("TShirt_Base", "TShirt"),
        ["TShirt_Armpits"] = ("TShirt_Armpits", "TShirt"),
        ["TShirt_Forearms"] = ("TShirt_Forearms", "TShirt"),
        ["Pants_Base"] = ("Pants_Base", "Pants"),
        ["Pants_Calves"] = ("Pants_Calves", "Pants"),
        ["Sweater"] = ("Sweater", "Sweater"),
    };

    /// <summary>
    /// Keys carry no body prefix, while the objects and groups they lead to do. Names that already
    /// have the prefix are found in the shared table instead, whichever body is asked for.
    /// </summary>
    private static readonly Dictionary<string, (string Object, string Group)> Female = new(StringComparer.Ordinal)
    {
        ["Diver_Head_Hands_Feet"] = ("Female_Diver_Head_Hands_Feet", "Female_Diver"),
        ["Diver_Base"] = ("Female_Diver_Base", "Female_Diver"),
        ["Diver_Armpits"] = ("Female_Diver_Armpits", "Female_Diver"),
        ["Diver_Forearms"] = ("Female_Diver_Forearms", "Female_Diver"),
        ["Diver_Calves"] = ("Female_Diver_Calves", "Female_Diver"),
        ["TShirt_Base"] = ("Female_Diver_TShirt_Base", "Female_Diver_TShirt"),
        ["TShirt_Armpits"] = ("Female_Diver_TShirt_Armpits", "Female_Diver_TShirt"),
        ["TShirt_Forearms"] = ("Female_Diver_TShirt_Forearms", "Female_Diver_TShirt"),
        ["Pants_Base"] = ("Female_Diver_Pants_Base", "Female_Diver_Pants"),
        ["Pants_Calves"] = ("Female_Diver_Pants_Calves", "Female_Diver_Pants"),
        ["Sweater"] = ("Female_Diver_Sweater", "Female_Diver_Sweater"),
    };

    // The same for both bodies.
    private static readonly Dictionary<string, (string Object, string Group)> Either = new(StringComparer.Ordinal)
    {
        ["Female_Diver_Head_Hands_Feet"] = ("Female_Diver_Head_Hands_Feet", "Female_Diver"),
        ["Female_Diver_Base"] = ("Female_Diver_Base", "Female_Diver"),
        ["Female_Diver_Armpits"] = ("Female_Diver_Armpits", "Female_Diver"),
        ["Female_Diver_Forearms"] = ("Female_Diver_Forearms", "Female_Diver"),
        ["Female_Diver_Thighs"] = ("Female_Diver_Thighs", "Female_Diver"),
        ["Female_Diver_Calves"] = ("Female_Diver_Calves", "Female_Diver"),
        ["Female_Diver_TShirt_Base"] = ("Female_Diver_TShirt_Base", "Female_Diver_TShirt"),
        ["Female_Diver_TShirt_Armpits"] = ("Female_Diver_TShirt_Armpits", "Female_Diver_TShirt"),
        ["Female_Diver_TShirt_Forearms"] = ("Female_Diver_TShirt_Forearms", "Female_Diver_TShirt"),
        ["Female_Diver_Pants_Base"] = ("Female_Diver_Pants_Base", "Female_Diver_Pants"),
        ["Female_Diver_Pants_Calves"] = ("Female_Diver_Pants_Calves", "Female_Diver_Pants"),
        ["Female_Diver_Sweater"] = ("Female_Diver_Sweater", "Female_Diver_Sweater"),
        ["Hood"] = ("Hood", "Sweater"),
        ["Hooddown"] = ("Hooddown", "Sweater"),
        ["Wetsuit_Base"] = ("Wetsuit_Base", "Wetsuit"),
        ["Wetsuit_Forearms"] = ("Wetsuit_Forearms", "Wetsuit"),
        ["Wetsuit_Thighs"] = ("Wetsuit_Thighs", "Wetsuit"),
        ["Wetsuit_Calves"] = ("Wetsuit_Calves", "Wetsuit"),
        ["Diver_Hair"] = ("Diver_Hair", "Diver_Hair"),
        ["Hair"] = ("Diver_Hair", "Hair"),
        ["Ponytail"] = ("Female_Diver_Ponytail", "Ponytail"),
        ["Hat"] = ("Hat", "Hat"),
        ["Snapback"] = ("Snapback", "Snapback"),
        ["Helmet"] = ("Helmet", "Helmet"),
        ["Speedo"] = ("Speedo", "Speedo"),
        ["Shoes"] = ("Shoes", "Shoes"),
    };

    /// <summary>
    /// Lists object names, not part names: "Ponytail" holds "Female_Diver_Ponytail". An object may
    /// sit in two groups, as the hoods do with both sweaters. WholeGroupWears tests each listed
    /// object that is shown, so if Female_Diver_Sweater wears texture 7 and a visible Hood does
    /// not, the sweater's entry gets "1" instead of "7". A group absent from this table gives an
    /// empty list, which passes that test.
    /// </summary>
    private static readonly Dictionary<string, string[]> Groups = new(StringComparer.Ordinal)
    {
        ["Diver"] = ["Diver_Base", "Diver_Armpits", "Diver_Forearms", "Diver_Calves", "Diver_Thighs", "Diver_Head_Hands_Feet"],
        ["Female_Diver"] =
        [
            "Female_Diver_Base", "Female_Diver_Armpits", "Female_Diver_Forearms", "Female_Diver_Calves",
            "Female_Diver_Thighs", "Female_Diver_Head_Hands_Feet",
        ],
        ["TShirt"] = ["TShirt_Base", "TShirt_Armpits", "TShirt_Forearms"],
        ["Female_Diver_TShirt"] = ["Female_Diver_TShirt_Base", "Female_Diver_TShirt_Armpits", "Female_Diver_TShirt_Forearms"],
        ["Pants"] = ["Pants_Base", "Pants_Calves"],
        ["Female_Diver_Pants"] = ["Female_Diver_Pants_Base", "Female_Diver_Pants_Calves"],
        ["Wetsuit"] = ["Wetsuit_Base", "Wetsuit_Forearms", "Wetsuit_Calves", "Wetsuit_Thighs"],
        ["Sweater"] = ["Sweater", "Hood", "Hooddown"],
        ["Female_Diver_Sweater"] = ["Female_Diver_Sweater", "Hood", "Hooddown"],
        ["Hat"] = ["Hat", "Snapback"],
        ["Diver_Hair"] = ["Diver_Hair"],
        ["Ponytail"] = ["Female_Diver_Ponytail"],
        ["Shoes"] = ["Shoes"],
        ["Speedo"] = ["Speedo"],
        ["Helmet"] = ["Helmet"],
    };

    /// <summary>The object and texture group that <paramref name="partName"/> dresses on the given body; false for a name the table does not know.</summary>
    public static bool TryLookUp(string partName, bool male, out string objectName, out string group)
    {
        // The body's own rows come first and would win over a shared row with the same key. For
        // the female body "Sweater" stops at the first table with "Female_Diver_Sweater", while
        // "Hood" misses it and comes from the shared one. A null name throws.
        if ((male ? Male : Female).TryGetValue(partName, out var entry) || Either.TryGetValue(partName, out entry))
        {
            (objectName, group) = entry;
            return true;
        }

        // Both results become empty strings rather than null, so the return value is what tells a
        // miss. WholeGroupWears answers false on it, and the object is then written with "1" in
        // place of a garment id.
        objectName = group = string.Empty;
        return false;
    }

    /// <summary>The objects of one texture group, in order; empty for a name that is no group ("Hair", "Snapback").</summary>
    public static IReadOnlyList<string> ObjectsOf(string group) => Groups.TryGetValue(group, out var names) ? names : [];
}
