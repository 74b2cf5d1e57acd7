using Trampoline.Platform.Core;

namespace Trampoline.Platform.Net;

/// <summary>A sent request; yield it from a routine to wait until the request is done.</summary>
public sealed class WebRequestAsyncOperation : CustomYieldInstruction
{
    internal WebRequestAsyncOperation(WebRequest request) => webRequest = request;

    public WebRequest webRequest { get; }

    public bool isDone { get; private set; }

    /// <summary>The request's download progress, 0..1.</summary>
    public float progress => webRequest.downloadProgress;

    public override bool keepWaiting => !isDone;

    /// <summary>Raised on the main thread when the request is done.</summary>
    public event Action<WebRequestAsyncOperation>? completed;

    internal void Finish()
    {
        isDone = true;
        completed?.Invoke(this);
    }
}
