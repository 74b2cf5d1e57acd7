namespace Trampoline.Server.Catalogue;

/// <summary>What a picture is drawn from: a colour (four bytes separated by ",") and a pattern or emblem name.</summary>
public sealed class PictureSource
{
    public int Id { get; init; }

    public string Color { get; init; } = "";

    public string Pattern { get; init; } = "";
}
