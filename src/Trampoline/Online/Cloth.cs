using System.Globalization;
using Trampoline.Platform.Rendering;

namespace Trampoline.Online;

/// <summary>One garment of the catalogue, as the server lists it; built only by <see cref="CatalogueReply"/>.</summary>
public sealed class Cloth
{
    public int id;
    public string title;
    public string brand;
    public string type;
    public string description;
    public int price;
    public string parts_needed;
    public string parts_hidden;
    public string ability_value;
    public int expiration;
    public int extraid;
    public Color32 color;

    /// <summary>
    /// Parses the numeric pieces with the invariant culture; <paramref name="colorCode"/> is four decimal bytes
    /// separated by ",". Throws <see cref="FormatException"/> (or <see cref="OverflowException"/>) on a bad number.
    /// </summary>
    public Cloth(string id, string title, string brand, string type, string description, string price, string partsNeeded,
        string partsHidden, string abilityValue, string expiration, string colorCode, string extraId)
    {
        this.id = int.Parse(id, NumberStyles.Integer, CultureInfo.InvariantCulture);
        this.title = title;
        this.brand = brand;
        this.type = type;
        this.description = description;
        this.price = int.Parse(price, NumberStyles.Integer, CultureInfo.InvariantCulture);
        parts_needed = partsNeeded;
        parts_hidden = partsHidden;
        ability_value = abilityValue;
        this.expiration = int.Parse(expiration, NumberStyles.Integer, CultureInfo.InvariantCulture);
        color = ParseColor(colorCode);
        extraid = int.Parse(extraId, NumberStyles.Integer, CultureInfo.InvariantCulture);
    }

    /// <summary>Four decimal bytes separated by "," (red, green, blue, alpha).</summary>
    public static Color32 ParseColor(string code)
    {
        var parts = code.Split(',');
        if (parts.Length != 4)
        {
            throw new FormatException($"a colour needs four components, not '{code}'");
        }

        static byte Component(string text) => byte.Parse(text, NumberStyles.Integer, CultureInfo.InvariantCulture);
        return new Color32(Component(parts[0]), Component(parts[1]), Component(parts[2]), Component(parts[3]));
    }
}
