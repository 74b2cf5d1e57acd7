using Trampoline.Platform.Rendering;

namespace Trampoline.Platform.Net;

/// <summary>Turns a response body into a <see cref="Texture2D"/> on the main thread (PNG, JPEG and the other formats <see cref="ImageDecoding"/> reads).</summary>
public sealed class DownloadHandlerTexture : DownloadHandler
{
    private Texture2D? decoded;

    /// <summary>
    /// The downloaded picture, decoded when first asked for (an error page's body is never decoded unless read):
    /// null until the request is done or when nothing came, the checker when the body does not decode.
    /// </summary>
    public Texture2D? texture => decoded ??= isDone && data.Length > 0 ? Texture2D.FromImage(data, "Download") : null;

    /// <summary>The picture of a done request: its texture, or null when the handler is not a texture handler or nothing came.</summary>
    public static Texture2D? GetContent(WebRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        return (request.downloadHandler as DownloadHandlerTexture)?.texture;
    }

    /// <summary>A GET whose body becomes a texture.</summary>
    public static WebRequest Get(string url)
    {
        var request = WebRequest.Get(url);
        request.downloadHandler = new DownloadHandlerTexture();
        return request;
    }
}
