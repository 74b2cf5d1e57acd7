/*
 * Maps the game's URLs to handlers and turns what the database and caches hold into replies. Map
 * is called with the route builder and base path; the handlers then get their repository, caches
 * and options as parameters for each request. Catalogue, banner list and tuning come through
 * CatalogueCache, while pictures look up their row in the repository first and are drawn through
 * PictureCache. Videos are served only from what BannerVideos has ready.
 */
using System.Globalization;
using Microsoft.Extensions.Options;
using Trampoline.Server.Catalogue;
using Trampoline.Server.Data;
using Trampoline.Server.Pictures;

namespace Trampoline.Server.Hosting;

/// <summary>
/// The requests the game sends, under the base path. Ids in paths are integers by route constraint, brand pictures
/// are found by looking the name up in the database, and each path answers only its one method (others get 405,
/// unknown paths 404).
/// </summary>
public static class GameEndpoints
{
    public const string TextPlain = "text/plain; charset=utf-8";

    private const string Png = "image/png";

    /// <summary>
    /// An empty set makes CatalogueReplyWriter.Pieces return the ready-made starter reply.
    /// </summary>
    private static readonly IReadOnlySet<int> NoGarments = new HashSet<int>();

    public static void Map(IEndpointRouteBuilder routes, string basePath)
    {
        // A base path of "/" becomes an empty prefix, so the routes sit directly at the root.
        var game = routes.MapGroup(basePath.TrimEnd('/'));
        game.MapGet("scripts/ping.php", () => Results.Text("s", TextPlain));
        game.MapPost("scripts/getOnlineBrands.php", OnlineBrandsAsync);
        game.MapGet("scripts/getAllBanners.php", AllBannersAsync);
        game.MapGet("stats/stats.json", StatsAsync);
        // GarmentPictureAsync runs once per route here, at mapping time, and returns the handler
        // that serves the requests.
        game.MapGet("ZOQClothes/Textures/{id:int}.png", GarmentPictureAsync(Painter.GarmentTexture, "texture"));
        game.MapGet("QXClothes/Thumbnails/{id:int}.png", GarmentPictureAsync(Painter.Thumbnail, "thumbnail"));
        game.MapGet("QXClothes/Brands/{name}.png", BrandPictureAsync);
        game.MapGet("Banners/{id:int}.png", BannerPictureAsync);
        game.MapGet("Banners/{id:int}.mp4", BannerVideo);
    }

    /// <summary>
    /// Checks the form, language and player before touching the catalogue, so a bad request costs
    /// no query. Errors are plain text starting with "error~", where a good reply starts with
    /// "success".
    /// </summary>
    private static async Task<IResult> OnlineBrandsAsync(HttpRequest request, CatalogueRepository repository, CatalogueCache cache)
    {
        // ReadFormAsync throws on a body that is not a form, so this case is answered first.
        if (!request.HasFormContentType)
        {
            return Results.Text("error~a form is expected", TextPlain, statusCode: StatusCodes.Status415UnsupportedMediaType);
        }

        IFormCollection form;
        try
        {
            form = await request.ReadFormAsync(request.HttpContext.RequestAborted).ConfigureAwait(false);
        }
        catch (InvalidDataException)
        {
            return Results.Text("error~the form is malformed or too large", TextPlain, statusCode: StatusCodes.Status400BadRequest);
        }
        catch (BadHttpRequestException e)
        {
            // The exception carries its own status, such as 413 when the body exceeds the size
            // limit.
            return Results.Text("error~the form is too large", TextPlain, statusCode: e.StatusCode);
        }

        string? lan = form["lan"];
        if (!Languages.IsKnown(lan))
        {
            return Results.Text("error~unknown language", TextPlain, statusCode: StatusCodes.Status400BadRequest);
        }

        // The player is optional: without one the reply holds just the starter garments. An empty
        // value is not null and is refused, as is a GUID without hyphens.
        string? player = form["player"];
        if (player is not null && !Guid.TryParseExact(player, "D", out _))
        {
            return Results.Text("error~a player id is a GUID", TextPlain, statusCode: StatusCodes.Status400BadRequest);
        }

        var catalogue = await cache.CatalogueAsync(lan!).ConfigureAwait(false);
        // The parse accepts upper-case digits, so lowering them makes both spellings look up the
        // same player.
        var owned = player is null ? NoGarments : await repository.OwnedGarmentIdsAsync(player.ToLowerInvariant()).ConfigureAwait(false);
        return new CatalogueResult([.. CatalogueReplyWriter.Pieces(catalogue, owned)]);
    }

