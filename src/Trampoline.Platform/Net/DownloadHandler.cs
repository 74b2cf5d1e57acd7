using System.Text;

namespace Trampoline.Platform.Net;

/// <summary>
/// Receives a request's response body. The plain handler keeps the bytes and reads them as text; a subclass can
/// turn them into something else (a texture) in <see cref="OnCompleted"/>, which runs on the main thread.
/// </summary>
public class DownloadHandler
{
    private byte[] received = [];
    private string? decoded;
    private Encoding encoding = Encoding.UTF8;

    /// <summary>The body's bytes as received; empty until the request is done or when nothing came.</summary>
    public byte[] data => received;

    /// <summary>The body as text: the charset the server named (UTF-8 if none), a byte-order mark removed.</summary>
    public string text => decoded ??= Decode();

    public bool isDone { get; private set; }

    /// <summary>Called on the main thread when the response body is complete (also after a failure, with what arrived).</summary>
    protected virtual void OnCompleted()
    {
    }

    internal void Complete(byte[] body, string? charset)
    {
        received = body;
        decoded = null;
        encoding = EncodingFor(charset);
        isDone = true;
        OnCompleted();
    }

    private string Decode()
    {
        using var reader = new StreamReader(new MemoryStream(received), encoding, detectEncodingFromByteOrderMarks: true);
        return reader.ReadToEnd();
    }

    private static Encoding EncodingFor(string? charset)
    {
        if (string.IsNullOrWhiteSpace(charset))
        {
            return Encoding.UTF8;
        }

        try
        {
            return Encoding.GetEncoding(charset.Trim('"', ' '));
        }
        catch (ArgumentException)
        {
            return Encoding.UTF8;
        }
    }
}
