namespace Trampoline.Server.Hosting;

/// <summary>The "GameServer" section of the configuration (appsettings.json, environment <c>GameServer__...</c>, command line).</summary>
public sealed class GameServerOptions
{
    public const string Section = "GameServer";

    /// <summary>The connection string name that switches the server to PostgreSQL (<c>ConnectionStrings__PostgreSql</c>).</summary>
    public const string PostgreSqlConnection = "PostgreSql";

    /// <summary>The path every game request lives under; starts and ends with "/".</summary>
    public string BasePath { get; set; } = "/";

    /// <summary>The SQLite file, the drawn pictures and the banner video live here.</summary>
    public string DataFolder { get; set; } = "data";

    /// <summary>
    /// The address the game reaches this server at, ending in "/" (banner addresses are built on it). Empty: the
    /// address the request came to, which is right on one machine; set it behind a load balancer.
    /// </summary>
    public string? PublicUrl { get; set; }

    /// <summary>The largest request body accepted; the catalogue's form is a few dozen bytes.</summary>
    public long MaxRequestBodyBytes { get; set; } = 4096;

    /// <summary>
    /// How long a server serves its cached catalogue, banners and tuning before it looks whether they changed (an
    /// admin command or another instance on the same database); 0 looks at every request.
    /// </summary>
    public double CatalogueRefreshSeconds { get; set; } = 1;

    /// <summary>Whether video banners are made with ffmpeg at start (a machine without ffmpeg lists no video either way).</summary>
    public bool MakeBannerVideos { get; set; } = true;

    /// <summary>"/" or "/game/"-style: a leading and a trailing slash, nothing doubled.</summary>
    public string NormalizedBasePath()
    {
        var trimmed = BasePath.Trim().Trim('/');
        return trimmed.Length == 0 ? "/" : $"/{trimmed}/";
    }
}
