namespace Trampoline.Online;

/// <summary>
/// The game server's text reply convention: pieces split on "+~+" (empty pieces kept), the first piece exactly
/// "success", the rest records whose fields are split on "~".
/// </summary>
public static class ServerReply
{
    public const string PieceSeparator = "+~+";

    public const char FieldSeparator = '~';

    public const string Success = "success";

    /// <summary>The catalogue's section marker between the player's garments, all garments and the brands.</summary>
    public const string SectionMarker = "+ENDMYCLOTHES+";

    /// <summary>The reply's pieces, split as the convention says.</summary>
    public static string[] Pieces(string text) => text.Split(PieceSeparator);
}