    private static async Task<IResult> AllBannersAsync(HttpRequest request, CatalogueCache cache, BannerVideos videos, IOptions<GameServerOptions> options)
    {
        var root = PublicRoot(request, options.Value);
        var text = new System.Text.StringBuilder("success");
        foreach (var banner in await cache.BannersAsync().ConfigureAwait(false))
        {
            var isVideo = banner.Kind == BannerRecord.Video;
            // A video still missing is skipped, and the next request checks again.
            if (isVideo && !videos.TryGet(banner.Id, out _))
            {
                continue;
            }

            // Banner 1 becomes "+~+0-BannerBoard1~", then the root and "Banners/1.png".
            text.Append(CultureInfo.InvariantCulture, $"+~+{banner.MaterialIndex}-{banner.BoardName}~{root}Banners/{banner.Id}.{(isVideo ? "mp4" : "png")}");
        }

        return Results.Text(text.ToString(), TextPlain);
    }

    private static async Task<IResult> StatsAsync(CatalogueCache cache)
    {
        var json = await cache.TuningAsync().ConfigureAwait(false);
        return json is null ? Results.NotFound() : Results.Text(json, "application/json; charset=utf-8");
    }

    /// <summary>
    /// The kind is part of the cache key, which keeps a garment's texture and thumbnail apart.
    /// Colour and pattern are in it too, so a changed garment gets a new key.
    /// </summary>
    private static Func<int, CatalogueRepository, PictureCache, Task<IResult>> GarmentPictureAsync(Func<string, string, byte[]> draw, string kind) =>
        async (id, repository, cache) =>
        {
            var source = await repository.GarmentPictureAsync(id).ConfigureAwait(false);
            return source is null
                ? Results.NotFound()
                : Results.Bytes(cache.Get(PictureCache.Key(kind, source.Id, source.Color, source.Pattern), () => draw(source.Color, source.Pattern)), Png);
        };

    private static async Task<IResult> BrandPictureAsync(string name, CatalogueRepository repository, PictureCache cache)
    {
        var source = await repository.BrandPictureAsync(name).ConfigureAwait(false);
        return source is null
            ? Results.NotFound()
            : Results.Bytes(cache.Get(PictureCache.Key("brand", source.Id, source.Color, source.Pattern), () => Painter.BrandLogo(source.Color, source.Pattern)), Png);
    }

    private static async Task<IResult> BannerPictureAsync(int id, CatalogueRepository repository, PictureCache cache)
    {
        var banner = await repository.BannerAsync(id).ConfigureAwait(false);
        // A video banner has no still picture, so its id gives 404 here.
        return banner is null || banner.Kind != BannerRecord.Picture
            ? Results.NotFound()
            : Results.Bytes(cache.Get(PictureCache.Key("banner", banner.Id, banner.Color, banner.Pattern), () => Painter.Banner(banner.Color, banner.Pattern)), Png);
    }

    /// <summary>
    /// Range processing lets a player fetch parts of the file, for instance when seeking.
    /// </summary>
    private static IResult BannerVideo(int id, BannerVideos videos) =>
        videos.TryGet(id, out var path) ? Results.File(path, "video/mp4", enableRangeProcessing: true) : Results.NotFound();

    /// <summary>The configured public address, else the scheme, host and base path this request came to.</summary>
    private static string PublicRoot(HttpRequest request, GameServerOptions options)
    {
        // The banner path is appended directly, so a missing final slash is added.
        if (!string.IsNullOrWhiteSpace(options.PublicUrl))
        {
            return options.PublicUrl.EndsWith('/') ? options.PublicUrl : options.PublicUrl + "/";
        }

        return $"{request.Scheme}://{request.Host}{request.PathBase}{options.NormalizedBasePath()}";
    }
}
