namespace Trampoline.Wardrobe;

/// <summary>
/// The outfit entries of a look being rebuilt, by part key, in the order the keys first came: replacing a key's
/// entry keeps its place, a key removed and added again goes to the end. Starts with the seven defaults.
/// </summary>
public sealed class OrderedLook
{
    private readonly List<string> keys = [];
    private readonly Dictionary<string, string> entries = new(StringComparer.Ordinal);

    public OrderedLook(bool male)
    {
        var body = male ? "Diver_" : "Female_Diver_";
        foreach (var region in (ReadOnlySpan<string>)["Base", "Armpits", "Forearms", "Thighs", "Calves"])
        {
            Set(body + region, "0-Diver_" + region + "-0");
        }

        Set("TShirt", "0-TShirt_Base-22,255,0,255");
        Set("Pants", "0-Pants_Base-22,255,0,255");
    }

    /// <summary>The entries in map order.</summary>
    public IEnumerable<string> Entries => keys.Select(k => entries[k]);

    public IReadOnlyList<string> Keys => keys;

    public void Set(string key, string entry)
    {
        if (!entries.ContainsKey(key))
        {
            keys.Add(key);
        }

        entries[key] = entry;
    }

    public void Remove(string key)
    {
        if (entries.Remove(key))
        {
            keys.Remove(key);
        }
    }
}
