namespace Trampoline.Platform.UI;

/// <summary>A typeface by name ("Inter"); the backend that draws text maps it to a loaded font file.</summary>
public sealed class Font(string name)
{
    public static Font Default { get; } = new("Inter");

    public string name { get; } = name;

    public override string ToString() => name;
}
