namespace Trampoline.Platform.Net;

/// <summary>How a request ended.</summary>
public enum WebRequestResult
{
    InProgress,
    Success,

    /// <summary>No usable answer: the host could not be reached, the connection broke, the request timed out or was aborted.</summary>
    ConnectionError,

    /// <summary>The server answered with a status of 400 or more.</summary>
    ProtocolError,
}
