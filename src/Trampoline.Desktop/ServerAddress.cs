namespace Trampoline.Desktop;

/// <summary>Reads a game server's base URL from the command line or the environment.</summary>
internal static class ServerAddress
{
    /// <summary>The environment variable that names an outside server when --server does not.</summary>
    public const string Variable = "TRAMPOLINE_SERVER";

    /// <summary>
    /// An absolute http or https address without query, fragment or user information, with a trailing "/" added
    /// (requests are formed by appending their paths); null when <paramref name="text"/> is not one.
    /// </summary>
    public static Uri? Parse(string text)
    {
        if (!Uri.TryCreate(text.Trim(), UriKind.Absolute, out var address) || address.Scheme is not ("http" or "https") ||
            address.Query.Length > 0 || address.Fragment.Length > 0 || address.UserInfo.Length > 0)
        {
            return null;
        }

        return address.AbsolutePath.EndsWith('/') ? address : new Uri(address.GetLeftPart(UriPartial.Path) + "/");
    }
}
