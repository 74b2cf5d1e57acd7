namespace Trampoline.Server.Catalogue;

/// <summary>A banner: the board and material it shows on, whether it is a picture or a looping video, and what the server draws for it.</summary>
public sealed class BannerRecord
{
    public const string Picture = "picture";

    public const string Video = "video";

    public int Id { get; init; }

    public int MaterialIndex { get; init; }

    public string BoardName { get; init; } = "";

    /// <summary><see cref="Picture"/> or <see cref="Video"/>.</summary>
    public string Kind { get; init; } = Picture;

    public string Color { get; init; } = "";

    public string Pattern { get; init; } = "";
}
