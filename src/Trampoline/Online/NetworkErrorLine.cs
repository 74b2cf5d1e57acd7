using System.Globalization;
using Trampoline.Platform.Net;

namespace Trampoline.Online;

/// <summary>The one long log line of a failed request: its address, reply text, error text, status and byte counts.</summary>
public static class NetworkErrorLine
{
    /// <summary>The raw reply is shown as hexadecimal bytes, at most this many of them.</summary>
    public const int RawBytesShown = 64;

    public static string For(WebRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        var data = request.downloadHandler.data;
        var raw = Convert.ToHexString(data, 0, Math.Min(data.Length, RawBytesShown)) + (data.Length > RawBytesShown ? "..." : "");
        return string.Create(CultureInfo.InvariantCulture,
            $"URL:{request.url} WWW.text:{request.downloadHandler.text} WWW.error:{request.error} WWW.responsecode:{request.responseCode} www.downloadedbytes:{request.downloadedBytes} UploadedBytes:{request.uploadedBytes} www.downloadhandlerData:{raw}");
    }
}
