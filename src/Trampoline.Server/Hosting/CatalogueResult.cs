namespace Trampoline.Server.Hosting;

/// <summary>A text reply written from byte arrays made beforehand, with its length announced.</summary>
public sealed class CatalogueResult(IReadOnlyList<byte[]> pieces) : IResult
{
    public async Task ExecuteAsync(HttpContext httpContext)
    {
        var response = httpContext.Response;
        response.ContentType = GameEndpoints.TextPlain;
        response.ContentLength = pieces.Sum(p => (long)p.Length);
        foreach (var piece in pieces)
        {
            await response.Body.WriteAsync(piece, httpContext.RequestAborted).ConfigureAwait(false);
        }
    }
}
