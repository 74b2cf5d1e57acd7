namespace Trampoline.Online;

/// <summary>One brand profile of the catalogue; <see cref="link"/> is the web address its description opens.</summary>
public sealed class Brand(string title, string description, string link)
{
    public string title = title;
    public string description = description;
    public string link = link;
}
