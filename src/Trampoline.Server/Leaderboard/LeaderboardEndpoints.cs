/*
 * Maps reading and posting of scores under the base path. A post passes the content type check,
 * then JSON parsing, then the name and score rules, and only then reaches the repository, whose
 * result picks the reply. Failures caught here answer as plain text starting with "error~".
 */
using System.Text.Json;
using Trampoline.Server.Hosting;

namespace Trampoline.Server.Leaderboard;

/// <summary>
/// The routines' leaderboard under the base path: GET "leaderboard" gives the top 100 as JSON
/// (<c>[{"rank":1,"name":"Mia","score":58.4}]</c>); POST "leaderboard" with <c>{"name":..,"score":..}</c> keeps the
/// name's best score (200 "kept" or "not better"; 400 with the reason for a bad name or score, 415 without JSON).
/// </summary>
public static class LeaderboardEndpoints
{
    public static void Map(IEndpointRouteBuilder routes, string basePath)
    {
        // "/game/" becomes "/game" and "/" becomes an empty prefix, so the routes are
        // "/game/leaderboard" and "/leaderboard".
        var group = routes.MapGroup(basePath.TrimEnd('/'));
        group.MapGet("leaderboard", async (LeaderboardRepository repository) => Results.Json(await repository.TopAsync().ConfigureAwait(false), Json));
        group.MapPost("leaderboard", PostAsync);
    }

    /// <summary>
    /// Web defaults write camel-case names and match them without regard to case when reading.
    /// </summary>
    private static readonly JsonSerializerOptions Json = new(JsonSerializerDefaults.Web);

    private static async Task<IResult> PostAsync(HttpRequest request, LeaderboardRepository repository)
    {
        if (!request.HasJsonContentType())
        {
            return Results.Text("error~JSON is expected", GameEndpoints.TextPlain, statusCode: StatusCodes.Status415UnsupportedMediaType);
        }

        LeaderboardPost? post;
        try
        {
            post = await request.ReadFromJsonAsync<LeaderboardPost>(Json, request.HttpContext.RequestAborted).ConfigureAwait(false);
        }
        catch (JsonException)
        {
            return Results.Text("error~the JSON is malformed", GameEndpoints.TextPlain, statusCode: StatusCodes.Status400BadRequest);
        }
        catch (BadHttpRequestException e)
        {
            return Results.Text("error~the body is too large", GameEndpoints.TextPlain, statusCode: e.StatusCode);
        }

        // The name is judged first, so one reason is reported even when both are bad. A body of
        // JSON null leaves post null and reads as a missing name.
        var problem = LeaderboardRules.NameProblem(post?.Name) ?? (post?.Score is { } s ? LeaderboardRules.ScoreProblem(s) : "a score is needed");
        if (problem is not null)
        {
            return Results.Text("error~" + problem, GameEndpoints.TextPlain, statusCode: StatusCodes.Status400BadRequest);
        }

        // The null-forgiving marks hold because a null post, name or score has already produced a
        // problem above.
        var kept = await repository.PostAsync(post!.Name!, post.Score!.Value).ConfigureAwait(false);
        return Results.Text(kept ? "kept" : "not better", GameEndpoints.TextPlain);
    }
}
